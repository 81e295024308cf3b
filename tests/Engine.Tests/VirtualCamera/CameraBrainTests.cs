/*
 * Steps a CameraBrain frame by frame and compares the real camera with the virtual cameras it
 * should be showing. Each test creates shots with a position, a priority and sometimes a field of
 * view, runs a frame so the brain chooses one, then changes a priority, an enabled flag or a
 * target and looks again. With no DefaultBlend set the picture cuts; with one set it takes a
 * second of 60 frames to move across.
 */
using Engine;
using Engine.Tests.Tweening;

namespace Engine.Tests.VirtualCamera;

/// <summary>Which virtual camera a brain shows, and how it blends between them, stepped frame by frame.</summary>
public class CameraBrainTests : VirtualCameraTest
{
    [Fact]
    public void The_brain_shows_the_highest_priority_camera_and_falls_back_when_it_goes()
    {
        Engine.VirtualCamera low = Shot("low", new Vector3(1, 0, 0), 5, 40f), high = Shot("high", new Vector3(2, 0, 0), 20, 70f);
        Host.RunFrame();
        Assert.Same(high, Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), CameraPosition);
        Assert.Equal(70f, RealCamera.fieldOfView);
        AssertThat("only the shown camera is live", high.IsLive && !low.IsLive);
        Step("raise the low one's priority", () =>
        {
            low.Priority = 30;
            Host.RunFrame();
        });
        // One frame is enough for both pose and lens, because no blend is set here and the switch
        // is a cut.
        Assert.Equal((new Vector3(1, 0, 0), 40f), (CameraPosition, RealCamera.fieldOfView));
        Step("disable it", () =>
        {
            low.enabled = false;
            Host.RunFrame();
        });
        Assert.Same(high, Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Among_equal_priorities_the_most_recently_enabled_camera_wins()
    {
        Engine.VirtualCamera a = Shot("a", Vector3.zero, 10), b = Shot("b", Vector3.one, 10);
        Host.RunFrame();
        Assert.Same(b, Brain.ActiveVirtualCamera);
        // Switching off and on again with no frame in between still counts as a fresh enabling, so
        // a moves ahead of b at equal priority.
        a.enabled = false;
        a.enabled = true;
        Host.RunFrame();
        Assert.Same(a, Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// x is the blend weight times the 10 units between the cameras. EaseInOut follows 3t² - 2t³:
    /// 15 of 60 frames give t = 0.25 and 0.1875 - 0.03125 = 0.15625, so x = 1.5625.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 15, 2.5f)]
    [InlineData(CameraBlendStyle.Linear, 30, 5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 15, 1.5625f)]
    [InlineData(CameraBlendStyle.EaseInOut, 30, 5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 45, 8.4375f)]
    public void A_one_second_blend_shows_the_weighted_pose_and_lens_part_way_through(CameraBlendStyle style, int frames, float x)
    {
        Brain.DefaultBlend = new CameraBlendDefinition(style, 1f);
        Engine.VirtualCamera a = Shot("a", new Vector3(0, 0, 0), 10, 60f);
        Engine.VirtualCamera b = Shot("b", new Vector3(10, 0, 0), 5, 40f);
        b.transform.rotation = Quaternion.Euler(0, 90, 0);
        Host.RunFrames(3);
        b.Priority = 20;
        Step("the switch", () => Host.RunFrame());
        AssertThat("a blend from a to b starts, both live", Brain.IsBlending && Brain.BlendFrom == a && a.IsLive && b.IsLive);
        // The frame of the switch has weight 0, so the frames run after it count the blend's time
        // exactly.
        PathAssert.Near(Vector3.zero, CameraPosition, 1e-5f, "the switch frame still shows a");
        Host.RunFrames(frames);
        PathAssert.Near(new Vector3(x, 0, 0), CameraPosition, 1e-3f, $"{style} after {frames} frames");
        // Lens and rotation must use the same weight as the position: at x = 2.5 the view is 60 -
        // 5 = 55 degrees wide and the camera has turned 22.5 of its 90 degrees.
        Assert.Equal(60f - 20f * x / 10f, RealCamera.fieldOfView, 3);
        Assert.Equal(90f * x / 10f, Quaternion.Angle(Quaternion.identity, RealCamera.transform.rotation), 1);
        Host.RunFrames(60 - frames);
        AssertThat("done after the blend's time", !Brain.IsBlending && !a.IsLive && CameraPosition == new Vector3(10, 0, 0));
    }

    [Fact]
    public void A_change_during_a_blend_blends_on_from_the_picture_on_screen_without_a_jump()
    {
        Brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, 1f);
        Shot("a", new Vector3(0, 0, 0), 10);
        Engine.VirtualCamera b = Shot("b", new Vector3(10, 0, 0), 5), c = Shot("c", new Vector3(0, 0, 10), 5);
        Host.RunFrame();
        b.Priority = 20;
        // One frame for the switch at weight 0 and 30 more to reach half of the blend.
        Host.RunFrames(31);
        PathAssert.Near(new Vector3(5, 0, 0), CameraPosition, 1e-3f, "half way to b");
        c.Priority = 30;
        Host.RunFrame();
        PathAssert.Near(new Vector3(5, 0, 0), CameraPosition, 1e-3f, "the frame of the change shows the same picture");
        // The new blend starts from a stored pose and not from a camera, so BlendFrom is null and
        // b stops being live although its own blend never finished.
        AssertThat("blending from a frozen picture", Brain.IsBlending && Brain.BlendFrom is null && !b.IsLive);
        Host.RunFrames(30);
        // The middle between the stored (5, 0, 0) and c at (0, 0, 10).
        PathAssert.Near(new Vector3(2.5f, 0, 5), CameraPosition, 1e-3f, "half way from that picture to c");
    }

    [Fact]
    public void A_cut_changes_the_picture_in_the_frame_of_the_change()
    {
        Shot("a", new Vector3(0, 0, 0), 10);
        Engine.VirtualCamera b = Shot("b", new Vector3(10, 0, 0), 5);
        Host.RunFrame();
        b.Priority = 20;
        Host.RunFrame();
        Assert.Equal(new Vector3(10, 0, 0), CameraPosition);
        Assert.False(Brain.IsBlending);
    }

    [Fact]
    public void The_camera_sees_a_target_moved_by_a_late_tween_where_that_tween_put_it_in_the_same_frame()
    {
        Transform target = Target(Vector3.zero);
        Follower(target, new Vector3(0, 5, -10), Vector3.zero);
        // The tween moves the target in the late phase, 0.5 units a frame. The brain has to run
        // after it: a camera reading the earlier position would trail by those 0.5 units, far
        // beyond the tolerance.
        target.DOMove(new Vector3(30, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        for (int i = 0; i < 20; i++)
        {
            Host.RunFrame();
            PathAssert.Near(target.position + new Vector3(0, 5, -10), CameraPosition, 1e-4f, $"frame {i}");
        }
    }

    [Fact]
    public void A_manual_brain_moves_only_when_told_to()
    {
        // In manual mode frames leave the real camera at the origin; a single ManualUpdate then
        // both chooses the virtual camera and applies its pose.
        Brain.UpdateMethod = BrainUpdateMethod.Manual;
        Engine.VirtualCamera a = Shot("a", new Vector3(3, 0, 0), 10);
        Host.RunFrames(3);
        Assert.Equal(Vector3.zero, CameraPosition);
        Brain.ManualUpdate(0.1f);
        Assert.Equal(new Vector3(3, 0, 0), CameraPosition);
        Assert.Same(a, Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Without_any_virtual_camera_the_real_camera_is_left_alone()
    {
        // Values unlike any default, so a brain that wrote a pose or lens with nothing to show
        // would be noticed.
        RealCamera.transform.position = new Vector3(1, 2, 3);
        RealCamera.fieldOfView = 33f;
        Host.RunFrames(3);
        Assert.Equal((new Vector3(1, 2, 3), 33f), (CameraPosition, RealCamera.fieldOfView));
        Assert.Null(Brain.ActiveVirtualCamera);
    }
}
