namespace Engine;

/// <summary>The application as the game sees it: play state, quit, folders and background behaviour.</summary>
public static class Application
{
    private static string? _assetRoot;
    private static string? _rawFilesPath;
    private static string? _persistentDataPath;

    /// <summary>True while a host runs the engine loop, headless included; false in plain unit tests.</summary>
    public static bool isPlaying => World.Current is { IsPlaying: true };

    public static bool isFocused => World.Current?.IsFocused ?? true;

    public static bool isPaused => World.Current?.IsPaused ?? false;

    /// <summary>The platform the program runs on.</summary>
    public static string platform => OperatingSystem.IsWindows() ? "WindowsDesktop" : OperatingSystem.IsMacOS() ? "OSXDesktop" : "LinuxDesktop";

    public static bool isMobilePlatform => false;

    /// <summary>Whether the game keeps running while the window is in the background.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>The frame rate the game asks for; the desktop host paces its loop to it (0 or below: the host's default).</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The root of the shipped asset catalogue, the folder that holds "Assets/WorkDir/"'s contents.</summary>
    public static string AssetRoot
    {
        get => _assetRoot ??= Path.Combine(AppContext.BaseDirectory, "Assets", "WorkDir");
        set => _assetRoot = value;
    }

    /// <summary>The folder of raw files shipped beside the program (splash images and the like).</summary>
    public static string streamingAssetsPath
    {
        get => _rawFilesPath ??= Path.Combine(AppContext.BaseDirectory, "Raw");
        set => _rawFilesPath = value;
    }

    /// <summary>The user's data folder for this program: the store, the log, analytics and crash reports.</summary>
    public static string persistentDataPath
    {
        get => _persistentDataPath ??= Path.Combine(AppContext.BaseDirectory, "data");
        set => _persistentDataPath = value;
    }

    /// <summary>Asks the host to end the program after the current frame, in order.</summary>
    public static void Quit() => World.Current?.RequestQuit();

    /// <summary>Asks the host to end the program after the current frame, in order, with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode) => World.Current?.RequestQuit(exitCode);

    public static event Action? quitting
    {
        add => World.Require().Quitting += value;
        remove => World.Require().Quitting -= value;
    }
}
