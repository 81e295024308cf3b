/*
 * Checks that the bone palette handed to the GPU puts each tested vertex where the CPU skinning
 * puts it, and that a moving body costs no vertex work on this path. A test builds a Creature,
 * points a camera at it with Watch, sets SkinOnGpu on the world's render list and draws, and the
 * item drawn carries a bind-pose mesh. WriteGpuPalette then fills the rows, which AsTheGpuSkins
 * applies on the CPU in place of the vertex program. The rows reflect the last build that saw the
 * body, so a pose change needs a build before it shows in them.
 */
using Engine;
using TestSupport;
using SVector4 = System.Numerics.Vector4;

namespace Engine.Tests.Rendering;

/// <summary>The hand-off to a GPU that skins: the bind-pose mesh with its shapes, the bone palette, the box culling reads.</summary>
public partial class SkinningTests
{
    /// <summary>What the vertex program does with one vertex: blend its entries' rows and apply them to the base position.</summary>
    private static Vector3 AsTheGpuSkins(Mesh baseMesh, int v, ReadOnlySpan<SVector4> rows)
    {
        // Lane k of e names a palette entry and lane k of w is its weight, so the two must be read
        // together.
        SkinnedMeshRenderer.PaletteEntries(baseMesh.boneWeights![v], out SVector4 e, out SVector4 w);
        SVector4 r0 = default, r1 = default, r2 = default;
        for (int k = 0; k < 4; k++)
        {
            // An entry takes three consecutive rows, so entry 2 starts at row 6.
            int at = (int)e[k] * 3;
            r0 += rows[at] * w[k];
            r1 += rows[at + 1] * w[k];
            r2 += rows[at + 2] * w[k];
        }
        Vector3 b = baseMesh.vertices[v];
        // The 1 in the last lane lets the fourth number of a row add its translation.
        var p = new SVector4(b.x, b.y, b.z, 1f);
        return new Vector3(SVector4.Dot(r0, p), SVector4.Dot(r1, p), SVector4.Dot(r2, p));
    }

    public static TheoryData<string> Poses => new() { "bind", "bent", "root bent and fat", "thin, moved and scaled", "a bone missing" };

    private static void Pose(Creature c, string pose)
    {
        // "bind" matches no case and leaves the creature as it was built.
        switch (pose)
        {
            case "bent":
                c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
                break;
            case "root bent and fat":
                c.Upper.localRotation = Quaternion.Euler(0, 0, 90);
                c.Lower.localRotation = Quaternion.Euler(0, 0, 45);
                c.Skin.SetBlendShapeWeight(1, 70f);
                break;
            case "thin, moved and scaled":
                c.Skin.SetBlendShapeWeight(0, 100f);
                c.Lower.localRotation = Quaternion.Euler(30, 0, 60);
                c.Root.transform.position = new Vector3(3, -1, 2);
                c.Root.transform.rotation = Quaternion.Euler(0, 40, 0);
                c.Root.transform.localScale = new Vector3(2, 2, 2);
                break;
            case "a bone missing":
                EngineObject.DestroyImmediate(c.Lower.gameObject);
                c.Upper.localRotation = Quaternion.Euler(0, 0, 90);
                break;
        }
    }

    /// <summary>
    /// The palette is written with the item's LocalToWorld, so its results are in world space; the
    /// CPU's vertices are local and go through the same matrix before the two are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_palette_applied_to_the_bind_pose_with_its_shapes_gives_what_the_cpu_skins(string pose)
    {
        var c = new Creature();
        Watch(c);
        Pose(c, pose);
        RenderList list = RenderList.Of(World);
        list.SkinOnGpu = true;
        RenderItem item = Assert.Single(Draw());
        Mesh baseMesh = item.Mesh;
        Assert.Equal("body (bind pose)", baseMesh.name);
        Assert.Same(c.Mesh.triangles, baseMesh.triangles);

        int entries = c.Skin.GpuPaletteSize(baseMesh);
        // Two bones give three entries here, which makes nine rows.
        Assert.Equal(3, entries);
        var rows = new SVector4[entries * 3];
        Assert.Equal(entries, c.Skin.WriteGpuPalette(baseMesh, item.LocalToWorld, rows));
        // A span one row short, eight of nine, is refused with a count of 0 instead of an
        // exception.
        Assert.Equal(0, c.Skin.WriteGpuPalette(baseMesh, item.LocalToWorld, rows.AsSpan(0, rows.Length - 1)));

        Mesh cpu = c.Skin.SkinnedOfBase(baseMesh)!;
        Bounds culled = Cull(c);
        for (int v = 0; v < 3; v++)
        {
            Vector3 world = item.LocalToWorld.MultiplyPoint3x4(cpu.vertices[v]);
            Near(world, AsTheGpuSkins(baseMesh, v, rows), $"{pose}: vertex {v}");
            Assert.True(culled.Contains(cpu.vertices[v]), $"{pose}: vertex {v} {cpu.vertices[v]} lies outside the culling box {culled}");
        }
    }

