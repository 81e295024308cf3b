using System.Diagnostics;
using System.Globalization;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Short-lived copies of the program that fill the GL's disk cache of machine code before the window asks for it.
/// A software GL builds each program for each draw state the first time a draw uses it, which takes a tenth of a
/// second or more when its disk cache does not hold it yet (a first run on a machine); the window's context keeps
/// its own builds, but the disk cache is shared by every process of the user. So as the window opens, a few copies
/// of the program open hidden windows of the same framebuffer format and run the draw warm-up's steps, each on its
/// share of <see cref="DrawStates.All"/>, back to back, writing one line per finished state; the window's own
/// warm-up takes a state once a copy has reported it, and its build is then only a load from the cache.
/// </summary>
/// <remarks>
/// A copy reads nothing from the command line but its share and the flags that change what the GL builds; it
/// touches no data folder, save, log file, analytics or sound. A copy that does not start, dies or is late only
/// means the window builds the states itself, as it does without copies (<see cref="CopyProgress"/>).
/// </remarks>
internal static class ProgramCopies
{
    /// <summary>The flag that makes a run a copy: its value is the share, "I/N" (copy I of N, from 0).</summary>
    public const string Flag = "--prepare-programs";

    /// <summary>The flag that keeps the window from starting copies.</summary>
    public const string OffFlag = "--no-program-copy";

    /// <summary>Copies started by default: each build is single-threaded, so several finish sooner.</summary>
    public const int DefaultCount = 3;

    /// <summary>The most copies a run may ask for.</summary>
    public const int MaxCount = 8;

    /// <summary>What a copy writes once a state's build is finished, before its index and the number of states.</summary>
    public const string ProgressPrefix = "draw state prepared: ";

    /// <summary>The line a copy writes once the state at <paramref name="index"/> of <see cref="DrawStates.All"/> is built.</summary>
    public static string ProgressLine(int index, int states) => string.Create(CultureInfo.InvariantCulture, $"{ProgressPrefix}{index} of {states}");

