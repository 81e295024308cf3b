/*
 * Checks the mesh a Text component builds from its string: quad counts, glyph placement, wrapping,
 * clipping, rich text, rasterising on demand and mesh effects. A test builds its text through
 * Label, runs a frame so that the mesh is generated, then reads what MeshCapture recorded, the
 * font's atlas page or the canvas draw list. A property changed after that shows up only once
 * another frame has run. Layout is measured in canvas units while glyphs are rasterised in pixels,
 * so at canvas scale 0.5 a size of 100 becomes 50 pixels.
 */
namespace Engine.Tests.UI;

public class TextMeshTests : UITest
{
    /// <summary>
    /// Sets every property before any frame runs, so the first rebuild already sees the final
    /// values. The default rectangle is roomy enough that a short string at size 100 stays on one
    /// line.
    /// </summary>
    private (Text Label, MeshCapture Mesh) Label(string text, Font font, float width = 1000f, float height = 500f, int size = 100)
    {
        RectTransform rt = NewRect("label", null, typeof(Text), typeof(MeshCapture));
        rt.sizeDelta = new Vector2(width, height);
        Text t = rt.gameObject.GetComponent<Text>()!;
        t.font = font;
        t.fontSize = size;
        t.text = text;
        return (t, rt.gameObject.GetComponent<MeshCapture>()!);
    }

    /// <summary>
    /// The cases fix what counts as a character: the space in "AB C" gets a quad of its own, while
    /// the line break and the colour tags get none. Each quad shares its four corners between two
    /// triangles, hence six indices.
    /// </summary>
    [Theory]
    [InlineData("A", 1)]
    [InlineData("AB C", 4)]
    [InlineData("中文字", 3)]
    [InlineData("A\nB", 2)]
    [InlineData("<color=#ff0000>A</color>B", 2)]
    public void Every_character_is_one_quad_of_four_vertices_and_six_stream_indices(string text, int quads)
    {
        (_, MeshCapture mesh) = Label(text, TestFonts.Boxes());
        Host.RunFrame();
        Assert.Equal(4 * quads, mesh.Vertices.Count);
        Assert.Equal(6 * quads, mesh.IndexCount);
        Assert.Equal(6 * quads, mesh.Stream.Count);
    }

    [Fact]
    public void Glyph_quads_sit_on_the_baseline_at_their_advances()
    {
        (Text label, MeshCapture mesh) = Label("AA", TestFonts.Boxes());
        Host.RunFrame();
        Rect r = label.rectTransform.rect;
        // The first baseline lies 80 units under the top edge at size 100, so a box 70 units tall
        // ends 10 units short of that edge.
        float baseline = r.yMax - 80f;
        Rect first = mesh.Quad(0), second = mesh.Quad(1);
        // Boxes run 50..450 × 0..700 font units: 5..45 × 0..70 canvas units at size 100, to within a raster pixel (2 units at scale 0.5).
        Near(r.x + 5f, first.xMin, 2.1f, "left edge");
        Near(r.x + 45f, first.xMax, 2.1f, "right edge");
        Near(baseline, first.yMin, 2.1f, "baseline");
        Near(baseline + 70f, first.yMax, 2.1f, "top");
        // Both glyphs carry the same raster rounding, which cancels in the difference, so this
        // tolerance can be far tighter than the ones above.
        Near(50f, second.xMin - first.xMin, 0.01f, "advance");
        // Upper-left, upper-right, lower-right, lower-left.
        Assert.True(mesh.Vertices[0].position.y > mesh.Vertices[3].position.y && mesh.Vertices[1].position.x > mesh.Vertices[0].position.x);
    }

