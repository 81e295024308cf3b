/*
 * Tests the extensions that adjust a virtual camera's result: CameraOffset, CameraCollider and,
 * for the ordering, CameraNoise. Rig builds a camera that follows and looks at one target at the
 * origin; a test adds extensions to it, runs a frame and compares the real camera with a position
 * worked out by hand. The corrections reach the real camera only, while the virtual camera's
 * transform keeps its uncorrected pose. Most collider tests use the Wall double, so they need no
 * physics.
 */
using Engine;
using Engine.Tests.Tweening;

namespace Engine.Tests.VirtualCamera;

/// <summary>The corrections after follow and aim: offset, collider against chosen layers, and their order.</summary>
public class CameraExtensionTests : VirtualCameraTest
{
    /// <summary>A wall across the z axis at <see cref="Z"/> on one layer: what a terrain collider would answer.</summary>
    private sealed class Wall : ICameraLineCaster
    {
        public float Z;
        public int Layer;
        public int Casts;

        public bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint)
        {
            Casts++;
            hitPoint = default;
            // No hit when the wall's layer is not in the mask, when both ends lie on the same side
            // (the product is positive), or when the line runs parallel to the wall, which would
            // divide by zero below.
            if ((layerMask & (1 << Layer)) == 0 || (from.z - Z) * (to.z - Z) > 0f || from.z == to.z) return false;
            // The share of the way at which z reaches the wall: from 0 to -10 with Z = -5 it is -5
            // / -10 = 0.5, the middle of the line.
            hitPoint = Vector3.Lerp(from, to, (Z - from.z) / (to.z - from.z));
            return true;
        }
    }

    private (Engine.VirtualCamera Camera, Transform Target) Rig(Vector3 offset)
    {
        Transform target = Target(Vector3.zero);
        (Engine.VirtualCamera v, _) = Follower(target, offset, Vector3.zero);
        v.LookAt = target;
        return (v, target);
    }

    [Fact]
    public void The_offset_shifts_the_camera_in_its_own_axes_after_it_has_aimed()
    {
        (Engine.VirtualCamera v, _) = Rig(new Vector3(0, 0, -10));
        CameraOffset offset = v.gameObject.AddComponent<CameraOffset>();
        offset.Offset = new Vector3(2, 1, 0);
        Host.RunFrame();
        // The target is straight ahead along +z, so the camera's own axes match the world's and
        // the offset simply adds up. Aiming after the shift would turn the camera back towards the
        // target, which the next check rules out.
        PathAssert.Near(new Vector3(2, 1, -10), CameraPosition, 1e-4f, "right and up of the aimed camera");
        PathAssert.Along(Vector3.forward, RealCamera.transform.forward, 0.1f, "still aimed as before the shift");
        PathAssert.Near(new Vector3(0, 0, -10), v.transform.position, 1e-5f, "the virtual camera's own pose is not shifted");
        offset.DOOffset(Vector3.zero, 0.5f).SetEase(Ease.Linear);
        // 15 of the tween's 30 frames, so half of the offset is left.
        Host.RunFrames(15);
        PathAssert.Near(new Vector3(1, 0.5f, -10), CameraPosition, 1e-3f, "a tween of the offset half way");
    }

    [Fact]
    public void A_blocked_view_pulls_the_camera_in_front_of_the_collider_and_an_open_view_leaves_it()
    {
        int terrain = 11;
        (Engine.VirtualCamera v, Transform target) = Rig(new Vector3(0, 6, -8));
        CameraCollider collider = v.gameObject.AddComponent<CameraCollider>();
        var wall = new Wall { Z = -4f, Layer = terrain };
        collider.Caster = wall;
        collider.CollideAgainst = 1 << terrain;
        // The radius is kept free in front of the hit: 5 - 0.5 = 4.5 of the 10 units remain, and
        // 0.45 × (0, 6, -8) = (0, 2.7, -3.6).
        collider.CameraRadius = 0.5f;
        Host.RunFrame();
        // The line from the target (0, 0, 0) to (0, 6, -8) is 10 long and meets the wall half way, at 5.
        PathAssert.Near(new Vector3(0, 2.7f, -3.6f), CameraPosition, 1e-3f, "0.5 in front of the wall, on the line to the target");
        AssertThat("displaced", collider.CameraWasDisplaced);
        PathAssert.Near(new Vector3(0, 6, -8), v.transform.position, 1e-5f, "the follow pose is untouched, so damping is not fooled");
        PathAssert.Along(-new Vector3(0, 6, -8), RealCamera.transform.forward, 0.1f, "still looking at the target");
        Step("the target moves past the wall", () =>
        {
            // Target at z = -20 and camera at z = -28 are now both behind the wall at -4, so the
            // line between them no longer crosses it.
            target.position = new Vector3(0, 0, -20);
            Host.RunFrame();
        });
        PathAssert.Near(new Vector3(0, 6, -28), CameraPosition, 1e-4f, "nothing in the way");
        Assert.False(collider.CameraWasDisplaced);
    }

    [Fact]
    public void Only_the_chosen_layers_block_and_the_world_default_query_serves_colliders_without_their_own()
    {
        (Engine.VirtualCamera v, _) = Rig(new Vector3(0, 0, -10));
        CameraCollider collider = v.gameObject.AddComponent<CameraCollider>();
        var wall = new Wall { Z = -5f, Layer = 15 };
        collider.CollideAgainst = (1 << 11) | (1 << 15);
        // No caster has been supplied yet and the scene has no collider, so nothing blocks even
        // though both layers are chosen.
        Host.RunFrame();
        Assert.Equal(new Vector3(0, 0, -10), CameraPosition);
        Step("the world's physics supplies its query", () =>
        {
            CameraCollider.DefaultCaster = wall;
            Host.RunFrame();
        });
        // The wall is 5 units from the target and the default radius keeps 0.1 free, which leaves
        // 4.9.
        PathAssert.Near(new Vector3(0, 0, -4.9f), CameraPosition, 1e-4f, "pulled in front of the VirtualTerrain wall");
        collider.CollideAgainst = 1 << 11;
        Host.RunFrame();
        Assert.Equal(new Vector3(0, 0, -10), CameraPosition);
        // The minimum outranks the wall: 4.9 would be too near, so the camera stops at 8 although
        // that is behind the wall at 5.
        collider.MinimumDistanceFromTarget = 8f;
        collider.CollideAgainst = 1 << 15;
        Host.RunFrame();
        PathAssert.Near(new Vector3(0, 0, -8), CameraPosition, 1e-4f, "never nearer the target than the minimum");
    }

    [Fact]
    public void By_default_the_collider_asks_the_worlds_physics_and_a_trigger_never_blocks()
    {
        (Engine.VirtualCamera v, _) = Rig(new Vector3(0, 0, -10));
        CameraCollider collider = v.gameObject.AddComponent<CameraCollider>();
        collider.CollideAgainst = 1 << 11;
        var wall = new GameObject("Wall") { layer = 11 };
        wall.transform.position = new Vector3(0, 0, -5);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(20, 20, 0.2f);
        Host.RunFrame();
        Host.RunFrame();
        // The box is 0.2 thick, so its near face is at z = -4.9 and the radius moves the camera a
        // little further forward. The range leaves room for the exact distance.
        AssertThat("pulled in front of the wall", CameraPosition.z > -5f && CameraPosition.z < -4f);

        box.isTrigger = true;
        Host.RunFrame();
        Host.RunFrame();
        Assert.Equal(new Vector3(0, 0, -10), CameraPosition);
    }

    [Fact]
    public void Extensions_correct_in_their_order_whatever_order_they_were_added_in_and_can_be_taken_out()
    {
        (Engine.VirtualCamera v, _) = Rig(new Vector3(0, 0, -10));
        // Added in the reverse of the expected order, so the list can match only if it is sorted
        // by stage and not by time of adding.
        CameraNoise noise = v.gameObject.AddComponent<CameraNoise>();
        CameraCollider collider = v.gameObject.AddComponent<CameraCollider>();
        CameraOffset offset = v.gameObject.AddComponent<CameraOffset>();
        Assert.Equal(new VirtualCameraExtension[] { offset, collider, noise }, v.Extensions);
        v.RemoveExtension(collider);
        Assert.Equal(new VirtualCameraExtension[] { offset, noise }, v.Extensions);
        v.AddExtension(collider);
        // Adding an extension that is already present must not list it twice, or its correction
        // would be applied twice.
        v.AddExtension(collider);
        Assert.Equal(new VirtualCameraExtension[] { offset, collider, noise }, v.Extensions);
        // Disabling takes the extension out at once, without a frame, and clears its link to the
        // camera; the others keep theirs.
        offset.enabled = false;
        Assert.Equal(new VirtualCameraExtension[] { collider, noise }, v.Extensions);
        Assert.Null(offset.VirtualCamera);
        Assert.Same(v, noise.VirtualCamera);
    }
}
