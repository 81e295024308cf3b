using Desktop;
using Engine;
using TestSupport;
using SVector4 = System.Numerics.Vector4;

namespace Desktop.Tests;

/// <summary>What one joined draw of bodies the GPU skins holds and what of it goes up each frame.</summary>
public class SkinBatchLayoutTests : HostTest
{
    /// <summary>A two-bone body (the joint at y 1) with a third vertex that no bone moves, seen by <see cref="Eye"/>; x places it.</summary>
    private sealed class Body
    {
        public readonly GameObject Root;
        public readonly Transform Upper, Lower;
        public readonly SkinnedMeshRenderer Skin;

        public Body(string name, float x, Engine.Material coat)
        {
            Root = new GameObject(name);
            Root.transform.position = new Vector3(x, 0, 0);
            Upper = new GameObject("Upper").transform;
            Upper.SetParent(Root.transform, false);
            Lower = new GameObject("Lower").transform;
            Lower.SetParent(Upper, false);
            Lower.localPosition = new Vector3(0, 1, 0);
            Skin = Root.AddComponent<SkinnedMeshRenderer>();
            var mesh = new Engine.Mesh { name = name };
            mesh.vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0.3f, 1, 0), new Vector3(-0.3f, 1, 0) };
            mesh.normals = new[] { Vector3.right, Vector3.right, Vector3.right, Vector3.right };
            mesh.colors32 = new[] { new Color32(200, 100, 50, 255), new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255), new Color32(10, 10, 10, 255) };
            mesh.triangles = new[] { 0, 1, 2, 0, 3, 1 };
            mesh.boneWeights = new[] { BoneWeight.Single(0), BoneWeight.Single(1), default, BoneWeight.Pair(0, 0.5f, 1, 0.5f) };
            mesh.AddBlendShapeFrame("fat", 100f, new[] { new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0), new Vector3(0.2f, 0, 0) }, null, null);
            mesh.bindposes = SkinnedMeshRenderer.ComputeBindPoses(new[] { Upper, Lower }, Root.transform);
            Skin.sharedMesh = mesh;
            Skin.bones = new[] { Upper, Lower };
            Skin.sharedMaterial = coat;
        }
    }

    private readonly Engine.Material _coat = new(new Shader("R/Character")) { name = "coat" };

    public SkinBatchLayoutTests()
    {
        var eye = new GameObject("Eye", typeof(Camera)).GetComponent<Camera>()!;
        eye.transform.position = new Vector3(0, 1, -20);
        RenderList.Of(World).SkinOnGpu = true;
    }

    /// <summary>This frame's items of the bodies (side by side at one depth, so in the order they were made).</summary>
    private RenderItem[] Items()
    {
        RenderList list = RenderList.Of(World);
        list.Build();
        return list.Items.ToArray();
    }

    private static void Fill(SkinBatchLayout layout, RenderItem[] items, Engine.Color albedo)
    {
        layout.Begin();
        foreach (RenderItem item in items) Assert.True(layout.Append((SkinnedMeshRenderer)item.Renderer, item.Mesh, item.LocalToWorld, albedo));
        layout.Finish();
    }

    /// <summary>A frame as the draw makes it, from the list in place.</summary>
    private void Frame(SkinBatchLayout layout)
    {
        RenderList list = RenderList.Of(World);
        list.Build();
        layout.Begin();
        foreach (ref readonly RenderItem item in list.Items) layout.Append((SkinnedMeshRenderer)item.Renderer, item.Mesh, item.LocalToWorld, Engine.Color.white);
        layout.Finish();
    }

    [Fact]
    public void Each_body_reads_its_own_share_of_the_palette_and_its_vertices_follow_the_ones_before()
    {
        var a = new Body("a", -2, _coat);
        var b = new Body("b", 2, _coat);
        b.Lower.localRotation = Quaternion.Euler(0, 0, 90);
        var layout = new SkinBatchLayout(16);
        RenderItem[] items = Items();
        Assert.Equal(new[] { "a", "b" }, items.Select(i => i.Renderer.name));
        Fill(layout, items, new Engine.Color(0.5f, 1f, 1f));

        Assert.Equal((8, 12, 6), (layout.Vertices, layout.IndexCount, layout.EntriesUsed));
        // Body b's entries start after a's three (itself and two bones); a vertex no bone moves, and every unused
        // slot, reads its body's own entry.
        Assert.Equal(new ushort[] { 4, 3, 3, 3 }, layout.Entries[16..20]);
        Assert.Equal(new ushort[] { 5, 3, 3, 3 }, layout.Entries[20..24]);
        Assert.Equal(new ushort[] { 3, 3, 3, 3 }, layout.Entries[24..28]);
        Assert.Equal(new ushort[] { 4, 5, 3, 3 }, layout.Entries[28..32]);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f }, layout.Weights[8..12]);
        Assert.Equal(new[] { 0.5f, 0.5f, 0f, 0f }, layout.Weights[28..32]);
        // Triangles turned for the GPU, b's after a's vertices.
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 1, 3, 4, 6, 5, 4, 5, 7 }, layout.Indices[..12]);
        Assert.Equal(new byte[] { 100, 100, 50, 255 }, layout.Colours[..4]);

        var rows = new SVector4[9];
        for (int k = 0; k < 2; k++)
        {
            var skin = (SkinnedMeshRenderer)items[k].Renderer;
            skin.WriteGpuPalette(items[k].Mesh, items[k].LocalToWorld, rows);
            Assert.Equal(rows, layout.Palette[(k * 9)..(k * 9 + 9)]);
        }
        // Body b's tip, blended as the vertex program does, lies where the bent bone put it in the world.
        SVector4 tip = layout.Palette[5 * 3] * 1f;
        Assert.Equal(2f - 0.5f, SVector4.Dot(tip, new SVector4(0, 1.5f, 0, 1)), 4);
    }

    [Fact]
    public void A_steady_view_sends_only_the_palette_and_a_change_sends_from_the_body_that_changed()
    {
        var a = new Body("a", -2, _coat);
        var b = new Body("b", 2, _coat);
        var layout = new SkinBatchLayout(16);
        Fill(layout, Items(), Engine.Color.white);
        Assert.Equal((0, 0), (layout.ChangedVertex, layout.ChangedIndex));

        // Bones move: the vertices stay as they went up, only the palette changes.
        SVector4[] before = layout.Palette[..18];
        a.Upper.localRotation = Quaternion.Euler(0, 0, 30);
        b.Lower.localRotation = Quaternion.Euler(0, 0, 60);
        Fill(layout, Items(), Engine.Color.white);
        Assert.Equal(int.MaxValue, layout.ChangedVertex);
        Assert.NotEqual(before, layout.Palette[..18]);
        Assert.Equal(0, Allocations.Of(() =>
        {
            a.Upper.localRotation = Quaternion.Euler(0, 0, 40);
            Frame(layout);
        }));
        Assert.Equal(int.MaxValue, layout.ChangedVertex);

        // The second body grows fat: it goes up again, the first does not.
        b.Skin.SetBlendShapeWeight(0, 100f);
        Fill(layout, Items(), Engine.Color.white);
        Assert.Equal((4, 6), (layout.ChangedVertex, layout.ChangedIndex));
        Assert.Equal(0.2f, layout.Positions[4 * 3], 5);

        // The first goes out of view: the one left moves to the front and goes up again; the body not seen sends nothing.
        a.Root.transform.position = new Vector3(0, 0, -100);
        Fill(layout, Items(), Engine.Color.white);
        Assert.Equal((1, 4, 3), (layout.Members, layout.Vertices, layout.EntriesUsed));
        Assert.Equal(0, layout.ChangedVertex);
        Assert.Equal(new ushort[] { 1, 0, 0, 0 }, layout.Entries[..4]);
    }

    [Fact]
    public void A_body_whose_palette_does_not_fit_is_refused_and_nothing_of_it_is_written()
    {
        _ = new Body("a", -2, _coat);
        _ = new Body("b", 2, _coat);
        var layout = new SkinBatchLayout(5);
        RenderItem[] items = Items();
        layout.Begin();
        Assert.True(layout.Append((SkinnedMeshRenderer)items[0].Renderer, items[0].Mesh, items[0].LocalToWorld, Engine.Color.white));
        Assert.False(layout.Append((SkinnedMeshRenderer)items[1].Renderer, items[1].Mesh, items[1].LocalToWorld, Engine.Color.white));
        Assert.False(layout.Append((SkinnedMeshRenderer)items[0].Renderer, new Engine.Mesh(), items[0].LocalToWorld, Engine.Color.white));
        Assert.Equal((1, 4, 3), (layout.Members, layout.Vertices, layout.EntriesUsed));
    }
}

