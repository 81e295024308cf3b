namespace Engine;

internal sealed partial class FontFile
{
    /// <summary>
    /// The kerning of a glyph pair in font units: the first pair adjustment of the positioning table ('GPOS', pair
    /// subtables that move the first glyph's advance only), else the old 'kern' table's first subtable; 0 without
    /// either. Any offset that leads outside its table ends the search with 0.
    /// </summary>
    public int Kern(int first, int second)
    {
        if (_gpos.Present) return PositioningKern(first, second);
        return _kern.Present ? TableKern(first, second) : 0;
    }

    private int TableKern(int first, int second)
    {
        long t = _kern.Offset, end = _kern.End;
        if (Read16(t + 2, end) < 1 || Read16(t + 8, end) != 1) return 0;
        int pairs = Read16(t + 10, end);
        uint needle = ((uint)first << 16) | (uint)second;
        int lo = 0, hi = pairs - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long straw = Read32(t + 18 + 6L * mid, end);
            if (straw < 0) return 0;
            if (needle < straw) hi = mid - 1;
            else if (needle > straw) lo = mid + 1;
            else return (short)Math.Max(0, Read16(t + 22 + 6L * mid, end));
        }
        return 0;
    }

    private int PositioningKern(int first, int second)
    {
        long g = _gpos.Offset, end = _gpos.End;
        if (Read16(g, end) != 1 || Read16(g + 2, end) != 0) return 0;
        int listOffset = Read16(g + 8, end);
        if (listOffset < 0) return 0;
        long list = g + listOffset;
        int lookups = Read16(list, end);
        for (int i = 0; i < lookups; i++)
        {
            int lookupOffset = Read16(list + 2 + 2L * i, end);
            if (lookupOffset < 0) return 0;
            long lookup = list + lookupOffset;
            if (Read16(lookup, end) != 2) continue;
            int subtables = Read16(lookup + 4, end);
            for (int s = 0; s < subtables; s++)
            {
                int subOffset = Read16(lookup + 6 + 2L * s, end);
                if (subOffset < 0) return 0;
                long table = lookup + subOffset;
                int coverage = CoverageIndex(table + Math.Max(0, Read16(table + 2, end)), first, end);
                if (coverage < 0) continue;
                // Only pairs that move the first glyph's advance are read. A pair list without the second glyph lets
                // the search go on; anything else that covers the first glyph decides.
                if (Read16(table + 4, end) != 4 || Read16(table + 6, end) != 0) return 0;
                int format = Read16(table, end);
                if (format == 2) return ClassPairKern(table, first, second, end);
                if (format != 1) return 0;
                int? pair = PairSetKern(table, coverage, second, end);
                if (pair is int found) return found;
            }
        }
        return 0;
    }

    /// <summary>The pair's kerning from the first glyph's pair list; null when the list lacks the second glyph.</summary>
    private int? PairSetKern(long table, int coverage, int second, long end)
    {
        if (coverage >= Read16(table + 8, end)) return 0;
        int setOffset = Read16(table + 10 + 2L * coverage, end);
        if (setOffset < 0) return 0;
        long set = table + setOffset;
        int lo = 0, hi = Read16(set, end) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int glyph = Read16(set + 2 + 4L * mid, end);
            if (glyph < 0) return 0;
            if (second < glyph) hi = mid - 1;
            else if (second > glyph) lo = mid + 1;
            else return (short)Math.Max(0, Read16(set + 4 + 4L * mid, end));
        }
        return null;
    }

    private int ClassPairKern(long table, int first, int second, long end)
    {
        int class1 = GlyphClass(table + Math.Max(0, Read16(table + 8, end)), first, end);
        int class2 = GlyphClass(table + Math.Max(0, Read16(table + 10, end)), second, end);
        int class1Count = Read16(table + 12, end), class2Count = Read16(table + 14, end);
        if (class1 < 0 || class1 >= class1Count || class2 < 0 || class2 >= class2Count) return 0;
        return (short)Math.Max(0, Read16(table + 16 + 2L * ((long)class1 * class2Count + class2), end));
    }

    /// <summary>The glyph's index in a coverage table, or -1.</summary>
    private int CoverageIndex(long coverage, int glyph, long end)
    {
        int format = Read16(coverage, end), count = Read16(coverage + 2, end);
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (format == 1)
            {
                int id = Read16(coverage + 4 + 2L * mid, end);
                if (id < 0) return -1;
                if (glyph < id) hi = mid - 1;
                else if (glyph > id) lo = mid + 1;
                else return mid;
            }
            else if (format == 2)
            {
                long range = coverage + 4 + 6L * mid;
                int start = Read16(range, end), last = Read16(range + 2, end);
                if (start < 0 || last < 0) return -1;
                if (glyph < start) hi = mid - 1;
                else if (glyph > last) lo = mid + 1;
                else
                {
                    int index = Read16(range + 4, end);
                    return index < 0 ? -1 : index + glyph - start;
                }
            }
            else
            {
                return -1;
            }
        }
        return -1;
    }

    /// <summary>The glyph's class in a class definition table: 0 when it is not listed, -1 for a table that cannot be read.</summary>
    private int GlyphClass(long classes, int glyph, long end)
    {
        int format = Read16(classes, end);
        if (format == 1)
        {
            int start = Read16(classes + 2, end), count = Read16(classes + 4, end);
            if (start < 0 || count < 0) return -1;
            return glyph >= start && glyph < start + count ? Read16(classes + 6 + 2L * (glyph - start), end) : 0;
        }
        if (format != 2) return -1;
        int lo = 0, hi = Read16(classes + 2, end) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long range = classes + 4 + 6L * mid;
            int first = Read16(range, end), last = Read16(range + 2, end);
            if (first < 0 || last < 0) return -1;
            if (glyph < first) hi = mid - 1;
            else if (glyph > last) lo = mid + 1;
            else return Read16(range + 4, end);
        }
        return 0;
    }
}
