using Engine;
using TestSupport;

namespace Tessara.Tests.content;

/// <summary>
/// A text that asks for many new glyphs has them drawn on several threads: the page must come out exactly as if
/// they had been asked for one by one, the page's growth on the way included.
/// </summary>
public class ShippedFontGlyphBatchTests : IDisposable
{
    private readonly ShippedCatalogueCopy _catalogue = new();

    public void Dispose() => _catalogue.Dispose();

    [Theory]
    [InlineData("亲爱的玩家，动物园的小动物们正在等你：冲撞、长大、拿第一！Zoo Dash 2026", 28)]
    // Big enough that the first page fills and grows while the batch goes in.
    [InlineData("动物冲冲冲健康游戏忠告抵制不良游戏拒绝盗版游戏注意自我保护谨防受骗上当", 96)]
    public void Glyphs_drawn_together_land_on_the_page_as_if_drawn_one_by_one(string text, int pixelSize)
    {
        byte[] bytes = _catalogue.Original(DefaultFont.Address);
        using FontFace together = FontFace.TryLoad(bytes, out _)!;
        using FontFace oneByOne = FontFace.TryLoad(bytes, out _)!;
        var batched = new GlyphAtlas(together, "together");
        var single = new GlyphAtlas(oneByOne, "one by one");
        Assert.True(text.Length >= GlyphAtlas.ParallelFrom);

        foreach (char c in text) batched.Want(c, pixelSize);
        batched.RasterizeWanted();
        foreach (char c in text) single.Get(c, pixelSize);

        Assert.Equal(single.Page.width, batched.Page.width);
        Assert.Equal(single.Generation, batched.Generation);
        Assert.Equal(single.GlyphCount, batched.GlyphCount);
        foreach (char c in text)
        {
            Assert.True(batched.Contains(c, pixelSize), $"'{c}' is on the page");
            Assert.Equal(single.Get(c, pixelSize), batched.Get(c, pixelSize));
        }
        Assert.True(single.Page.Pixels.AsSpan().SequenceEqual(batched.Page.Pixels), "the pages' pixels differ");
        if (pixelSize > 64) Assert.True(single.Generation > 0, "the page grew on the way");
    }
}
