/*
 * Plays straight authored paths on a TweenPath walker and checks the steps and finishes that its
 * callbacks record in Steps and Finishes. Each test loads its path table before it plays, because
 * PlayByPathID looks the id up there, and then runs host frames. Frames stand for time at sixty a
 * second, so 30 frames cover half of a one-second path. The two records build up across plays
 * within a test, so a test that plays twice on one walker clears Steps or counts on from the
 * earlier finishes.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>Playing authored paths: where they start, the steps they report and when they finish, paused, killed and replayed.</summary>
public class TweenPathTests : TweenPathTest
{
    [Fact]
    public void A_path_played_with_the_jump_reports_its_first_step_in_the_next_update_and_then_every_waypoint_with_its_event_id()
    {
        Assert.Equal(0, LoadPaths(Line(7, 5)));
        TweenPath walker = Walker(new Vector3(-20, 0, 0));
        Assert.True(walker.PlayByPathID(7, 0, moveToStartPoint: true));
        int played = Time.frameCount;
        AssertThat("placed on the first waypoint at once", walker.transform.position == Vector3.zero);
        AssertThat("no step before an update", Steps.Count == 0);
        Step("the next frame", Pass);
        // Nothing is reported inside the play call itself; the first waypoint's step waits for the
        // next update, hence played + 1.
        Assert.Equal(new[] { (0u, 10, played + 1) }, Steps);
        Step("the rest of the path", () => Host.RunUntil(() => Finishes > 0, 90, "the path finishes"));
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4 }, StepIndices);
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, Steps.Select(s => s.EventId));
        // The wait stops in the frame where Finishes first rises, so the current frame is the
        // finishing frame.
        AssertThat("the last step and the finish come in the same frame", Steps[^1].Frame == Time.frameCount);
        AssertThat("idle after finishing", !walker.HasTween && walker.StepIndex == 0 && walker.LoopCount == 0);
    }

    [Fact]
    public void Playing_from_a_later_waypoint_plays_the_rest_from_its_point_and_counts_the_steps_from_0()
    {
        LoadPaths(Line(5, 5));
        TweenPath walker = Walker(Vector3.zero);
        // Waypoints lie at x = 0, 2, 4, 6 and 8, so index 2 starts at x = 4 with event id 12. Step
        // indices restart at 0 while the event ids stay those of the authored waypoints.
        walker.PlayByPathID(5, 2, moveToStartPoint: true);
        Assert.Equal(new Vector3(4, 0, 0), walker.transform.position);
        Host.RunUntil(() => Finishes > 0, 90, "the path finishes");
        Assert.Equal(new[] { (0u, 12), (1u, 13), (2u, 14) }, Steps.Select(s => (s.Index, s.EventId)));
        // The walker holds only the three remaining waypoints, while the table's entry keeps all
        // five. Cutting the shared entry instead would shorten the path for the next walker that
        // plays it.
        Assert.Equal(3, walker.Data!.wps.Length);
        Assert.Equal(5, TweenPath.PathDataDict[5].wps.Length);
    }

    [Fact]
    public void Endless_loops_start_the_steps_again_from_0_and_a_finite_count_finishes_once()
    {
        TweenPathData endless = Line(1, 3, duration: 0.5f);
        endless.loops = -1;
        TweenPathData twice = Line(2, 3, duration: 0.5f);
        twice.loops = 2;
        LoadPaths(endless, twice);
        TweenPath a = Walker(Vector3.zero);
        a.PlayByPathID(1, 0, true);
        // One loop takes 30 frames, so 100 frames hold three full loops and part of a fourth;
        // Take(9) leaves that last part out.
        Host.RunFrames(100);
        Assert.Equal(new uint[] { 0, 1, 2, 0, 1, 2, 0, 1, 2 }, StepIndices.Take(9));
        Assert.Equal(0, Finishes);
        Steps.Clear();
        a.PlayByPathID(2, 0, true);
        // Two loops are over after about 60 frames; the remaining 40 would show a second finish or
        // an extra step.
        Host.RunFrames(100);
        Assert.Equal(new uint[] { 0, 1, 2, 0, 1, 2 }, StepIndices);
        Assert.Equal(1, Finishes);
    }

    [Fact]
    public void Waypoints_that_the_distance_test_misses_on_a_long_frame_are_still_reported_in_order()
    {
        // Without a raised limit the world would cut the long frame short, and the walker would
        // not skip any waypoints.
        World.MaximumDeltaTime = 10f;
        LoadPaths(Line(3, 8, spacing: 1f, duration: 1f));
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(3, 0, true);
        Pass();
        Step("a hitch that passes five waypoints at once", () =>
        {
            // The path covers 7 units in one second, so 0.7 s is about 4.9 units, and the ordinary
            // frames around it carry the walker on to waypoint 5.
            Host.Clock.Advance(0.7);
            Pass();
        });
        Step("the update after it", Pass);
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5 }, StepIndices);
        Host.RunUntil(() => Finishes > 0, 60, "the path finishes");
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5, 6, 7 }, StepIndices);
    }

    [Fact]
    public void A_fast_path_whose_waypoints_lie_between_frames_reports_every_one_and_finishes()
    {
        // 1 unit apart at 40 units a second: two thirds of a unit a frame, so most frames never come within 0.32 of a waypoint.
        TweenPathData fast = Line(4, 12, spacing: 1f, duration: 40f);
        // Makes duration a speed in units per second: 11 units at 40 a second last about 0.28 s,
        // or 17 frames.
        fast.isSpeedBased = true;
        LoadPaths(fast);
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(4, 0, true);
        Host.RunUntil(() => Finishes > 0, 60, "the path finishes");
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (uint)i), StepIndices);
    }

    [Fact]
    public void A_step_that_pauses_the_path_holds_every_later_step_until_it_plays_again()
    {
        World.MaximumDeltaTime = 10f;
        LoadPaths(Line(6, 6, spacing: 1f, duration: 1f));
        TweenPath walker = Walker(Vector3.zero);
        // This replaces the recording callback that Walker installed, so it has to add to Steps
        // itself.
        walker.OnStepCallback = (i, e) =>
        {
            Steps.Add((i, e, Time.frameCount));
            if (i == 2) walker.DoPause();
        };
        walker.PlayByPathID(6, 0, true);
        Pass();
        // Three quarters of a 5-unit path is 3.75 units, so waypoint 3 is already behind the
        // walker when step 2 pauses it. Its step must be held back until DoPlay.
        Host.Clock.Advance(0.75);
        Pass();
        Host.RunFrames(30);
        Assert.Equal(new uint[] { 0, 1, 2 }, StepIndices);
        Vector3 held = walker.transform.position;
        AssertThat("the tween is paused where the frame left it", walker.Tween is { IsPlaying: false, IsActive: true });
        Step("play again", walker.DoPlay);
        Host.RunUntil(() => Finishes > 0, 60, "the path finishes");
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4, 5 }, StepIndices);
        Assert.NotEqual(held, walker.transform.position);
    }

    [Fact]
    public void Kill_stops_the_object_where_it_is_and_finishes_even_without_a_path()
    {
        LoadPaths(Line(8, 5, duration: 2f));
        TweenPath walker = Walker(Vector3.zero);
        // Killing with nothing playing still calls the finish callback, which is why the later
        // kill brings the count to 2 and not 1.
        walker.KillTween();
        Assert.Equal(1, Finishes);
        walker.PlayByPathID(8, 0, true);
        Host.RunFrames(30);
        Vector3 stopped = walker.transform.position;
        walker.KillTween();
        Assert.Equal(2, Finishes);
        Host.RunFrames(30);
        Assert.Equal(stopped, walker.transform.position);
        Assert.False(walker.HasTween);
    }

    [Fact]
    public void Replaying_while_a_path_runs_starts_the_count_afresh_and_the_old_tween_no_longer_moves_the_object()
    {
        // The second path runs the opposite way, to x = -8, so any pull left over from the first
        // tween would show in the final position.
        LoadPaths(Line(9, 5, duration: 1f), Line(10, 5, spacing: -2f, duration: 1f));
        TweenPath walker = Walker(Vector3.zero);
        walker.PlayByPathID(9, 0, true);
        Host.RunFrames(40);
        Assert.Equal(new uint[] { 0, 1, 2 }, StepIndices);
        Steps.Clear();
        walker.PlayByPathID(10, 0, true);
        // This wait depends on the replay not raising the finish callback for the path it
        // replaces; otherwise it would return at once with steps missing.
        Host.RunUntil(() => Finishes > 0, 90, "the second path finishes");
        Assert.Equal(new uint[] { 0, 1, 2, 3, 4 }, StepIndices);
        // The last step and the finish are reported once the walker is near the last waypoint,
        // slightly before the tween ends, so a few more frames are needed to land exactly on it.
        Step("the tween ends its move after the last step", () => Host.RunFrames(5));
        Assert.Equal(new Vector3(-8, 0, 0), walker.transform.position);
    }

    [Fact]
    public void A_missing_path_id_is_logged_by_name_calls_the_failure_callback_and_plays_nothing()
    {
        LoadPaths(Line(1, 3));
        Log.Clear();
        TweenPath walker = Walker(new Vector3(3, 0, 0));
        uint? failed = null;
        Assert.False(walker.PlayByPathID(404, 0, true, id => failed = id));
        Assert.Equal(404u, failed);
        Assert.Contains("加载路径数据失败,找不到该id的路径，路径id：404", Assert.Single(Log.Errors));
        Log.Clear();
        // Index 3 is the first one out of range for three waypoints. Adding 1000 tells this
        // callback's result apart from the first call's.
        Assert.False(walker.PlayByPathID(1, 3, true, id => failed = id + 1000));
        Assert.Equal(1001u, failed);
        Assert.Contains("path 1 cannot play from waypoint 3: it has 3 waypoints", Assert.Single(Log.Errors));
        Host.RunFrames(5);
        AssertThat("nothing moved and nothing was reported", walker.transform.position == new Vector3(3, 0, 0) && Steps.Count == 0 && !walker.HasTween);
    }

    [Fact]
    public void A_custom_ease_uses_its_curve_and_any_other_ease_ignores_a_stored_curve()
    {
        TweenPathData curved = Line(11, 2, spacing: 10f, duration: 1f);
        curved.easeType = Ease.Custom;
        // The end tangents 0 and 2 make this curve t squared, so half time gives 0.25 and x = 2.5,
        // against 5 for the linear walker.
        curved.customCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
        TweenPathData linear = Line(12, 2, spacing: 10f, duration: 1f);
        linear.easeType = Ease.Linear;
        linear.customCurve = curved.customCurve;
        LoadPaths(curved, linear);
        TweenPath a = Walker(Vector3.zero), b = Walker(Vector3.zero);
        a.PlayByPathID(11, 0, true);
        b.PlayByPathID(12, 0, true);
        Host.RunFrames(30);
        Assert.Equal(curved.customCurve.Evaluate(0.5f) * 10f, a.transform.position.x, 2);
        Assert.Equal(5f, b.transform.position.x, 2);
        Assert.True(a.transform.position.x < 4f, "the curve starts slow");
    }
}
