/*
 * Checks how a MoveController follows a target, either straight (FollowNotNav) or over the
 * navigation mesh (FollowByNav). A follow stands still while the target is within the follow
 * distance, sets off and calls its start callback once it is farther, and arrives when the stop
 * distance is reached. Arrival ends it with 0 unless it was asked to follow forever. The tests
 * move or destroy the target between frames and compare the ordered list of callback events, so
 * both the codes and their order matter.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class MoveFollowTests : MoverTest
{
    private static GameObject Target(Vector3 at)
    {
        var t = new GameObject("Target");
        t.transform.position = at;
        return t;
    }

    [Fact]
    public void A_follow_waits_within_its_follow_distance_reports_its_start_once_and_arrives_at_its_stop_distance()
    {
        Appearence ap = Mover(Vector3.zero, speed: 6f);
        // Two units away is inside the follow distance of 3, so the follow is active but neither
        // moves nor reports a start.
        GameObject target = Target(new Vector3(2, 0, 0));
        var events = new List<string>();
        ap.MoveCtl!.FollowNotNav(target, 3f, 1f, () => events.Add("start"), c => events.Add("stop:" + c), false);
        Assert.True(ap.MoveCtl.Following);
        Assert.Same(target.transform, ap.MoveCtl.FollowTarget);
        Assert.False(ap.MoveCtl.Navigationing);
        Assert.False(ap.MoveCtl.Moving);
        Passes(10);
        Assert.Equal(Vector3.zero, ap.Position);
        Assert.Empty(events);

        target.transform.position = new Vector3(10, 0, 0);
        Host.RunUntil(() => events.Count == 2, 300, "the follow arrives");
        Assert.Equal(new[] { "start", "stop:0" }, events);
        float d = MathExtensions.XZDistance(ap.Position, target.transform.position);
        // Steps are 0.1 long, so the first position closer than 1 cannot be much below 0.9; a
        // smaller distance would mean it walked on after arriving.
        Assert.True(d < 1f && d > 0.8f, $"arrived {d} from the target");
        Assert.False(ap.MoveCtl.Following);
        Passes(10);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_forever_follow_arrives_without_ending_and_sets_off_again_when_the_target_moves_away()
    {
        Appearence ap = Mover(Vector3.zero, speed: 12f);
        GameObject target = Target(new Vector3(6, 0, 0));
        var events = new List<string>();
        ap.MoveCtl!.FollowNotNav(target, 3f, 1f, () => events.Add("start"), c => events.Add("stop:" + c), true);
        Host.RunUntil(() => MathExtensions.XZDistance(ap.Position, target.transform.position) < 1f, 300, "the follower comes near");
        // Lets the follower settle before its resting place is recorded; the next ten passes must
        // not change it.
        Passes(10);
        Vector3 rested = ap.Position;
        Passes(10);
        Assert.Equal(rested, ap.Position);
        Assert.True(ap.MoveCtl.Following);
        target.transform.position = new Vector3(6, 0, 10);
        Host.RunUntil(() => MathExtensions.XZDistance(ap.Position, target.transform.position) < 1f, 300, "the follower comes near again");
        // Two starts and no stop: arriving re-arms the start callback but does not call the end
        // callback of a forever follow.
        Assert.Equal(new[] { "start", "start" }, events);
    }

    [Fact]
    public void A_follow_of_a_world_object_arrives_although_the_line_to_it_meets_the_target_s_own_body()
    {
        Appearence follower = CreateLoaded(Params(handler: 1, at: new Vector3(-8, 0, 0)));
        Appearence target = CreateLoaded(Params(handler: 2, at: new Vector3(4, 0, 0)));
        follower.MoveCtl!.Speed = 6f;
        follower.Forward = Vector3.right;
        var ends = new List<int>();
        // The stop distance of 3 decides where it ends, even though the follow distance is
        // smaller. From 12 units away it walks about 9, some 90 frames.
        follower.MoveCtl.FollowNotNav(target.gameObject, 2f, 3f, null, ends.Add, false);
        Host.RunUntil(() => ends.Count > 0, 300, "the follow arrives");
        Assert.Equal(new[] { 0 }, ends);
        float d = MathExtensions.XZDistance(follower.Position, target.Position);
        Assert.True(d < 3f && d > 2.5f, $"stopped {d} from the target");
    }

    [Fact]
    public void A_follow_on_the_navigation_mesh_walks_round_what_its_flags_keep_it_out_of()
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(NavMeshFixtures.Block(middleFlags: 0x0101)));
        SceneMgr.CurNavigation = nav;
        Appearence ap = Mover(new Vector3(1, 0, 1), speed: 6f);
        // The straight line from (1, 1) to (5, 5) runs through (3, 3), so a follower that ignored
        // the flags would cross the middle square.
        GameObject target = Target(new Vector3(5, 0, 5));
        var ends = new List<int>();
        var walkedThroughMiddle = false;
        ap.MoveCtl!.FollowByNav(target, 0.5f, 0.3f, (ushort)NAV_FLAG_TYPE.DEFAULT, null, null, ends.Add, false);
        Assert.True(ap.MoveCtl.Navigationing);
        Host.RunUntil(() =>
        {
            Vector3 p = ap.Position;
            // Gathered while waiting, because the final position alone would not show which way
            // the follower went.
            walkedThroughMiddle |= p.x > 2.2f && p.x < 3.8f && p.z > 2.2f && p.z < 3.8f;
            return ends.Count > 0;
        }, 600, "the follow arrives");
        Assert.Equal(new[] { 0 }, ends);
        Assert.False(walkedThroughMiddle, "the follower kept out of the middle square");
        Assert.True(MathExtensions.XZDistance(ap.Position, target.transform.position) < 0.3f);
    }

    /// <summary>
    /// A target standing off the navigation mesh (in water): the follower stands and waits without searching again
    /// every frame or warning more than once, and follows as soon as the target is back on the mesh.
    /// </summary>
    [Fact]
    public void A_follow_of_a_target_off_the_mesh_warns_once_searches_no_more_while_nothing_moves_and_follows_once_it_is_back()
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(NavMeshFixtures.Block(middleFlags: 1)));
        SceneMgr.CurNavigation = nav;
        // Warnings are counted below, so the log level has to let them through.
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Appearence ap = Mover(new Vector3(1, 0, 1), speed: 6f);
        GameObject target = Target(new Vector3(40, 0, 40));
        var ends = new List<int>();
        ap.MoveCtl!.FollowByNav(target, 0.5f, 0.3f, (ushort)NAV_FLAG_TYPE.DEFAULT, null, null, ends.Add, false);
        // The first failed search and its warning happen in these frames, which keeps their
        // allocations out of the measurement that follows.
        Host.RunFrames(30);
        long bytes = TestSupport.Allocations.Of(() => Host.RunFrames(60));
        // The target moves but is still off the mesh; even then no second warning may appear.
        target.transform.position = new Vector3(41, 0, 39);
        Host.RunFrames(30);
        Assert.Single(Log.Warnings, w => w.StartsWith("Get nearest end point", StringComparison.Ordinal));
        Assert.Equal(0, bytes);
        AssertThat("the follower stood and still follows", MathExtensions.XZDistance(ap.Position, new Vector3(1, 0, 1)) < 0.01f && ends.Count == 0 && ap.MoveCtl.Following);

        target.transform.position = new Vector3(5, 0, 5);
        Host.RunUntil(() => ends.Count > 0, 600, "the follow arrives once the target is back on the mesh");
        Assert.Equal(new[] { 0 }, ends);

        // A new follow of a target off the mesh reports its failure again.
        target.transform.position = new Vector3(40, 0, 40);
        ap.MoveCtl.FollowByNav(target, 0.5f, 0.3f, (ushort)NAV_FLAG_TYPE.DEFAULT, null, null, null, false);
        Host.RunFrames(10);
        // The count covers the whole test: one warning from the first follow and one from the
        // second, so the warn-once state belongs to a follow and not to the controller.
        Assert.Equal(2, Log.Warnings.Count(w => w.StartsWith("Get nearest end point", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The test compares these strings exactly to choose its setup, so they must match the ones in
    /// its conditions.
    /// </summary>
    public static TheoryData<string> LostFollows => new() { "no navigation in the scene", "the target is destroyed" };

    [Theory]
    [MemberData(nameof(LostFollows))]
    public void A_follow_that_loses_its_navigation_or_its_target_ends_with_0(string how)
    {
        Appearence ap = Mover(Vector3.zero);
        GameObject target = Target(new Vector3(10, 0, 0));
        var ends = new List<int>();
        // No navigation is assigned to the scene in this test, which is what makes this follow
        // fail.
        if (how == "no navigation in the scene") ap.MoveCtl!.FollowByNav(target, 1f, 0.5f, 1, null, null, ends.Add, false);
        else ap.MoveCtl!.FollowNotNav(target, 1f, 0.5f, null, ends.Add, false);
        if (how == "the target is destroyed")
        {
            // The follow is already under way when its target disappears, as 10 units is beyond
            // its follow distance of 1.
            Passes(3);
            EngineObject.Destroy(target);
        }
        Passes(3);
        // Losing the target or the navigation gives the same code as arriving, so a callback
        // cannot tell them apart by the code.
        Assert.Equal(new[] { 0 }, ends);
        Assert.False(ap.MoveCtl.Following);
    }

    [Fact]
    public void A_new_command_breaks_a_walking_follow_with_BREAK_and_ends_a_waiting_one_with_0()
    {
        Appearence ap = Mover(Vector3.zero);
        var events = new List<string>();
        // The target is 1 unit away, inside the follow distance of 3, so this follow is still
        // waiting when the next command replaces it and it ends with 0.
        ap.MoveCtl!.FollowNotNav(Target(new Vector3(1, 0, 0)), 3f, 0.5f, null, c => events.Add("waiting:" + c), false);
        Pass();
        // At 10 units this one sets off at once, so the dash interrupts a walk and its callback
        // hears BREAK.
        ap.MoveCtl.FollowNotNav(Target(new Vector3(10, 0, 0)), 3f, 0.5f, null, c => events.Add("walking:" + c), false);
        Passes(3);
        ap.MoveCtl.RushMove(new RushMoveParams(ap.Position, Vector3.back, 1f, 5f, 0f, 0f), c => events.Add("dash:" + c));
        Host.RunUntil(() => events.Count == 3, 60, "the dash ends");
        Assert.Equal(new[] { "waiting:0", "walking:" + BREAK, "dash:0" }, events);
    }

    [Fact]
    public void A_disposed_controller_ends_a_waiting_follow_and_comes_back_from_the_pool_with_no_follow_state()
    {
        Appearence ap = Mover(Vector3.zero);
        MoveController mover = ap.MoveCtl!;
        var events = new List<string>();
        mover.FollowNotNav(Target(new Vector3(10, 0, 0)), 3f, 0.5f, () => events.Add("first start"), c =>
        {
            events.Add("first:" + c);
            // A command issued while the controller goes back to the pool is refused.
            mover.MoveByPath(Path(new Vector3(1, 0, 1)), null, c2 => events.Add("refused:" + c2), 0f);
        }, false);
        // These frames let the follow set off. Its start is recorded, yet disposal ends it with 0,
        // where a new command would have given BREAK.
        Passes(3);
        // Detached first, so this object no longer holds the controller when the pool hands it out
        // again.
        ap.MoveCtl = null;
        mover.Dispose();
        Assert.Equal(new[] { "first start", "first:0", "refused:" + BREAK }, events);
        Assert.False(mover.Following || mover.Moving);

        Appearence next = Mover(new Vector3(0, 0, 5), handler: 2);
        // The checks below mean something only if the pool returned the very same instance.
        Assert.Same(mover, next.MoveCtl);
        Passes(3);
        Assert.Equal(3, events.Count);
        GameObject near = Target(new Vector3(1, 0, 5));
        next.MoveCtl!.FollowNotNav(near, 3f, 0.5f, () => events.Add("second start"), c => events.Add("second:" + c), false);
        // The target is within the follow distance, so a start or any movement here would be state
        // left over from the controller's first use.
        Passes(5);
        Assert.Equal(new Vector3(0, 0, 5), next.Position);
        near.transform.position = new Vector3(8, 0, 5);
        Host.RunUntil(() => events.Count == 5, 300, "the second follow arrives");
        // The first three events belong to the controller's earlier life.
        Assert.Equal(new[] { "second start", "second:0" }, events.Skip(3));
    }
}
