using TestSupport;

namespace Game.Tests.battle;

/// <summary>Once warm, a frame of twenty running, growing-ready battle entities allocates nothing.</summary>
public sealed class BattleAllocationTests : IDisposable
{
    private static void AssertThat(string what, bool condition) => Assert.True(condition, what);

    private readonly BattleCrowd _crowd;

    public BattleAllocationTests()
    {
        GameTest.ResetStatics();
        _crowd = new BattleCrowd();
    }

    public void Dispose()
    {
        _crowd.Dispose();
        GameTest.ResetStatics();
    }

    [Fact]
    public void Twenty_entities_with_every_battle_component_run_frames_without_allocating()
    {
        // Warm through a whole turn of every joystick, so every run, trail, sound and the pond have been met once.
        for (int i = 0; i < 2000; i++) _crowd.Frame();
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 300; i++) _crowd.Frame();
        });
        Assert.Equal(0, bytes);
        AssertThat("one of them wades all along", _crowd.Wader.GetComponent<EntityMotionComponent>()!.InWater);
    }
}
