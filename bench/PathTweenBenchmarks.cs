using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>Frame cost and allocations of 100 path tweens: engine path tweens alone, and the framework's path walkers with their step tests.</summary>
[MemoryDiagnoser]
public class PathTweenBenchmarks
{
    private static readonly Vector3[] Route =
    {
        new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10), new(-15, 0, 0), new(-5, 0, 5),
    };

    private HeadlessHost _host = null!;

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfAHundredPathTweens) })]
    public void SetUpTweens()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        int reached = 0;
        for (int i = 0; i < 100; i++)
        {
            Transform t = new GameObject("walker" + i).transform;
            t.DOPath(Route, 4f + i * 0.01f, (PathType)(i % 3), PathMode.Full3D, resolution: 10)
                .SetOptions(closePath: true, lockRotation: AxisConstraint.X)
                .SetLookAt(0.05f).SetLoops(-1, (LoopType)(i % 2)).SetEase(Ease.Linear)
                .OnWaypointChange(_ => reached++);
        }
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfAHundredPathWalkers) })]
    public void SetUpWalkers()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var table = new Dictionary<uint, TweenPathData>();
        for (uint id = 1; id <= 3; id++)
        {
            table[id] = new TweenPathData
            {
                id = id, wps = Route, eventIds = new[] { 0, 2, 0, 8, 0, 0 }, pathType = (PathType)(id - 1), isSpeedBased = true,
                duration = 2f + id, loops = -1, loopType = id == 2 ? LoopType.Yoyo : LoopType.Restart,
            };
        }
        TweenPath.UseTable(table);
        int steps = 0;
        for (int i = 0; i < 100; i++)
        {
            TweenPath walker = new GameObject("walker" + i).AddComponent<TweenPath>();
            walker.OnStepCallback = (_, _) => steps++;
            walker.PlayByPathID((uint)(1 + i % 3), (uint)(i % 4), true);
        }
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyEngineFrame) })]
    public void SetUpEmpty()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        TweenPath.FreePathDictionary();
        _host.Dispose();
    }

    /// <summary>The engine frame alone, to subtract from the path frames.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host.RunFrame();

    /// <summary>One engine frame in which 100 closed path tweens (all three path types) move, look ahead and report waypoints.</summary>
    [Benchmark]
    public void EngineFrameOfAHundredPathTweens() => _host.RunFrame();

    /// <summary>One engine frame of 100 path walkers: their tweens plus the per-frame step test and catch-up of each walker.</summary>
    [Benchmark]
    public void EngineFrameOfAHundredPathWalkers() => _host.RunFrame();
}
