/*
 * Overfills a font's glyph page and checks that growing it loses nothing. A label first puts one
 * glyph on the page, a bulk request then forces the growth, and the next frame must rebuild the
 * label once against the new texture.
 */
namespace Engine.Tests.UI;

public class GlyphPageTests : UITest
{
    [Fact]
    public void A_full_page_doubles_keeping_its_glyphs_and_texts_rebuild_with_the_new_coordinates()
    {
        Font font = TestFonts.Boxes();
        RectTransform rt = NewRect("label", null, typeof(Text), typeof(MeshCapture));
        rt.sizeDelta = new Vector2(1000f, 300f);
        Text label = rt.gameObject.GetComponent<Text>()!;
        label.font = font;
        label.fontSize = 100;
        label.text = "中";
        Host.RunFrame();
        Texture2D first = font.texture!;
        Assert.Equal(256, first.width);
        // The label's size of 100 is looked up at 50 because the test canvas draws two units to a
        // pixel.
        Assert.True(font.GetCharacterInfo('中', out CharacterInfo before, 50));
        int rebuilds = rt.gameObject.GetComponent<MeshCapture>()!.Rebuilds;
        int heard = 0;
        void OnRebuilt(Font f) { if (ReferenceEquals(f, font)) heard++; }
        Font.textureRebuilt += OnRebuilt;
        try
        {
            // Forty 100-pixel boxes cannot fit on a 256-texel page.
            var many = new string(Enumerable.Range(0x4E01, 40).Select(c => (char)c).ToArray());
            font.RequestCharactersInTexture(many, 100);
        }
        finally
        {
            // The event is static, so a handler left behind would outlive this test.
            Font.textureRebuilt -= OnRebuilt;
        }

        Texture2D grown = font.texture!;
        // Forty boxes of 100 × 100 need 400000 texels; a 512 page has 262144, so 1024 is the first
        // doubling that fits.
        Assert.True(grown.width >= 1024, $"page is {grown.width}");
        Assert.False(EngineObject.Alive(first), "the old page is released, so its GPU copy is freed");
        Assert.Equal(1, heard);
        Assert.True(font.GetCharacterInfo('中', out CharacterInfo after, 50));
        // Coordinates shrink as the page grows, but the glyph's texel position must not move.
        Assert.Equal(before.uvBottomLeft.x * 256f, after.uvBottomLeft.x * grown.width, 3);
        int x = (int)(after.uvBottomLeft.x * grown.width) + 2, y = (int)(after.uvBottomLeft.y * grown.height) + 2;
        // A texel inside the box is still opaque, so the pixels were carried over too.
        Assert.Equal(255, grown.GetPixel32(x, y).a);
        Host.RunFrame();
        Assert.Equal(rebuilds + 1, rt.gameObject.GetComponent<MeshCapture>()!.Rebuilds);
        foreach (UIDrawCommand c in Canvases.DrawList.Commands) if (ReferenceEquals(c.Graphic, label)) Assert.Same(grown, c.Texture);
    }
}
