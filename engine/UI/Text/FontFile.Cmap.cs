namespace Engine;

internal sealed partial class FontFile
{
    private long _map;
    private long _mapEnd;
    private int _mapFormat;

    /// <summary>
    /// Picks the character map the decoder would (the last Unicode one of the directory) and checks that its header
    /// lies inside the 'cmap' table.
    /// </summary>
    private string? CheckCmap()
    {
        long end = _cmap.End;
        int count = Read16(_cmap.Offset + 2, end);
        if (count <= 0 || _cmap.Offset + 4L + 8L * count > end) return $"its 'cmap' table ({_cmap.Length} bytes) cannot hold its {Math.Max(count, 0)} character maps";
        long chosen = -1;
        for (int i = 0; i < count; i++)
        {
            long record = _cmap.Offset + 4L + 8L * i;
            int platform = Read16(record, end), encoding = Read16(record + 2, end);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = Read32(record + 4, end);
        }
        if (chosen < 0) return "it has no Unicode character map";
        _map = _cmap.Offset + chosen;
        _mapFormat = Read16(_map, end);
        long length = _mapFormat switch
        {
            0 or 4 or 6 => Read16(_map + 2, end),
            12 or 13 => Read32(_map + 4, end),
            _ => -2,
        };
        if (length == -2) return $"its character map has format {_mapFormat}, which is not read";
        if (length < 0 || _map + length > end) return $"its character map (format {_mapFormat}, at {chosen} in 'cmap') runs past the end of the 'cmap' table";
        _mapEnd = _map + length;
        return null;
    }

    /// <summary>The glyph of a code point; 0 (the missing-glyph box) when the map has none or points past the glyphs.</summary>
    public int GlyphIndex(int codepoint)
    {
        int glyph = _mapFormat switch
        {
            0 => codepoint is >= 0 and < 256 ? Read8(_map + 6 + codepoint, _mapEnd) : 0,
            4 => SegmentGlyph(codepoint),
            6 => TrimmedGlyph(codepoint),
            12 or 13 => GroupGlyph(codepoint),
            _ => 0,
        };
        return glyph > 0 && glyph < NumGlyphs ? glyph : 0;
    }

    private int Read8(long at, long end) => at >= 0 && at < end && at < _data.Length ? _data[at] : -1;

    /// <summary>Format 4: segments of code points with a delta or an offset into the glyph array.</summary>
    private int SegmentGlyph(int cp)
    {
        if (cp is < 0 or > 0xFFFF) return 0;
        int segments = Read16(_map + 6, _mapEnd) / 2;
        if (segments <= 0) return 0;
        long ends = _map + 14, starts = ends + 2L * segments + 2, deltas = starts + 2L * segments, ranges = deltas + 2L * segments;
        // The first segment whose end is at or above the code point.
        int lo = 0, hi = segments - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int segEnd = Read16(ends + 2L * mid, _mapEnd);
            if (segEnd < 0) return 0;
            if (segEnd >= cp)
            {
                found = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        if (found < 0) return 0;
        int start = Read16(starts + 2L * found, _mapEnd), delta = Read16(deltas + 2L * found, _mapEnd), range = Read16(ranges + 2L * found, _mapEnd);
        if (start < 0 || delta < 0 || range < 0 || cp < start) return 0;
        if (range == 0) return (cp + delta) & 0xFFFF;
        int g = Read16(ranges + 2L * found + range + 2L * (cp - start), _mapEnd);
        return g <= 0 ? 0 : (g + delta) & 0xFFFF;
    }

    /// <summary>Format 6: one run of consecutive code points.</summary>
    private int TrimmedGlyph(int cp)
    {
        int first = Read16(_map + 6, _mapEnd), count = Read16(_map + 8, _mapEnd);
        if (first < 0 || count < 0 || cp < first || cp >= first + count) return 0;
        return Math.Max(0, Read16(_map + 10 + 2L * (cp - first), _mapEnd));
    }

    /// <summary>Formats 12 and 13: groups of code points, each mapped to a run of glyphs (12) or one glyph (13).</summary>
    private int GroupGlyph(int cp)
    {
        long groups = Read32(_map + 12, _mapEnd);
        if (groups <= 0) return 0;
        long lo = 0, hi = Math.Min(groups, (_mapEnd - _map - 16) / 12) - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            long at = _map + 16 + 12 * mid;
            long first = Read32(at, _mapEnd), last = Read32(at + 4, _mapEnd);
            if (first < 0 || last < 0) return 0;
            if (cp < first) hi = mid - 1;
            else if (cp > last) lo = mid + 1;
            else
            {
                long glyph = Read32(at + 8, _mapEnd);
                if (glyph < 0) return 0;
                long g = _mapFormat == 12 ? glyph + (cp - first) : glyph;
                return g < int.MaxValue ? (int)g : 0;
            }
        }
        return 0;
    }
}
