using StbTrueTypeSharp;

namespace Engine;

/// <summary>A decoded TrueType face: metrics in font units and glyph rasterisation, on the managed TrueType decoder.</summary>
/// <remarks>Main thread only. The decoder keeps its own copy of the font bytes until <see cref="Dispose"/>.</remarks>
internal sealed unsafe class FontFace : IDisposable
{
    private StbTrueType.stbtt_fontinfo? _info;

    private FontFace(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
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

    /// <summary>The scale from font units to pixels for a font size of <paramref name="size"/> (the em square's height).</summary>
    public float ScaleForSize(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(Info, size);

    /// <summary>The glyph of a code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(Info, codepoint);

    public int Advance(int glyph)
    {
        int advance, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(Info, glyph, &advance, &lsb);
        return advance;
    }

    /// <summary>The kerning between two glyphs in font units (0 without a kerning table).</summary>
    public int Kern(int glyph1, int glyph2) => StbTrueType.stbtt_GetGlyphKernAdvance(Info, glyph1, glyph2);

    /// <summary>The glyph's pixel box at the scale, relative to the pen on the baseline, y down.</summary>
    public void BitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(Info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Renders the glyph's coverage (0 to 255), top row first, into <paramref name="buffer"/> of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Rasterize(int glyph, float scale, byte[] buffer, int width, int height)
    {
        Array.Clear(buffer, 0, width * height);
        fixed (byte* p = buffer) StbTrueType.stbtt_MakeGlyphBitmap(Info, p, width, height, width, scale, scale, glyph);
    }

    public void Dispose()
    {
        _info?.Dispose();
        _info = null;
    }
}
