/*
 * Runs path tweens on objects in the test host and compares the object's axes with the direction
 * it should face at a known frame. A frame is 1/60 s, so under a linear ease the frame count gives
 * the distance travelled. Directions are compared through PathAssert.Along with a tolerance in
 * degrees, and rotations that must not change are compared exactly.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>How path tweens turn the object: look-ahead, look at a point or a transform, the 2D modes and rotation locks.</summary>
public class PathOrientationTests : HostTest
{
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };
    private static readonly Vector3[] Ramp = { new(0, 0, 0), new(10, 5, 10) };

    private static Transform NewObject(Vector3 at)
    {
        var t = new GameObject("walker").transform;
        t.position = at;
        return t;
    }

    [Fact]
    public void Looking_ahead_faces_along_each_side_of_a_square_and_turns_as_the_corner_comes_into_view()
    {
        Transform t = NewObject(Vector3.zero);
        // 40 units in 4 s is 10 units a second, and a look-ahead of 0.05 is 2 of the 40 units.
        t.DOPath(Square, 4f).SetOptions(closePath: true).SetLookAt(0.05f).SetEase(Ease.Linear);
        Host.RunFrames(30);
        PathAssert.Along(Vector3.right, t.forward, 0.5f, "first side");
        // Frame 57 is 9.5 units along: the object is at (9.5, 0, 0) and looks at (10, 0, 1.5),
        // already round the corner.
        Host.RunFrames(27);
        Vector3 nearCorner = t.forward;
        Assert.True(nearCorner.x > 0.1f && nearCorner.z > 0.5f, $"short of the corner it already looks round it: {nearCorner}");
        Host.RunFrames(33);
        PathAssert.Along(Vector3.forward, t.forward, 0.5f, "second side");
        // Frame 235 is about 39.2 units along, so the point 2 units ahead is about 1.2 units into
        // the first side again.
        Step("near the end of the last side", () => Host.RunFrames(145));
        Vector3 closing = t.forward;
        Assert.True(closing.x > 0.3f && closing.z < -0.3f, $"a closed path's look-ahead wraps round to its first side: {closing}");
    }

    [Fact]
    public void At_the_end_of_an_open_path_the_object_keeps_facing_along_the_last_stretch()
    {
        Transform t = NewObject(Vector3.zero);
        t.DOPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) }, 1f).SetLookAt(0.2f).SetEase(Ease.Linear);
        // The path takes 60 frames, so it is over here; with nothing ahead to look at, the facing
        // must come from the last stretch.
        Host.RunFrames(61);
        PathAssert.Near(new Vector3(10, 0, 10), t.position, 1e-5f, "at the end");
        PathAssert.Along(Vector3.forward, t.forward, 0.5f, "along the last side");
    }

    [Fact]
    public void On_the_way_back_of_a_back_and_forth_path_the_object_faces_the_way_it_goes()
    {
        Transform t = NewObject(Vector3.zero);
        t.DOPath(new[] { new Vector3(10, 0, 0) }, 1f).SetLookAt(0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Host.RunFrames(30);
        PathAssert.Along(Vector3.right, t.forward, 0.5f, "going");
        // Frame 90 is half way through the second leg, where the look-ahead must run towards the
        // start.
        Host.RunFrames(60);
        PathAssert.Along(Vector3.left, t.forward, 0.5f, "coming back");
    }

    [Theory]
    [InlineData(PathMode.Full3D, AxisConstraint.None, true)]
    [InlineData(PathMode.Full3D, AxisConstraint.X, false)]
    [InlineData(PathMode.TopDown2D, AxisConstraint.None, false)]
    public void Climbing_pitches_the_object_only_in_full_3D_without_a_lock_on_the_X_axis(PathMode mode, AxisConstraint lockRotation, bool pitched)
    {
        Transform t = NewObject(Vector3.zero);
        t.DOPath(Ramp, 1f, PathType.Linear, mode).SetOptions(false, lockRotation: lockRotation).SetLookAt(0.1f);
        Host.RunFrames(20);
        Vector3 flat = new Vector3(1, 0, 1).normalized;
        Vector3 climb = (Ramp[1] - Ramp[0]).normalized;
        PathAssert.Along(pitched ? climb : flat, t.forward, 0.5f, $"{mode} locked {lockRotation}");
        // The ramp climbs 5 over a run of about 14.1, some 19.5°, so a pitched object's up axis
        // leans by that much and stays within 30°.
        PathAssert.Along(Vector3.up, t.up, pitched ? 30f : 0.5f, "upright");
    }

    [Fact]
    public void A_side_scroller_path_turns_only_about_Z_with_its_right_axis_along_the_path()
    {
        Transform t = NewObject(Vector3.zero);
        // The waypoint's z of 3 must not affect the turn: only the XY part, straight up, counts.
        t.DOPath(new[] { new Vector3(0, 10, 3) }, 1f, PathType.Linear, PathMode.Sidescroller2D).SetLookAt(0.1f);
        Host.RunFrames(10);
        PathAssert.Along(Vector3.up, t.right, 0.5f, "right axis up the path's XY part");
        PathAssert.Along(Vector3.forward, t.forward, 0.5f, "forward stays on Z");
    }

    [Fact]
    public void Looking_at_a_point_or_a_moving_transform_faces_it_and_a_destroyed_target_stops_the_turning()
    {
        Transform atPoint = NewObject(Vector3.zero), atTarget = NewObject(Vector3.zero), target = NewObject(new Vector3(0, 0, 20));
        atPoint.DOPath(new[] { new Vector3(10, 0, 0) }, 2f).SetLookAt(new Vector3(5, 0, 10)).SetEase(Ease.Linear);
        atTarget.DOPath(new[] { new Vector3(10, 0, 0) }, 2f).SetLookAt(target).SetEase(Ease.Linear);
        // Half of 2 s puts both objects at (5, 0, 0), from where the target at (0, 0, 20) lies
        // along (-5, 0, 20).
        Host.RunFrames(60);
        PathAssert.Along(new Vector3(0, 0, 1), atPoint.forward, 0.5f, "the point is straight ahead from half way");
        PathAssert.Along(new Vector3(-5, 0, 20), atTarget.forward, 0.5f, "facing the target");
        target.position = new Vector3(30, 0, 0);
        Host.RunFrame();
        PathAssert.Along(Vector3.right, atTarget.forward, 0.5f, "following the target");
        Quaternion before = atTarget.rotation;
        EngineObject.Destroy(target.gameObject);
        // These frames fall inside the 2 s path, so the rotation is tested while the tween still
        // has time to run.
        Host.RunFrames(10);
        Assert.Equal(before, atTarget.rotation);
    }

    [Fact]
    public void The_ignore_mode_never_turns_the_object()
    {
        Transform t = NewObject(Vector3.zero);
        t.rotation = Quaternion.Euler(0, 33, 0);
        // A look-ahead is set as well, so it is the mode that must keep the rotation unchanged.
        t.DOPath(Square, 1f, PathType.CatmullRom, PathMode.Ignore).SetLookAt(0.1f);
        Host.RunFrames(30);
        Assert.Equal(Quaternion.Euler(0, 33, 0), t.rotation);
    }
}

