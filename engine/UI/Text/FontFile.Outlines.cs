namespace Engine;

internal sealed partial class FontFile
{
    private const byte Unknown = 0, Checking = 1, Sound = 2, Damaged = 3;

    /// <summary>Components may nest this deep; real fonts nest two or three.</summary>
    private const int MaxNesting = 8;

    /// <summary>The most points a glyph may have, with all its components: what the font itself declares ('maxp'), else 65535.</summary>
    private long MaxPoints
    {
        get
        {
            if (_maxp.Length < 14) return ushort.MaxValue;
            int simple = U16At(_data, _maxp.Offset + 6), compound = U16At(_data, _maxp.Offset + 10);
            return Math.Max(1, Math.Max(simple, compound));
        }
    }

    private byte[]? _outlines;
    private long[]? _points;
    private bool _damageTold;

    /// <summary>True the first time it is asked about a damaged glyph of this file, so one line tells of the damage.</summary>
    public bool FirstDamage(int glyph)
    {
        if (_damageTold || OutlineIsSound(glyph)) return false;
        _damageTold = true;
        return true;
    }

    /// <summary>
    /// Whether the decoder may read the glyph's outline: every byte it reads (header, contour ends, instructions,
    /// flags, coordinates, and the components of a compound glyph, recursively) lies inside the 'glyf' table, compound
    /// glyphs do not refer to themselves, nest at most <see cref="MaxNesting"/> deep, no glyph has more points than
    /// the font declares for its largest (so a damaged count cannot make one glyph take seconds to draw), and every
    /// component is placed by an offset (the decoder reads no other kind).
    /// An empty glyph is sound. The answer is kept per glyph.
    /// </summary>
    public bool OutlineIsSound(int glyph)
    {
        if ((uint)glyph >= (uint)NumGlyphs) return true;
        _outlines ??= new byte[NumGlyphs];
        _points ??= new long[NumGlyphs];
        return Check(glyph, 0) == Sound;
    }

    /// <summary>Where the glyph's outline starts in the file.</summary>
    public int OutlineStart(int glyph) => _glyf.Offset + (int)GlyphRange(glyph).Start;

    private byte Check(int glyph, int depth)
    {
        if ((uint)glyph >= (uint)NumGlyphs) return Sound;
        byte state = _outlines![glyph];
        if (state == Checking) return Damaged;
        if (state != Unknown) return state;
        _outlines[glyph] = Checking;
        long points = 0;
        bool sound = depth <= MaxNesting && Walk(glyph, depth, out points) && points <= MaxPoints;
        _points![glyph] = points;
        return _outlines[glyph] = sound ? Sound : Damaged;
    }

    private bool Walk(int glyph, int depth, out long points)
    {
        points = 0;
        (long start, long stop) = GlyphRange(glyph);
        if (start == stop) return true;
        long end = _glyf.End;
        long g = _glyf.Offset + start;
        if (start >= _glyf.Length || g + 10 > end) return false;
        int contours = (short)U16At(_data, (int)g);
        if (!BoxIsSane(g)) return false;
        if (contours > 0) return WalkSimple(g, contours, end, out points);
        if (contours < 0) return WalkCompound(g + 10, depth, end, out points);
        return true;
    }

    /// <summary>
    /// The glyph's own box, from which its bitmap's size is taken, is the right way round and lies within
    /// <see cref="MaxExtentEms"/> em squares of the origin.
    /// </summary>
    private bool BoxIsSane(long g)
    {
        int xMin = (short)U16At(_data, (int)g + 2), yMin = (short)U16At(_data, (int)g + 4);
        int xMax = (short)U16At(_data, (int)g + 6), yMax = (short)U16At(_data, (int)g + 8);
        int extent = MaxExtentEms * UnitsPerEm;
        return xMin <= xMax && yMin <= yMax && Math.Max(-xMin, xMax) <= extent && Math.Max(-yMin, yMax) <= extent;
    }

