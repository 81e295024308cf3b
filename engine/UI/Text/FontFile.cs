namespace Engine;

/// <summary>
/// The checked view of a TrueType file that the glyph decoder is allowed to see. Before any byte reaches the
/// decoder (which follows offsets without checking them), <see cref="TryRead"/> checks the table directory, every
/// table's offset and length against the file, and the tables the decoder reads at start-up; each glyph's outline is
/// checked the first time it is asked for (<see cref="OutlineIsSound"/>). Character lookup, advances and kerning are
/// read here, with every read bounded by its table, so a damaged file can at worst give wrong glyphs, never a read
/// outside the file.
/// </summary>
internal sealed partial class FontFile
{
    private readonly byte[] _data;

    private FontFile(byte[] data, int fontStart)
    {
        _data = data;
        FontStart = fontStart;
    }

    /// <summary>Where the font's offset table starts (0, or the first font's place in a collection).</summary>
    public int FontStart { get; }

    public int NumGlyphs { get; private set; }

    public int UnitsPerEm { get; private set; }

    private TableSpan _head, _hhea, _hmtx, _maxp, _loca, _glyf, _cmap, _kern, _gpos;
    private int _longLoca;
    private int _hMetrics;

    /// <summary>A table's place in the file; <see cref="Length"/> 0 when the font has none.</summary>
    private readonly record struct TableSpan(int Offset, int Length)
    {
        public int End => Offset + Length;
        public bool Present => Length > 0;
    }

    /// <summary>
    /// Reads and checks a TrueType file (or the first font of a collection); null with the reason when the file
    /// cannot be handed to the glyph decoder.
    /// </summary>
    public static FontFile? TryRead(byte[]? data, out string problem)
    {
        problem = "";
        if (data is null || data.Length < 12)
        {
            problem = $"the file has {data?.Length ?? 0} bytes, too few for a font";
            return null;
        }
        int start = 0;
        uint tag = U32At(data, 0);
        if (tag == Tag("ttcf"))
        {
            if (data.Length < 16 || U32At(data, 8) == 0)
            {
                problem = "the font collection names no font";
                return null;
            }
            uint first = U32At(data, 12);
            if (first > data.Length - 12)
            {
                problem = $"the collection's first font starts at {first}, past the end of the file ({data.Length} bytes)";
                return null;
            }
            start = (int)first;
            tag = U32At(data, start);
        }
        if (tag == Tag("OTTO"))
        {
            problem = "its outlines are in the CFF format, which the glyph decoder is not given";
            return null;
        }
        if (tag != 0x00010000u && tag != Tag("true"))
        {
            problem = $"it does not start like a TrueType font (0x{tag:X8})";
            return null;
        }
        var file = new FontFile(data, start);
        return file.Check(out problem) ? file : null;
    }

    private bool Check(out string problem)
    {
        if (!ReadDirectory(out problem)) return false;
        foreach ((string name, TableSpan t) in new[] { ("cmap", _cmap), ("head", _head), ("hhea", _hhea), ("hmtx", _hmtx), ("maxp", _maxp), ("loca", _loca), ("glyf", _glyf) })
        {
            if (!t.Present)
            {
                problem = $"it has no '{name}' table";
                return false;
            }
        }
        problem = CheckHead() ?? CheckCounts() ?? CheckCmap() ?? "";
        return problem.Length == 0;
    }

    /// <summary>Every table of the directory must lie inside the file, whether or not it is read.</summary>
    private bool ReadDirectory(out string problem)
    {
        problem = "";
        int count = U16At(_data, FontStart + 4);
        long directoryEnd = FontStart + 12L + 16L * count;
        if (count == 0 || directoryEnd > _data.Length)
        {
            problem = $"its table directory ({count} tables) runs past the end of the file ({_data.Length} bytes)";
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            int record = FontStart + 12 + 16 * i;
            uint tag = U32At(_data, record);
            uint offset = U32At(_data, record + 8), length = U32At(_data, record + 12);
            string name = TagName(tag);
            if ((ulong)offset + length > (ulong)_data.Length)
            {
                problem = $"table '{name}' ({length} bytes at {offset}) runs past the end of the file ({_data.Length} bytes)";
                return false;
            }
            // The decoder takes the first table of a name and counts one at offset 0 as missing; so does this.
            if (offset == 0 || length == 0) continue;
            var span = new TableSpan((int)offset, (int)length);
            if (tag == Tag("head") && !_head.Present) _head = span;
            else if (tag == Tag("hhea") && !_hhea.Present) _hhea = span;
            else if (tag == Tag("hmtx") && !_hmtx.Present) _hmtx = span;
            else if (tag == Tag("maxp") && !_maxp.Present) _maxp = span;
            else if (tag == Tag("loca") && !_loca.Present) _loca = span;
            else if (tag == Tag("glyf") && !_glyf.Present) _glyf = span;
            else if (tag == Tag("cmap") && !_cmap.Present) _cmap = span;
            else if (tag == Tag("kern") && !_kern.Present) _kern = span;
            else if (tag == Tag("GPOS") && !_gpos.Present) _gpos = span;
        }
        return true;
    }

