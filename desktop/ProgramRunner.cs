using Engine;
using Tessara;

namespace Desktop;

/// <summary>Parses the flags, sets up folders and logging, and runs the window or the headless loop.</summary>
public static class ProgramRunner
{
    /// <summary>
    /// The culture every number and date text is written in, whatever the machine's locale: the game's texts are
    /// Chinese, so Chinese (China) formats; decimal marks and digit groups are "." and ",".
    /// </summary>
    public const string GameCulture = "zh-CN";

    public static int Run(string[] args, TextWriter stderr) => Run(args, stderr, null);

    /// <param name="waitFor">
    /// For tests of a headless run: frames are run until this holds (it fails after <see cref="MaxWaitFrames"/>), and
    /// only then the --frames count; work that a worker does in real time (loading a scene) then takes what it takes.
    /// </param>
    internal static int Run(string[] args, TextWriter stderr, (Func<bool> Condition, string What)? waitFor)
    {
        var culture = System.Globalization.CultureInfo.GetCultureInfo(GameCulture);
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = culture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = culture;
        System.Globalization.CultureInfo.CurrentCulture = culture;
        System.Globalization.CultureInfo.CurrentUICulture = culture;
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine($"zoo-dash: {e.Message}");
            stderr.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            stderr.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        // What the run was asked to write must be writable: a check without its output is better stopped at once.
        foreach ((string flag, string? file) in new[] { ("--screenshot", options.ScreenshotFile), ("--capture", options.CaptureFile), ("--dump", options.DumpFile) })
        {
            if (file is not null && !OutputPaths.TryPrepareFile(file, out string problem))
            {
                stderr.WriteLine($"zoo-dash: {flag} '{file}' cannot be written ({problem}).");
                return 1;
            }
        }
        InputReplay? replay = null;
        if (options.InputFile is string inputFile)
        {
            try
            {
                replay = InputReplay.Load(inputFile);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"zoo-dash: --input '{inputFile}' cannot be replayed: {e.Message}");
                return 2;
            }
        }
        if (!options.Headless && !WindowHost.HasDisplay(out string noDisplay))
        {
            stderr.WriteLine($"zoo-dash: {noDisplay}");
            return 1;
        }

        // A copy that prepares the GL's programs for the window touches no data folder, log, save or sound.
        if (options.PrepareShare is not null) return ProgramCopies.RunCopy(options, Console.Out);

        string dataDir = options.DataDir ?? DataFolders.Default();
        bool dataFolderUsable = OutputPaths.TryPrepareFolder(dataDir, out string folderProblem);
        dataDir = Path.GetFullPath(dataDir);
        if (!dataFolderUsable)
        {
            stderr.WriteLine($"zoo-dash: the data folder '{dataDir}' cannot be used ({folderProblem}); the game runs without a log file and without saving.");
        }
        Application.persistentDataPath = dataDir;

        var stderrSink = new TextWriterLogSink(stderr);
        FileLogSink? fileSink = dataFolderUsable ? OpenLog(Path.Combine(dataDir, "log.txt"), stderr) : null;
        EngineLog.AddSink(stderrSink);
        if (fileSink is not null) EngineLog.AddSink(fileSink);
        using QuitSignals signals = QuitSignals.Listen();
        try
        {
            string? storeFile = dataFolderUsable ? Path.Combine(dataDir, "store.json") : null;
            return options.Headless ? RunHeadless(options, storeFile, signals, waitFor, replay) : WindowHost.Run(options, storeFile, signals, replay);
        }
        finally
        {
            if (fileSink is not null) EngineLog.RemoveSink(fileSink);
            EngineLog.RemoveSink(stderrSink);
            fileSink?.Dispose();
        }
    }

    /// <summary>The most frames a test's headless run waits for what it waits for.</summary>
    internal const int MaxWaitFrames = 200_000;

    /// <summary>The log file, or none (after one line saying why) when it cannot be written.</summary>
    private static FileLogSink? OpenLog(string path, TextWriter stderr)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = Directory.Exists(path) ? "it is a folder" : e is UnauthorizedAccessException ? "permission denied" : e.Message;
            stderr.WriteLine($"zoo-dash: the log file '{path}' cannot be written ({reason}); the game runs without a log file.");
            return null;
        }
    }

    private static int RunHeadless(DesktopOptions options, string? storeFile, QuitSignals signals, (Func<bool> Condition, string What)? waitFor, InputReplay? replay)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            CaptureLog = false,
            RethrowExceptions = false,
            StoreFile = storeFile,
        });
        signals.Attach(host.World);
        Startup.Begin(host.World, options);
        if (waitFor is { } wait) host.RunUntil(wait.Condition, MaxWaitFrames, wait.What);
        if (replay is null)
        {
            host.Run(options.Frames);
        }
        else
        {
            for (int n = 0; !host.World.QuitRequested && (options.Frames is null || n < options.Frames); n++)
            {
                replay.Apply(host.World);
                host.RunFrame();
            }
        }
        EndRun(options, host.World, signals, null);
        int exitCode = host.World.ExitCode;
        host.Dispose();
        return exitCode;
    }

    /// <summary>
    /// The one end of every run, whether the frames ran out, the game quit, the window was closed or a signal came:
    /// the frame report and the dump are written, then the world shuts down in order (every object disabled and
    /// destroyed, so whatever saves on disable or destroy runs, then the store is flushed).
    /// </summary>
    public static void EndRun(DesktopOptions options, World world, QuitSignals signals, FrameTimes? times)
    {
        if (signals.Received is string signal) EngineLog.Info($"zoo-dash: {signal}: quitting in order, as when the window is closed.");
        times?.Report();
        WriteDump(options, world);
        world.Shutdown();
    }

    /// <summary>Writes the hierarchy dump when asked, before the world takes its objects down.</summary>
    public static void WriteDump(DesktopOptions options, World world)
    {
        if (options.DumpFile is null) return;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(options.DumpFile));
            if (dir is not null) Directory.CreateDirectory(dir);
            // The last line fingerprints the whole state, so two runs can be compared exactly.
            File.WriteAllText(options.DumpFile, HierarchyDump.ToText(world) + $"world state at frame {world.FrameCount}: {WorldStateHash.Of(world):x16}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The hierarchy dump could not be written to '{options.DumpFile}': {e.Message}");
        }
    }
}
