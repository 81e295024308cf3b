using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the program knows of the device it runs on.</summary>
public static class SystemInfo
{
    private static string? _deviceModel;

    /// <summary>
    /// The device's model text. On a desktop it names the operating system and processor architecture; a host or a
    /// test may set another text (for example a phone's model) to run the code paths that depend on it.
    /// </summary>
    public static string deviceModel
    {
        get => _deviceModel ??= $"Desktop {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";
        set => _deviceModel = value;
    }

    /// <summary>Back to the desktop's own model text (tests).</summary>
    internal static void ResetDeviceModel() => _deviceModel = null;
}
