/*
 * Checks how distance and angles become the transposer's follow offset, either at once or by a
 * timed glide. The offset starts as distance units straight back along -z and is turned about x,
 * then y, then z by the static helpers of CameraMgr, which take radians; the properties and
 * SetCameraFollow on Hud take degrees. Distance, RotationOffset and SetCameraFollow all write that
 * one offset, so a newer placement has to stop a glide still running.
 */
using Engine;

namespace Tessara.Tests.scene;

public class VirtualCameraPlacementTests : CameraTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the camera setup is repeated before every
    /// one.
    /// </summary>
    public VirtualCameraPlacementTests() => CameraMgr.Setup();

    /// <summary>
    /// In the last row, 30 degrees about x turns (0, 0, -10) into (0, 5, -8.66), and 45 degrees
    /// about y then splits 8.66 into -6.12 on both x and z. The fourth row fixes the order: after
    /// the quarter turn about x the offset lies on the y axis, so the y turn leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 17f, 0f, 0f, -17f)]
    [InlineData(MathF.PI / 2, 0f, 0f, 10f, 0f, 10f, 0f)]
    [InlineData(0f, MathF.PI / 2, 0f, 10f, -10f, 0f, 0f)]
    [InlineData(MathF.PI / 2, MathF.PI / 2, 0f, 10f, 0f, 10f, 0f)]
    [InlineData(MathF.PI / 2, 0f, MathF.PI / 2, 10f, -10f, 0f, 0f)]
    [InlineData(MathF.PI / 6, MathF.PI / 4, 0f, 10f, -6.1237245f, 5f, -6.1237245f)]
    public void The_follow_offset_turns_back_and_away_about_x_then_y_then_z(float rx, float ry, float rz, float distance, float x, float y, float z)
    {
        Near(new Vector3(x, y, z), CameraMgr.SetRotationDistance(new Vector3(rx, ry, rz), distance));
    }

    [Fact]
    public void Each_axis_step_turns_by_the_right_hand_rule()
    {
        Near(new Vector3(0, 0, 1), CameraMgr.TransRotateX(MathF.PI / 2, Vector3.up));
        Near(new Vector3(0, 0, -1), CameraMgr.TransRotateY(MathF.PI / 2, Vector3.right));
        Near(new Vector3(0, 1, 0), CameraMgr.TransRotateZ(MathF.PI / 2, Vector3.right));
    }

    /// <summary>
    /// An offset of length 10 is halved to reach 5. A zero offset has no direction to keep, so it
    /// stays zero although Distance still reads back 5: the property returns the value set, not the
    /// measured length.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -4f, 5f, 0f, 3f, -4f)]
    [InlineData(0f, 6f, -8f, 5f, 0f, 3f, -4f)]
    [InlineData(0f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 9f, 9f, 0f, 0f)]
    public void Distance_rescales_the_offset_keeping_its_direction(float x, float y, float z, float distance, float ex, float ey, float ez)
    {
        Hud.Transposer.FollowOffset = new Vector3(x, y, z);
        Hud.Distance = distance;
        Assert.Equal(distance, Hud.Distance);
        Near(new Vector3(ex, ey, ez), Hud.Transposer.FollowOffset);
    }

    [Fact]
    public void An_immediate_placement_moves_the_offset_in_the_same_frame_and_the_z_angle_is_kept_but_not_used()
    {
        // The expected offset equals the 30 and 45 degree row above with z at 0, so the 90 changes
        // only what RotationOffset returns.
        Hud.SetCameraFollow(10f, new Vector3(30, 45, 90), 0f);

        Near(new Vector3(-6.1237245f, 5f, -6.1237245f), Hud.Transposer.FollowOffset);
        Assert.Equal(10f, Hud.Distance);
        Assert.Equal(new Vector3(30, 45, 90), Hud.RotationOffset);
    }

    [Fact]
    public void A_placement_over_half_a_second_glides_there_in_half_a_second()
    {
        Hud.SetCameraFollow(10f, Vector3.zero, 0f);
        Hud.SetCameraFollow(20f, new Vector3(90, 0, 0), 0.5f);
        AssertThat("nothing moves before the tween runs", Hud.Transposer.FollowOffset == new Vector3(0, 0, -10));

        // Fifteen frames are a quarter second. Only bounds are checked here, which leaves the
        // shape of the glide free; the exact end is checked after 30 frames.
        Passes(15);
        Vector3 half = Hud.Transposer.FollowOffset;
        AssertThat($"part way at a quarter second ({half})", half.y > 0f && half.y < 20f && half.z < 0f && half.z > -10f);
        Passes(15);
        Near(new Vector3(0, 20, 0), Hud.Transposer.FollowOffset, 1e-3f);
    }

    [Fact]
    public void A_new_placement_replaces_a_glide_still_under_way()
    {
        Hud.SetCameraFollow(10f, Vector3.zero, 0f);
        Hud.SetCameraFollow(10f, new Vector3(0, 90, 0), 1f);
        Passes(12);

        Hud.SetCameraFollow(5f, Vector3.zero, 0f);
        // The replaced glide had about 48 frames left, so 60 passes would let it overwrite the
        // offset if it were still alive.
        Passes(60);
        Near(new Vector3(0, 0, -5), Hud.Transposer.FollowOffset);

        Hud.SetCameraFollow(10f, new Vector3(0, 90, 0), 1f);
        Passes(12);
        // Setting the property must stop the glide just as SetCameraFollow does, and it keeps the
        // distance of 10.
        Hud.RotationOffset = new Vector3(90, 0, 0);
        Passes(60);
        Near(new Vector3(0, 10, 0), Hud.Transposer.FollowOffset);
    }

    [Fact]
    public void The_rotation_offset_places_the_camera_at_once_at_the_current_distance()
    {
        Hud.SetCameraFollow(8f, Vector3.zero, 0f);
        Hud.RotationOffset = new Vector3(90, 0, 0);

        Assert.Equal(new Vector3(90, 0, 0), Hud.RotationOffset);
        Near(new Vector3(0, 8, 0), Hud.Transposer.FollowOffset);
    }

    [Fact]
    public void The_system_settings_give_the_field_of_view_distance_and_angles()
    {
        Root.Write("Setting/SystemSetting.asset", """{ "camFieldOfView": 50, "camDistance": 12, "camRotationOffset": [90, 0] }""");
        // Loaded state is dropped after the file is written, so that RefreshConfig reads these
        // values.
        Tessara.Tests.core.TempAssetRoot.ResetLoadedState();
        ULogger.LogLv = ULogger.LogLevel.WARN;
        // A length of 3 matches no setting, so the final offset of 12 can come only from the
        // refresh. The two configured angles fill x and y, and z stays 0.
        Hud.Transposer.FollowOffset = new Vector3(0, 0, -3);

        Hud.RefreshConfig();

        Assert.Equal(50f, Hud.FieldOfView);
        Assert.Equal(12f, Hud.Distance);
        Assert.Equal(new Vector3(90, 0, 0), Hud.RotationOffset);
        Near(new Vector3(0, 12, 0), Hud.Transposer.FollowOffset);
    }

    [Fact]
    public void Field_of_view_and_position_offset_go_to_the_lens_and_the_offset_extension()
    {
        Hud.FieldOfView = 44f;
        Hud.PositionOffset = new Vector3(0, 1, 0);
        Assert.Equal(44f, Hud.SelfVCamera.Lens.FieldOfView);
        Assert.Equal(new Vector3(0, 1, 0), Hud.OffsetExtension.Offset);
    }
}
