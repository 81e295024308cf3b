using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the program built beside the tests as a process of its own, as a user starts it.</summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();
    private readonly System.Text.StringBuilder _stdout = new();

    private ProgramProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The program file the tests run: the one copied next to the test assembly.</summary>
    public static string ProgramFile => Path.Combine(AppContext.BaseDirectory, "zoo-dash.dll");

    /// <summary>Starts the program with the flags; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static ProgramProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramFile);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        }
        var p = new ProgramProcess(new Process { StartInfo = info });
        p._process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (p._stderr) p._stderr.Append(e.Data).Append('\n'); };
        p._process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (p._stdout) p._stdout.Append(e.Data).Append('\n'); };
        p._process.Start();
        p._process.BeginErrorReadLine();
        p._process.BeginOutputReadLine();
        return p;
    }

    /// <summary>Runs the program to its end and returns its exit code; fails after <paramref name="limit"/>.</summary>
    public static (int Code, string Stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        using ProgramProcess p = Start(args, environment);
        int code = p.WaitForExit(limit ?? TimeSpan.FromMinutes(2));
        return (code, p.Stderr);
    }

    public int Id => _process.Id;

    public string Stderr { get { lock (_stderr) return _stderr.ToString(); } }

    public string Stdout { get { lock (_stdout) return _stdout.ToString(); } }

    /// <summary>Waits for the program to end and returns its exit code; kills it and fails after <paramref name="limit"/>.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {limit.TotalSeconds} s; it said:\n{Stderr}");
        }
        // The parameterless wait also lets the redirected output drain.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the program has written <paramref name="text"/> to standard error.</summary>
    public void WaitForStderr(string text, TimeSpan limit)
    {
        using var spin = new ManualResetEventSlim(false);
        for (int waited = 0; waited < limit.TotalMilliseconds; waited += 50)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal)) return;
            if (_process.HasExited) break;
            spin.Wait(50);
        }
        if (!Stderr.Contains(text, StringComparison.Ordinal)) throw new TimeoutException($"the program never said '{text}'; it said:\n{Stderr}");
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
