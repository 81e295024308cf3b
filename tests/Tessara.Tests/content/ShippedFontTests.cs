/*
 * Loads the default font as a game text would and checks that Chinese characters come out of it
 * and Latin ones through its fallback, first by glyph presence, then by the metrics of one glyph
 * of each kind.
 */
using Engine;

namespace Tessara.Tests.content;

public class ShippedFontTests : FrameworkTest
{
    [Fact]
    public void The_default_font_draws_chinese_and_through_its_fallback_latin_letters_digits_and_punctuation()
    {
        Font font = LoaderMgr.LoadSync<Font>(DefaultFont.Address)!;
        foreach (char c in "动物冲冲冲健康游戏，。")
        {
            Assert.True(font.HasCharacter(c), $"'{c}' has a glyph");
        }
        foreach (char c in "ZOO DASH 8+ 0123456789 .,:!?…%")
        {
            if (c == ' ') continue;
            Assert.True(font.HasCharacter(c), $"'{c}' has a glyph through the fallback");
        }
        font.RequestCharactersInTexture("Zoo 动物 12:30", 32);
        Assert.True(font.GetCharacterInfo('Z', out CharacterInfo z, 32));
        Assert.True(z.maxX > z.minX && z.advance > 0f, "a fallback glyph has ink and an advance");
        Assert.True(font.GetCharacterInfo('动', out CharacterInfo cjk, 32));
        // At size 32 a Chinese glyph should advance by about its own size, within 4 either way.
        Assert.InRange(cjk.advance, 28f, 36f);
    }
}
