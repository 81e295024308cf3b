/*
 * Checks how box, sphere, capsule and mesh colliders turn their own settings and their object's
 * transform into a world-space shape, and when they count as part of the physics scene. The shape
 * tests build an object, call RefreshShape by hand after a change and then read Shape, because
 * they run no frame. The caching test reads SeenPoseVersion to tell a repeated refresh from one
 * that found a new pose. The last test watches the scene's collider count instead, and runs a
 * frame just to let a destroy take effect.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class ColliderShapeTests : HostTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_box_takes_its_objects_position_rotation_and_lossy_scale()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        var go = new GameObject("box");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(1f, 0f, 0f);
        go.transform.localScale = new Vector3(1f, 3f, -1f);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(1f, 2f, 4f);
        box.RefreshShape();
        Assert.Equal(ShapeKind.Box, box.Shape.Kind);
        // The centre (0, 1, 0) scaled by (1, 3, -1) is (0, 3, 0), the local position makes it (1,
        // 3, 0), and the parent's x scale of 2 gives (2, 3, 0).
        Near(new Vector3(2f, 3f, 0f), box.Shape.Centre);
        // Half the size is (0.5, 1, 2), times the lossy scale (2, 3, -1) without its sign: a
        // mirrored axis must not give a negative half extent.
        Near(new Vector3(1f, 3f, 2f), box.Shape.Half);

        parent.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        box.RefreshShape();
        // A quarter turn about y carries +x to -z, so (2, 3, 0) lands on (0, 3, -2).
        Near(new Vector3(0f, 3f, -2f), box.Shape.Centre);
        Near(Vector3.back, box.Shape.AxisX);
        // Half stays in the box's own axes, while the bounds are along the world's, so the x and z
        // extents swap from (1, 3, 2) to (2, 3, 1).
        Near(new Vector3(2f, 3f, 1f), box.Shape.Bounds.Extent);
    }

    [Fact]
    public void A_sphere_grows_with_the_largest_axis_of_its_scale()
    {
        var go = new GameObject("ball");
        go.transform.localScale = new Vector3(1f, -3f, 2f);
        var s = go.AddComponent<SphereCollider>();
        s.radius = 0.5f;
        s.RefreshShape();
        Assert.True(s.Shape.IsSphere);
        // The largest scale by absolute value is 3, from the negative y, and 0.5 * 3 = 1.5.
        Assert.Equal(1.5f, s.Shape.Radius, 5);
    }

    /// <summary>
    /// The half segment is half the scaled height less the scaled radius, and not below 0. Row two
    /// gives 2 * 2 / 2 - 0.5 = 1.5; row three gives 1 - 1.5, which is held at 0 and leaves a ball.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(1, 1f, 2f, 1f, 0.5f, 1.5f)]
    [InlineData(2, 3f, 1f, 1f, 1.5f, 0f)]
    public void A_capsule_scales_its_height_along_its_axis_and_its_radius_with_the_larger_other_axis(int direction, float sx, float sy, float sz, float radius, float halfSegment)
    {
        var go = new GameObject("capsule");
        go.transform.localScale = new Vector3(sx, sy, sz);
        var c = go.AddComponent<CapsuleCollider>();
        c.direction = direction;
        c.radius = 0.5f;
        c.height = 2f;
        c.RefreshShape();
        Assert.Equal(radius, c.Shape.Radius, 4);
        Assert.Equal(halfSegment * 2f, (c.Shape.P1 - c.Shape.P0).magnitude, 4);
        // A segment of no length has no direction to compare.
        if (halfSegment > 0f)
        {
            Vector3 axis = direction == 0 ? Vector3.right : direction == 1 ? Vector3.up : Vector3.forward;
            Near(axis, (c.Shape.P1 - c.Shape.P0).normalized);
        }
    }

    [Fact]
    public void A_mesh_collider_is_the_box_around_its_mesh_and_follows_edits_of_the_mesh()
    {
        var go = new GameObject("body");
        var mesh = new Mesh { vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 3f) } };
        var m = go.AddComponent<MeshCollider>();
        m.sharedMesh = mesh;
        m.RefreshShape();
        Near(new Vector3(0f, 1f, 1f), m.Shape.Centre);
        Near(new Vector3(1f, 1f, 2f), m.Shape.Half);
        // Neither the collider nor the transform is touched here, so the refresh has to notice the
        // edit through the mesh itself.
        mesh.vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f) };
        m.RefreshShape();
        Near(new Vector3(1f, 1f, 1f), m.Shape.Centre);
    }

    [Fact]
    public void The_world_shape_is_worked_out_again_only_when_the_transform_or_a_setting_changed()
    {
        var go = new GameObject("box");
        var box = go.AddComponent<BoxCollider>();
        box.RefreshShape();
        int seen = box.SeenPoseVersion;
        box.RefreshShape();
        Assert.Equal(seen, box.SeenPoseVersion);

        var parent = new GameObject("parent");
        go.transform.SetParent(parent.transform, false);
        parent.transform.position = new Vector3(5f, 0f, 0f);
        box.RefreshShape();
        AssertThat("moving the parent is seen", box.SeenPoseVersion != seen);
        Near(new Vector3(5f, 0f, 0f), box.Shape.Centre);

        // The pose is unchanged this time, so the new size alone must cause the recalculation.
        box.size = new Vector3(2f, 2f, 2f);
        box.RefreshShape();
        Near(Vector3.one, box.Shape.Half);
    }

    [Fact]
    public void Colliders_join_the_physics_scene_while_enabled_on_active_objects()
    {
        PhysicsScene scene = PhysicsScene.Of(World);
        var go = new GameObject("a");
        var box = go.AddComponent<BoxCollider>();
        go.AddComponent<SphereCollider>();
        Assert.Equal(2, scene.ColliderCount);
        box.enabled = false;
        Assert.Equal(1, scene.ColliderCount);
        go.SetActive(false);
        Assert.Equal(0, scene.ColliderCount);
        // The box keeps its own disabled flag through the object's switch off and on, so just the
        // sphere comes back.
        go.SetActive(true);
        Assert.Equal(1, scene.ColliderCount);
        box.enabled = true;
        Assert.Equal(2, scene.ColliderCount);
        EngineObject.Destroy(go);
        // Destroy is carried out during the frame, so the count is read after one has run.
        Host.RunFrame();
        Assert.Equal(0, scene.ColliderCount);
    }
}
