using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Crash reports: once switched on, an exception that nothing caught writes a report file into the data folder
/// ("crash-&lt;time&gt;-&lt;n&gt;.txt") and an error line to the engine log. The runtime's own report and exit code follow
/// unchanged; a failure while reporting is swallowed, so the report can never hide the crash it describes.
/// </summary>
public static class CrashReporting
{
    private static readonly object Gate = new();
    private static bool _installed;
    private static int _reports;

    /// <summary>The application identifier given at start-up; written into every report.</summary>
    public static string AppId { get; private set; } = string.Empty;

    /// <summary>Whether uncaught exceptions are reported.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>Sets the application identifier reports carry.</summary>
    public static void Init(string appId) => AppId = appId ?? string.Empty;

    /// <summary>Switches reporting of uncaught exceptions on or off; the process-wide handler is installed once.</summary>
    public static void EnableExceptionHandler(bool enabled)
    {
        lock (Gate)
        {
            Enabled = enabled;
            if (!enabled || _installed) return;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            _installed = true;
        }
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (Enabled) Report(e.ExceptionObject);
    }

    /// <summary>
    /// Writes one report for the exception (or other thrown object) and logs where it went. Never throws.
    /// </summary>
    /// <returns>The report file, or null when none could be written.</returns>
    public static string? Report(object? thrown)
    {
        string? path = null;
        string? failure = null;
        try
        {
            path = Write(thrown);
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        try
        {
            string what = thrown?.GetType().FullName ?? "nothing";
            EngineLog.Error(path is not null
                ? $"Uncaught exception {what}: crash report written to '{path}'."
                : $"Uncaught exception {what}: no crash report could be written ({failure}).");
        }
        catch (Exception)
        {
            // Reporting must never replace the crash it reports.
        }
        return path;
    }

    private static string Write(object? thrown)
    {
        int n = Interlocked.Increment(ref _reports);
        World? world = World.Current;
        DateTime? local = world?.Clock.LocalNow;
        string stamp = local?.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) ?? "unknown-time";
        string folder = Application.persistentDataPath;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        var text = new StringBuilder();
        text.Append("app: ").AppendLine(AppId);
        text.Append("time: ").AppendLine(local?.ToString("O", CultureInfo.InvariantCulture) ?? "unknown");
        text.Append("real time since start-up: ").AppendLine(world?.RealTimeNow.ToString("F3", CultureInfo.InvariantCulture) ?? "unknown");
        text.Append("platform: ").AppendLine(Application.platform);
        text.AppendLine();
        text.AppendLine(thrown?.ToString() ?? "(nothing was thrown)");
        File.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>Back to the start state; the installed handler stays but reports nothing until a new world switches it on.</summary>
    internal static void ResetForNewWorld()
    {
        lock (Gate) Enabled = false;
        AppId = string.Empty;
    }
}
