/*
 * Checks how font loading and drawing cope with broken font data, from two sides. The first two
 * tests cut a font short in a catalogue copy owned by the test, load the default font through
 * LoaderMgr and read the error log. The others work on bytes in memory: one parses the undamaged
 * fonts as a baseline, the last corrupts copies with Mutate at the places Targets picks and drives
 * FontFace through every call that drawing a text needs. Dispose releases the catalogue copy
 * before the base class cleans up.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.content;

/// <summary>
/// The shipped fonts cut short or damaged byte by byte: nothing reaches the glyph decoder that could make it read
/// outside the file, a refused font is named with its address, and the other font of the chain draws.
/// </summary>
public class ShippedFontDamageTests : FrameworkTest
{
    private const string Latin = "UI/Font/latin_font.ttf";

    private readonly ShippedCatalogueCopy _catalogue = new();

    public override void Dispose()
    {
        _catalogue.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(DefaultFont.Address, 200_000)]
    [InlineData(DefaultFont.Address, 1_000_000)]
    [InlineData(DefaultFont.Address, 3_000_000)]
    [InlineData(Latin, 100_000)]
    public void A_shipped_font_cut_short_is_named_and_the_other_font_of_the_chain_draws(string address, int length)
    {
        _catalogue.Truncate(address, length);
        Font font = LoaderMgr.LoadSync<Font>(DefaultFont.Address)!;
        font.RequestCharactersInTexture("动物 Zoo Dash", 32);

        // Only one font of the chain is cut in each case, so the two checks mirror each other:
        // with the Latin font cut, '动' must be there and 'Z' missing, and the other way round.
        bool cjkCut = address == DefaultFont.Address;
        AssertThat("the Chinese glyphs draw unless their font was cut", font.HasCharacter('动') == !cjkCut);
        AssertThat("the Latin letters draw unless their font was cut", font.HasCharacter('Z') == cjkCut);
        // Several characters miss their glyph, yet exactly one error may be logged for the cut
        // font.
        string line = Assert.Single(Log.Errors);
        Assert.Contains("runs past the end of the file", line);
        Assert.EndsWith(": " + address, line);
        if (cjkCut) Assert.Contains("the font 'latin_font' draws its texts", line);
    }

    [Theory]
    [InlineData(DefaultFont.Address, 1_000_000)]
    [InlineData(Latin, 100_000)]
    public void Glyphs_asked_for_ahead_from_a_font_cut_short_wait_for_its_first_draw_which_names_it(string address, int length)
    {
        _catalogue.Truncate(address, length);
        Font font = LoaderMgr.LoadSync<Font>(DefaultFont.Address)!;
        Text label = NewRect("label", null, typeof(Text)).gameObject.GetComponent<Text>()!;
        label.font = font;
        label.fontSize = 32;
        // Inactive before the glyphs are prepared, so the two passes below run without drawing the
        // label and any error logged in them would come from the preparation alone.
        label.gameObject.SetActive(false);
        label.PrepareGlyphs("动物 Zoo Dash");
        Passes(2);
        AssertThat("nothing is told before the font is drawn", !Log.Errors.Any());

        label.text = "动物 Zoo Dash";
        label.gameObject.SetActive(true);
        Pass();
        bool cjkCut = address == DefaultFont.Address;
        AssertThat("the other font of the chain draws", font.HasCharacter(cjkCut ? 'Z' : '动'));
        string line = Assert.Single(Log.Errors);
        Assert.EndsWith(": " + address, line);
    }

    [Theory]
    [InlineData(DefaultFont.Address, 49382)]
    [InlineData(Latin, 6253)]
    public void The_shipped_fonts_pass_the_check_with_every_glyph_sound(string address, int glyphs)
    {
        FontFile? file = FontFile.TryRead(_catalogue.Original(address), out string problem);
        Assert.True(file is not null, problem);
        Assert.Equal(glyphs, file!.NumGlyphs);
        // Goes through all glyph indices, because a font can parse as a whole and still hold a
        // single bad outline.
        Assert.All(Enumerable.Range(0, glyphs), g => Assert.True(file.OutlineIsSound(g), $"glyph {g}"));
    }

    /// <summary>Byte edits aimed at what is read: the directory, every table (so the small ones are hit as often as the outlines), and the outlines of the drawn text.</summary>
    private static byte[] Mutate(byte[] source, Random random, IReadOnlyList<(int Offset, int Length)> targets)
    {
        // Works on a clone because the caller reuses the same source array in every round.
        byte[] bytes = (byte[])source.Clone();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            (int offset, int length) = targets[random.Next(targets.Count)];
            // Clamped to the last byte, since an earlier edit of the same call may have shortened
            // the array below the target's offset.
            int at = Math.Min(bytes.Length - 1, offset + random.Next(Math.Max(1, length)));
            switch (random.Next(7))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.AsSpan(at, Math.Min(4, bytes.Length - at)).Fill(0xFF); break;
                case 3: bytes.AsSpan(at, Math.Min(2, bytes.Length - at)).Clear(); break;
                // An inserted byte moves everything behind it, so directory offsets pointing past
                // it fall one byte short; the removal in the next case leaves them one byte too
                // far.
                case 4: bytes = [.. bytes.AsSpan(0, at), (byte)random.Next(256), .. bytes.AsSpan(at)]; break;
                case 5: bytes = [.. bytes.AsSpan(0, at), .. bytes.AsSpan(at + 1)]; break;
                // Cuts the file at the chosen position: with at = 1000 the first 1000 bytes
                // remain.
                default: bytes = bytes[..at]; break;
            }
        }
        return bytes;
    }

    private static List<(int Offset, int Length)> Targets(byte[] font, string text)
    {
        // The table count is a big-endian 16-bit number at bytes 4 and 5. The header takes 12
        // bytes and each table record 16, so 10 tables give a first target of 172 bytes.
        var targets = new List<(int, int)> { (0, 12 + 16 * ((font[4] << 8) | font[5])) };
        int count = (font[4] << 8) | font[5];
        for (int i = 0; i < count; i++)
        {
            int r = 12 + 16 * i;
            // Within a record, the table's offset starts at byte 8 and its length at byte 12, both
            // big-endian.
            int offset = (font[r + 8] << 24) | (font[r + 9] << 16) | (font[r + 10] << 8) | font[r + 11];
            int length = (font[r + 12] << 24) | (font[r + 13] << 16) | (font[r + 14] << 8) | font[r + 15];
            // The cap keeps the edits to a large table within its first 4096 bytes; the outlines
            // of the drawn text are added separately below.
            targets.Add((offset, Math.Min(length, 4096)));
        }
        FontFile file = FontFile.TryRead(font, out _)!;
        foreach (char c in text)
        {
            int g = file.GlyphIndex(c);
            // Index 0 means the font has no glyph for the character, so there is no outline to aim
            // at.
            if (g != 0) targets.Add((file.OutlineStart(g), 64));
        }
        return targets;
    }

    [Theory]
    [InlineData(DefaultFont.Address, "动物冲健康游戏，。", 2022)]
    [InlineData(Latin, "Zoo Dash 8+ 0123456789 AVTo.,:!?", 2023)]
    public void Hundreds_of_damaged_copies_are_refused_or_draw_without_reading_outside_the_file(string address, string text, int seed)
    {
        byte[] source = _catalogue.Original(address);
        List<(int Offset, int Length)> targets = Targets(source, text);
        // The fixed seed makes each run damage the same bytes, so the round number in a failure
        // message is enough to repeat it.
        var random = new Random(seed);
        int refused = 0, drawn = 0;
        // Matches the 256 by 256 limit checked before Rasterize, so one buffer holds any glyph
        // that gets that far.
        var buffer = new byte[256 * 256];
        for (int round = 0; round < 400; round++)
        {
            byte[] copy = Mutate(source, random, targets);
            FontFace? face = FontFace.TryLoad(copy, out string problem);
            if (face is null)
            {
                Assert.False(string.IsNullOrEmpty(problem), $"round {round}: a refusal names its reason");
                refused++;
                continue;
            }
            using (face)
            {
                drawn++;
                float scale = face.ScaleForSize(32);
                int previous = 0;
                // The extra random character reaches glyphs outside the targeted text; the upper
                // bound 0xA000 is exclusive.
                foreach (char c in text + (char)random.Next(0x20, 0xA000))
                {
                    int g = face.GlyphIndex(c);
                    _ = face.Advance(g) + face.Kern(previous, g);
                    previous = g;
                    face.BitmapBox(g, scale, out int x0, out int y0, out int x1, out int y1);
                    int w = x1 - x0, h = y1 - y0;
                    if (w <= 0 || h <= 0 || w > 256 || h > 256) continue;
                    face.Rasterize(g, scale, buffer, w, h);
                }
            }
        }
        // Each round counts as refused or drawn, so both limits together keep each count between
        // 101 and 299. A loader that refused everything, or one that accepted everything, would
        // fail.
        Assert.True(refused > 100, $"only {refused} of 400 damaged copies were refused");
        Assert.True(drawn > 100, $"only {drawn} of 400 damaged copies were drawn from");
    }
}
