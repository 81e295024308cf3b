/*
 * Plays paths on walkers frame by frame and compares the reported step indices, the final position
 * and the number of live tweens. Each test loads its path data into the shared table first, since
 * a walker looks a path up by id, and then runs frames until the finish counter moves. Steps and
 * finishes are collected by the base class's callbacks unless a test sets its own on the walker.
 * Lines run along +x, and a closed square stands for the looping round trip.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene;

/// <summary>Steps of looping, closed, local and turning paths, and what is left when a path ends or its object goes.</summary>
public class TweenPathLoopTests : TweenPathTest
{
    /// <summary>
    /// Four sides of 20 units in 2 s give half a second, or 30 frames, a side. The closing side
    /// from the last corner to the first has no waypoint of its own.
    /// </summary>
    private static TweenPathData Square(uint id, int loops, LoopType loopType = LoopType.Restart) => new()
    {
        id = id,
        wps = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
        eventIds = new[] { 1, 2, 3, 4 },
        pathType = PathType.Linear,
        isClosedPath = true,
        duration = 2f,
        loops = loops,
        loopType = loopType,
    };

    [Fact]
    public void A_back_and_forth_path_reports_the_way_back_in_the_order_it_walks_it_and_each_turning_point_once()
    {
        TweenPathData d = Line(1, 5, duration: 0.5f);
        d.loops = 3;
        d.loopType = LoopType.Yoyo;
        LoadPaths(d);
        Walker(Vector3.zero).PlayByPathID(1, 0, true);
        Host.RunUntil(() => Finishes > 0, 150, "three legs end");
        // Five waypoints over three legs give 5 + 4 + 4 = 13 steps, because the turning points 4
        // and 0 belong to two legs but are reported once.
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 3, 2, 1, 0, 1, 2, 3, 4 }, StepIndices);
    }

    [Fact]
    public void A_closed_path_counts_its_start_as_the_first_step_of_each_loop_and_closes_its_last_loop_after_finishing()
    {
        LoadPaths(Square(2, loops: 2));
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(2, 0, true);
        Host.RunUntil(() => Finishes > 0, 400, "two rounds end");
        Assert.Equal(new uint[] { 0, 1, 2, 3, 0, 1, 2, 3 }, StepIndices);
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 2, 3, 4 }, Steps.Select(s => s.EventId));
        // The finish is reported at the last corner, with one side of about 30 frames still to
        // walk. Forty frames are enough to close it, and the count of 8 checks that arriving at
        // the start adds no step.
        Step("the round's last side", () => Host.RunFrames(40));
        Assert.Equal(new Vector3(-10, 0, -10), walker.transform.position);
        Assert.Equal(8, Steps.Count);
    }

    [Fact]
    public void A_closed_back_and_forth_path_goes_the_other_way_round_on_its_way_back()
    {
        LoadPaths(Square(3, loops: 2, LoopType.Yoyo));
        Walker(Vector3.zero).PlayByPathID(3, 0, true);
        Host.RunUntil(() => Finishes > 0, 400, "two legs end");
        // The way back crosses the closing side first, so the turn at 0 is followed by 3 and not
        // by 1.
        Assert.Equal(new uint[] { 0, 1, 2, 3, 0, 3, 2, 1 }, StepIndices);
    }

    [Fact]
    public void Incremental_loops_that_never_come_back_near_the_authored_waypoints_still_report_every_step()
    {
        TweenPathData d = Line(4, 4, duration: 0.5f);
        d.loops = 3;
        d.loopType = LoopType.Incremental;
        LoadPaths(d);
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(4, 0, true);
        Host.RunUntil(() => Finishes > 0, 200, "three loops end");
        // Each loop starts where the last one ended: x runs 0 to 6, 6 to 12 and 12 to 18. Steps
        // therefore cannot be found by nearness to the authored points, and unlike a
        // back-and-forth path each loop reports its own 0.
        Assert.Equal(new uint[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2, 3 }, StepIndices);
        Host.RunFrames(5);
        Assert.Equal(new Vector3(18, 0, 0), walker.transform.position);
    }

    [Fact]
    public void A_local_path_under_a_moved_parent_is_placed_and_tested_in_the_parent_space()
    {
        TweenPathData d = Line(5, 4);
        d.isLocal = true;
        LoadPaths(d);
        var parent = new GameObject("pen").transform;
        parent.position = new Vector3(50, 0, 50);
        TweenPath walker = Walker(Vector3.zero);
        walker.transform.SetParent(parent, false);
        walker.PlayByPathID(5, 1, true);
        // Waypoint 1 lies at x = 2 in the parent's space, which the parent's offset of 50 turns
        // into 52 in the world.
        Assert.Equal(new Vector3(52, 0, 50), walker.transform.position);
        Host.RunUntil(() => Finishes > 0, 90, "the path finishes");
        // Starting at waypoint 1 leaves three of the four, and their steps are numbered from 0 at
        // the starting point.
        Assert.Equal(new uint[] { 0, 1, 2 }, StepIndices);
    }

    [Theory]
    [InlineData(TweenPathOrient.ToPath, true)]
    [InlineData(TweenPathOrient.LookAtTransform, false)]
    [InlineData(TweenPathOrient.None, false)]
    public void Only_an_orientation_the_data_can_hold_turns_the_object(TweenPathOrient orient, bool turns)
    {
        TweenPathData d = Line(6, 3);
        d.orientType = orient;
        // Frees all axes, so that a locked one cannot be the reason an object fails to turn.
        d.lockRotation = AxisConstraint.None;
        LoadPaths(d);
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(6, 0, true);
        Host.RunFrames(20);
        // The path runs along +x while an unturned walker faces +z, so following it means a turn
        // of about 90 degrees.
        Assert.Equal(turns, Vector3.Angle(Vector3.forward, walker.transform.forward) > 80f);
    }

    [Fact]
    public void A_new_path_after_a_closed_one_finished_is_the_only_tween_that_moves_the_object()
    {
        LoadPaths(Square(7, loops: 1), Line(8, 3, spacing: 5f, duration: 1f));
        TweenPath walker = Walker(Vector3.zero);
        // Replaces the handler on this walker, so it has to count finishes itself. The test for 1
        // keeps the second path's own finish from starting it again.
        walker.OnTweenFinish = () =>
        {
            Finishes++;
            if (Finishes == 1) walker.PlayByPathID(8, 0, true);
        };
        walker.PlayByPathID(7, 0, true);
        Host.RunUntil(() => Finishes > 0, 200, "the round ends");
        Host.RunFrames(30);
        // The new path began in the finishing frame's late pass: 31 frames of 10 units a second, along +x only.
        Assert.Equal(10f * 31f / 60f, walker.transform.position.x, 3);
        Assert.Equal(0f, walker.transform.position.z, 4);
        // The closed path still had its last side to walk when it finished; a second live tween
        // would mean it was left running and pulling on the object.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_a_walker_ends_its_tween_without_a_finish()
    {
        LoadPaths(Line(9, 4));
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(9, 0, true);
        Host.RunFrames(5);
        EngineObject.Destroy(walker.gameObject);
        // Destroy takes effect later than the call, so frames must run before the tween count is
        // read.
        Host.RunFrames(2);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Finishes);
    }

    [Fact]
    public void A_warm_frame_of_a_hundred_walkers_allocates_nothing()
    {
        TweenPathData loop = Square(10, loops: -1);
        loop.pathType = PathType.CatmullRom;
        TweenPathData yoyo = Line(11, 6, duration: 1.5f);
        yoyo.loops = -1;
        yoyo.loopType = LoopType.Yoyo;
        LoadPaths(loop, yoyo);
        int steps = 0;
        for (int i = 0; i < 100; i++)
        {
            TweenPath w = Walker(Vector3.zero);
            w.OnStepCallback = (_, _) => steps++;
            // Mixes both kinds of path and the starting waypoints 0, 1 and 2, so that walkers do
            // not all reach their steps in the same frame.
            w.PlayByPathID(i % 2 == 0 ? 10u : 11u, (uint)(i % 3), true);
        }
        // Lets first-use allocations happen before measuring; 120 frames are one full round of the
        // square.
        Host.RunFrames(120);
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long allocated = Allocations.Of(Pass);
            // The message is built outside the measured call, so a bad frame does not add to the
            // figures of the next.
            if (allocated != 0) bad.Add($"frame {i}: {allocated}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // Guards against an empty success: walkers that stood still would allocate nothing either.
        Assert.True(steps > 500, $"steps were reported: {steps}");
    }
}
