/*
 * Runs a TreeCrowd of twenty behaviour trees in a headless host, once to measure allocations and
 * twice over to compare results. Both tests seed EngineRandom before the crowd is made, since the
 * trees' random choices draw on it.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.BehaviourTrees;

/// <summary>Twenty animal-shaped trees ticking: they keep completing and restarting, replay with a seed, and allocate nothing.</summary>
public class BehaviourTreeCrowdTests : HostTest
{
    [Fact]
    public void Twenty_trees_ticking_allocate_nothing_once_warm()
    {
        EngineRandom.InitState(19);
        var crowd = new TreeCrowd(20);
        Host.RunFrames(60);
        int before = crowd.CompletedRuns;
        long bytes = Allocations.Of(() => Host.RunFrames(300));
        // 20 * 300 / 12 is 500, one finished run per tree every 12 frames. Without this floor,
        // trees that stood still would pass the allocation check.
        Assert.True(crowd.CompletedRuns - before > 20 * 300 / 12, $"the trees keep completing and restarting ({crowd.CompletedRuns - before} root answers)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_crowd_run_twice_with_one_seed_gives_the_same_answers_laps_and_events()
    {
        string Run()
        {
            // A new host and a fresh seed for each run, so nothing carries over from the first to
            // the second.
            using var host = new HeadlessHost();
            EngineRandom.InitState(5);
            var crowd = new TreeCrowd(20);
            host.RunFrames(200);
            return string.Join(";", crowd.Trees.Select(t =>
            {
                t.TryGetVariableValue("Laps", out int laps);
                // The cast relies on the tally being the last task in the tree file.
                return $"{t.CompletedRuns},{laps},{((TreeCrowd.Tally)t.TaskAt(t.TaskCount - 1)).Total}";
            }));
        }
        string first = Run();
        Assert.Equal(first, Run());
        // At least one tree must have a tally above zero, or the two runs could match merely
        // because no event arrived.
        Assert.Contains(first.Split(';'), t => t.Split(',')[2] != "0");
    }
}
