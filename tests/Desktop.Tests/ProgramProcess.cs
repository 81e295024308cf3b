using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>The program run as its own process, as a player starts it, from the build beside the tests.</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly StringBuilder _stderr = new();
    private readonly Process _process;

    public ProgramProcess(params string[] args)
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
