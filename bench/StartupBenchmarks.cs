using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Game;
using Tessara;

namespace Bench;

/// <summary>
/// The program from the start-up behaviour waking to the Login state, headless (the launch's splash pages pace it
/// by game time, a fixed 1/60 s a frame), in a warm process. After the last run, the wall time of the frames in which
/// each start-up task started (its own work on the main thread) and the frames it took to report are printed.
/// </summary>
public class StartupBenchmarks
{
    private readonly List<double> _frameMs = new();
    private readonly List<float> _frameTimes = new();
    private string _shares = string.Empty;

    [Benchmark]
    public int WakeToLogin()
    {
        FrameworkServices.ResetForNewWorld();
        string data = Directory.CreateTempSubdirectory("zoo-dash-bench").FullName;
        Application.persistentDataPath = data;
        var host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        try
        {
            _ = new GameObject("Main").AddComponent<Main>();
            _frameMs.Clear();
            _frameTimes.Clear();
            var watch = new Stopwatch();
            int frames = 0;
            while (GameStateMgr.CurState is not LoginState)
            {
                watch.Restart();
                host.RunFrame();
                _frameMs.Add(watch.Elapsed.TotalMilliseconds);
                _frameTimes.Add((float)host.World.RealTimeNow);
                if (++frames > 100_000) throw new InvalidOperationException("the start-up did not reach Login");
            }
            _shares = Shares();
            return frames;
        }
        finally
        {
            host.Dispose();
            FrameworkServices.ResetForNewWorld();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Per task: the wall time of the frame it started in, and how many frames it took to report.</summary>
    private string Shares()
    {
        double total = _frameMs.Sum();
        var lines = new List<string> { $"wake to Login: {_frameMs.Count} frames, {total:F1} ms of frames" };
        foreach (InitialState.StartupTask t in InitialState.Tasks)
        {
            int frame = _frameTimes.FindIndex(time => MathF.Abs(time - t.Started) < 1e-4f);
            double ms = frame >= 0 ? _frameMs[frame] : 0;
            lines.Add($"task {t.Number} {t.Name}: its start frame {ms:F2} ms ({100 * ms / total:F1} %), reported after {MathF.Round(t.Seconds * 60f)} frames");
        }
        return string.Join('\n', lines);
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine(_shares);
}

/// <summary>The same start-up, each run in a new process: everything is compiled and loaded for the first time.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class StartupColdBenchmarks
{
    private readonly StartupBenchmarks _run = new();

    [Benchmark]
    public int ProcessStartToLogin() => _run.WakeToLogin();

    [GlobalCleanup]
    public void Report() => _run.Report();
}
