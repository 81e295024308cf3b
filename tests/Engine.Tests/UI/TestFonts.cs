/*
 * Supplies fonts for text tests, one read from disk and one written byte by byte as a TrueType
 * file. BuildBoxFont fills seven tables, taking the outlines from Box, and Assemble puts them
 * behind a table directory. Glyph numbers tie the tables together: 0 is .notdef, 1 the space, 2 to
 * 95 are ASCII 0x21 to 0x7E, and the CJK range starts at 96. A change to that order has to be made
 * in glyf, loca, hmtx and cmap alike.
 */
using System.Buffers.Binary;

namespace Engine.Tests.UI;

/// <summary>
/// Fonts for text tests: the DejaVu Sans fixture, and a TrueType file built here in memory with 21,000 box glyphs
/// (ASCII and every CJK unified ideograph), shaped simply enough that tests can predict every pixel.
/// </summary>
internal static class TestFonts
{
    public const int UnitsPerEm = 1000;
    public const int Ascender = 800;
    public const int Descender = -200;

    /// <summary>ASCII glyphs: a box from x 50 to 450 and y 0 to 700, advance 500.</summary>
    public const int AsciiAdvance = 500;

    /// <summary>CJK glyphs: the whole em square (y −200 to 800), advance 1000.</summary>
    public const int CjkAdvance = 1000;

    public const int SpaceAdvance = 250;
    public const int CjkFirst = 0x4E00;
    public const int CjkLast = 0x9FFF;

    /// <summary>
    /// Filled by the first call to Boxes. Later fonts are made from the same array, so its contents
    /// must not be changed.
    /// </summary>
    private static byte[]? _boxes;

    /// <summary>
    /// Reads the file on each call and throws if the fixture is not next to the test binaries.
    /// </summary>
    public static Font DejaVu() => new("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf")));

    public static Font Boxes() => new("Boxes", _boxes ??= BuildBoxFont());

    /// <summary>The number of glyphs in the box font, .notdef included.</summary>
    public static int BoxGlyphCount => 2 + 94 + (CjkLast - CjkFirst + 1);

    private static byte[] BuildBoxFont()
    {
        const int asciiCount = 94;
        // 2 + 94 + 20,992 = 21,088, which fits the 16-bit count fields below.
        int glyphCount = BoxGlyphCount;
        byte[] asciiGlyph = Box(50, 0, 450, 700);
        byte[] cjkGlyph = Box(0, Descender, UnitsPerEm, Ascender);

        var glyf = new MemoryStream();
        // One entry more than there are glyphs, since a glyph's length is the next offset minus
        // its own. Entries 0, 1 and 2 are all 0, so .notdef and the space have no outline.
        var loca = new byte[(glyphCount + 1) * 4];
        void Loca(int i, long offset) => BinaryPrimitives.WriteUInt32BigEndian(loca.AsSpan(i * 4), (uint)offset);
        Loca(0, 0);
        Loca(1, 0);
        for (int g = 2; g < glyphCount; g++)
        {
            // Taken before the write, so it is the glyph's start. A box is 34 bytes, which puts
            // glyph 3 at 34.
            Loca(g, glyf.Length);
            glyf.Write(g < 2 + asciiCount ? asciiGlyph : cjkGlyph);
        }
        Loca(glyphCount, glyf.Length);

        var hmtx = new byte[4 * glyphCount];
        for (int g = 0; g < glyphCount; g++)
        {
            int adv = g == 0 ? 500 : g == 1 ? SpaceAdvance : g < 2 + asciiCount ? AsciiAdvance : CjkAdvance;
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(g * 4), (ushort)adv);
        }

        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), UnitsPerEm);
        // Selects 32-bit loca offsets. The outlines take 21,086 × 34 = 716,924 bytes, more than
        // the 16-bit form can address.
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);

        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), Ascender);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), Descender);
        // As many metrics as glyphs, so hmtx needs an advance for each one.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphCount);

        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp.AsSpan(0), 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphCount);

        (uint Start, uint End, uint Glyph)[] groups = { (0x20, 0x20, 1), (0x21, 0x7E, 2), ((uint)CjkFirst, (uint)CjkLast, (uint)(2 + asciiCount)) };
        // Table header, one encoding record, format 12 header, then 12 bytes a group: 64 bytes. A
        // group maps start + n to glyph + n, so 'A' (0x41) becomes 2 + 0x41 − 0x21 = 34. The
        // groups must stay sorted by character code.
        var cmap = new byte[4 + 8 + 16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        // Where the subtable starts; it must match the slice taken below.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        Span<byte> sub = cmap.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(sub[(16 + i * 12)..], groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(sub[(20 + i * 12)..], groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(sub[(24 + i * 12)..], groups[i].Glyph);
        }

        // The directory has to be in ascending tag order, and Assemble keeps the order it is
        // given.
        return Assemble(("cmap", cmap), ("glyf", glyf.ToArray()), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("maxp", maxp));
    }

    /// <summary>A simple glyph: one clockwise contour of four on-curve points.</summary>
    private static byte[] Box(int x0, int y0, int x1, int y1)
    {
        // Contour count and bounds, last point index, instruction length, four flags, then the x
        // and the y steps: 34 bytes.
        var b = new byte[10 + 2 + 2 + 4 + 8 + 8];
        Span<byte> s = b;
        BinaryPrimitives.WriteInt16BigEndian(s, 1);
        BinaryPrimitives.WriteInt16BigEndian(s[2..], (short)x0);
        BinaryPrimitives.WriteInt16BigEndian(s[4..], (short)y0);
        BinaryPrimitives.WriteInt16BigEndian(s[6..], (short)x1);
        BinaryPrimitives.WriteInt16BigEndian(s[8..], (short)y1);
        BinaryPrimitives.WriteUInt16BigEndian(s[10..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(s[12..], 0);
        // Only the on-curve bit is set, so each coordinate is read as a 16-bit step from the
        // previous point.
        for (int i = 0; i < 4; i++) s[14 + i] = 1;
        // For the ASCII box the steps lead through (50, 0), (50, 700), (450, 700) and (450, 0).
        short[] xs = { (short)x0, 0, (short)(x1 - x0), 0 };
        short[] ys = { (short)y0, (short)(y1 - y0), 0, (short)(y0 - y1) };
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16BigEndian(s[(18 + i * 2)..], xs[i]);
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteInt16BigEndian(s[(26 + i * 2)..], ys[i]);
        return b;
    }

    private static byte[] Assemble(params (string Tag, byte[] Data)[] tables)
    {
        int headerSize = 12 + 16 * tables.Length;
        var output = new MemoryStream();
        var header = new byte[headerSize];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        // Reserves the space, so that the first of seven tables starts at 12 + 112 = 124. The
        // entries are filled in as offsets become known and copied over these bytes at the end.
        output.Write(header);
        for (int i = 0; i < tables.Length; i++)
        {
            int offset = (int)output.Length;
            Span<byte> rec = header.AsSpan(12 + 16 * i);
            for (int c = 0; c < 4; c++) rec[c] = (byte)tables[i].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)offset);
            // Leaves out the padding that follows: head is recorded as 54 bytes although it takes
            // up 56.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            output.Write(tables[i].Data);
            while (output.Length % 4 != 0) output.WriteByte(0);
        }
        byte[] bytes = output.ToArray();
        header.CopyTo(bytes, 0);
        return bytes;
    }
}
