namespace Engine;

/// <summary>A glyph rasterised into a font's atlas page: its pixel box about the pen (y up) and its place on the page.</summary>
internal struct AtlasGlyph
{
    public int GlyphIndex;

    /// <summary>The advance in font units.</summary>
    public int AdvanceUnits;

    /// <summary>The box in pixels relative to the pen on the baseline, y up.</summary>
    public int MinX, MinY, MaxX, MaxY;

    /// <summary>The lower-left texel of the glyph on the page.</summary>
    public int PageX, PageY;

    public readonly int Width => MaxX - MinX;
    public readonly int Height => MaxY - MinY;
}

/// <summary>A glyph rasterised off the page: its box and advance (no place yet) and its coverage, top row first.</summary>
internal sealed record GlyphBitmap(int Codepoint, int PixelSize, AtlasGlyph Glyph, byte[] Coverage);

/// <summary>
/// One font's glyph page: glyphs are rasterised on first request, keyed by (code point, pixel size), and packed
/// in shelves. A full page doubles (up to 4096 texels square) keeping every glyph's texels where they are; a full
/// page at the largest size starts afresh. Either way <see cref="Generation"/> moves on, so texts rebuild their
/// texture coordinates. Only requested glyphs are ever rasterised: a CJK font's tens of thousands are not.
/// </summary>
/// <remarks>
/// One page at a time, not several: a text's glyphs then always share one texture, so a text is one draw and its
/// per-glyph vertex stream can be edited freely by mesh effects.
/// </remarks>
internal sealed class GlyphAtlas
{
    internal const int StartSize = 256;
    internal const int MaxSize = 4096;
    private const int Padding = 1;

    /// <summary>The lower-left 2 × 2 texels stay clear: whitespace quads sample there.</summary>
    private const int Reserved = 2;

    private readonly FontFace _face;
    private readonly string _fontName;
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    private byte[] _coverage = new byte[64 * 64];
    private int _penX, _shelfY, _shelfHeight;
    private bool _pixelsChanged;

    public GlyphAtlas(FontFace face, string fontName)
    {
        _face = face;
        _fontName = fontName;
        Page = NewPage(StartSize);
        ResetPacking();
    }

    public Texture2D Page { get; private set; }

    /// <summary>Counts every growth or fresh start of any page, so a draw list built across one can be built again.</summary>
    internal static int Changes { get; private set; }

    /// <summary>Moves on whenever existing glyphs' texture coordinates change (growth or a fresh start).</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>A texture coordinate inside the clear corner.</summary>
    public Vector2 ClearUv => new(1f / Page.width, 1f / Page.height);

    internal static long Key(int codepoint, int pixelSize) => ((long)pixelSize << 32) | (uint)codepoint;

    public bool Contains(int codepoint, int pixelSize) => _glyphs.ContainsKey(Key(codepoint, pixelSize));