    /// <summary>
    /// fx and fy are the shares of the free space left of and below the line. In the 400 × 300
    /// rectangle MiddleCenter leaves (400 - 100) × 0.5 = 150 units on the left and (300 - 100) ×
    /// 0.5 = 100 underneath.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_line_block_inside_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        (Text label, MeshCapture mesh) = Label("中", TestFonts.Boxes(), width: 400f, height: 300f);
        label.alignment = anchor;
        Host.RunFrame();
        Rect r = label.rectTransform.rect;
        Rect q = mesh.Quad(0);
        // The CJK box is the whole em square: exactly the line (100 × 100 units).
        Near(r.x + (r.width - 100f) * fx, q.xMin, 2.1f, "x");
        Near(r.y + (r.height - 100f) * fy, q.yMin, 2.1f, "y");
    }

    [Fact]
    public void Latin_text_wraps_at_spaces_and_cjk_text_between_characters()
    {
        (_, MeshCapture latin) = Label("AAAA AAAA", TestFonts.Boxes(), width: 250f);
        (_, MeshCapture cjk) = Label("中文字中文字", TestFonts.Boxes(), width: 250f);
        Host.RunFrame();

        // Four letters of 50 units and a space fill the 250 units exactly, so the next word has to
        // wrap. The space is quad 4, which makes quad 5 the second word's first letter.
        AssertThat("the second word starts a new line at the left edge", latin.Quad(5).xMin < latin.Quad(1).xMin && MathF.Abs(latin.Quad(5).xMin - latin.Quad(0).xMin) < 0.01f);
        Near(100f, latin.Quad(0).yMin - latin.Quad(5).yMin, 0.01f, "one line lower");
        // Two 100-unit characters fit in 250 units, so the integer division i / 2 gives the line:
        // 0, 0, 1, 1, 2, 2.
        for (int i = 0; i < 6; i++) Near(-100f * (i / 2), cjk.Quad(i).yMin - cjk.Quad(0).yMin, 0.01f, $"glyph {i}'s line");
    }

    /// <summary>
    /// 中 and 文 take 200 of the 220 units, so the comma no longer fits behind them. Breaking right
    /// before it would put it at a line start, so the break moves one character back.
    /// </summary>
    [Fact]
    public void A_closing_mark_never_starts_a_line()
    {
        (_, MeshCapture mesh) = Label("中文，字", TestFonts.Boxes(), width: 220f);
        Host.RunFrame();
        Rect zhong = mesh.Quad(0), wen = mesh.Quad(1), comma = mesh.Quad(2), zi = mesh.Quad(3);
        Assert.True(wen.yMax < zhong.yMax, "文 wraps with the comma instead of leaving the comma to start a line");
        // The comma (a missing glyph here, so an empty box on the baseline) follows 文 on its line.
        Assert.True(comma.yMin >= wen.yMin && comma.yMax <= wen.yMax, "the comma is on 文's line");
        Near(wen.xMax, comma.xMin, 0.01f, "right after 文");
        Assert.True(zi.yMax < wen.yMax, "字 starts the third line");
    }

    /// <summary>
    /// Lines are 100 units high: in a height of 150 the first fits, while the second would end at
    /// 200 and is left out whole. With overflow allowed, three glyphs give 12 vertices.
    /// </summary>
    [Fact]
    public void Lines_below_the_rectangle_are_dropped_unless_the_text_may_overflow()
    {
        (Text label, MeshCapture mesh) = Label("中\n文\n字", TestFonts.Boxes(), height: 150f);
        Host.RunFrame();
        Assert.Equal(4, mesh.Vertices.Count);
        label.verticalOverflow = VerticalWrapMode.Overflow;
        Host.RunFrame();
        Assert.Equal(12, mesh.Vertices.Count);
    }

    [Fact]
    public void Cjk_glyphs_are_rasterised_on_demand_only()
    {
        Font font = TestFonts.Boxes();
        // Guards the point of the test: a count of two glyphs only proves rasterising on demand if
        // the font holds very many more.
        Assert.True(TestFonts.BoxGlyphCount > 20000);
        (Text label, _) = Label("中文", font);
        Host.RunFrame();

        // Size 100 at canvas scale 0.5 rasterises at 50 px.
        Assert.Equal(2, font.Atlas!.GlyphCount);
        Assert.True(font.GetCharacterInfo('中', out CharacterInfo info, 50));
        // The lookup answers for glyphs already rasterised at the asked pixel size, so it fails
        // for 字 although the font contains it.
        Assert.False(font.GetCharacterInfo('字', out _, 50));
        Step("a new character is rasterised when first shown", () => { label.text = "中文字"; Host.RunFrame(); });
        Assert.Equal(3, font.Atlas!.GlyphCount);

        Texture2D page = font.texture!;
        // The middle of the UV rectangle, scaled to texels. The box for 中 fills its em square, so
        // this texel must be fully opaque, and at 50 pixels the glyph is 50 wide. The info was
        // read before the third glyph was added, so 中 must have kept its place on the page.
        int cx = (int)((info.uvBottomLeft.x + info.uvTopRight.x) * 0.5f * page.width);
        int cy = (int)((info.uvBottomLeft.y + info.uvTopRight.y) * 0.5f * page.height);
        Assert.Equal(255, page.GetPixel32(cx, cy).a);
        Assert.Equal(50, info.maxX - info.minX);
        Assert.True(page.Version > 0, "the page was marked for upload");
    }

    [Fact]
    public void A_new_canvas_scale_rasterises_the_glyphs_at_the_new_pixel_size()
    {
        Font font = TestFonts.Boxes();
        (_, MeshCapture mesh) = Label("中", font);
        Host.RunFrame();
        int builds = mesh.Rebuilds;
        // Doubling the screen doubles the canvas scale to 1, so size 100 now needs 100-pixel
        // glyphs. SetScreen runs a frame itself, so two frames pass, yet the mesh may be rebuilt
        // just once.
        SetScreen(1080, 1920);
        Host.RunFrame();
        Assert.True(font.GetCharacterInfo('中', out _, 100));
        Assert.Equal(builds + 1, mesh.Rebuilds);
    }

    [Fact]
    public void Rich_text_colours_its_characters_and_hides_its_tags()
    {
        (Text label, MeshCapture mesh) = Label("<color=#ff0000>A</color>B<b>C</b>", TestFonts.Boxes());
        // The label's own colour applies to characters outside a colour tag. Vertex 0 belongs to A
        // and takes the tag's red; vertex 4 starts the second quad, B, and stays blue.
        label.color = new Color(0f, 0f, 1f, 1f);
        Host.RunFrame();
        Assert.Equal(12, mesh.Vertices.Count);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.Vertices[0].color);
        Assert.Equal(new Color32(0, 0, 255, 255), mesh.Vertices[4].color);
        // With rich text off the tags are ordinary characters: all 33 of them are drawn, giving
        // 132 vertices.
        label.supportRichText = false;
        Host.RunFrame();
        Assert.Equal(4 * "<color=#ff0000>A</color>B<b>C</b>".Length, mesh.Vertices.Count);
    }

    [Fact]
    public void A_real_font_lays_out_proportional_glyphs_with_ink_on_the_page()
    {
        Font font = TestFonts.DejaVu();
        (Text label, MeshCapture mesh) = Label("Hil", font, size: 60);
        Host.RunFrame();
        Assert.Equal(12, mesh.Vertices.Count);
        Assert.True(mesh.Quad(0).width > mesh.Quad(1).width, "H is wider than i");
        // A loose upper bound: three glyphs, none expected to be wider than one em of 60 units.
        Assert.True(label.preferredWidth > 0f && label.preferredWidth < 3 * 60f);
        Assert.True(font.GetCharacterInfo('H', out CharacterInfo h, 30));
        Texture2D page = font.texture!;
        int ink = 0;
        // Walks the texels inside H's UV rectangle and counts those more than half opaque, which
        // shows that the outline was really drawn and not just given a place. Size 60 at scale 0.5
        // is why H is looked up at 30 pixels.
        for (int y = (int)(h.uvBottomLeft.y * page.height); y < (int)(h.uvTopRight.y * page.height); y++)
        for (int x = (int)(h.uvBottomLeft.x * page.width); x < (int)(h.uvTopRight.x * page.width); x++)
            if (page.GetPixel32(x, y).a > 128) ink++;
        Assert.True(ink > 20, $"H has ink on the page ({ink} texels)");
    }

    /// <summary>
    /// The 64 bytes are no readable font. The frame must still complete, the mesh stays empty, and
    /// the logged error has to carry the font's name.
    /// </summary>
    [Fact]
    public void A_font_without_readable_data_draws_nothing_and_says_why()
    {
        (_, MeshCapture mesh) = Label("A", new Font("broken", new byte[64]));
        Host.RunFrame();
        Assert.Empty(mesh.Vertices);
        Assert.Contains(Log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>Moves character k right by k units through the triangle stream, as a letter-spacing effect does.</summary>
    private sealed class Spacing : BaseMeshEffect
    {
        private readonly List<UIVertex> _stream = new();

        public override void ModifyMesh(VertexHelper vh)
        {
            vh.GetUIVertexStream(_stream);
            for (int i = 0; i < _stream.Count; i++)
            {
                UIVertex v = _stream[i];
                // The stream holds six vertices for each quad, so the integer division yields the
                // character index: vertices 0 to 5 move by 0, 6 to 11 by 1, 12 to 17 by 2.
                v.position.x += i / 6;
                v.uv1 = new Vector4(7f, 0f, 0f, 0f);
                _stream[i] = v;
            }
            // The helper still holds the quads it was given; without clearing, the shifted
            // triangles would be added to the unshifted ones.
            vh.Clear();
            vh.AddUIVertexTriangleStream(_stream);
        }
    }

    [Fact]
    public void A_mesh_effect_edits_the_glyph_stream_and_the_draw_shows_the_edit()
    {
        (Text label, _) = Label("中中中", TestFonts.Boxes());
        label.gameObject.AddComponent<Spacing>();
        Host.RunFrame();
        UIDrawCommand cmd = default;
        // If the label has no command, cmd keeps its default and the vertex count below fails.
        foreach (UIDrawCommand c in Canvases.DrawList.Commands) if (ReferenceEquals(c.Graphic, label)) cmd = c;
        // The effect hands back separate triangles, so three glyphs make 3 × 6 = 18 vertices
        // instead of the 12 that shared corners would need.
        Assert.Equal(18, cmd.VertexCount);
        Assert.Equal(18, cmd.IndexCount);
        Assert.Same(label.font!.texture, cmd.Texture);
        Assert.NotNull(cmd.Vertices);
        // Glyph k's first stream vertex, in pixels: the advance is 100 units = 50 px, the effect adds k units = k / 2 px.
        float x0 = cmd.Vertices[0].x;
        Near(50f + 0.5f, cmd.Vertices[6].x - x0, 0.01f, "second glyph");
        Near(100f + 1f, cmd.Vertices[12].x - x0, 0.01f, "third glyph");
        Assert.Equal(7f, label.Mesh.Vertices[0].uv1.x);
    }
}