    /// <summary>
    /// The state index a copy's line reports, or -1 for any other line (the GL library and the runtime may write
    /// their own lines to the same output) and for an index out of range or a count of states other than ours.
    /// </summary>
    public static int ParseProgress(string? line, int states)
    {
        if (line is null || !line.StartsWith(ProgressPrefix, StringComparison.Ordinal)) return -1;
        ReadOnlySpan<char> rest = line.AsSpan(ProgressPrefix.Length).TrimEnd();
        int of = rest.IndexOf(" of ", StringComparison.Ordinal);
        if (of <= 0) return -1;
        if (!int.TryParse(rest[..of], NumberStyles.None, CultureInfo.InvariantCulture, out int index) ||
            !int.TryParse(rest[(of + 4)..], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) return -1;
        return count == states && index < states ? index : -1;
    }

    /// <summary>The copy of <paramref name="copies"/> that builds the state at <paramref name="index"/>: every n-th state goes to the same copy, so each share holds some of the dear lit states.</summary>
    public static int CopyOf(int index, int copies) => index % copies;

    /// <summary>Whether copy <paramref name="copy"/> of <paramref name="copies"/> builds the state at <paramref name="index"/>.</summary>
    public static bool InShare(int index, int copy, int copies) => CopyOf(index, copies) == copy;

    /// <summary>The share "I/N" as given to <see cref="Flag"/>; throws <see cref="ArgumentException"/> naming the flag.</summary>
    public static (int Copy, int Copies) ParseShare(string value)
    {
        int slash = value.IndexOf('/');
        if (slash > 0 && int.TryParse(value.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out int copy) &&
            int.TryParse(value.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int copies) &&
            copies is >= 1 and <= MaxCount && copy < copies)
        {
            return (copy, copies);
        }
        throw new ArgumentException($"{Flag} needs a share such as 0/3 (copy I of N, N from 1 to {MaxCount}), not '{value}'");
    }

    /// <summary>
    /// How copy <paramref name="copy"/> of <paramref name="copies"/> is started: the same program by the same host
    /// (<paramref name="hostPath"/>; when that is the runtime's launcher, it is given <paramref name="entryAssembly"/>
    /// first), with the share and the window's flags that change what the GL builds, as separate arguments (no
    /// shell). Its output is read by the window; its input is not the terminal's.
    /// </summary>
    public static ProcessStartInfo StartInfo(string hostPath, string? entryAssembly, DesktopOptions options, int copy, int copies)
    {
        var start = new ProcessStartInfo(hostPath)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (IsRuntimeLauncher(hostPath))
        {
            if (string.IsNullOrEmpty(entryAssembly)) throw new ArgumentException("the runtime's launcher needs the program's assembly", nameof(entryAssembly));
            start.ArgumentList.Add(entryAssembly);
        }
        start.ArgumentList.Add(Flag);
        start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{copy}/{copies}"));
        if (options.Msaa) start.ArgumentList.Add("--msaa");
        if (!options.DriverThread) start.ArgumentList.Add("--no-driver-thread");
        return start;
    }

    /// <summary>Whether the process is the runtime's launcher ("dotnet"), which runs the program's assembly named after it.</summary>
    public static bool IsRuntimeLauncher(string hostPath) =>
        string.Equals(Path.GetFileNameWithoutExtension(hostPath), "dotnet", StringComparison.OrdinalIgnoreCase);

    /// <summary>How many copies the window starts: none headless, in a copy itself, or when turned off.</summary>
    public static int CountFor(DesktopOptions options) =>
        options.Headless || options.PrepareShare is not null ? 0 : options.ProgramCopies;

    /// <summary>
    /// Starts the copies the flags ask for, on a thread of their own (starting a process takes the caller some
    /// milliseconds each), as the window opens; their progress goes to the returned source, which the window's
    /// warm-up follows. Null (nothing to wait for) when none is asked for. A copy that cannot be started is logged
    /// once and counts as ended, so the window does its share itself.
    /// </summary>
    public static Running? Start(DesktopOptions options)
    {
        int copies = CountFor(options);
        if (copies == 0) return null;
        var running = new Running(new CopyProgress(DrawStates.All.Length, copies), copies);
        string? host = Environment.ProcessPath;
        string? assembly = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        var starts = new ProcessStartInfo?[copies];
        for (int i = 0; i < copies; i++)
        {
            try
            {
                if (host is null) throw new InvalidOperationException("the program's own path is not known");
                starts[i] = StartInfo(host, assembly, options, i, copies);
                // The environment as it is now, before the window sets its own GL options: each copy sets them as it does.
                _ = starts[i]!.Environment;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                running.Progress.FailedToStart(i, e.Message);
            }
        }
        var starter = new Thread(() =>
        {
            for (int i = 0; i < copies; i++)
            {
                if (starts[i] is not { } start) continue;
                try
                {
                    running.Watch(i, start);
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
                {
                    running.Progress.FailedToStart(i, e.Message);
                }
            }
        })
        {
            IsBackground = true,
            Name = "program copies",
        };
        starter.Start();
        return running;
    }

    /// <summary>The copies the window started, read on threads of their own; disposing ends any still running.</summary>
    internal sealed class Running : IDisposable
    {
        private readonly Process?[] _processes;
        private readonly object _gate = new();
        private bool _disposed;

        public Running(CopyProgress progress, int copies)
        {
            Progress = progress;
            _processes = new Process?[copies];
        }

        public CopyProgress Progress { get; }

        /// <summary>Starts copy <paramref name="copy"/> and reads its lines into the progress until it ends, then its exit.</summary>
        public void Watch(int copy, ProcessStartInfo start)
        {
            Process process;
            lock (_gate)
            {
                // The window has closed meanwhile: nothing is started any more.
                if (_disposed) return;
                process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
                _processes[copy] = process;
            }
            string lastError = "";
            process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data;
            };
            process.BeginErrorReadLine();
            var reader = new Thread(() =>
            {
                try
                {
                    for (string? line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine()) Progress.Line(copy, line);
                    process.WaitForExit();
                    Progress.Exited(copy, process.ExitCode, lastError);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
                {
                    Progress.Exited(copy, -1, e.Message);
                }
            })
            {
                IsBackground = true,
                Name = $"program copy {copy}",
            };
            reader.Start();
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _disposed = true;
                foreach (Process? p in _processes)
                {
                    if (p is null) continue;
                    try
                    {
                        if (!p.HasExited) p.Kill();
                    }
                    catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
                    {
                        // It ended meanwhile.
                    }
                }
            }
        }
    }

    /// <summary>
    /// A copy's run: a hidden window of the window's framebuffer format, the renderers' programs, then every state of
    /// its share drawn as the window's warm-up draws it, the GL's work finished and one line written after each.
    /// Exit code 0 when every state of the share was drawn.
    /// </summary>
    public static int RunCopy(DesktopOptions options, TextWriter output)
    {
        (int copy, int copies) = options.PrepareShare!.Value;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverThread.Request(options.DriverThread);
        Raylib.SetConfigFlags(WindowHost.ConfigFlagsOf(options) | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, Game.GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("zoo-dash: the hidden window could not be opened");
            return 1;
        }
        MappedBuffers.Load();
        QueuedDrawBatch? smallBatch = options.DriverThread && MappedBuffers.DriverThreaded ? QueuedDrawBatch.Install() : null;
        var renderer = new Renderer();
        bool written = true;
        try
        {
            Raylib.BeginDrawing();
            renderer.PrepareStates(copy, copies, index =>
            {
                MappedBuffers.Finish();
                // The report means "in the cache": the GL's writer thread is waited for first.
                CacheWriters.WaitUntilIdle(CacheWriters.MaxWait);
                if (!written) return;
                try
                {
                    output.WriteLine(ProgressLine(index, DrawStates.All.Length));
                    output.Flush();
                }
                catch (IOException)
                {
                    // The window has gone: the rest is built for the cache alone.
                    written = false;
                }
            });
            Raylib.EndDrawing();
        }
        finally
        {
            renderer.Dispose();
            smallBatch?.Dispose();
            MappedBuffers.Reset();
            // Closing the window closes the GL's display, which writes out the cache entries still queued.
            Raylib.CloseWindow();
        }
        return 0;
    }
}

/// <summary>
/// The threads on which Mesa writes its builds to the disk shader cache ("disk$0" ...). They run at the lowest
/// priority, so while the window's drawing keeps the cores busy a write can come a good while after its build, and
/// what is still queued when the process ends is dropped: a copy waits for them before it reports a state.
/// </summary>
internal static class CacheWriters
{
    /// <summary>What the writer threads' names hold (Mesa puts the process's name before it: "dotnet:disk$0").</summary>
    public const string NamePart = "disk$";

