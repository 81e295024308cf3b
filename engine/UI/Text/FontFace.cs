using StbTrueTypeSharp;

namespace Engine;

/// <summary>
/// A decoded TrueType face: metrics in font units and glyph rasterisation. The file is checked first
/// (<see cref="FontFile"/>); character lookup, advances and kerning are read from the checked file, and only outlines
/// found sound reach the managed TrueType decoder, which trusts the offsets it is given.
/// </summary>
/// <remarks>
/// One thread at a time: the main thread's face serves the glyph page, and work on another thread uses a face of its
/// own (<see cref="Twin"/>). The decoder keeps its own copy of the font bytes until <see cref="Dispose"/>.
/// </remarks>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Glyphs of fallback faces carry their face's number (1, 2, ...) above this many bits.</summary>
    private const int FaceShift = 24;
    private const int GlyphMask = (1 << FaceShift) - 1;

    private StbTrueType.stbtt_fontinfo? _info;
    private readonly FontFile _file;
    private readonly byte[] _data;
    private readonly List<(StbTrueType.stbtt_fontinfo Info, FontFile File, float UnitsToPrimary)> _fallbacks = new();
    private readonly List<byte[]> _fallbackData = new();
    private readonly int _unitsPerEm;

    private FontFace(StbTrueType.stbtt_fontinfo info, FontFile file, byte[] data)
    {
        _info = info;
        _file = file;
        _data = data;
        _unitsPerEm = file.UnitsPerEm;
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

    /// <summary>Raised the first time a glyph of a face turns out damaged (the face's number: 0, or a fallback's 1, 2, ...; the glyph).</summary>
    public event Action<int, int>? DamagedGlyph;

    /// <summary>Checks and decodes the first face of a TrueType file; null with the reason when the bytes cannot be used.</summary>
    public static FontFace? TryLoad(byte[]? data, out string problem)
    {
        FontFile? file = FontFile.TryRead(data, out problem);
        if (file is null) return null;
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, file.FontStart);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            info = null;
        }
        if (info is null)
        {
            problem = "the glyph decoder refused it";
            return null;
        }
        return new FontFace(info, file, data!);
    }

    /// <summary>
    /// The files this face reads, fallbacks in order, for a face of its own on another thread
    /// (<see cref="FromFiles"/>): it gives the same glyphs, boxes and coverage as this one.
    /// </summary>
    public FaceFiles Files => new(_data, _fallbackData.ToArray());

    /// <summary>
    /// A face over the given files (any thread: it reads only their bytes, which nothing changes); null unless the
    /// file and every fallback load, so that a font whose files have a fault is left to the main thread, which says so.
    /// </summary>
    public static FontFace? FromFiles(FaceFiles files)
    {
        FontFace? face = TryLoad(files.Data, out _);
        if (face is null) return null;
        foreach (byte[] fallback in files.Fallbacks)
        {
            if (face.AddFallback(fallback, out _)) continue;
            face.Dispose();
            return null;
        }
        return face;
    }

    private StbTrueType.stbtt_fontinfo Info => _info ?? throw new ObjectDisposedException(nameof(FontFace));

    /// <summary>
    /// Adds a face whose glyphs serve the code points this one lacks (a CJK face has no Latin letters, say). Its
    /// metrics are brought into this face's units, so callers keep using this face's scale. False, with the reason,
    /// when the bytes cannot be used.
    /// </summary>
    public bool AddFallback(byte[] data, out string problem)
    {
        FontFace? other = TryLoad(data, out problem);
        if (other?._info is null) return false;
        _fallbacks.Add((other._info, other._file, (float)_unitsPerEm / other._unitsPerEm));
        _fallbackData.Add(data);
        other._info = null;
        return true;
    }

    public int FallbackCount => _fallbacks.Count;

    /// <summary>The scale from font units to pixels for a font size of <paramref name="size"/> (the em square's height).</summary>
    public float ScaleForSize(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(Info, size);

    /// <summary>The glyph of a code point, from this face or else the first fallback that has it; 0 (the missing-glyph box) when none has.</summary>
    public int GlyphIndex(int codepoint)
    {
        _ = Info;
        int g = _file.GlyphIndex(codepoint);
        if (g != 0 || _fallbacks.Count == 0) return g;
        for (int i = 0; i < _fallbacks.Count; i++)
        {
            int fg = _fallbacks[i].File.GlyphIndex(codepoint);
            if (fg != 0) return ((i + 1) << FaceShift) | fg;
        }
        return 0;
    }

    private (StbTrueType.stbtt_fontinfo Info, FontFile File, int Glyph, float Units) Resolve(int glyph)
    {
        int face = glyph >> FaceShift;
        if (face == 0) return (Info, _file, glyph, 1f);
        (StbTrueType.stbtt_fontinfo info, FontFile file, float units) = _fallbacks[face - 1];
        return (info, file, glyph & GlyphMask, units);
    }

    /// <summary>The advance in this face's units.</summary>
    public int Advance(int glyph)
    {
        (_, FontFile file, int g, float units) = Resolve(glyph);
        return (int)MathF.Round(file.Advance(g) * units);
    }

    /// <summary>The kerning between two glyphs in font units (0 without a kerning table, or across faces).</summary>
    public int Kern(int glyph1, int glyph2)
    {
        if ((glyph1 >> FaceShift) != (glyph2 >> FaceShift)) return 0;
        (_, FontFile file, int g1, float units) = Resolve(glyph1);
        return (int)MathF.Round(file.Kern(g1, glyph2 & GlyphMask) * units);
    }

    /// <summary>Whether the glyph's outline may be decoded; a damaged one is told once through <see cref="DamagedGlyph"/>.</summary>
    private bool Decodable(FontFile file, int glyph, int face)
    {
        if (file.OutlineIsSound(glyph)) return true;
        if (file.FirstDamage(glyph)) DamagedGlyph?.Invoke(face, glyph);
        return false;
    }

    /// <summary>Whether the glyph's outline may be decoded, without telling of a damaged one (that is left to the page's own request).</summary>
    public bool OutlineIsSound(int glyph)
    {
        (_, FontFile file, int g, _) = Resolve(glyph);
        return file.OutlineIsSound(g);
    }

    /// <summary>The glyph's pixel box at the scale, relative to the pen on the baseline, y down; empty for a damaged outline.</summary>
    public void BitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        (StbTrueType.stbtt_fontinfo info, FontFile file, int g, float units) = Resolve(glyph);
        x0 = y0 = x1 = y1 = 0;
        if (!Decodable(file, g, glyph >> FaceShift)) return;
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, g, scale * units, scale * units, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Renders the glyph's coverage (0 to 255), top row first, into <paramref name="buffer"/> of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Rasterize(int glyph, float scale, byte[] buffer, int width, int height)
    {
        (StbTrueType.stbtt_fontinfo info, FontFile file, int g, float units) = Resolve(glyph);
        Array.Clear(buffer, 0, width * height);
        if (!file.OutlineIsSound(g)) return;
        fixed (byte* p = buffer) StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, width, scale * units, scale * units, g);
    }

    public void Dispose()
    {
        _info?.Dispose();
        _info = null;
        foreach ((StbTrueType.stbtt_fontinfo info, _, _) in _fallbacks) info.Dispose();
        _fallbacks.Clear();
    }
}

/// <summary>The bytes of a face's file and of its fallbacks' files, in order.</summary>
internal readonly record struct FaceFiles(byte[] Data, byte[][] Fallbacks);
