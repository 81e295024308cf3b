/*
 * Runs virtual cameras with a follow body through a headless host and reads where the real camera,
 * or the virtual ones, end up. Each test makes a target and a follower with the base class's
 * helpers, runs a frame so that the camera settles on its goal, then moves, turns or destroys the
 * target and runs on. Expected positions are the target's position plus the offset, turned by the
 * binding. Times are counted in frames of 1/60 s, so 240 frames are 4 s and 15 frames are 0.25 s.
 */
using Engine;
using Engine.Tests.Tweening;

namespace Engine.Tests.VirtualCamera;

/// <summary>Following a target: damping per axis, bindings, the first shot, aiming and the tweened offset.</summary>
public class FollowBodyTests : VirtualCameraTest
{
    [Fact]
    public void A_damped_camera_closes_in_on_a_jumped_target_steadily_without_overshooting()
    {
        Transform target = Target(Vector3.zero);
        Follower(target, new Vector3(0, 0, -10), Vector3.one);
        Host.RunFrames(2);
        PathAssert.Near(new Vector3(0, 0, -10), CameraPosition, 1e-5f, "a new camera starts on its goal");
        target.position = new Vector3(10, 0, 0);
        float previous = 10f;
        for (int i = 0; i < 240; i++)
        {
            Host.RunFrame();
            float left = 10f - CameraPosition.x;
            // Two rules in one check: the gap may not grow from frame to frame, beyond a little
            // float noise, and may not turn negative, which would mean the camera passed x = 10.
            Assert.True(left <= previous + 1e-5f && left >= 0f, $"frame {i}: {left} left after {previous}, never past the goal");
            previous = left;
            // Index 59 closes the first second. With 2.5 to 6 of the 10 units left, the damping
            // neither snaps to the goal nor hardly moves.
            if (i == 59) Assert.InRange(left, 2.5f, 6f);
        }
        Assert.True(previous < 0.1f, $"after 4 s of damping 1 it is within 1 %: {previous}");
    }

    [Fact]
    public void Damping_hardly_depends_on_how_the_time_is_cut_into_frames()
    {
        static float After(float step)
        {
            float x = 0f, v = 0f;
            // The bound stops just short of 1 so that rounding in the summed t cannot add a step:
            // 20 steps of 1/20 s or 240 of 1/240 s.
            for (float t = 0f; t < 1f - 1e-4f; t += step) x = Damping.SmoothDamp(x, 10f, ref v, 1f, step);
            return x;
        }
        float coarse = After(1f / 20f), fine = After(1f / 240f);
        Assert.True(MathF.Abs(coarse - fine) < 0.1f, $"20 fps {coarse} and 240 fps {fine} agree after a second");
        float v0 = 0f;
        // The two edge cases: zero damping lands exactly on the goal in one step, and a zero time
        // step leaves the value where it was, without dividing by either zero.
        Assert.Equal(10f, Damping.SmoothDamp(0f, 10f, ref v0, 0f, 0.016f));
        Assert.Equal(3f, Damping.SmoothDamp(3f, 10f, ref v0, 1f, 0f));
    }

    [Fact]
    public void Each_axis_has_its_own_damping_and_no_damping_keeps_the_camera_on_its_goal()
    {
        Transform target = Target(Vector3.zero);
        Follower(target, new Vector3(0, 3, -10), new Vector3(0f, 1f, 2f));
        Host.RunFrame();
        // The goal goes from (0, 3, -10) to (5, 8, -5), so each axis starts 5 units off and the
        // remaining gaps can be compared directly.
        target.position = new Vector3(5, 5, 5);
        Host.RunFrames(30);
        Vector3 p = CameraPosition;
        Assert.Equal(5f, p.x, 4);
        float yLeft = 8f - p.y, zLeft = -5f - p.z;
        Assert.True(yLeft > 0f && zLeft > yLeft, $"both started 5 units off; z (damping 2) lags more than y (damping 1): {p}");
    }