    private string? CheckHead()
    {
        if (_head.Length < 54) return $"its 'head' table has {_head.Length} bytes, fewer than 54";
        UnitsPerEm = U16At(_data, _head.Offset + 18);
        if (UnitsPerEm is < 16 or > 16384) return $"its em square of {UnitsPerEm} units is not 16 to 16384";
        int format = U16At(_data, _head.Offset + 50);
        if (format > 1) return $"its glyph location format {format} is neither 0 nor 1";
        _longLoca = format;
        if (_hhea.Length < 36) return $"its 'hhea' table has {_hhea.Length} bytes, fewer than 36";
        if (_maxp.Length < 6) return $"its 'maxp' table has {_maxp.Length} bytes, fewer than 6";
        return null;
    }

    private string? CheckCounts()
    {
        NumGlyphs = U16At(_data, _maxp.Offset + 4);
        if (NumGlyphs == 0) return "it has no glyphs";
        _hMetrics = U16At(_data, _hhea.Offset + 34);
        if (_hMetrics == 0) return "its 'hhea' table gives no horizontal metrics";
        long hmtxNeeded = 4L * _hMetrics + 2L * Math.Max(0, NumGlyphs - _hMetrics);
        if (_hmtx.Length < hmtxNeeded) return $"its 'hmtx' table has {_hmtx.Length} bytes, fewer than the {hmtxNeeded} its glyphs need";
        long locaNeeded = (NumGlyphs + 1L) * (_longLoca == 1 ? 4 : 2);
        if (_loca.Length < locaNeeded) return $"its 'loca' table has {_loca.Length} bytes, fewer than the {locaNeeded} its {NumGlyphs} glyphs need";
        return null;
    }

    /// <summary>The advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        if ((uint)glyph >= (uint)NumGlyphs) glyph = 0;
        int at = _hmtx.Offset + 4 * Math.Min(glyph, _hMetrics - 1);
        return U16At(_data, at);
    }

    /// <summary>The loca entry pair of a glyph: where its outline starts and ends relative to the 'glyf' table.</summary>
    private (long Start, long End) GlyphRange(int glyph)
    {
        if (_longLoca == 1) return (U32At(_data, _loca.Offset + 4 * glyph), U32At(_data, _loca.Offset + 4 * glyph + 4));
        return (2L * U16At(_data, _loca.Offset + 2 * glyph), 2L * U16At(_data, _loca.Offset + 2 * glyph + 2));
    }

    // Reads inside the checked ranges (the directory, the fixed-size tables) use these; every other read is bounded
    // by the table it belongs to through the Read* helpers of the other parts of this class.
    private static int U16At(byte[] d, int at) => (d[at] << 8) | d[at + 1];

    private static uint U32At(byte[] d, int at) => ((uint)d[at] << 24) | ((uint)d[at + 1] << 16) | ((uint)d[at + 2] << 8) | d[at + 3];

    private static uint Tag(string s) => ((uint)s[0] << 24) | ((uint)s[1] << 16) | ((uint)s[2] << 8) | s[3];

    private static string TagName(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }

    /// <summary>A big-endian unsigned 16-bit value at <paramref name="at"/>, or -1 when it does not lie inside [.., end).</summary>
    private int Read16(long at, long end) => at >= 0 && at + 2 <= end && at + 2 <= _data.Length ? (_data[at] << 8) | _data[at + 1] : -1;

    /// <summary>A big-endian unsigned 32-bit value, or -1 when it does not lie inside [.., end).</summary>
    private long Read32(long at, long end) =>
        at >= 0 && at + 4 <= end && at + 4 <= _data.Length
            ? ((long)_data[at] << 24) | ((long)_data[at + 1] << 16) | ((long)_data[at + 2] << 8) | _data[at + 3]
            : -1;
}