    /// <summary>The longest a copy waits for the writers after one state; a report after that may still come before the write.</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// Waits until every writer thread of this process has been asleep (its queue empty) at two looks in a row, or
    /// <paramref name="max"/> has passed; false when it gave up. Returns at once where there are none (another GL,
    /// or no disk cache).
    /// </summary>
    public static bool WaitUntilIdle(TimeSpan max)
    {
        long until = Stopwatch.GetTimestamp() + (long)(max.TotalSeconds * Stopwatch.Frequency);
        for (int quiet = 0; ;)
        {
            quiet = AllAsleep() ? quiet + 1 : 0;
            if (quiet >= 2) return true;
            if (Stopwatch.GetTimestamp() > until) return false;
            Thread.Sleep(Poll);
        }
    }

    // Whether no writer thread is running or waiting to run (state "S", asleep, in /proc's task list).
    private static bool AllAsleep()
    {
        try
        {
            foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).Contains(NamePart, StringComparison.Ordinal)) continue;
                if (StateOf(File.ReadAllText(Path.Combine(task, "stat"))) != 'S') return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A thread that ended meanwhile, or no such list here: nothing to wait for.
        }
        return true;
    }

    /// <summary>The state letter of a /proc stat line: the field after the name in parentheses (which may hold any character).</summary>
    public static char StateOf(string stat)
    {
        int close = stat.LastIndexOf(')');
        return close >= 0 && close + 2 < stat.Length ? stat[close + 2] : '?';
    }
}

