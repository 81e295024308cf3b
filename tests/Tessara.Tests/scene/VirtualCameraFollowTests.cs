/*
 * Checks which transform the virtual camera Hud follows and looks at after StartFollow and
 * StopFollow, and where the main camera ends up as a result. Camera setup comes first in each
 * test. The targets can be read straight after the call, but the main camera's position needs many
 * frames to settle, so the last two tests run hundreds of passes before they measure.
 */
using Engine;

namespace Tessara.Tests.scene;

public class VirtualCameraFollowTests : CameraTest
{
    [Fact]
    public void Following_with_a_smooth_point_twice_makes_one_smooth_child_and_aims_at_it()
    {
        CameraMgr.Setup();
        var animal = new GameObject("Animal");

        Hud.StartFollow(animal.transform, true);
        // The second call has to find the child made by the first; creating another would leave
        // two smooth children on the animal.
        Hud.StartFollow(animal.transform, true);

        Transform smooth = animal.transform.Find("smooth")!;
        Assert.Equal(1, animal.transform.childCount);
        Assert.NotNull(smooth.GetComponent<SmoothPoint>());
        Assert.Same(animal.transform, smooth.GetComponent<SmoothPoint>()!.parent);
        Assert.Same(smooth, Hud.Follow);
        Assert.Same(smooth, Hud.LookAt);
    }

    [Fact]
    public void A_smooth_point_below_the_target_is_used_as_it_is()
    {
        CameraMgr.Setup();
        var animal = new GameObject("Animal");
        var chest = new GameObject("ChestStable");
        chest.transform.SetParent(animal.transform, false);
        // The child is recognised by its SmoothPoint component and not by its name, so no child
        // called smooth is added beside it.
        chest.AddComponent<SmoothPoint>();

        Hud.StartFollow(animal.transform, true);

        Assert.Same(chest.transform, Hud.Follow);
        Assert.Null(animal.transform.Find("smooth"));
    }

    [Fact]
    public void Following_without_a_smooth_point_aims_at_the_target_itself_and_stopping_clears_both()
    {
        CameraMgr.Setup();
        var post = new GameObject("Post");

        Hud.StartFollow(post.transform, false);
        Assert.Same(post.transform, Hud.Follow);
        Assert.Same(post.transform, Hud.LookAt);
        Assert.Equal(0, post.transform.childCount);

        Hud.StopFollow();
        Assert.Null(Hud.Follow);
        Assert.Null(Hud.LookAt);
    }

    [Fact]
    public void Following_a_destroyed_object_is_logged_and_the_camera_stops_following()
    {
        CameraMgr.Setup();
        var post = new GameObject("Post");
        // Following the live object first gives the null check its meaning: the failed call must
        // drop the existing target, not merely decline the new one.
        Hud.StartFollow(post.transform, false);
        EngineObject.DestroyImmediate(post);

        Hud.StartFollow(post.transform, true);

        Assert.Null(Hud.Follow);
        Assert.Contains(Log.Errors, e => e.Contains("StartFollow"));
    }

    [Fact]
    public void The_main_camera_trails_a_moving_animal_at_the_placed_offset_looking_at_it()
    {
        Camera main = SetupWithMainCamera();
        var animal = new GameObject("Animal");
        Hud.StartFollow(animal.transform, true);
        Hud.SetCameraFollow(10f, new Vector3(30, 0, 0), 0f);

        // The animal moves 0.05 units a frame and stops at x = 11.95. The 240 passes after the
        // loop let the camera catch up before it is measured.
        for (int i = 0; i < 240; i++)
        {
            animal.transform.position = new Vector3(i * 0.05f, 0, 0);
            Pass();
        }
        Passes(240);

        Vector3 target = animal.transform.position;
        // SetCameraFollow takes degrees while SetRotationDistance takes radians, so 30 becomes PI
        // / 6. At distance 10 the offset is about (0, 5, -8.66).
        Near(target + CameraMgr.SetRotationDistance(new Vector3(MathF.PI / 6, 0, 0), 10f), main.transform.position, 0.05f);
        Vector3 towards = (target - main.transform.position).normalized;
        Near(towards, main.transform.forward, 1e-3f);
    }

    [Fact]
    public void Terrain_between_the_animal_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        Camera main = SetupWithMainCamera();
        var wall = new GameObject("Hill") { layer = TerrainLayer };
        // The hill fills z from -5.5 to -4.5, and the placement asks for a camera at z = -10,
        // behind it. The near face at -4.5 is therefore the limit checked below.
        wall.transform.position = new Vector3(0, 0, -5);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
        var animal = new GameObject("Animal");
        Hud.StartFollow(animal.transform, false);
        Hud.SetCameraFollow(10f, Vector3.zero, 0f);

        Passes(300);

        AssertThat("the collider moved the camera", Hud.Collider.CameraWasDisplaced);
        float z = main.transform.position.z;
        AssertThat($"the camera stands between the hill and the animal (z {z})", z > -4.5f && z < 0f);
    }
}
