using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>The program run as its own process, as a player starts it, from the build beside the tests.</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly StringBuilder _stderr = new();
    private readonly Process _process;

    public ProgramProcess(params string[] args) : this(args, null)
    {
    }

    /// <summary>Starts the program; <paramref name="environment"/> sets variables for it, a null value removes one.</summary>
    public ProgramProcess(string[] args, IReadOnlyDictionary<string, string?>? environment)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zoo-dash.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach ((string key, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>
    /// How long a wait on the program lasts at most. The waits end as soon as what they wait for happens; this bound
    /// is only for a program that hangs, so it is generous: on a loaded machine a start and a table load can take
    /// many times their usual second.
    /// </summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(10);

    public int Id => _process.Id;

    /// <summary>
    /// Whether this test run was started with <paramref name="signal"/> ignored (a run in the background of a shell
    /// without job control ignores Ctrl+C). A program started from here inherits that and rightly keeps it, so a test
    /// of how the program answers that signal has nothing to send.
    /// </summary>
    public static bool SignalIgnoredHere(int signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            ulong mask = ulong.Parse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    /// <summary>What the program wrote to its error stream so far (its log).</summary>
    public string Log
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    /// <summary>Waits for the program to end and gives its exit code; fails (and ends it) only after <see cref="HangLimit"/>.</summary>
    public int WaitForExit() => WaitForExit(HangLimit);

    /// <summary>As <see cref="WaitForExit()"/>, but fails after <paramref name="seconds"/>.</summary>
    public int WaitForExit(int seconds) => WaitForExit(TimeSpan.FromSeconds(seconds));

    private int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {limit.TotalSeconds:0} s:\n{Log}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has written <paramref name="text"/> to its log; fails when it ends without, or after <see cref="HangLimit"/>.</summary>
    public void WaitForLog(string text) => WaitUntil(() => Log.Contains(text, StringComparison.Ordinal), $"the program to write '{text}'");

    /// <summary>Waits while the program runs until <paramref name="condition"/> holds; fails when it ends first, or after <see cref="HangLimit"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        using var pause = new ManualResetEventSlim(false);
        for (TimeSpan waited = TimeSpan.Zero; waited < HangLimit && !condition() && !_process.HasExited; waited += TimeSpan.FromMilliseconds(50)) pause.Wait(50);
        if (!condition()) throw new TimeoutException($"waited for {what}, but {(_process.HasExited ? "the program ended" : $"{HangLimit.TotalMinutes} minutes went by")}:\n{Log}");
    }

    /// <summary>Runs the program to its end and gives its exit code and log.</summary>
    public static (int Code, string Log) Run(params string[] args)
    {
        using var p = new ProgramProcess(args);
        int code = p.WaitForExit();
        return (code, p.Log);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