    /// <summary>The box the next build culls the renderer by, in its space (the margin the list adds taken off).</summary>
    private static Bounds Cull(Creature c)
    {
        Assert.True(c.Skin.TryGetCullBounds(out Vector3 centre, out Vector3 extents));
        // Extents are half sizes, so 2 / 1.15 both doubles them and removes the margin: 0.575
        // gives a size of 1. The added 1e-4 keeps vertices on the faces of this depthless body's
        // box from falling outside by rounding.
        return new Bounds(centre, extents * (2f / 1.15f) + new Vector3(1e-4f, 1e-4f, 1e-4f));
    }

    [Fact]
    public void On_the_gpu_path_a_moving_body_skins_no_vertex_and_its_mesh_changes_only_with_its_shapes()
    {
        var c = new Creature();
        Watch(c);
        RenderList list = RenderList.Of(World);
        list.SkinOnGpu = true;
        Mesh baseMesh = Assert.Single(Draw()).Mesh;
        int version = baseMesh.Version;
        var rows = new SVector4[9];
        // Writing once before measuring keeps any first-time set-up out of the allocation count.
        c.Skin.WriteGpuPalette(baseMesh, Matrix4x4.identity, rows);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int f = 1; f <= 10; f++)
            {
                c.Lower.localRotation = Quaternion.Euler(0, 0, 9 * f);
                // The build takes up the new rotation; the write after it only hands over what was
                // prepared.
                list.Build();
                c.Skin.WriteGpuPalette(baseMesh, Matrix4x4.identity, rows);
            }
        }));
        Assert.Equal(version, baseMesh.Version);
        Assert.Equal(c.Mesh.vertices, baseMesh.vertices);
        // Ten steps of 9 degrees end at 90, which swings the tip from 0.5 above the joint to 0.5
        // beside it.
        Near(new Vector3(-0.5f, 1, 0), AsTheGpuSkins(baseMesh, 2, rows), "the bent tip");
        // The bent tip widened the box culling reads, with no vertex skinned.
        Assert.True(Cull(c).Contains(new Vector3(-0.5f, 1, 0)));

        c.Skin.SetBlendShapeWeight(1, 100f);
        Assert.Same(baseMesh, Assert.Single(Draw()).Mesh);
        Assert.True(baseMesh.Version > version, "a new weight remakes the bind pose with its shapes");
        Near(new Vector3(0.2f, 0.5f, 0), baseMesh.vertices[0], "fat");
    }

    [Fact]
    public void On_the_gpu_path_a_body_no_camera_sees_prepares_nothing_and_far_off_hands_over_its_lower_detail_mesh()
    {
        var c = new Creature();
        Camera cam = Watch(c);
        var lod = new Mesh { name = "body lod", vertices = c.Mesh.vertices, triangles = new[] { 0, 1, 2 }, boneWeights = c.Mesh.boneWeights, bindposes = c.Mesh.bindposes };
        c.Skin.lodMeshes = new[] { lod };
        c.Skin.lodScreenHeights = new[] { 0.05f };
        RenderList list = RenderList.Of(World);
        list.SkinOnGpu = true;
        Mesh near = Assert.Single(Draw()).Mesh;
        var rows = new SVector4[9];
        c.Skin.WriteGpuPalette(near, Matrix4x4.identity, rows);
        // The next write goes into the same array, so the old rows have to be copied to be
        // compared.
        SVector4[] before = (SVector4[])rows.Clone();

        // The camera stands at z -10 looking along +z, so this puts the body behind it.
        c.Root.transform.position = new Vector3(0, 0, -100);
        c.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        Assert.Empty(Draw());
        Assert.Equal((1, 0), (list.Culled, list.LastSkinned));
        // The lower bone has turned, yet the rows stay as they were, because the culled build
        // prepared no new pose.
        c.Skin.WriteGpuPalette(near, Matrix4x4.identity, rows);
        Assert.Equal(before, rows);

        c.Root.transform.position = Vector3.zero;
        cam.transform.position = new Vector3(0, 1, -200);
        Mesh far = Assert.Single(Draw()).Mesh;
        Assert.Equal(("body lod (bind pose)", 1), (far.name, c.Skin.DrawnLod));
        Assert.Equal("body lod (skinned)", c.Skin.SkinnedOfBase(far)!.name);
        c.Skin.WriteGpuPalette(far, Matrix4x4.identity, rows);
        Near(new Vector3(-0.5f, 1, 0), AsTheGpuSkins(far, 2, rows), "the far tip, bent while out of view");
        // The shared source mesh is not one of the bind-pose meshes the renderer hands to the GPU,
        // so it has no palette.
        Assert.Equal(0, c.Skin.GpuPaletteSize(c.Mesh));
    }
}
