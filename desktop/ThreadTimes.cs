using System.Globalization;

namespace Desktop;

/// <summary>
/// CPU time the process's threads have run, in nanoseconds, read from the kernel's per-thread accounting: the main
/// thread, the GL driver's own thread (Mesa names it "gl0"), the software rasteriser's threads ("llvmpipe-N"), and all
/// the others (the runtime's, the audio's, workers). Two readings apart tell what a stretch of frames cost the
/// machine besides the main thread's work. Linux only; elsewhere every figure stays 0.
/// </summary>
internal readonly record struct ThreadTimes(long Main, long Driver, long Rasteriser, long Others)
{
    public long Total => Main + Driver + Rasteriser + Others;

    public static ThreadTimes operator -(ThreadTimes a, ThreadTimes b) =>
        new(a.Main - b.Main, a.Driver - b.Driver, a.Rasteriser - b.Rasteriser, a.Others - b.Others);

    /// <summary>The threads' times now (allocates: read it around a measurement, not in a frame).</summary>
    public static ThreadTimes Read()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return default;
        long main = 0, driver = 0, raster = 0, others = 0;
        int self = Environment.ProcessId;
        foreach (string dir in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                string? run = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ', 2)[0];
                if (!long.TryParse(run, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ns)) continue;
                string name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                bool isMain = int.TryParse(Path.GetFileName(dir), NumberStyles.Integer, CultureInfo.InvariantCulture, out int tid) && tid == self;
                switch (Classify(name, isMain))
                {
                    case Kind.Main: main += ns; break;
                    case Kind.Driver: driver += ns; break;
                    case Kind.Rasteriser: raster += ns; break;
                    default: others += ns; break;
                }
            }
            catch (IOException)
            {
                // The thread ended while it was being read.
            }
        }
        return new ThreadTimes(main, driver, raster, others);
    }

    public enum Kind { Main, Driver, Rasteriser, Other }

    /// <summary>Which of the four a thread of this name is (the kernel's thread name, as short as it keeps it).</summary>
    public static Kind Classify(string name, bool isMain)
    {
        if (isMain) return Kind.Main;
        // Mesa prefixes its threads with the process's name: "dotnet:gl0".
        string own = name[(name.LastIndexOf(':') + 1)..];
        if (own.StartsWith("gl", StringComparison.Ordinal) && own.Length > 2 && char.IsAsciiDigit(own[2])) return Kind.Driver;
        if (own.StartsWith("llvmpipe-", StringComparison.Ordinal)) return Kind.Rasteriser;
        return Kind.Other;
    }
}
