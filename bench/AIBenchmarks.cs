using BenchmarkDotNet.Attributes;
using Game.Tests.battle.AI;

namespace Bench;

/// <summary>
/// One engine frame of twenty computer-controlled entities on Arena1 running their shipped behaviour trees (searches,
/// paths, follows, flights, items), against the same crowd with its trees paused: the difference is what the trees cost.
/// </summary>
[MemoryDiagnoser]
public class AIBenchmarks
{
    private AICrowd _crowd = null!;

    [Params(true, false)]
    public bool Trees { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _crowd = new AICrowd();
        for (int i = 0; i < 1200; i++) _crowd.Frame();
        _crowd.SetTrees(Trees);
    }

    [GlobalCleanup]
    public void CleanUp() => _crowd.Dispose();

    [Benchmark]
    public void FrameOfTwentyAIEntities() => _crowd.Frame();
}
