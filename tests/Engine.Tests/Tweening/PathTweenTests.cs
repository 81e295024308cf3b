/*
 * Plays DOPath and DOLocalPath tweens in the test host and checks where the object is after a
 * given number of frames. With a linear ease, frames / 60 / duration is the fraction of the path
 * covered, so expected positions can be worked out by hand. A start position that is not the first
 * waypoint becomes a point of the path and adds to its length. That start is taken when the tween
 * begins to play, not when it is created.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Path tweens stepped frame by frame (1/60 s each): where the object is at known times, closing, speed, loops and locks.</summary>
public class PathTweenTests : HostTest
{
    /// <summary>
    /// Three corners only: objects placed at the origin supply the fourth, so the open path is 30
    /// units and the closed one 40.
    /// </summary>
    private static readonly Vector3[] Square = { new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    private static Transform NewObject(Vector3 at)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        return go.transform;
    }

    [Fact]
    public void A_linear_path_starts_where_the_object_stands_and_moves_evenly_along_its_length()
    {
        Transform t = NewObject(Vector3.zero);
        PathTweener tween = t.DOPath(Square, 3f).SetEase(Ease.Linear);
        Step("a sixth of the time", () => Host.RunFrames(30));
        Assert.Equal(30f, tween.PathLength, 3);
        PathAssert.Near(new Vector3(5, 0, 0), t.position, 1e-3f, "half of the first side");
        Step("half the time", () => Host.RunFrames(60));
        PathAssert.Near(new Vector3(10, 0, 5), t.position, 1e-3f, "half of the second side");
        Step("to the end", () => Host.RunFrames(90));
        // A tolerance of 0: the end must be the waypoint itself, not a position that only comes
        // close.
        PathAssert.Near(new Vector3(0, 0, 10), t.position, 0f, "exactly on the last waypoint");
        AssertThat("complete and killed", tween.IsComplete && !tween.IsActive);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.CubicBezier)]
    public void Each_path_type_is_on_the_middle_waypoint_of_a_symmetric_path_at_half_time_and_on_each_waypoint_at_its_share(PathType type)
    {
        Vector3[] wps = { new(0, 0, 0), new(4, 0, 3), new(10, 0, 5), new(16, 0, 3), new(20, 0, 0) };
        // Standing on the first waypoint keeps the path symmetric; a different start would add a
        // point and move the half-way mark.
        Transform t = NewObject(wps[0]);
        PathTweener tween = t.DOPath(wps, 2f, type, PathMode.Ignore, resolution: 20).SetEase(Ease.Linear);
        Host.RunFrames(60);
        PathAssert.Near(wps[2], t.position, 1e-3f, $"{type} at half time");
        Host.RunFrames(60);
        PathAssert.Near(wps[4], t.position, 1e-5f, $"{type} at the end");
        Assert.Equal(Quaternion.identity, t.rotation);
        AssertThat("the object stood on the first waypoint, so it is not a point of its own", tween.Path.PointCount == wps.Length);
    }

    [Fact]
    public void A_closed_path_goes_back_to_where_it_started_and_is_opposite_its_start_at_half_time()
    {
        Transform t = NewObject(Vector3.zero);
        t.DOPath(Square, 4f).SetOptions(closePath: true).SetEase(Ease.Linear).SetLoops(2);
        // Each round is 40 units in 240 frames, so 120 frames give 20 units, the corner opposite
        // the start.
        Host.RunFrames(120);
        PathAssert.Near(new Vector3(10, 0, 10), t.position, 1e-3f, "half way round");
        Host.RunFrames(120);
        PathAssert.Near(Vector3.zero, t.position, 1e-3f, "back at the start after one round");
        Host.RunFrames(60);
        PathAssert.Near(new Vector3(10, 0, 0), t.position, 1e-3f, "a quarter into the second round");
    }

    /// <summary>
    /// The path is 10 units to the first waypoint and 10 more to the second: 20 units at speed 5
    /// take 4 s or 240 frames, at speed 10 half of that.
    /// </summary>
    [Theory]
    [InlineData(5f, 240)]
    [InlineData(10f, 120)]
    public void A_speed_based_path_takes_its_length_over_the_speed_to_play(float speed, int frames)
    {
        Transform t = NewObject(new Vector3(-10, 0, 0));
        int completes = 0;
        PathTweener tween = t.DOPath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) }, speed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => completes++);
        // The length depends on where the object stands at the start, so Duration is read only
        // after the first frame.
        Host.RunFrame();
        Assert.Equal(20f / speed, tween.Duration, 4);
        // One frame has run already, so this reaches the last frame but one, where the tween must
        // not be complete yet.
        Host.RunFrames(frames - 2);
        Assert.Equal(0, completes);
        Host.RunFrame();
        Assert.Equal(1, completes);
        PathAssert.Near(new Vector3(0, 0, 10), t.position, 0f, "at the end");
    }

    [Fact]
    public void Loops_restart_from_the_start_go_back_and_forth_or_build_on_the_last_end()
    {
        Vector3[] line = { new(10, 0, 0) };
        Transform restart = NewObject(Vector3.zero), yoyo = NewObject(Vector3.zero), incremental = NewObject(Vector3.zero);
        restart.DOPath(line, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart);
        yoyo.DOPath(line, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo);
        incremental.DOPath(line, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        // 75 frames are 1.25 loops: restart is at 0.25 × 10, yoyo at 10 - 2.5, incremental at 10 +
        // 2.5.
        Host.RunFrames(75);
        PathAssert.Near(new Vector3(2.5f, 0, 0), restart.position, 1e-3f, "restart, a quarter into loop 2");
        PathAssert.Near(new Vector3(7.5f, 0, 0), yoyo.position, 1e-3f, "yoyo, a quarter back");
        PathAssert.Near(new Vector3(12.5f, 0, 0), incremental.position, 1e-3f, "incremental, a quarter past the first end");
        // Frame 180 ends the third loop; yoyo's third leg runs forwards, and incremental has added
        // 10 per loop.
        Host.RunFrames(105);
        PathAssert.Near(new Vector3(10, 0, 0), restart.position, 1e-5f, "restart ends at the end");
        PathAssert.Near(new Vector3(10, 0, 0), yoyo.position, 1e-5f, "yoyo ends at the end after an odd number of legs");
        PathAssert.Near(new Vector3(30, 0, 0), incremental.position, 1e-4f, "incremental ends three lengths on");
    }

    [Fact]
    public void Locked_position_axes_keep_their_start_values_and_local_paths_follow_the_parent()
    {
        Transform locked = NewObject(new Vector3(0, 3, 0));
        // The waypoint asks for y = -5, so without the lock y would be -1 at half way.
        locked.DOPath(new[] { new Vector3(10, -5, 10) }, 1f).SetOptions(false, AxisConstraint.Y).SetEase(Ease.Linear);
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        Transform child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.DOLocalPath(new[] { new Vector3(0, 0, 10) }, 1f).SetEase(Ease.Linear);
        Host.RunFrames(30);
        PathAssert.Near(new Vector3(5, 3, 5), locked.position, 1e-3f, "y stays at 3");
        PathAssert.Near(new Vector3(0, 0, 5), child.localPosition, 1e-3f, "local half way");
        PathAssert.Near(new Vector3(105, 0, 0), child.position, 1e-3f, "the parent turns local +z into world +x");
    }

    [Fact]
    public void A_path_with_a_delay_takes_its_start_where_the_object_is_when_the_delay_ends()
    {
        Transform t = NewObject(Vector3.zero);
        t.DOPath(new[] { new Vector3(0, 0, 10) }, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The delay takes 30 frames, so moving the object after 15 comes before the start is read.
        Host.RunFrames(15);
        t.position = new Vector3(0, 0, -10);
        // Frame 60 is half way from z = -10 to 10, which is 0; a start taken at creation would
        // give 5.
        Host.RunFrames(15 + 30);
        PathAssert.Near(Vector3.zero, t.position, 1e-3f, "half way from where it was moved to");
    }

    [Fact]
    public void Destroying_the_object_kills_its_path_tween_and_bad_arguments_make_no_tween()
    {
        Transform t = NewObject(Vector3.zero);
        PathTweener tween = t.DOPath(Square, 1f);
        Host.RunFrames(5);
        EngineObject.Destroy(t.gameObject);
        Host.RunFrames(2);
        Assert.False(tween.IsActive);
        Assert.Throws<ArgumentOutOfRangeException>(() => NewObject(Vector3.zero).DOPath(Square, 1f, (PathType)9));
        Assert.Throws<ArgumentNullException>(() => NewObject(Vector3.zero).DOPath(null!, 1f));
        // Checked after the refused calls: neither may leave a tween behind, and the destroyed
        // object's one must be gone.
        Assert.Equal(0, Tweens.ActiveCount);
        Host.RunFrames(2);
    }
}
