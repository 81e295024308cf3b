/*
 * Checks which waypoints OnWaypointChange reports, in what order and in which frame. Walk starts a
 * linear path whose callback adds each index and frame number to _reports, and the tests compare
 * that list, or the indexes from it, with the expected order. Walk returns the tween, so loops and
 * closing are chained on before the first frame runs.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Waypoint reports of path tweens: order, large frame steps, loops of every kind, closing and callbacks that stop the tween.</summary>
public class PathWaypointTests : HostTest
{
    private static readonly Vector3[] Line = { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0) };
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    private readonly List<(int Index, int Frame)> _reports = new();

    private static Transform NewObject(Vector3 at)
    {
        var t = new GameObject("walker").transform;
        t.position = at;
        return t;
    }

    private PathTweener Walk(Transform t, Vector3[] wps, float duration) =>
        t.DOPath(wps, duration).SetEase(Ease.Linear).OnWaypointChange(i => _reports.Add((i, Time.frameCount)));

    private int[] Indices => _reports.Select(r => r.Index).ToArray();

    [Fact]
    public void Each_waypoint_is_reported_in_the_frame_the_object_reaches_it()
    {
        // One waypoint every 0.21 s at 1/60 s a frame: reached in frames 13, 26, 38, 51 and 63; frame 1 starts on waypoint 0.
        PathTweener tween = Walk(NewObject(Vector3.zero), Line, 1.05f);
        Host.RunFrames(70);
        Assert.Equal(new[] { (0, 1), (1, 13), (2, 26), (3, 38), (4, 51), (5, 63) }, _reports);
        Assert.Equal(6, tween.WaypointsReached);
        Assert.Equal(5, tween.LastWaypoint);
    }

    [Fact]
    public void One_long_frame_reports_every_waypoint_it_passed_in_order_across_loops()
    {
        // Allows a frame of up to 10 s, so the 1.5 s hitch reaches the tween whole.
        World.MaximumDeltaTime = 10f;
        Transform t = NewObject(Vector3.zero);
        Walk(t, Line, 1f).SetLoops(3);
        Host.RunFrame();
        Step("a hitch of 1.5 s", () =>
        {
            Host.Clock.Advance(1.5);
            Host.RunFrame();
        });
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 0, 1, 2 }, Indices);
        Assert.All(_reports.Skip(1), r => Assert.Equal(2, r.Frame));
        // 1/60 + 1.5 + 1/60 s is 1.5333 s, and 0.5333 of the second loop times 5 units is 2.6667.
        PathAssert.Near(new Vector3(2.6667f, 0, 0), t.position, 1e-3f, "in the second loop");
    }

    /// <summary>
    /// Yoyo gives 16 reports and not 18, because the legs share waypoint 5 at the first turn and 0
    /// at the second; in the other kinds 5 and 0 are separate arrivals.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5 })]
    [InlineData(LoopType.Yoyo, new[] { 0, 1, 2, 3, 4, 5, 4, 3, 2, 1, 0, 1, 2, 3, 4, 5 })]
    [InlineData(LoopType.Incremental, new[] { 0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5 })]
    public void Every_loop_reports_its_waypoints_in_the_order_it_meets_them_and_a_turning_point_once(LoopType loopType, int[] expected)
    {
        Walk(NewObject(Vector3.zero), Line, 0.5f).SetLoops(3, loopType);
        Host.RunFrames(100);
        Assert.Equal(expected, Indices);
    }

    /// <summary>
    /// Closing on waypoint 0 and beginning the next loop there count as one report, so two loops
    /// give 9 and not 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0 })]
    [InlineData(LoopType.Yoyo, new[] { 0, 1, 2, 3, 0, 3, 2, 1, 0 })]
    public void A_closed_path_reports_its_start_again_as_it_closes_and_not_a_second_time_as_the_next_loop_begins(LoopType loopType, int[] expected)
    {
        Walk(NewObject(Vector3.zero), Square, 0.5f).SetOptions(closePath: true).SetLoops(2, loopType);
        Host.RunFrames(70);
        Assert.Equal(expected, Indices);
    }

    [Fact]
    public void A_start_that_is_not_a_waypoint_is_never_reported_and_the_first_waypoint_comes_when_the_object_gets_there()
    {
        Transform t = NewObject(new Vector3(-5, 0, 0));
        PathTweener tween = Walk(t, Line, 1f);
        // The path is 10 units in 1 s, so waypoint 0 at x = 0 comes at frame 30 and waypoint 1
        // would come at frame 36.
        Host.RunFrames(25);
        Assert.Empty(_reports);
        Host.RunFrames(10);
        Assert.Equal(new[] { 0 }, Indices);
        Assert.Equal(Line.Length + 1, tween.Path.PointCount);
    }

    [Fact]
    public void A_callback_that_kills_the_tween_stops_the_reports_and_leaves_the_object_on_that_waypoint()
    {
        World.MaximumDeltaTime = 10f;
        Transform t = NewObject(Vector3.zero);
        // Declared first because the callback uses it; it is assigned before a frame can run the
        // callback.
        PathTweener tween = null!;
        tween = t.DOPath(Line, 1f).SetEase(Ease.Linear).OnWaypointChange(i =>
        {
            _reports.Add((i, Time.frameCount));
            if (i == 2) tween.Kill();
        });
        Host.Clock.Advance(0.41);
        Host.RunFrame();
        Assert.Equal(new[] { 0, 1, 2 }, Indices);
        AssertThat("killed", !tween.IsActive);
        Host.RunFrames(60);
        Assert.Equal(3, _reports.Count);
        // 0.41 s and one frame make about 0.427 s, so x is about 2.13: the kill does not pull the
        // object back to waypoint 2.
        Assert.True(t.position.x > 2f && t.position.x < 2.5f, $"where the frame's move put it: {t.position}");
    }

    [Fact]
    public void A_jump_without_playback_reports_nothing()
    {
        PathTweener tween = Walk(NewObject(Vector3.zero), Line, 1f);
        Host.RunFrame();
        // Goes to x = 4.5, past waypoints 1 to 4, which stay unreported even once the tween plays
        // on.
        tween.Goto(0.9f);
        Assert.Equal(new[] { 0 }, Indices);
        tween.Play();
        Host.RunFrames(10);
        Assert.Equal(new[] { 0, 5 }, Indices);
    }
}