    /// <summary>The glyph at the pixel size, rasterised now if it is new.</summary>
    public AtlasGlyph Get(int codepoint, int pixelSize)
    {
        long key = Key(codepoint, pixelSize);
        if (_glyphs.TryGetValue(key, out AtlasGlyph g)) return g;
        g = Rasterize(codepoint, pixelSize);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>Marks the page changed once after a batch of new glyphs, so the renderer uploads it once.</summary>
    public void ApplyIfChanged()
    {
        if (!_pixelsChanged) return;
        _pixelsChanged = false;
        Page.Apply();
    }

    /// <summary>Puts a glyph rasterised ahead on the page; false (and nothing changes) when the page holds it already.</summary>
    public bool Add(GlyphBitmap made)
    {
        long key = Key(made.Codepoint, made.PixelSize);
        if (_glyphs.ContainsKey(key)) return false;
        AtlasGlyph g = made.Glyph;
        Store(ref g, made.Coverage);
        _glyphs[key] = g;
        return true;
    }

    /// <summary>
    /// Rasterises a glyph off the page with <paramref name="face"/> (on any thread, with a face only it uses): the same
    /// box and coverage the page makes of it. Null for a glyph left to the page: no ink, a damaged outline, or too
    /// large for a page (the page says so when it is asked for).
    /// </summary>
    public static GlyphBitmap? Prepare(FontFace face, int codepoint, int pixelSize)
    {
        if (!face.OutlineIsSound(face.GlyphIndex(codepoint))) return null;
        AtlasGlyph g = Measure(face, codepoint, pixelSize, out float scale);
        int w = g.Width, h = g.Height;
        if (w <= 0 || h <= 0 || !FitsAPage(g)) return null;
        var coverage = new byte[w * h];
        face.Rasterize(g.GlyphIndex, scale, coverage, w, h);
        return new GlyphBitmap(codepoint, pixelSize, g, coverage);
    }

    private static AtlasGlyph Measure(FontFace face, int codepoint, int pixelSize, out float scale)
    {
        int glyph = face.GlyphIndex(codepoint);
        scale = face.ScaleForSize(pixelSize);
        face.BitmapBox(glyph, scale, out int x0, out int y0, out int x1, out int y1);
        return new AtlasGlyph { GlyphIndex = glyph, AdvanceUnits = face.Advance(glyph), MinX = x0, MaxX = x1, MinY = -y1, MaxY = -y0 };
    }

    private static bool FitsAPage(in AtlasGlyph g) => g.Width + Padding <= MaxSize && g.Height + Padding <= MaxSize;

    private AtlasGlyph Rasterize(int codepoint, int pixelSize)
    {
        AtlasGlyph g = Measure(_face, codepoint, pixelSize, out float scale);
        int w = g.Width, h = g.Height;
        if (w <= 0 || h <= 0) return g;
        if (!FitsAPage(g))
        {
            EngineLog.Error($"Font '{_fontName}': the glyph of U+{codepoint:X4} at {pixelSize} px is larger than a glyph page.");
            g.MaxX = g.MinX;
            g.MaxY = g.MinY;
            return g;
        }
        if (_coverage.Length < w * h) _coverage = new byte[Math.Max(w * h, _coverage.Length * 2)];
        _face.Rasterize(g.GlyphIndex, scale, _coverage, w, h);
        Store(ref g, _coverage);
        return g;
    }

    /// <summary>Places a glyph (growing or starting the page afresh as needed) and copies its coverage, top row first, onto the page.</summary>
    private void Store(ref AtlasGlyph g, byte[] coverage)
    {
        int w = g.Width, h = g.Height;
        if (!TryPlace(w, h, out int px, out int py))
        {
            while (!TryPlace(w, h, out px, out py))
            {
                if (Page.width < MaxSize) Grow();
                else StartAfresh();
            }
        }
        g.PageX = px;
        g.PageY = py;
        byte[] pixels = Page.Pixels;
        int pageW = Page.width;
        for (int row = 0; row < h; row++)
        {
            // The rasteriser writes the top row first; the page keeps the bottom row first.
            int dst = ((py + h - 1 - row) * pageW + px) * 4;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4)
            {
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = coverage[src + col];
            }
        }
        _pixelsChanged = true;
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        int size = Page.width;
        if (_penX + w + Padding > size)
        {
            _shelfY += _shelfHeight;
            _penX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + Padding > size)
        {
            x = y = 0;
            return false;
        }
        x = _penX;
        y = _shelfY;
        _penX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h + Padding);
        return true;
    }

    /// <summary>Doubles the page; old texels keep their place, so only the texture coordinates change.</summary>
    private void Grow()
    {
        Texture2D old = Page;
        int oldSize = old.width;
        Texture2D bigger = NewPage(oldSize * 2);
        for (int row = 0; row < oldSize; row++)
        {
            Buffer.BlockCopy(old.Pixels, row * oldSize * 4, bigger.Pixels, row * bigger.width * 4, oldSize * 4);
        }
        Page = bigger;
        old.MarkDestroyed();
        // The current shelf may now run on into the new width; shelves above it use the new height.
        Generation++;
        Changes++;
        _pixelsChanged = true;
    }

    private void StartAfresh()
    {
        EngineLog.Warning($"Font '{_fontName}': the glyph page is full at {MaxSize} texels; starting it afresh.");
        Texture2D old = Page;
        Page = NewPage(MaxSize);
        old.MarkDestroyed();
        _glyphs.Clear();
        ResetPacking();
        Generation++;
        Changes++;
        _pixelsChanged = true;
    }

    private void ResetPacking()
    {
        _penX = Reserved + Padding;
        _shelfY = 0;
        _shelfHeight = Reserved + Padding;
    }

    private Texture2D NewPage(int size) => new(size, size) { name = _fontName + " glyphs", filterMode = FilterMode.Bilinear };

    public void Release()
    {
        Page.MarkDestroyed();
        _glyphs.Clear();
    }
}
