using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tests.BehaviourTrees;

namespace Bench;

/// <summary>One engine frame in which twenty animal-shaped behaviour trees tick (restarting and resetting as they complete).</summary>
[MemoryDiagnoser]
public class BehaviourTreeBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup(Targets = new[] { nameof(EngineFrameOfTwentyTrees) })]
    public void SetUpTrees()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        EngineRandom.InitState(19);
        _ = new TreeCrowd(20);
        _host.RunFrames(60);
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyEngineFrame) })]
    public void SetUpEmpty()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>The engine frame alone, to subtract from the tree frame.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host.RunFrame();

    [Benchmark]
    public void EngineFrameOfTwentyTrees() => _host.RunFrame();
}
