/*
 * Checks how a MoveController walks a queue of points given to MoveByPath, and when it calls the
 * point and end callbacks. An end callback hears 0 when the walk finishes and BREAK when another
 * command replaces it. Much of the code is about re-entry: callbacks that issue or cancel commands
 * while the controller is still switching from one to the next. The controller takes over the
 * queue passed in and returns it to the pool, so a queue must not be used after its walk is over.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class MovePathTests : MoverTest
{
    [Fact]
    public void Several_points_reached_in_one_frame_each_report_and_the_time_left_carries_on_to_the_next()
    {
        Appearence ap = Mover(Vector3.zero, speed: 60f);
        var left = new List<int>();
        var ends = new List<int>();
        // At 60 units a second a frame covers 1 unit, so it passes 0.3, 0.6 and 0.9 and spends the
        // last 0.1 towards the fourth point. The point callback sees the queue with the reached
        // point already removed, hence 3, 2, 1.
        ap.MoveCtl!.MoveByPath(Path(new Vector3(0.3f, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(0.9f, 0, 0), new Vector3(5, 0, 0)), q => left.Add(q.Count), ends.Add, 0f);
        Pass();
        Assert.Equal(new[] { 3, 2, 1 }, left);
        Near(new Vector3(1f, 0, 0), ap.Position, "one frame at 1 unit a frame");
        Assert.Empty(ends);
        Host.RunUntil(() => ends.Count > 0, 20, "the walk ends");
        Assert.Equal(new[] { 0 }, ends);
        Near(new Vector3(5, 0, 0), ap.Position, "the walk ends on its last point");
        Assert.False(ap.MoveCtl.Moving);
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(1f, 5f)]
    public void A_walk_ends_on_its_last_point_or_as_soon_as_that_point_is_within_the_stop_distance(float stop, float endX)
    {
        Appearence ap = Mover(Vector3.zero, speed: 6f);
        var ends = new List<int>();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(6, 0, 0)), null, ends.Add, stop);
        Host.RunUntil(() => ends.Count > 0, 120, "the walk ends");
        Assert.Equal(new[] { 0 }, ends);
        // The tolerance is one step, 6/60 = 0.1, because a walk with a stop distance ends on the
        // first step that comes within it.
        Assert.True(MathF.Abs(ap.Position.x - endX) <= 0.1f + 1e-4f, $"ended at {ap.Position.x}, expected about {endX}");
        Assert.True(ap.Position.x <= 6f);
        Step("turning toward the walk a tenth of the way each frame, it ends facing nearly along it", () =>
            Assert.True(Vector3.Angle(Vector3.right, ap.Forward) < 20f, $"facing {ap.Forward}"));
    }

    [Fact]
    public void Heights_come_from_the_height_map_and_stay_where_it_has_no_ground()
    {
        FlatGround(height: 2f, from: -2f, nodes: 5);
        Appearence ap = Mover(new Vector3(0, 2, 0), speed: 6f);
        var ends = new List<int>();
        // The points have height 0 but the object stays at 2: a path's own heights are not used.
        // The second point lies off the small map.
        ap.MoveCtl!.MoveByPath(Path(new Vector3(1, 0, 0), new Vector3(8, 0, 0)), null, ends.Add, 0f);
        Host.RunUntil(() => ends.Count > 0, 120, "the walk ends");
        Near(new Vector3(8, 2, 0), ap.Position, "off the map the height is kept");
        SceneMgr.CurHeightMap = null;
        ap.MoveCtl.MoveByPath(Path(new Vector3(8, 0, 4)), null, ends.Add, 0f);
        // The same list collects both walks, so the second end is the second entry.
        Host.RunUntil(() => ends.Count > 1, 120, "the walk without a map ends");
        Near(new Vector3(8, 2, 4), ap.Position, "without a map the height is kept");
    }

    [Fact]
    public void A_new_walk_breaks_the_old_one_which_hears_BREAK_before_the_new_one_starts()
    {
        Appearence ap = Mover(Vector3.zero);
        var events = new List<string>();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(10, 0, 0)), null, c => events.Add("first:" + c), 0f);
        Passes(3);
        ap.MoveCtl.MoveByPath(Path(new Vector3(0, 0, 10)), null, c => events.Add("second:" + c), 0f);
        // Asserted before any frame runs: the old walk hears BREAK inside the MoveByPath call that
        // replaces it.
        Assert.Equal(new[] { "first:" + BREAK }, events);
        Host.RunUntil(() => events.Count == 2, 300, "the second walk ends");
        Assert.Equal(new[] { "first:" + BREAK, "second:0" }, events);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_end_callback_may_start_the_next_segment_and_every_callback_runs_once()
    {
        Appearence ap = Mover(Vector3.zero, speed: 30f);
        var events = new List<string>();
        Vector3[] segments = { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        int next = 0;
        void Walk()
        {
            // A copy of its own for each walk, since next has moved on by the time later callbacks
            // run.
            int mine = next;
            ap.MoveCtl!.MoveByPath(Path(segments[mine]), null, c =>
            {
                events.Add($"segment {mine}: {c}");
                // The index is advanced before the next walk starts, so that walk picks up the
                // following segment.
                if (++next < segments.Length) Walk();
            }, 0f);
        }
        Walk();
        Host.RunUntil(() => next == segments.Length, 200, "all segments are walked");
        Host.RunFrames(10);
        Assert.Equal(new[] { "segment 0: 0", "segment 1: 0", "segment 2: 0" }, events);
        Near(new Vector3(0, 0, 2), ap.Position, "the last segment's end");
    }

    [Fact]
    public void A_command_issued_by_the_callback_a_new_command_breaks_stands_and_the_new_command_is_broken_off_at_once()
    {
        Appearence ap = Mover(Vector3.zero);
        var events = new List<string>();
        var warm = new List<CapQueue<Vector3>>();
        // Fills the pool with enough queues for the three walks below. Otherwise newly created
        // ones would raise the parked count when they are returned and spoil the comparison at the
        // end.
        for (int i = 0; i < 5; i++) warm.Add(CapQueue<Vector3>.Alloc(8));
        warm.ForEach(q => q.Dispose());
        int parked = CapacitiblePool<CapQueue<Vector3>>.ParkedCount(0);
        ap.MoveCtl!.MoveByPath(Path(new Vector3(10, 0, 0)), null, c =>
        {
            events.Add("first:" + c);
            // Runs while the outer MoveByPath below is still breaking the first walk. The command
            // issued here wins, and the outer one hears BREAK before its call returns.
            ap.MoveCtl!.MoveByPath(Path(new Vector3(-10, 0, 0)), null, c2 => events.Add("from the callback:" + c2), 0f);
        }, 0f);
        Pass();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(0, 0, 10)), null, c => events.Add("outer:" + c), 0f);
        Assert.Equal(new[] { "first:" + BREAK, "outer:" + BREAK }, events);
        Host.RunUntil(() => events.Count == 3, 300, "the callback's walk ends");
        Assert.Equal("from the callback:0", events[2]);
        Near(new Vector3(-10, 0, 0), ap.Position, "the callback's walk was the one walked");
        // A lower count would mean a queue was not returned, a higher one that a queue was
        // returned twice.
        AssertThat("every queue went back to its pool once", parked == CapacitiblePool<CapQueue<Vector3>>.ParkedCount(0) && Log.Errors.Count == 0);
    }

    [Fact]
    public void A_broken_off_callback_that_only_cancels_leaves_the_new_command_to_run()
    {
        Appearence ap = Mover(Vector3.zero);
        var events = new List<string>();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(10, 0, 0)), null, c =>
        {
            events.Add("first:" + c);
            // Cancelling starts nothing new, so unlike a command issued from the callback it does
            // not displace the walk that is taking over.
            ap.MoveCtl!.Cancel(false);
        }, 0f);
        Pass();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(0, 0, 4)), null, c => events.Add("second:" + c), 0f);
        Assert.Equal(new[] { "first:" + BREAK }, events);
        Assert.True(ap.MoveCtl.Moving);
        Host.RunUntil(() => events.Count == 2, 300, "the second walk ends");
        Assert.Equal("second:0", events[1]);
        Near(new Vector3(0, 0, 4), ap.Position, "the second walk was walked");
    }

    [Fact]
    public void A_point_callback_that_issues_a_command_hands_the_controller_over_without_touching_the_released_queue()
    {
        Appearence ap = Mover(Vector3.zero, speed: 60f);
        var events = new List<string>();
        ap.MoveCtl!.MoveByPath(Path(new Vector3(0.2f, 0, 0), new Vector3(0.4f, 0, 0), new Vector3(9, 0, 0)), q =>
        {
            events.Add("point, left " + q.Count);
            // The count picks out the first point. The same frame could also reach 0.4, so the old
            // walk has to stop right after this callback; a "point, left 1" event would show that
            // it kept reading its queue.
            if (q.Count == 2) ap.MoveCtl!.MoveByPath(Path(new Vector3(0, 0, 3)), null, c => events.Add("second:" + c), 0f);
        }, c => events.Add("first:" + c), 0f);
        Pass();
        Assert.Equal(new[] { "point, left 2", "first:" + BREAK }, events);
        Host.RunUntil(() => events.Count == 3, 200, "the new walk ends");
        Near(new Vector3(0, 0, 3), ap.Position, "the new walk's end");
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_end_callback_registered_with_nothing_to_walk_hears_0_at_the_next_update_and_locks_hold_the_walk()
    {
        Appearence ap = Mover(Vector3.zero);
        var ends = new List<int>();
        ap.MoveCtl!.MoveByPath(null, null, ends.Add, 0f);
        // With no path there is nothing to walk, but the callback still waits for the next update
        // and does not run inside the call.
        Assert.Empty(ends);
        Pass();
        Assert.Equal(new[] { 0 }, ends);

        ap.MoveCtl.MoveLock = true;
        ap.MoveCtl.MoveByPath(Path(new Vector3(5, 0, 0)), null, ends.Add, 0f);
        Passes(10);
        Assert.Equal(Vector3.zero, ap.Position);
        ap.MoveCtl.MoveLock = false;
        ap.MoveCtl.DirLock = true;
        Passes(10);
        // The walk heads for its point along +x while the facing stays on +z. A joystick move
        // under the same lock goes along the facing instead.
        Assert.True(ap.Position.x > 0.5f);
        Near(Vector3.forward, ap.Forward, "a direction lock keeps the facing");
    }
}