/// <summary>The vertex program's side of the layout: what it declares must be what the batches fill and bind.</summary>
public class SkinningProgramTests
{
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_program_holds_exactly_the_palette_rows_a_full_batch_writes_and_reads_the_attributes_the_batches_bind(int entries)
    {
        string source = SkinningProgram.Vertex(entries);
        Assert.Contains($"uniform vec4 palette[{new SkinBatchLayout(entries).Palette.Length}];", source);
        Assert.Contains($"layout(location = {SkinningProgram.EntriesLocation}) in vec4 vertexEntries;", source);
        Assert.Contains($"layout(location = {SkinningProgram.WeightsLocation}) in vec4 vertexWeights;", source);
        Assert.StartsWith("#version 330\n", source);
    }

    public static TheoryData<int> Sizes()
    {
        var d = new TheoryData<int>();
        foreach (int s in SkinningProgram.PaletteSizes) d.Add(s);
        return d;
    }

    [Fact]
    public void The_smallest_palette_still_holds_a_few_animals_within_the_uniforms_every_gl_offers()
    {
        int smallest = SkinningProgram.PaletteSizes.Min();
        // GL 3.3 promises 1024 vertex uniform components; the other values take a few vec4s of them.
        Assert.True(smallest * 3 * 4 <= 1024 - 64, $"{smallest} entries take {smallest * 12} components");
        Assert.True(smallest >= 3 * 26, "three bodies of 25 bones and their own entry");
    }
}
