/*
 * Checks that glyphs rasterised ahead through PrepareGlyphs match those a font makes when asked
 * directly, and that both routes can fill one atlas page without duplicates. Each test builds its
 * own fonts with ShippedTwin, puts a label under the UI root and prepares a text. The glyphs reach
 * the font at the start of the next frame, so Pass divides the state before their arrival from the
 * state after it.
 */
using Engine;

namespace Tessara.Tests.content;

/// <summary>Glyphs of the shipped font (Chinese, and Latin through its fallback) rasterised ahead on a worker.</summary>
public class GlyphsAheadTests : FrameworkTest
{
    /// <summary>
    /// A new Font over the shipped data starts without glyphs of its own, so two twins can be
    /// filled by different routes and then compared.
    /// </summary>
    private Font ShippedTwin()
    {
        Font shipped = LoaderMgr.LoadSync<Font>(DefaultFont.Address)!;
        Font latin = LoaderMgr.LoadSync<Font>("UI/Font/latin_font.ttf")!;
        var font = new Font("twin", shipped.Data, DefaultFont.Address);
        font.AddFallback(latin);
        return font;
    }

    private Text Label(Font font, int size)
    {
        RectTransform rt = NewRect("label", null, typeof(Text));
        rt.sizeDelta = new Vector2(900f, 300f);
        Text label = rt.gameObject.GetComponent<Text>()!;
        label.font = font;
        label.fontSize = size;
        return label;
    }

    /// <summary>
    /// Glyphs are looked up by their size on screen, not by the label's font size: at the UI root's
    /// scale of 0.5, size 32 becomes 16 px and 45 becomes 22 px, as MathF.Round takes 22.5 to the
    /// even neighbour.
    /// </summary>
    private static int PixelSize(Text label) => (int)MathF.Round(label.fontSize * label.canvas!.scaleFactor);

    /// <summary>
    /// Whitespace has no ink to compare and a repeated character needs only one glyph, so the
    /// length of this sequence is also the number of glyphs a page should hold.
    /// </summary>
    private static IEnumerable<char> Inked(string text) => text.Where(c => !char.IsWhiteSpace(c)).Distinct();

    [Theory]
    [InlineData("正在加载动物园，请稍候…", 32)]
    [InlineData("正在加载动物园，请稍候…", 58)]
    [InlineData("Zoo Dash 12:30 g?!", 32)]
    [InlineData("Zoo Dash 12:30 g?!", 58)]
    [InlineData("抵制不良游戏 OK 8+", 45)]
    public void Glyphs_made_ahead_are_the_glyphs_made_on_demand_box_advance_and_texels(string text, int size)
    {
        Font ahead = ShippedTwin(), onDemand = ShippedTwin();
        Text label = Label(ahead, size);
        int px = PixelSize(label);
        label.PrepareGlyphs(text);
        Pass();
        // The label is never given the text itself, so the atlas can only come from the prepared
        // glyphs.
        AssertThat("a font not drawn yet took the face the worker made", ahead.AtlasIfMade is not null);
        onDemand.RequestCharactersInTexture(text, px);
        Texture2D aheadPage = ahead.texture!, onDemandPage = onDemand.texture!;
        foreach (char c in Inked(text))
        {
            Assert.True(ahead.GetCharacterInfo(c, out CharacterInfo a, px), $"'{c}' reached the page before any draw");
            Assert.True(onDemand.GetCharacterInfo(c, out CharacterInfo d, px));
            Assert.Equal((d.minX, d.maxX, d.minY, d.maxY, d.advance), (a.minX, a.maxX, a.minY, a.maxY, a.advance));
            int w = d.maxX - d.minX, h = d.maxY - d.minY;
            AssertThat($"'{c}' has ink at {px} px", w > 0 && h > 0);
            // A glyph may sit at a different place on each page, so its UV corner is scaled back
            // to whole texels on both and the texels are compared relative to that corner.
            int ax = (int)MathF.Round(a.uvBottomLeft.x * aheadPage.width), ay = (int)MathF.Round(a.uvBottomLeft.y * aheadPage.height);
            int dx = (int)MathF.Round(d.uvBottomLeft.x * onDemandPage.width), dy = (int)MathF.Round(d.uvBottomLeft.y * onDemandPage.height);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    Color32 made = aheadPage.GetPixel32(ax + x, ay + y), wanted = onDemandPage.GetPixel32(dx + x, dy + y);
                    if (!made.Equals(wanted)) Assert.Fail($"'{c}' at {px} px differs at ({x}, {y}): {made} made ahead, {wanted} on demand");
                }
            }
        }
    }

    [Theory]
    [InlineData("", "正在加载动物园，请稍候…")]
    [InlineData("动物园", "正在加载动物园，请稍候…")]
    [InlineData("正在加载动物园，请稍候…", "正在加载动物园，请稍候…")]
    [InlineData("Zoo", "Zoo 动物园 12:30")]
    public void A_text_drawn_before_its_glyphs_arrive_gets_them_on_demand_and_the_page_keeps_one_of_each(string drawnFirst, string prepared)
    {
        Font font = ShippedTwin();
        Text label = Label(font, 40);
        int px = PixelSize(label);
        label.PrepareGlyphs(prepared);
        label.text = drawnFirst;
        // Drawn now, before the frame whose start hands the glyphs over.
        CanvasSystem.Of(World).ForceUpdate();
        var before = Inked(drawnFirst).Select(c => font.GetCharacterInfo(c, out CharacterInfo i, px) ? i : default).ToList();
        Pass();
        // "Zoo 动物园 12:30" has 10 distinct inked characters; "Zoo" has already put two of them on
        // the page, and a second copy of either would push the count past 10.
        int distinct = Inked(prepared).Count();
        Assert.Equal(distinct, font.AtlasIfMade!.GlyphCount);
        List<CharacterInfo> after = Inked(drawnFirst).Select(c => font.GetCharacterInfo(c, out CharacterInfo i, px) ? i : default).ToList();
        // The late arrivals must leave alone the entries that the drawn text already uses.
        Assert.Equal(before, after);

        int generation = font.Generation;
        label.text = prepared;
        Pass();
        AssertThat("showing the prepared text rasterised nothing more", font.AtlasIfMade.GlyphCount == distinct && font.Generation == generation);
    }
}
