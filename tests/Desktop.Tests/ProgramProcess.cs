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

    public int Id => _process.Id;

    /// <summary>What the program wrote to its error stream so far (its log).</summary>
    public string Log
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    /// <summary>Waits for the program to end and gives its exit code; fails after <paramref name="seconds"/>.</summary>
    public int WaitForExit(int seconds = 120)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {seconds} s:\n{Log}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has written <paramref name="text"/> to its log; fails after <paramref name="seconds"/>.</summary>
    public void WaitForLog(string text, int seconds = 60)
    {
        using var pause = new ManualResetEventSlim(false);
        for (int waited = 0; waited < seconds * 1000 && !Log.Contains(text, StringComparison.Ordinal) && !_process.HasExited; waited += 50) pause.Wait(50);
        if (!Log.Contains(text, StringComparison.Ordinal)) throw new TimeoutException($"the program never wrote '{text}':\n{Log}");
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
