/*
 * Checks MaterialPropertyBlock, a set of named, typed values that overrides a material for one
 * renderer. The first test uses a block alone, the second passes blocks into and out of a
 * renderer, and the last two build the render list and read the colour and texture scale each item
 * will be drawn with. Blocks are copied on the way in, which is why a test can go on changing the
 * same block for the next renderer.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class PropertyBlockTests : HostTest
{
    /// <summary>
    /// The PrimitiveMesh supplies the mesh; a renderer without one would be left out of the render
    /// list.
    /// </summary>
    private static MeshRenderer Drawn(string name, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<PrimitiveMesh>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void A_block_keeps_typed_values_and_reuses_the_slot_of_a_name_set_again()
    {
        var b = new MaterialPropertyBlock();
        b.SetColor("_AlbedoColor", new Color(1, 0, 0, 1));
        b.SetFloat("_ubias", 0.25f);
        b.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        b.SetColor("_AlbedoColor", new Color(0, 1, 0, 1));
        // Four values were set but one name came twice, so the count is 3 and the later colour
        // stands.
        Assert.Equal(3, b.Count);
        Assert.Equal(new Color(0, 1, 0, 1), b.GetColor("_AlbedoColor"));
        Assert.Equal(0.25f, b.GetFloat("_ubias"));
        Assert.Equal(new Vector4(1, 2, 3, 4), b.GetVector("_Offset"));
        // The lookup goes by type as well as by name, so asking for a float as a colour fails.
        AssertThat("a float is not a colour", !b.TryGetColor("_ubias", out _));
        AssertThat("a missing name reads as nothing", !b.HasProperty("_vbias") && b.GetFloat("_vbias") == 0f);
        b.Clear();
        AssertThat("cleared", b.isEmpty && !b.HasProperty("_AlbedoColor"));
    }

    [Fact]
    public void A_renderer_copies_the_block_in_and_out_and_null_removes_its_overrides()
    {
        var mat = new Material(new Shader("R/FlatColor"));
        MeshRenderer r = Drawn("a", mat);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_uscale", 2f);
        r.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach the renderer, which still reads
        // 2 below.
        block.SetFloat("_uscale", 9f);

        var read = new MaterialPropertyBlock();
        read.SetFloat("_stale", 1f);
        r.GetPropertyBlock(read);
        Assert.Equal(2f, read.GetFloat("_uscale"));
        AssertThat("reading replaces what the block held", !read.HasProperty("_stale"));

        r.SetPropertyBlock(null);
        AssertThat("no overrides left", !r.HasPropertyBlock());
        // The block still holds _uscale from the earlier read, so finding it empty shows that a
        // renderer without overrides clears it.
        r.GetPropertyBlock(read);
        Assert.True(read.isEmpty);
    }

    [Fact]
    public void Renderers_sharing_one_material_draw_in_their_own_colours_and_texture_offsets_without_copying_it()
    {
        var mat = new Material(new Shader("R/Character"));
        mat.SetColor("_Color", new Color(0.5f, 0.5f, 0.5f, 1f));
        mat.SetFloat("_uscale", 3f);
        MeshRenderer plain = Drawn("plain", mat), red = Drawn("red", mat), shifted = Drawn("shifted", mat);
        var block = new MaterialPropertyBlock();
        red.GetPropertyBlock(block);
        block.SetColor("_AlbedoColor", Color.red);
        red.SetPropertyBlock(block);
        // The same block is reused for another renderer; red keeps its colour only because it
        // holds its own copy.
        block.Clear();
        block.SetFloat("_ubias", 0.5f);
        block.SetFloat("_vscale", 2f);
        shifted.SetPropertyBlock(block);
        new GameObject("eye", typeof(Camera)).transform.position = new Vector3(0, 0, -10);

        RenderList list = RenderList.Of(World);
        list.Build();
        RenderItem Find(Renderer r)
        {
            foreach (RenderItem item in list.Items) if (item.Renderer == r) return item;
            throw new InvalidOperationException("not drawn: " + r.name);
        }
        // The material has no _AlbedoColor, so the item falls back to _Color.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Find(plain).Albedo);
        Assert.Equal(Color.red, Find(red).Albedo);
        Assert.Equal(new Vector4(3f, 1f, 0f, 0f), Find(plain).UvScaleBias);
        // The parts are u scale, v scale, u bias and v bias. The 3 still comes from the material,
        // the 2 and 0.5 from the block, and the unset v bias stays 0.
        Assert.Equal(new Vector4(3f, 2f, 0.5f, 0f), Find(shifted).UvScaleBias);
        foreach (MeshRenderer r in new[] { plain, red, shifted })
        {
            Assert.Same(mat, Find(r).Material);
            Assert.Same(mat, r.DrawnMaterials[0]);
        }
        // The overrides went into the items only; the shared material keeps its own colour.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), mat.color);
    }

    [Fact]
    public void The_material_albedo_wins_over_its_main_colour_and_a_bare_material_draws_white()
    {
        var mat = new Material(new Shader("R/FlatColor"));
        mat.SetColor("_Color", Color.blue);
        mat.SetColor("_AlbedoColor", Color.green);
        MeshRenderer both = Drawn("both", mat);
        // This material sets neither colour, so it must be drawn white.
        MeshRenderer bare = Drawn("bare", new Material(new Shader("R/FlatColor")));
        new GameObject("eye", typeof(Camera)).transform.position = new Vector3(0, 0, -10);
        RenderList list = RenderList.Of(World);
        list.Build();
        foreach (RenderItem item in list.Items)
        {
            if (item.Renderer == both) Assert.Equal(Color.green, item.Albedo);
            if (item.Renderer == bare) Assert.Equal(Color.white, item.Albedo);
        }
    }
}
