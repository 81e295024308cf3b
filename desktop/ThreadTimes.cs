using System.Globalization;

namespace Desktop;

/// <summary>
/// CPU time the process's threads ran between two readings, in nanoseconds, from the kernel's per-thread accounting:
/// the main thread, the GL driver's own thread (Mesa names it "gl0"), the software rasteriser's threads
/// ("llvmpipe-N") and all the others (the runtime's, the audio's, workers); and how long the main and the driver's
/// thread were ready to run but waited for a free core (a busy machine). Linux only; elsewhere every figure is 0.
/// </summary>
internal readonly record struct ThreadTimes(long Main, long Driver, long Rasteriser, long Others, long MainQueued, long DriverQueued)
{
    public long Total => Main + Driver + Rasteriser + Others;

    public enum Kind { Main, Driver, Rasteriser, Other }

    /// <summary>One reading: each thread's kind, run time and time waiting for a core so far.</summary>
    public sealed class Reading
    {
        internal readonly Dictionary<int, (Kind Kind, long Run, long Queued)> Threads = new();
    }

    /// <summary>The threads' times now (allocates: read it around a measurement, not in a frame).</summary>
    public static Reading Read()
    {
        var reading = new Reading();
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return reading;
        int self = Environment.ProcessId;
        foreach (string dir in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.Integer, CultureInfo.InvariantCulture, out int tid)) continue;
                string[] stat = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ');
                if (stat.Length < 2 || !long.TryParse(stat[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long run) ||
                    !long.TryParse(stat[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long queued)) continue;
                string name = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
                reading.Threads[tid] = (Classify(name, tid == self), run, queued);
            }
            catch (IOException)
            {
                // The thread ended while it was being read.
            }
        }
        return reading;
    }

    /// <summary>
    /// What the threads ran from <paramref name="start"/> to <paramref name="end"/>: a thread that began in between
    /// counts whole, one that ended in between is not in <paramref name="end"/> and so counts nothing.
    /// </summary>
    public static ThreadTimes Between(Reading start, Reading end)
    {
        long main = 0, driver = 0, raster = 0, others = 0, mainQueued = 0, driverQueued = 0;
        foreach ((int tid, (Kind kind, long run, long queued)) in end.Threads)
        {
            (long run0, long queued0) = start.Threads.TryGetValue(tid, out var s) ? (s.Run, s.Queued) : (0, 0);
            long r = run - run0, q = queued - queued0;
            switch (kind)
            {
                case Kind.Main: main += r; mainQueued += q; break;
                case Kind.Driver: driver += r; driverQueued += q; break;
                case Kind.Rasteriser: raster += r; break;
                default: others += r; break;
            }
        }
        return new ThreadTimes(main, driver, raster, others, mainQueued, driverQueued);
    }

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
