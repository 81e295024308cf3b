/*
 * Times five operations against a world built by one of three setups, which the benchmark runner
 * picks by the method names in Targets. Each setup puts a fresh headless host in the shared field,
 * and the one cleanup disposes it. A new benchmark must be added to a setup's Targets, or it runs
 * with the host still null.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>Frame cost and allocations of the core services: the timer pass, pooled containers and records, the log gate, an engine frame.</summary>
[MemoryDiagnoser]
public class CoreServiceBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.deltaTime;
    }

    private sealed class Record
    {
        public int Value;
    }

    private HeadlessHost _host = null!;

    [GlobalSetup(Targets = new[] { nameof(TimerPassOverTenThousandTickers) })]
    public void SetUpTimers()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        // Both intervals lie far beyond any run, so no ticker comes due and each measured pass
        // meets the full 10,000.
        for (int i = 0; i < 5000; i++) TimerMgr.StartTimeTick(1e9f, null);
        for (int i = 0; i < 5000; i++) TimerMgr.StartFrameTick(int.MaxValue, null);
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfAThousandUpdatingObjects) })]
    public void SetUpFrame()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(CapListTakeAndDispose), nameof(ObjectPoolTakeAndFree), nameof(LogCallBelowTheLevel) })]
    public void SetUpPlain()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        // One take and return per pool before measuring, so the cost of the very first instance
        // stays out of the figures.
        CapacitiblePool<CapList<int>>.Alloc(100).Dispose();
        ObjectPool<Record>.Free(ObjectPool<Record>.Alloc());
        // Puts the gate above Dbg, so the log benchmark times a refused call.
        ULogger.LogLv = ULogger.LogLevel.ERROR;
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>One timer pass over 10,000 running tickers (half time, half frame).</summary>
    [Benchmark]
    public void TimerPassOverTenThousandTickers() => TimerMgr.Updating();

    /// <summary>One engine frame of 1,000 objects with one updating component each.</summary>
    [Benchmark]
    public void EngineFrameOfAThousandUpdatingObjects() => _host.RunFrame();

    [Benchmark]
    public int CapListTakeAndDispose()
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(100);
        list.Add(1);
        // Read before Dispose, because the list belongs to the pool afterwards; returning it keeps
        // the work from being optimised away.
        int n = list.Count;
        list.Dispose();
        return n;
    }

    [Benchmark]
    public int ObjectPoolTakeAndFree()
    {
        Record r = ObjectPool<Record>.Alloc();
        r.Value++;
        ObjectPool<Record>.Free(r);
        return r.Value;
    }

    [Benchmark]
    public void LogCallBelowTheLevel() => ULogger.Dbg(0, "frame {0} at {1}", 42, 1.5f);
}