    /// <summary>
    /// Follows the decoder's reads of a simple glyph: contour ends, instructions, flags with repeats, then x and y. Every
    /// point must lie inside the glyph's own box (itself within <see cref="MaxExtentEms"/> em squares of the origin):
    /// a damaged outline can then neither spread a curve over thousands of pixels (which the decoder would cut into
    /// tens of thousands of pieces) nor claim a box that hides that.
    /// </summary>
    private bool WalkSimple(long g, int contours, long end, out long points)
    {
        points = 0;
        int xMin = (short)U16At(_data, (int)g + 2), yMin = (short)U16At(_data, (int)g + 4);
        int xMax = (short)U16At(_data, (int)g + 6), yMax = (short)U16At(_data, (int)g + 8);
        long p = g + 10 + 2L * contours;
        int instructions = Read16(p, end);
        if (instructions < 0) return false;
        int lastEnd = Read16(p - 2, end);
        if (lastEnd < 0) return false;
        int n = lastEnd + 1;
        if (n > MaxPoints) return false;
        p += 2 + instructions;
        long flagStart = p;
        int flags = 0, repeat = 0;
        for (int i = 0; i < n; i++)
        {
            if (repeat == 0)
            {
                if (p >= end) return false;
                flags = _data[p++];
                if ((flags & 8) != 0)
                {
                    if (p >= end) return false;
                    repeat = _data[p++];
                }
            }
            else
            {
                repeat--;
            }
        }
        points = n;
        long x = p;
        return Coordinates(flagStart, n, ref x, end, 2, 16, xMin, xMax) && Coordinates(flagStart, n, ref x, end, 4, 32, yMin, yMax);
    }

    /// <summary>Real outlines stay well inside this many em squares of the origin; the shipped fonts inside two.</summary>
    private const int MaxExtentEms = 8;

    /// <summary>
    /// Reads one axis of a simple glyph's points as the decoder does (a byte when <paramref name="shortBit"/> is set,
    /// its sign from <paramref name="sameBit"/>; else a 16-bit delta unless <paramref name="sameBit"/> repeats the
    /// previous value) and checks each against the box. The flags are read again from <paramref name="flagStart"/>.
    /// </summary>
    private bool Coordinates(long flagStart, int n, ref long p, long end, int shortBit, int sameBit, int min, int max)
    {
        long f = flagStart;
        int flags = 0, repeat = 0, value = 0;
        for (int i = 0; i < n; i++)
        {
            if (repeat == 0)
            {
                flags = _data[f++];
                if ((flags & 8) != 0) repeat = _data[f++];
            }
            else
            {
                repeat--;
            }
            if ((flags & shortBit) != 0)
            {
                if (p >= end) return false;
                int d = _data[p++];
                value += (flags & sameBit) != 0 ? d : -d;
            }
            else if ((flags & sameBit) == 0)
            {
                int d = Read16(p, end);
                if (d < 0) return false;
                value += (short)d;
                p += 2;
            }
            // The decoder keeps 16-bit coordinates.
            value = (short)value;
            if (value < min || value > max) return false;
        }
        return true;
    }

    /// <summary>Follows the decoder's reads of a compound glyph's component records and checks each component.</summary>
    private bool WalkCompound(long p, int depth, long end, out long points)
    {
        points = 0;
        while (true)
        {
            int flags = Read16(p, end), component = Read16(p + 2, end);
            if (flags < 0 || component < 0) return false;
            // Components placed by matching points are not read by the decoder, which would misread what follows.
            if ((flags & 2) == 0) return false;
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) p += 2;
            else if ((flags & 64) != 0) p += 4;
            else if ((flags & 128) != 0) p += 8;
            if (p > end) return false;
            if (Check(component, depth + 1) != Sound) return false;
            if (component < NumGlyphs) points += _points![component];
            if (points > MaxPoints) return false;
            if ((flags & 32) == 0) return true;
        }
    }
}
