/*
 * Patches or truncates copies of one real TrueType font to see how the engine treats bad files,
 * bad glyphs and good data. Table finds a table through the font's directory, Damaged uses it to
 * break one thing by name, and GlyphStart follows the loca table to a glyph's outline so that a
 * test can overwrite it. File-level damage must surface as a refusal from FontFile and FontFace
 * and as log lines from Font; glyph-level damage must pass the file check and show only when the
 * glyph is drawn. The last test reads the untouched font and pins known values.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.UI;

/// <summary>
/// A font file is checked before the glyph decoder sees it: a damaged file is refused with the reason, a damaged
/// glyph draws empty, and a refused font hands its texts to the next font of its fallback chain.
/// </summary>
public class FontFileTests : UITest
{
    /// <summary>
    /// Reads the file anew on each call, so a test may overwrite its array without spoiling the
    /// font for another.
    /// </summary>
    private static byte[] DejaVu() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf"));

    /// <summary>Where a table lies in a font file, from its directory.</summary>
    private static (int Record, int Offset, int Length) Table(byte[] font, string tag)
    {
        // Font numbers are big-endian. The table count sits at byte 4, and the directory follows
        // the 12-byte header.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // A record takes 16 bytes: tag at 0, table offset at 8, length at 12. The third one (i
            // = 2) thus starts at byte 44.
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return (record, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
            }
        }
        throw new InvalidOperationException($"no table {tag}");
    }

    /// <summary>
    /// Cuts return a shorter copy at once; the other cases patch the array in place and fall out to
    /// the final return. An unknown name throws, so a mistyped case cannot pass as an undamaged
    /// font.
    /// </summary>
    private static byte[] Damaged(string how)
    {
        byte[] f = DejaVu();
        switch (how)
        {
            case "eleven bytes": return f[..11];
            // Forty bytes hold the header, one full record (up to 28) and 12 bytes of the second,
            // so the directory ends in the middle of a record.
            case "directory cut": return f[..40];
            // The directory stays whole here; only the data it points to is missing.
            case "glyf cut": return f[..(Table(f, "glyf").Offset + 10)];
            // Only the tag in the directory changes, so the table's bytes are still there but no
            // longer found by name.
            case "no cmap": Encoding.ASCII.GetBytes("xmap").CopyTo(f, Table(f, "cmap").Record); break;
            case "CFF outlines": Encoding.ASCII.GetBytes("OTTO").CopyTo(f, 0); break;
            case "not a font": Encoding.ASCII.GetBytes("<htm").CopyTo(f, 0); break;
            case "em of 0": BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "head").Offset + 18), 0); break;
            case "location format 7": BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "head").Offset + 50), 7); break;
            // This field counts the four-byte entries of 'hmtx': 65535 of them would need 262140
            // bytes.
            case "metrics past hmtx": BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "hhea").Offset + 34), 0xFFFF); break;
            case "no glyphs": BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(Table(f, "maxp").Offset + 4), 0); break;
            // 0x7FFFFFF0 is the 2147483632 expected in the message. It still fits an int, but
            // adding the table's offset in 32-bit arithmetic would wrap to a negative end and slip
            // past a simple bounds check.
            case "table length past the end": BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Table(f, "kern").Record + 12), 0x7FFFFFF0); break;
            default: throw new ArgumentException(how);
        }
        return f;
    }

    [Theory]
    [InlineData("eleven bytes", "too few for a font")]
    [InlineData("directory cut", "table directory")]
    [InlineData("glyf cut", "table 'glyf'")]
    [InlineData("table length past the end", "table 'kern' (2147483632 bytes")]
    [InlineData("no cmap", "no 'cmap' table")]
    [InlineData("CFF outlines", "CFF")]
    [InlineData("not a font", "does not start like a TrueType font")]
    [InlineData("em of 0", "em square")]
    [InlineData("location format 7", "location format 7")]
    [InlineData("metrics past hmtx", "'hmtx' table")]
    [InlineData("no glyphs", "no glyphs")]
    public void A_damaged_file_is_refused_with_the_reason_before_the_decoder_sees_it(string how, string reason)
    {
        Assert.Null(FontFile.TryRead(Damaged(how), out string problem));
        Assert.Contains(reason, problem);
        Assert.Null(FontFace.TryLoad(Damaged(how), out _));
    }

    [Fact]
    public void A_refused_font_is_logged_with_its_address_and_the_next_font_of_its_chain_draws_its_texts()
    {
        // The fallback is attached before the first question about a character, because the logged
        // line names the font that takes over.
        var font = new Font("main", Damaged("glyf cut"), "UI/Font/main.ttf");
        font.AddFallback(new Font("latin", DejaVu(), "UI/Font/latin.ttf"));
        Assert.True(font.HasCharacter('A'));
        string line = Assert.Single(Log.Errors);
        Assert.StartsWith("Font 'main' cannot be used (table 'glyf' ", line);
        Assert.EndsWith("; the font 'latin' draws its texts: UI/Font/main.ttf", line);

        RectTransform rt = NewRect("label", null, typeof(Text), typeof(MeshCapture));
        Text label = rt.gameObject.GetComponent<Text>()!;
        label.font = font;
        label.text = "AB";
        Host.RunFrame();
        // Two letters of four vertices each, which shows that the fallback really draws and does
        // not merely claim the character.
        Assert.Equal(8, rt.gameObject.GetComponent<MeshCapture>()!.Vertices.Count);
    }

    [Fact]
    public void With_no_usable_font_in_the_chain_texts_stay_empty_and_each_refusal_is_named()
    {
        var font = new Font("main", Damaged("directory cut"), "UI/Font/main.ttf");
        font.AddFallback(new Font("latin", Damaged("no glyphs"), "UI/Font/latin.ttf"));
        RectTransform rt = NewRect("label", null, typeof(Text), typeof(MeshCapture));
        Text label = rt.gameObject.GetComponent<Text>()!;
        label.font = font;
        label.text = "AB";
        // Several frames run so that a refusal repeated on each frame would push the log past two
        // lines.
        Host.RunFrames(3);
        Assert.Empty(rt.gameObject.GetComponent<MeshCapture>()!.Vertices);
        Assert.Equal(2, Log.Errors.Count);
        // The fallback's line comes first: that no font is left can be told only after the
        // fallback has been refused too.
        Assert.Equal("Font 'main': its fallback font cannot be used (it has no glyphs): UI/Font/latin.ttf", Log.Errors[0]);
        Assert.EndsWith("no font is left to draw its texts, which stay empty: UI/Font/main.ttf", Log.Errors[1]);
    }

    /// <summary>The outline of a code point's glyph in DejaVu Sans, and its place in the file.</summary>
    private static int GlyphStart(byte[] f, int glyph)
    {
        (_, int loca, _) = Table(f, "loca");
        (_, int glyf, _) = Table(f, "glyf");
        // A value of 1 means 32-bit offsets; otherwise they are 16-bit and stored halved, hence
        // the doubling below. Glyph 36 has its entry at loca + 144 in the long form and at loca +
        // 72 in the short one.
        bool longLoca = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "head").Offset + 50)) == 1;
        int start = longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * glyph)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * glyph));
        return glyf + start;
    }

    [Theory]
    [InlineData("a compound glyph made of itself")]
    [InlineData("instructions past the table")]
    public void A_damaged_glyph_draws_empty_with_one_line_and_the_other_glyphs_still_draw(string how)
    {
        // The file is read while still intact, to look up glyph numbers; the same array is then
        // damaged and given to the Font.
        byte[] f = DejaVu();
        FontFile file = FontFile.TryRead(f, out _)!;
        // 'Ä' is a compound of 'A' and the diaeresis in DejaVu Sans.
        int glyph = file.GlyphIndex(how.StartsWith("a compound", StringComparison.Ordinal) ? 'Ä' : 'B');
        int at = GlyphStart(f, glyph);
        if (how.StartsWith("a compound", StringComparison.Ordinal))
        {
            // A negative contour count marks a compound glyph.
            Assert.True(BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at)) < 0, "the fixture's 'Ä' is a compound glyph");
            // After the ten-byte glyph header come the first component's flags, then its glyph
            // number at byte 12. Writing the glyph's own number there makes an unguarded decoder
            // recurse without end.
            BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 12), (ushort)glyph);
        }
        else
        {
            // 'B' is pointed at the last outline of the table, whose instructions are then said to run 65535 bytes.
            (_, int loca, _) = Table(f, "loca");
            // The last outline is needed because an earlier one could have enough table behind it
            // for the claimed length to stay in bounds.
            int last = Enumerable.Range(0, file.NumGlyphs).MaxBy(g => GlyphStart(f, g));
            int lastAt = GlyphStart(f, last);
            short lastContours = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(lastAt));
            Assert.True(lastContours > 0, "the table's last outline is a simple glyph");
            // Writes a four-byte entry, so this relies on the fixture using the long loca form.
            BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 4 * glyph), (uint)(lastAt - Table(f, "glyf").Offset));
            // The instruction length follows the header and two bytes per contour: with 2 contours
            // it is at byte 14.
            BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(lastAt + 10 + 2 * lastContours), 0xFFFF);
        }

        var font = new Font("damaged", f, "UI/Font/damaged.ttf");
        // The damaged glyph is asked for at two sizes, yet only one log line may result.
        font.RequestCharactersInTexture("AÄB", 40);
        font.RequestCharactersInTexture("ÄB", 20);
        Assert.True(font.GetCharacterInfo('A', out CharacterInfo a, 40) && a.maxX > a.minX, "an undamaged glyph has ink");
        char damaged = how.StartsWith("a compound", StringComparison.Ordinal) ? 'Ä' : 'B';
        Assert.True(font.GetCharacterInfo(damaged, out CharacterInfo d, 40));
        // The advance survives because it is stored in 'hmtx', apart from the outline.
        Assert.True(d.maxX == d.minX && d.advance > 0f, "the damaged glyph keeps its advance and draws nothing");
        string line = Assert.Single(Log.Errors);
        Assert.Equal($"Font 'damaged': the outline of glyph {glyph} is damaged and draws empty (so may others of its file, without a line each): UI/Font/damaged.ttf", line);
    }

    [Fact]
    public void Character_lookup_advances_and_kerning_read_the_file_as_the_decoder_did()
    {
        FontFile file = FontFile.TryRead(DejaVu(), out _)!;
        int a = file.GlyphIndex('A'), v = file.GlyphIndex('V'), t = file.GlyphIndex('T'), o = file.GlyphIndex('o');
        Assert.Equal(36, a);
        // Glyph 0 stands for a missing character; this font has no such ideograph.
        Assert.Equal(0, file.GlyphIndex(0x4E00));
        Assert.Equal(1401, file.Advance(a));
        // Advances and kerning are in the font's own units, not pixels; a negative value pulls the
        // pair together, and a pair without an entry gives 0.
        Assert.Equal(-131, file.Kern(a, v));
        Assert.Equal(-348, file.Kern(t, o));
        Assert.Equal(0, file.Kern(o, o));
    }
}