/// <summary>Whether the window's warm-up may take a state now, or is to wait for a copy to build it first.</summary>
internal interface IPreparedAhead
{
    /// <summary>True when the state at <paramref name="index"/> may be drawn at <paramref name="frame"/>.</summary>
    bool MayTake(int index, int frame);
}

/// <summary>
/// What the copies have reported, and the rule the window's warm-up follows on it. A state is taken once its copy
/// reported it <see cref="SettleFrames"/> frames before, or once that copy has ended (its exit writes out every
/// cache entry it made) or did not start, or once the window has waited <see cref="WaitFrames"/> frames: from then
/// on it builds what is left itself.
/// </summary>
/// <remarks>Lines and exits come from the copies' reader threads; <see cref="MayTake"/> is asked on the main thread.</remarks>
internal sealed class CopyProgress : IPreparedAhead
{
    /// <summary>
    /// The frames the window's warm-up waits for the copies at most: about two seconds of a launch, which the
    /// copies need on a quiet machine; the first scene's load comes well after.
    /// </summary>
    public const int WaitFrames = 150;

    /// <summary>
    /// The frames between a copy's report and the window's use of that state. The GL writes a build to its disk cache
    /// on a thread of the lowest priority, after the build; while the window's own drawing keeps every core busy
    /// that write came a frame or several later (taken the next frame, a state was often built again: 100-150 ms).
    /// </summary>
    public const int SettleFrames = 12;

    private readonly int _copies;
    private readonly int _states;
    // Set by the reader threads: a state reported, a copy ended (with what it said, when it failed).
    private readonly int[] _reported;
    private readonly int[] _ended;
    private readonly string?[] _failure;
    // Main thread only: the frame a report was first seen at.
    private readonly int[] _seenAt;
    private int _firstFrame = -1;
    private bool _toldAlone;

    public CopyProgress(int states, int copies)
    {
        _states = states;
        _copies = copies;
        _reported = new int[states];
        _seenAt = new int[states];
        Array.Fill(_seenAt, -1);
        _ended = new int[copies];
        _failure = new string?[copies];
    }

    /// <summary>Takes one line of copy <paramref name="copy"/>'s output; lines other than its progress are passed over.</summary>
    public void Line(int copy, string line)
    {
        int index = ProgramCopies.ParseProgress(line, _states);
        if (index >= 0 && ProgramCopies.InShare(index, copy, _copies)) Volatile.Write(ref _reported[index], 1);
    }

    /// <summary>Copy <paramref name="copy"/> has ended with <paramref name="exitCode"/>; <paramref name="lastWords"/> is what it last said on its error output.</summary>
    public void Exited(int copy, int exitCode, string lastWords)
    {
        if (exitCode != 0) _failure[copy] = $"it ended with code {exitCode}{(lastWords.Length > 0 ? $" ({lastWords})" : "")}";
        Volatile.Write(ref _ended[copy], 1);
    }

    /// <summary>Copy <paramref name="copy"/> could not be started.</summary>
    public void FailedToStart(int copy, string why)
    {
        _failure[copy] = $"it could not be started ({why})";
        Volatile.Write(ref _ended[copy], 1);
    }

    public bool MayTake(int index, int frame)
    {
        if (_firstFrame < 0) _firstFrame = frame;
        int copy = ProgramCopies.CopyOf(index, _copies);
        if (Volatile.Read(ref _ended[copy]) != 0)
        {
            if (!_toldAlone && _failure[copy] is { } why) TellAlone($"program copy {copy} of {_copies}: {why}; the window builds its draw states itself");
            return true;
        }
        if (Volatile.Read(ref _reported[index]) != 0)
        {
            if (_seenAt[index] < 0) _seenAt[index] = frame;
            if (frame - _seenAt[index] >= SettleFrames) return true;
        }
        if (frame - _firstFrame < WaitFrames) return false;
        if (!_toldAlone) TellAlone($"program copies: not done after {WaitFrames} frames; the window builds the draw states left itself");
        return true;
    }

    // One clear line, the first time the window goes on alone (callers look first, so the line is made only then).
    private void TellAlone(string line)
    {
        _toldAlone = true;
        EngineLog.Warning(line);
    }
}
