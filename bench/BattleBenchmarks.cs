using BenchmarkDotNet.Attributes;
using Game.Tests.battle;

namespace Bench;

/// <summary>
/// One engine frame of twenty battle entities with every battle component (data, appearance, inspector, motion),
/// from the shipped looks, running in circles over flat ground with one wading, the scene items lying about and the
/// battle clock refreshing shape, size, speed and halos.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BattleCrowd _crowd = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _crowd = new BattleCrowd();
        for (int i = 0; i < 2000; i++) _crowd.Frame();
    }

    [GlobalCleanup]
    public void CleanUp() => _crowd.Dispose();

    [Benchmark]
    public void FrameOfTwentyBattleEntities() => _crowd.Frame();
}

/// <summary>
/// One engine frame of the same twenty entities fighting without end (<see cref="BattleFight"/>): skill attacks
/// whenever a charge is full and a hit every few frames, with rolls, rebounds, turnovers, crumbs and broken dashes.
/// </summary>
[MemoryDiagnoser]
public class BattleFightBenchmarks
{
    private BattleFight _fight = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _fight = new BattleFight();
        for (int i = 0; i < 2000; i++) _fight.Frame();
    }

    [GlobalCleanup]
    public void CleanUp() => _fight.Dispose();

    [Benchmark]
    public void FrameOfTwentyFightingEntities() => _fight.Frame();
}