    /// <summary>
    /// All three cameras follow one target, and their own transforms are read instead of the real
    /// camera's, because only the one with priority 10 is shown. The other two must be kept up to
    /// date as well.
    /// </summary>
    [Fact]
    public void World_space_binding_keeps_the_camera_on_its_side_and_locked_binding_swings_with_the_target()
    {
        Transform target = Target(Vector3.zero);
        (Engine.VirtualCamera world, _) = Follower(target, new Vector3(0, 0, -10), Vector3.zero, priority: 10);
        (Engine.VirtualCamera locked, FollowBody lockedBody) = Follower(target, new Vector3(0, 0, -10), Vector3.zero, priority: 5);
        lockedBody.Binding = FollowBinding.LockToTarget;
        (Engine.VirtualCamera heading, FollowBody headingBody) = Follower(target, new Vector3(0, 0, -10), Vector3.zero, priority: 1);
        headingBody.Binding = FollowBinding.LockToTargetWithWorldUp;
        target.rotation = Quaternion.Euler(30, 90, 0);
        Host.RunFrame();
        PathAssert.Near(new Vector3(0, 0, -10), world.transform.position, 1e-4f, "world axes");
        PathAssert.Near(Quaternion.Euler(30, 90, 0) * new Vector3(0, 0, -10), locked.transform.position, 1e-4f, "the target's axes");
        // The pitch of 30 is dropped and the yaw of 90 turns the offset from -z to -x, at
        // unchanged height.
        PathAssert.Near(new Vector3(-10, 0, 0), heading.transform.position, 1e-4f, "the target's heading only");
    }

    [Fact]
    public void Looking_at_the_target_aims_the_camera_at_it()
    {
        Transform target = Target(new Vector3(0, 1, 0));
        (Engine.VirtualCamera v, _) = Follower(target, new Vector3(0, 9, -10), Vector3.zero);
        v.LookAt = target;
        Host.RunFrame();
        // The camera stands at (0, 1, 0) + (0, 9, -10) = (0, 10, -10), so the way to the target is
        // (0, -9, 10).
        PathAssert.Along(new Vector3(0, -9, 10), RealCamera.transform.forward, 0.05f, "towards the target");
        PathAssert.Near(new Vector3(0, 10, -10), CameraPosition, 1e-5f, "at the offset");
    }

    [Fact]
    public void A_camera_that_copied_the_real_camera_glides_from_that_view_to_its_goal()
    {
        RealCamera.transform.SetPositionAndRotation(new Vector3(0, 20, -20), Quaternion.Euler(45, 0, 0));
        RealCamera.nearClipPlane = 0.5f;
        RealCamera.farClipPlane = 300f;
        Transform target = Target(Vector3.zero);
        (Engine.VirtualCamera v, _) = Follower(target, new Vector3(0, 5, -10), Vector3.one);
        v.CopyFromCamera(RealCamera);
        Assert.Equal((0.5f, 300f, 60f), (v.Lens.NearClipPlane, v.Lens.FarClipPlane, v.Lens.FieldOfView));
        Host.RunFrame();
        // An uncopied camera would start on its goal at y = 5. Staying above 19 after one frame
        // shows that damping started from the copied height of 20.
        Assert.True(CameraPosition.y > 19f, $"the first frame is still near the copied view: {CameraPosition}");
        Assert.Equal((0.5f, 300f), (RealCamera.nearClipPlane, RealCamera.farClipPlane));
        Host.RunFrames(300);
        PathAssert.Near(new Vector3(0, 5, -10), CameraPosition, 0.05f, "arrived");
    }

    [Fact]
    public void A_tweened_follow_offset_arrives_after_its_duration_and_the_camera_follows_it()
    {
        Transform target = Target(Vector3.zero);
        (_, FollowBody body) = Follower(target, new Vector3(0, 0, -10), Vector3.zero);
        Host.RunFrame();
        body.DOFollowOffset(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        Host.RunFrames(15);
        // A quarter second of a linear half-second tween gives the midpoint of (0, 0, -10) and (0,
        // 10, 0). With zero damping, the camera matches it only if the tween is applied before the
        // camera moves in that frame.
        PathAssert.Near(new Vector3(0, 5, -5), body.FollowOffset, 1e-3f, "half way");
        PathAssert.Near(new Vector3(0, 5, -5), CameraPosition, 1e-3f, "the camera is there in the same frame");
        Host.RunFrames(15);
        Assert.Equal(new Vector3(0, 10, 0), body.FollowOffset);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was()
    {
        Transform target = Target(Vector3.zero);
        Follower(target, new Vector3(0, 0, -10), Vector3.zero).Camera.LookAt = target;
        Host.RunFrame();
        // The target serves both Follow and LookAt, so both references go dead at once. Three more
        // frames must neither throw nor move the camera.
        EngineObject.Destroy(target.gameObject);
        Host.RunFrames(3);
        PathAssert.Near(new Vector3(0, 0, -10), CameraPosition, 1e-5f, "still");
    }
}
