/*
 * Measures the managed memory allocated by 300 camera passes while the HUD camera follows a moving
 * object, shakes and has a terrain collider in the scene, and demands zero bytes.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene;

public class CameraAllocationTests : CameraTest
{
    /// <summary>Walks its object round a circle every frame.</summary>
    private sealed class Walker : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.deltaTime;
            // The path stays 8 units from the centre, outside the 4-unit box at the origin, and
            // bobs slightly in height.
            transform.position = new Vector3(MathF.Cos(_angle) * 8f, MathF.Sin(_angle * 3f) * 0.3f, MathF.Sin(_angle) * 8f);
        }
    }

    [Fact]
    public void A_warm_frame_of_the_camera_following_a_walking_animal_through_a_shake_and_the_terrain_allocates_nothing()
    {
        Camera main = SetupWithMainCamera();
        var hill = new GameObject("Hill") { layer = TerrainLayer };
        hill.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var animal = new GameObject("Animal");
        animal.AddComponent<Walker>();
        Hud.StartFollow(animal.transform, true);
        Hud.SetCameraFollow(12f, new Vector3(35, 20, 0), 0.5f);
        Hud.Shake(100f, 1f, 1f);

        // Warms up first, so one-time allocations fall outside the measured passes.
        Passes(60);
        Vector3 before = main.transform.position;
        long bytes = Allocations.Of(() => Passes(300));

        Assert.Equal(0, bytes);
        // Guards against an empty success: a camera that stands still would allocate nothing
        // either.
        AssertThat("the camera moved with the animal", (main.transform.position - before).magnitude > 1f);
    }
}
