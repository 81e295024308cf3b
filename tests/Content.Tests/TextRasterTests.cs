/*
 * Draws one-layer text recipes and checks the resulting pixels rather than comparing pictures.
 * Render wraps a JSON layer in a recipe, reads it and renders it to a Canvas, and Ink then reduces
 * that canvas to a bounding box and a pixel count. The tests compare those numbers with ranges
 * worked out from the type size and the box, so small changes in glyph edges do not break them.
 */
using ContentBuilder;

namespace Content.Tests;

/// <summary>Text set with the shipped font, drawn through recipes.</summary>
public sealed class TextRasterTests : IDisposable
{
    private readonly BuildSandbox _box = new();
    private readonly FontLibrary _fonts = new();

    public void Dispose()
    {
        _fonts.Dispose();
        _box.Dispose();
    }

    /// <summary>
    /// The raw string opens with two dollar signs, so single braces are JSON and double braces are
    /// the holes. The layer goes in as a bare JSON object, and the recipe name given here is the
    /// one that error messages repeat.
    /// </summary>
    private Canvas Render(int w, int h, string layer) =>
        new RecipeRenderer(_fonts).Render(RecipeReader.Read($$"""{ "size": [{{w}}, {{h}}], "layers": [ {{layer}} ] }""", "t.png.recipe.json"), new ContentContext(_box.Source));

    /// <summary>The bounds of the pixels with any ink, and how many there are.</summary>
    private static (int MinX, int MinY, int MaxX, int MaxY, int Count) Ink(Canvas c)
    {
        // The maxima are inclusive, so a width is MaxX - MinX + 1. A canvas without ink keeps
        // these start values and returns a count of 0.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, n = 0;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                if (c[x, y].A < 0.5f) continue;
                n++;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        }
        return (x0, y0, x1, y1, n);
    }

    [Fact]
    public void A_character_draws_ink_in_its_colour_centred_in_its_box()
    {
        Canvas c = Render(64, 64, """{ "type": "text", "text": "动", "size": 40, "fill": "#ff0000" }""");
        var ink = Ink(c);
        Assert.InRange(ink.Count, 200, 64 * 64 / 2);
        Assert.InRange((ink.MinX + ink.MaxX) / 2f, 29f, 35f);
        Assert.InRange((ink.MinY + ink.MaxY) / 2f, 29f, 35f);
        Assert.InRange(ink.MaxX - ink.MinX, 30, 42);
        // Index i walks the canvas row by row: 65 becomes x 1, y 1. Only fully opaque pixels are
        // kept, because soft edges would not equal the pure fill colour.
        var solid = Enumerable.Range(0, 64 * 64).Select(i => c[i % 64, i / 64]).Where(p => p.A >= 1f).ToList();
        Assert.NotEmpty(solid);
        Assert.All(solid, p => Assert.Equal(new Rgba(1, 0, 0, 1), p));
    }

    [Theory]
    [InlineData("left")]
    [InlineData("center")]
    [InlineData("right")]
    public void Alignment_places_each_line_inside_the_box(string align)
    {
        Canvas c = Render(300, 60, $$"""{ "type": "text", "text": "冲冲", "box": [20, 0, 260, 60], "size": 40, "align": "{{align}}", "fill": "#000000" }""");
        var ink = Ink(c);
        float centre = (ink.MinX + ink.MaxX) / 2f;
        // The box runs from x 20 to 280 and two characters at size 40 are about 80 wide, so the
        // line's middle lies 40 in from the aligned edge: 60, 150 or 240.
        float expected = align switch { "left" => 20 + 40, "right" => 280 - 40, _ => 150 };
        Assert.InRange(centre, expected - 6, expected + 6);
    }

    [Fact]
    public void Latin_text_uses_the_full_width_forms_spaced_by_their_ink()
    {
        Canvas c = Render(300, 60, """{ "type": "text", "text": "ZOO DASH", "size": 40, "fill": "#000000" }""");
        var ink = Ink(c);
        Assert.True(ink.Count > 300, "Latin letters draw ink");
        // Full-width forms at their own advance would need 8 em; proportional spacing needs far less.
        Assert.InRange(ink.MaxX - ink.MinX, 120, 8 * 40 * 2 / 3);
    }

    [Fact]
    public void Wrapping_breaks_a_line_that_overflows_the_box()
    {
        // Fourteen characters at about 20 each need some 280, more than the 150 box, which holds
        // seven to a line. Wrapping therefore needs at least two lines, and the minimum height of
        // 40 rules out a single one.
        const string Text = "抵制不良游戏，拒绝盗版游戏。";
        var one = Ink(Render(200, 200, $$"""{ "type": "text", "text": "{{Text}}", "size": 20, "fill": "#000000" }"""));
        var wrapped = Ink(Render(200, 200, $$"""{ "type": "text", "text": "{{Text}}", "box": [0, 0, 150, 200], "wrap": true, "size": 20, "fill": "#000000" }"""));
        Assert.True(one.MaxX - one.MinX > 150, "unwrapped, the line is wider than the box");
        Assert.True(wrapped.MaxX - wrapped.MinX <= 150);
        Assert.InRange(wrapped.MaxY - wrapped.MinY, 40, 80);
    }

    [Fact]
    public void An_outline_and_bold_grow_the_ink_beyond_the_plain_glyphs()
    {
        const string Glyph = """ "type": "text", "text": "冲", "size": 40, "fill": "#000000" """;
        int plain = Ink(Render(80, 80, "{" + Glyph + "}")).Count;
        int bold = Ink(Render(80, 80, "{" + Glyph + """, "bold": 2 }""")).Count;
        Canvas outlined = Render(80, 80, "{" + Glyph + """, "stroke": { "width": 4, "fill": "#ffffff" } }""");
        Assert.True(bold > plain * 1.2, $"bold {bold} vs plain {plain}");
        var ink = Ink(outlined);
        Assert.True(ink.Count > bold);
        // The middle row may have no ink in the outermost column, so a transparent pixel passes
        // too.
        Rgba edge = outlined[ink.MinX, (ink.MinY + ink.MaxY) / 2];
        Assert.True(edge.A < 0.5f || edge.R > 0.9f, "the outermost ink is the white outline");
    }

    [Fact]
    public void A_character_the_font_lacks_fails_naming_it()
    {
        // The escapes stay unread in the raw string and reach the JSON reader, which joins the two
        // surrogates into U+1F642.
        var e = Assert.Throws<RecipeException>(() => Render(64, 64, """{ "type": "text", "text": "\uD83D\uDE42", "size": 40, "fill": "#000000" }"""));
        Assert.Contains("U+1F642", e.Message);
        Assert.Contains("t.png.recipe.json", e.Message);
    }
}
