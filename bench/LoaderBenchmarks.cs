using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>The loader's per-frame queue pass: with nothing waiting, and with 1,000 requests waiting on a full channel.</summary>
[MemoryDiagnoser]
public class LoaderBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(QueuePassWithNothingWaiting))]
    public void SetUpEmpty()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _ = TimerMgr.TickerList;
        LoaderMgr.SetParallelLimit(int.MaxValue, LoaderMgr.Channel.Data);
        _host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(QueuePassWithAThousandWaiting))]
    public void SetUpWaiting()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _ = TimerMgr.TickerList;
        // A channel at its limit keeps every request waiting, so each pass walks all of them.
        LoaderMgr.SetParallelLimit(0, LoaderMgr.Channel.Data);
        for (int i = 0; i < 1000; i++)
        {
            LoaderMgr.LoadAsync("Data/PackageWebConfig.json", LoaderMgr.Channel.Data, (LoaderMgr.Priority)(i % 9), static (_, _) => { });
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark]
    public void QueuePassWithNothingWaiting() => LoaderMgr.CheckWaitingQueues();

    [Benchmark]
    public void QueuePassWithAThousandWaiting() => LoaderMgr.CheckWaitingQueues();
}
