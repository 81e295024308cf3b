/*
 * Tests skinning on the CPU: bones, blend shapes, bounds, baking, culling and the choice of a
 * lower-detail mesh. Creature builds a three-vertex body whose expected positions can be worked
 * out by hand, and Near compares them with a small tolerance. Tests of the pose alone read
 * CurrentMesh through Creature.Vertex, which brings the mesh up to date with the bones and
 * weights. Tests of drawing call Watch once for a material and a camera, then Draw, which rebuilds
 * the world's render list. There a body is skinned as part of the build, so its mesh keeps the old
 * pose while it is out of view.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public partial class SkinningTests : HostTest
{
    /// <summary>
    /// "Animal" holding a skeleton ("Skeleton/Upper/Lower", the joint at y 1) and, apart from it, a skin whose
    /// three vertices sit on the upper bone (y 0.5), on the joint shared half and half (y 1), and on the lower bone
    /// (y 1.5). Two blend shapes: "thin" moves every vertex by x −0.1, "fat" by x +0.2.
    /// </summary>
    private sealed class Creature
    {
        public readonly GameObject Root = new("Animal");
        public readonly Transform Upper, Lower;
        public readonly SkinnedMeshRenderer Skin;
        public readonly Mesh Mesh = new() { name = "body" };

        /// <summary>
        /// With bind false the renderer has its mesh but no bones, so a test can bind a faulty list
        /// itself or leave the body rigid.
        /// </summary>
        public Creature(bool bind = true)
        {
            var skeleton = new GameObject("Skeleton");
            skeleton.transform.SetParent(Root.transform, false);
            Upper = new GameObject("Upper").transform;
            Upper.SetParent(skeleton.transform, false);
            Lower = new GameObject("Lower").transform;
            Lower.SetParent(Upper, false);
            // This offset has to be set before the bind poses are computed, since they record
            // where the bones rest.
            Lower.localPosition = new Vector3(0, 1, 0);

            var skin = new GameObject("Skin");
            skin.transform.SetParent(Root.transform, false);
            Skin = skin.AddComponent<SkinnedMeshRenderer>();
            Mesh.vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 1, 0), new Vector3(0, 1.5f, 0) };
            Mesh.normals = new[] { Vector3.right, Vector3.right, Vector3.right };
            Mesh.triangles = new[] { 0, 1, 2 };
            Mesh.boneWeights = new[] { BoneWeight.Single(0), BoneWeight.Pair(0, 0.5f, 1, 0.5f), BoneWeight.Single(1) };
            Mesh.AddBlendShapeFrame("thin", 100f, Offsets(-0.1f), null, null);
            Mesh.AddBlendShapeFrame("fat", 100f, Offsets(0.2f), null, null);
            // The order of the bones here is the order the weights index: 0 is Upper and 1 is
            // Lower. The paths given to BindBones must keep it.
            Mesh.bindposes = SkinnedMeshRenderer.ComputeBindPoses(new[] { Upper, Lower }, skin.transform);
            Skin.sharedMesh = Mesh;
            // BindBones returns how many paths it could not find, so 0 means that both bones were
            // bound.
            if (bind) Assert.Equal(0, Skin.BindBones(skeleton.transform, "Upper", new[] { "Upper", "Upper/Lower" }));
        }

        private static Vector3[] Offsets(float dx) => new[] { new Vector3(dx, 0, 0), new Vector3(dx, 0, 0), new Vector3(dx, 0, 0) };

        /// <summary>
        /// Reading CurrentMesh skins the body if its pose or weights have changed, so a test can
        /// move a bone and read the result at once.
        /// </summary>
        public Vector3 Vertex(int i) => Skin.CurrentMesh!.vertices[i];
    }

    /// <summary>
    /// The distance between the points has to stay under 1e-4, which absorbs the rounding of
    /// rotations that exact equality would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void At_the_bind_pose_the_skinned_mesh_is_the_mesh()
    {
        var c = new Creature();
        for (int i = 0; i < 3; i++) Near(c.Mesh.vertices[i], c.Vertex(i), $"vertex {i}");
        // The triangle array itself is shared with the source mesh, since skinning moves vertices
        // and leaves their connections alone.
        Assert.Same(c.Mesh.triangles, c.Skin.CurrentMesh!.triangles);
    }

    [Fact]
    public void Bending_the_lower_bone_moves_its_vertices_and_half_of_the_shared_one()
    {
        var c = new Creature();
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        Near(new Vector3(0, 0.5f, 0), c.Vertex(0), "on the upper bone");
        // This vertex lies on the pivot of the lower bone, so both of its bones leave it in place
        // whatever the angle.
        Near(new Vector3(0, 1, 0), c.Vertex(1), "on the joint");
        // The tip is 0.5 above the joint at y 1; a quarter turn about z takes (0, 0.5) to (-0.5,
        // 0), which gives (-0.5, 1).
        Near(new Vector3(-0.5f, 1, 0), c.Vertex(2), "on the lower bone");
        Near(Vector3.up, c.Skin.CurrentMesh!.normals![2], "the lower normal turns with its bone");

        // Bending at the root: the shared vertex rides on both bones alike.
        c.Lower.localRotation = Quaternion.identity;
        // The upper bone's pivot is the origin, so (0, 1) goes to (-1, 0) and the tip at 1.5 goes
        // to (-1.5, 0). The lower bone is its child and turns with it.
        c.Upper.localRotation = Quaternion.Euler(0, 0, 90);
        Near(new Vector3(-1, 0, 0), c.Vertex(1), "the joint turns about the root");
        Near(new Vector3(-1.5f, 0, 0), c.Vertex(2), "the tip turns about the root");
    }

    /// <summary>
    /// Skeleton and skin hang under the same root, so moving the root leaves the bones where they
    /// were relative to the skin. The local mesh therefore needs no new skinning, and only the
    /// world bounds follow.
    /// </summary>
    [Fact]
    public void Moving_the_whole_object_leaves_the_local_mesh_alone_and_carries_the_world_bounds()
    {
        var c = new Creature();
        Bounds before = c.Skin.bounds;
        Assert.Equal(new Vector3(0, 1, 0), before.center);
        Assert.Equal(new Vector3(0, 1, 0), before.size);
        int version = c.Skin.CurrentMesh!.Version;
        c.Root.transform.position = new Vector3(10, 0, 0);
        c.Root.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(version, c.Skin.CurrentMesh!.Version);
        // The local centre (0, 1, 0) is doubled to y 2 and then moved by 10 in x.
        Near(new Vector3(10, 2, 0), c.Skin.bounds.center, "the world centre");
        Near(new Vector3(0, 2, 0), c.Skin.bounds.size, "the world size");
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        Assert.NotEqual(version, c.Skin.CurrentMesh!.Version);
        // The bent vertices are (0, 0.5), (0, 1) and (-0.5, 1), a box half a unit wide and half a
        // unit high.
        Near(new Vector3(0.5f, 0.5f, 0), c.Skin.localBounds.size, "the bent body's box");
    }

    [Fact]
    public void A_missing_bone_is_skipped_and_the_shared_vertex_follows_the_bone_that_is_left()
    {
        var c = new Creature(bind: false);
        // No "Elbow" exists under Upper, so one path is missing. Its slot stays null and keeps its
        // place, which leaves the weights' indices valid.
        Assert.Equal(1, c.Skin.BindBones(c.Root.transform.Find("Skeleton")!, "Upper", new[] { "Upper", "Upper/Elbow" }));
        Assert.Null(c.Skin.bones[1]);
        c.Upper.localRotation = Quaternion.Euler(0, 0, 90);
        Near(new Vector3(-0.5f, 0, 0), c.Vertex(0), "on the upper bone");
        // The weight left is 0.5 and is scaled up to 1, so the vertex makes the upper bone's whole
        // turn.
        Near(new Vector3(-1, 0, 0), c.Vertex(1), "renormalised onto the upper bone");
        Near(new Vector3(0, 1.5f, 0), c.Vertex(2), "no bone left: the bind pose");
    }

    [Fact]
    public void A_bone_destroyed_later_counts_as_missing()
    {
        var c = new Creature();
        c.Upper.localRotation = Quaternion.Euler(0, 0, 90);
        // Skinning once with both bones alive makes sure that the loss is noticed on a body that
        // has been skinned before.
        _ = c.Vertex(0);
        EngineObject.DestroyImmediate(c.Lower.gameObject);
        Near(new Vector3(-1, 0, 0), c.Vertex(1), "renormalised onto the upper bone");
        Near(new Vector3(0, 1.5f, 0), c.Vertex(2), "the bind pose");
    }

    /// <summary>
    /// Each shape adds its offset times weight / 100, and the offsets sum: thin 100 and fat 100
    /// give -0.1 + 0.2 = 0.1. Weights are held to 0 to 100, so -20 and 150 act as 0 and 100 and
    /// give 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(50f, 0f, -0.05f)]
    [InlineData(100f, 0f, -0.1f)]
    [InlineData(0f, 50f, 0.1f)]
    [InlineData(0f, 100f, 0.2f)]
    [InlineData(100f, 100f, 0.1f)]
    [InlineData(-20f, 150f, 0.2f)]
    public void Thin_and_fat_blend_by_their_weights(float thin, float fat, float dx)
    {
        var c = new Creature();
        // An unknown shape name gives -1.
        Assert.Equal((2, 0, 1, -1), (c.Skin.blendShapeCount, c.Skin.GetBlendShapeIndex("thin"), c.Skin.GetBlendShapeIndex("fat"), c.Skin.GetBlendShapeIndex("round")));
        c.Skin.SetBlendShapeWeight(0, thin);
        c.Skin.SetBlendShapeWeight(1, fat);
        Assert.Equal(Mathf.Clamp(fat, 0f, 100f), c.Skin.GetBlendShapeWeight(1));
        Near(new Vector3(dx, 0.5f, 0), c.Vertex(0), "the upper vertex");
        // Shapes apply before the bones: on a bent lower bone the offset turns with it.
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        // From the joint the shaped tip is at (dx, 0.5); a quarter turn makes that (-0.5, dx), so
        // the sideways offset ends up in y.
        Near(new Vector3(-0.5f, 1 + dx, 0), c.Vertex(2), "the lower vertex");
    }

    /// <summary>
    /// A frame holds the full offset at its weight, and between frames the offset is interpolated,
    /// not summed. At 25 the shape is halfway to the first frame, z 0.5; at 75 it is halfway from 1
    /// to 3, z 2.
    /// </summary>
    [Fact]
    public void A_shape_with_two_frames_passes_through_the_middle_one()
    {
        var c = new Creature();
        c.Mesh.AddBlendShapeFrame("round", 50f, new[] { Vector3.zero, Vector3.zero, new Vector3(0, 0, 1) }, null, null);
        c.Mesh.AddBlendShapeFrame("round", 100f, new[] { Vector3.zero, Vector3.zero, new Vector3(0, 0, 3) }, null, null);
        int round = c.Skin.GetBlendShapeIndex("round");
        foreach ((float w, float z) in new[] { (25f, 0.5f), (50f, 1f), (75f, 2f), (100f, 3f) })
        {
            c.Skin.SetBlendShapeWeight(round, w);
            Assert.Equal(z, c.Vertex(2).z, 4);
        }
    }

    [Fact]
    public void A_shape_index_the_mesh_lacks_is_an_error_that_changes_nothing()
    {
        var c = new Creature();
        // The valid indices are 0 and 1. Index 2 is logged as an error and throws nothing.
        c.Skin.SetBlendShapeWeight(2, 50f);
        Assert.Contains(Log.Errors, e => e.Contains("no blend shape 2") && e.Contains("has 2"));
        Near(new Vector3(0, 0.5f, 0), c.Vertex(0), "unchanged");
    }

    [Fact]
    public void Baking_copies_the_pose_and_baking_again_reuses_the_arrays()
    {
        var c = new Creature();
        var baked = new Mesh();
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        c.Skin.BakeMesh(baked);
        Near(new Vector3(-0.5f, 1, 0), baked.vertices[2], "the baked tip");
        // The baked mesh owns its arrays, so later skinning of the body does not change it.
        Assert.NotSame(c.Skin.CurrentMesh!.vertices, baked.vertices);
        Assert.NotSame(c.Mesh.triangles, baked.triangles);
        c.Lower.localRotation = Quaternion.identity;
        // The measured bake comes after two others into the same mesh, so its arrays already have
        // the right size.
        c.Skin.BakeMesh(baked);
        Assert.Equal(0, Allocations.Of(() =>
        {
            // A turn the other way gives a new pose, which shows that the bake without allocation
            // still did its work.
            c.Lower.localRotation = Quaternion.Euler(0, 0, -90);
            c.Skin.BakeMesh(baked);
        }));
        Near(new Vector3(0.5f, 1, 0), baked.vertices[2], "baked again");
    }

    [Fact]
    public void Without_bones_or_weights_the_mesh_stays_rigid_and_without_a_mesh_there_is_nothing_to_draw()
    {
        var c = new Creature(bind: false);
        Near(new Vector3(0, 1.5f, 0), c.Vertex(2), "no bones");
        c.Skin.sharedMesh = null;
        Assert.Null(c.Skin.CurrentMesh);
        // With no mesh the bounds shrink to a point at the skin's own position.
        Assert.Equal(new Bounds(c.Skin.transform.position, Vector3.zero), c.Skin.bounds);
    }

    /// <summary>A camera at z -10 looking along +z at the creature, and the creature given a material to draw with.</summary>
    private static Camera Watch(Creature c)
    {
        c.Skin.sharedMaterial = new Material(new Shader("R/Character")) { name = "coat" };
        var cam = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0, 1, -10);
        return cam;
    }

    private RenderItem[] Draw()
    {
        RenderList list = RenderList.Of(World);
        list.Build();
        // The array is a copy, so a test can hold on to these items while it builds the list
        // again.
        return list.Items.ToArray();
    }

    [Fact]
    public void A_body_no_camera_sees_is_neither_skinned_nor_drawn_and_is_skinned_again_once_seen()
    {
        var c = new Creature();
        Watch(c);
        Mesh skinned = Assert.Single(Draw()).Mesh;
        int version = skinned.Version;

        // Behind the camera, which looks along +z from z -10.
        c.Root.transform.position = new Vector3(0, 0, -100);
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        Assert.Empty(Draw());
        Assert.Equal((1, 0), (RenderList.Of(World).Culled, RenderList.Of(World).LastSkinned));
        // The version is read from the mesh drawn earlier, not through c.Vertex, because reading
        // CurrentMesh would skin the body and spoil the check.
        Assert.Equal(version, skinned.Version);

        c.Root.transform.position = Vector3.zero;
        Assert.Same(skinned, Assert.Single(Draw()).Mesh);
        Assert.True(skinned.Version > version, "the bent pose is skinned once the body is back in view");
        Near(new Vector3(-0.5f, 1, 0), skinned.vertices[2], "the bent tip");
    }

    [Fact]
    public void Far_off_the_lower_detail_mesh_is_drawn_with_the_same_bones_and_shapes_and_near_the_full_one_again()
    {
        var c = new Creature();
        Camera cam = Watch(c);
        var lod = new Mesh { name = "body lod", vertices = c.Mesh.vertices, normals = c.Mesh.normals, triangles = new[] { 0, 1, 2 } };
        lod.boneWeights = c.Mesh.boneWeights;
        lod.bindposes = c.Mesh.bindposes;
        // The lower-detail mesh carries "thin" at index 0, as the full mesh does, so weight 0
        // shapes both.
        lod.AddBlendShapeFrame("thin", 100f, new[] { new Vector3(-0.1f, 0, 0), new Vector3(-0.1f, 0, 0), new Vector3(-0.1f, 0, 0) }, null, null);
        var coarser = new Mesh { name = "body lod 2", vertices = c.Mesh.vertices, triangles = new[] { 0, 1, 2 }, boneWeights = c.Mesh.boneWeights, bindposes = c.Mesh.bindposes };
        c.Skin.lodMeshes = new[] { lod, coarser };
        // Entry i is the share of the view's height below which lodMeshes[i] takes over, so the
        // marks run from large to small.
        c.Skin.lodScreenHeights = new[] { 0.05f, 0.003f };
        c.Skin.SetBlendShapeWeight(0, 100f);
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        Mesh near = Assert.Single(Draw()).Mesh;
        Assert.Equal("body (skinned)", near.name);

        cam.transform.position = new Vector3(0, 1, -200);
        Mesh far = Assert.Single(Draw()).Mesh;
        Assert.Equal("body lod (skinned)", far.name);
        Assert.Equal(1, c.Skin.DrawnLod);
        // Thin puts the tip at (-0.1, 0.5) from the joint, and the quarter turn makes that (-0.5,
        // -0.1), hence y 0.9.
        Near(new Vector3(-0.5f, 0.9f, 0), far.vertices[2], "the lower-detail tip, thin and bent");

        // Switching back and forth once both have been drawn makes nothing new.
        RenderList list = RenderList.Of(World);
        Assert.Equal(0, Allocations.Of(() =>
        {
            cam.transform.position = new Vector3(0, 1, -10);
            c.Lower.localRotation = Quaternion.Euler(0, 0, 45);
            list.Build();
            cam.transform.position = new Vector3(0, 1, -200);
            list.Build();
        }));
        cam.transform.position = new Vector3(0, 1, -10);
        c.Skin.SetBlendShapeWeight(0, 0f);
        // The renderer keeps a mesh for each level it has drawn, so coming near again gives back
        // the same object.
        Assert.Same(near, Assert.Single(Draw()).Mesh);
        Assert.Equal(0, c.Skin.DrawnLod);
        cam.transform.position = new Vector3(0, 1, -400);
        Assert.Equal("body lod 2 (skinned)", Assert.Single(Draw()).Mesh.name);
        // The near mesh still holds the pose of its last draw: bent 45 degrees, with weight 0. The
        // 0.5 from joint to tip splits into 0.5 / √2 = √0.125, about 0.354, on each axis.
        Near(new Vector3(-MathF.Sqrt(0.125f), 1 + MathF.Sqrt(0.125f), 0), near.vertices[2], "the full tip, no longer thin, at the new bend");
    }

    /// <summary>
    /// The level drawn depends on the one drawn before, so the steps only hold in this order. From
    /// level 1 a share of 0.105 stays at 1, while from level 0 a share of 0.101 stays at 0, though
    /// both are above the mark of 0.1.
    /// </summary>
    [Fact]
    public void A_body_swaying_about_a_mark_keeps_its_mesh_until_it_is_clearly_past_it()
    {
        var c = new Creature();
        var lod = new Mesh { name = "body lod", vertices = c.Mesh.vertices, triangles = new[] { 0, 1, 2 }, boneWeights = c.Mesh.boneWeights, bindposes = c.Mesh.bindposes };
        c.Skin.lodMeshes = new[] { lod };
        c.Skin.lodScreenHeights = new[] { 0.1f };
        // (share of the view's height, level drawn): coarser at once below the mark, finer only well past it.
        (float Share, int Level)[] steps =
        {
            (0.2f, 0), (0.099f, 1), (0.105f, 1), (0.11f, 1), (0.099f, 1), (0.1f * SkinnedMeshRenderer.LodReturnFactor + 0.001f, 0), (0.101f, 0), (0.099f, 1),
        };
        foreach ((float share, int level) in steps)
        {
            // Called for its effect on DrawnLod; no camera or render list is needed to choose a
            // level.
            c.Skin.DrawnMeshAt(share);
            Assert.True(level == c.Skin.DrawnLod, $"at {share} the body draws level {c.Skin.DrawnLod}, not {level}");
        }
    }
}
