/*
 * Loads the shipped path file through the real loader and lets a TweenPath component walk one of
 * its routes to the end. The constructor opens the loader channels and ties their queues to the
 * update event, which must be in place before the path file is requested. The path dictionary is
 * static, so Dispose frees it for the next test.
 */
using Engine;

namespace Tessara.Tests.content;

public class ShippedPathTests : FrameworkTest
{
    public ShippedPathTests()
    {
        _ = TimerMgr.TickerList;
        // channelCount only marks the end of the enum and is no channel to set a limit on.
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
    }

    public override void Dispose()
    {
        TweenPath.FreePathDictionary();
        base.Dispose();
    }

    [Fact]
    public void The_shipped_tour_route_loads_and_a_visitor_walks_it_reporting_each_waypoint_and_its_two_rests_then_finishes()
    {
        int? code = null;
        // The code stays null until the callback runs, which lets the wait below tell "not loaded
        // yet" from the success value 0.
        TweenPath.InitPathDictionary(c => code = c);
        Host.RunUntil(() => code is not null, 10, "the shipped path file loads");
        Assert.Equal(0, code);
        Assert.Superset(new HashSet<uint> { 1001, 1002, 2001 }, TweenPath.PathDataDict.Keys.ToHashSet());

        var steps = new List<(uint Index, int EventId)>();
        bool finished = false;
        TweenPath visitor = new GameObject("visitor").AddComponent<TweenPath>();
        visitor.OnStepCallback = (i, e) => steps.Add((i, e));
        visitor.OnTweenFinish = () => finished = true;
        Assert.True(visitor.PlayByPathID(2001, 0, true));
        Host.RunUntil(() => finished, 60 * 120, "the tour group walks out");
        // The comparison is ordered and complete, so a waypoint skipped, repeated or reported out
        // of turn fails it.
        Assert.Equal(Enumerable.Range(0, 18).Select(i => (uint)i), steps.Select(s => s.Index));
        Assert.Equal(new[] { 101, 102 }, steps.Where(s => s.EventId != 0).Select(s => s.EventId));
    }
}
