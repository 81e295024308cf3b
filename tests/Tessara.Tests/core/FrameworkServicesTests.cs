using Engine;

namespace Tessara.Tests.core;

/// <summary>The one reset a new world starts with: what an earlier world left in static fields is gone.</summary>
public class FrameworkServicesTests : FrameworkTest
{
    [Fact]
    public void A_new_world_draws_the_first_worlds_numbers_parses_on_running_workers_and_runs_the_resets_hooked_from_above()
    {
        (uint Draw, ulong Id, float Jitter) FirstOfAWorld() => (SRandom.Next(), UUID.newID, EngineRandom.value);

        (uint Draw, ulong Id, float Jitter) first = FirstOfAWorld();
        for (int i = 0; i < 5; i++) FirstOfAWorld();
        // The table load stops the parse workers once every table is in.
        _ = TableParser.WorkThread;
        TableParser.StopThread();
        Assert.All(TableParser.WorkThread, w => Assert.True(w.thread.IsStopped));
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        int hookedRuns = 0;
        FrameworkServices.ResetWithEachWorld(() => hookedRuns++);

        using (var next = new HeadlessHost())
        {
            FrameworkServices.ResetForNewWorld();

            Assert.Equal(first, FirstOfAWorld());
            Assert.All(TableParser.WorkThread, w => Assert.False(w.thread.IsStopped));
            Assert.Equal(ULogger.LogLevel.ERROR, ULogger.LogLv);
            Assert.Equal(1, hookedRuns);
        }
    }
}
