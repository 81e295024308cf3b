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

    public static int Run(string[] args, TextWriter stderr)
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

        string dataDir = Path.GetFullPath(options.DataDir ?? DataFolders.Default());
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;

        var stderrSink = new TextWriterLogSink(stderr);
        using var fileSink = new FileLogSink(Path.Combine(dataDir, "log.txt"));
        EngineLog.AddSink(stderrSink);
        EngineLog.AddSink(fileSink);
        try
        {
            if (options.Seed is int seed)
            {
                SRandom.SetRandomSeed(unchecked((uint)seed));
                EngineRandom.InitState(seed);
            }
            string storeFile = Path.Combine(dataDir, "store.json");
            return options.Headless ? RunHeadless(options, storeFile) : WindowHost.Run(options, storeFile);
        }
        finally
        {
            EngineLog.RemoveSink(fileSink);
            EngineLog.RemoveSink(stderrSink);
        }
    }

    private static int RunHeadless(DesktopOptions options, string storeFile)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            CaptureLog = false,
            RethrowExceptions = false,
            StoreFile = storeFile,
        });
        Startup.Begin(host.World, options);
        host.Run(options.Frames);
        WriteDump(options, host.World);
        int exitCode = host.World.ExitCode;
        host.Dispose();
        return exitCode;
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
