using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the program knows of the device it runs on.</summary>
public static class SystemInfo
{
    /// <summary>The file in the user's data folder that keeps this install's identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    private static readonly object Gate = new();
    private static string? _deviceModel;
    private static string? _deviceUniqueIdentifier;
    private static string? _deviceIdFolder;

    /// <summary>
    /// The device's model text. On a desktop it names the operating system and processor architecture; a host or a
    /// test may set another text (for example a phone's model) to run the code paths that depend on it.
    /// </summary>
    public static string deviceModel
    {
        get => _deviceModel ??= $"Desktop {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
        set => _deviceModel = value;
    }

    /// <summary>
    /// This install's identifier: 32 lower-case hexadecimal digits, made at random on first use and kept in
    /// <see cref="DeviceIdFileName"/> in the user's data folder, so it names the install, never the machine. A kept
    /// file that holds no such identifier is replaced by a new one; when the folder cannot be written the identifier
    /// lasts for this run only. A host or a test may set it (for the data folder of the moment).
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                // Another data folder (a new run of the program in this process) has an identifier of its own.
                string folder = Application.persistentDataPath;
                if (_deviceUniqueIdentifier is null || _deviceIdFolder != folder)
                {
                    _deviceUniqueIdentifier = LoadOrMakeDeviceId(folder);
                    _deviceIdFolder = folder;
                }
                return _deviceUniqueIdentifier;
            }
        }
        set
        {
            lock (Gate)
            {
                _deviceUniqueIdentifier = value;
                _deviceIdFolder = Application.persistentDataPath;
            }
        }
    }

    private static string LoadOrMakeDeviceId(string folder)
    {
        string path = Path.Combine(folder, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (IsDeviceId(kept)) return kept;
                EngineLog.Warning($"The install identifier in '{path}' is not 32 hexadecimal digits; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The install identifier could not be read from '{path}' ({e.Message}); a new one is made.");
        }
        string made = Guid.NewGuid().ToString("N");
        try
        {
            KeyValueStore.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(made));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The install identifier could not be kept in '{path}' ({e.Message}); it lasts for this run.");
        }
        return made;
    }

    private static bool IsDeviceId(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>Back to the desktop's own model text (tests).</summary>
    internal static void ResetDeviceModel() => _deviceModel = null;

    /// <summary>Forgets the install identifier read so far, so the next read looks in the data folder again (tests).</summary>
    internal static void ResetDeviceId()
    {
        lock (Gate)
        {
            _deviceUniqueIdentifier = null;
            _deviceIdFolder = null;
        }
    }
}
