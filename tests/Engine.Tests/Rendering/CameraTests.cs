/*
 * Checks that world points survive a trip to the screen and back, in perspective and orthographic
 * views, and that the ray through the screen's centre follows the camera's forward axis.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class CameraTests : HostTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_and_screen_points_convert_both_ways(bool ortho)
    {
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.orthographic = ortho;
        cam.transform.position = new Vector3(1, 5, -10);
        cam.transform.rotation = Quaternion.Euler(20, 30, 0);
        Vector3 world = cam.transform.position + cam.transform.forward * 8f + cam.transform.right * 1.5f;
        Vector3 screen = cam.WorldToScreenPoint(world);
        // Screen z is the depth along forward, not the straight distance: the sideways 1.5 leaves
        // it at 8, where the distance would be about 8.14. The way back needs this depth to
        // recover the point.
        Assert.Equal(8f, screen.z, 3);
        Assert.True(screen.x > World.Screen.Width / 2f, "a point to the right lands right of the centre");
        Vector3 back = cam.ScreenToWorldPoint(screen);
        Assert.True((back - world).magnitude < 1e-3f, $"{back} vs {world}");
    }

    [Fact]
    public void The_centre_ray_runs_along_the_camera_forward()
    {
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.rotation = Quaternion.Euler(45, 0, 0);
        // Half the width and half the height is the middle of the view, where the ray has no
        // sideways part. The tilt of 45 degrees makes sure the camera's rotation is applied.
        Ray r = cam.ScreenPointToRay(new Vector3(World.Screen.Width / 2f, World.Screen.Height / 2f, 0));
        Assert.True((r.direction - cam.transform.forward).magnitude < 1e-4f);
    }
}
