using StbTrueTypeSharp;

namespace Engine;

/// <summary>A decoded TrueType face: metrics in font units and glyph rasterisation, on the managed TrueType decoder.</summary>
/// <remarks>Main thread only. The decoder keeps its own copy of the font bytes until <see cref="Dispose"/>.</remarks>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Glyphs of fallback faces carry their face's number (1, 2, ...) above this many bits.</summary>
    private const int FaceShift = 24;
    private const int GlyphMask = (1 << FaceShift) - 1;

    private StbTrueType.stbtt_fontinfo? _info;
    private readonly List<(StbTrueType.stbtt_fontinfo Info, float UnitsToPrimary)> _fallbacks = new();
    private readonly int _unitsPerEm;

    private FontFace(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        _unitsPerEm = UnitsPerEm(info);
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        Ascent = a;
        Descent = d;
        LineGap = g;
    }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Decodes the first face of a TrueType or OpenType file; null when the bytes are not a font.</summary>
    public static FontFace? TryLoad(byte[] data)
    {
        if (data is null || data.Length < 12) return null;
        int offset;
        fixed (byte* p = data) offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, 0);
        if (offset < 0) return null;
        StbTrueType.stbtt_fontinfo? info;
        try { info = StbTrueType.CreateFont(data, offset); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException) { return null; }
        return info is null ? null : new FontFace(info);
    }

    private StbTrueType.stbtt_fontinfo Info => _info ?? throw new ObjectDisposedException(nameof(FontFace));

    private static int UnitsPerEm(StbTrueType.stbtt_fontinfo info)
    {
        // The scale that maps the em square to one pixel is 1 / unitsPerEm.
        float s = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        return s > 0f ? (int)MathF.Round(1f / s) : 1000;
    }

    /// <summary>
    /// Adds a face whose glyphs serve the code points this one lacks (a CJK face has no Latin letters, say). Its
    /// metrics are brought into this face's units, so callers keep using this face's scale.
    /// </summary>
    public bool AddFallback(byte[] data)
    {
        FontFace? other = TryLoad(data);
        if (other?._info is null) return false;
        _fallbacks.Add((other._info, (float)_unitsPerEm / other._unitsPerEm));
        other._info = null;
        return true;
    }

    public int FallbackCount => _fallbacks.Count;

    /// <summary>The scale from font units to pixels for a font size of <paramref name="size"/> (the em square's height).</summary>
    public float ScaleForSize(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(Info, size);

    /// <summary>The glyph of a code point, from this face or else the first fallback that has it; 0 (the missing-glyph box) when none has.</summary>
    public int GlyphIndex(int codepoint)
    {
        int g = StbTrueType.stbtt_FindGlyphIndex(Info, codepoint);
        if (g != 0 || _fallbacks.Count == 0) return g;
        for (int i = 0; i < _fallbacks.Count; i++)
        {
            int fg = StbTrueType.stbtt_FindGlyphIndex(_fallbacks[i].Info, codepoint);
            if (fg != 0) return ((i + 1) << FaceShift) | fg;
        }
        return 0;
    }

    private (StbTrueType.stbtt_fontinfo Info, int Glyph, float Units) Resolve(int glyph)
    {
        int face = glyph >> FaceShift;
        if (face == 0) return (Info, glyph, 1f);
        (StbTrueType.stbtt_fontinfo info, float units) = _fallbacks[face - 1];
        return (info, glyph & GlyphMask, units);
    }

    /// <summary>The advance in this face's units.</summary>
    public int Advance(int glyph)
    {
        (StbTrueType.stbtt_fontinfo info, int g, float units) = Resolve(glyph);
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(info, g, &advance, &lsb);
        return (int)MathF.Round(advance * units);
    }

    /// <summary>The kerning between two glyphs in font units (0 without a kerning table, or across faces).</summary>
    public int Kern(int glyph1, int glyph2)
    {
        if ((glyph1 >> FaceShift) != (glyph2 >> FaceShift)) return 0;
        (StbTrueType.stbtt_fontinfo info, int g1, float units) = Resolve(glyph1);
        return (int)MathF.Round(StbTrueType.stbtt_GetGlyphKernAdvance(info, g1, glyph2 & GlyphMask) * units);
    }

    /// <summary>The glyph's pixel box at the scale, relative to the pen on the baseline, y down.</summary>
    public void BitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        (StbTrueType.stbtt_fontinfo info, int g, float units) = Resolve(glyph);
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, g, scale * units, scale * units, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Renders the glyph's coverage (0 to 255), top row first, into <paramref name="buffer"/> of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Rasterize(int glyph, float scale, byte[] buffer, int width, int height)
    {
        (StbTrueType.stbtt_fontinfo info, int g, float units) = Resolve(glyph);
        Array.Clear(buffer, 0, width * height);
        fixed (byte* p = buffer) StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, width, scale * units, scale * units, g);
    }

    public void Dispose()
    {
        _info?.Dispose();
        _info = null;
        foreach ((StbTrueType.stbtt_fontinfo info, _) in _fallbacks) info.Dispose();
        _fallbacks.Clear();
    }
}
