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

    /// <summary>A text that asks for at least this many new glyphs at once has them drawn on several threads.</summary>
    internal const int ParallelFrom = 8;

    /// <summary>A glyph measured on the main thread, its coverage drawn on any thread, not yet on the page.</summary>
    private struct Pending
    {
        public int Codepoint, Size, Glyph;
        public float Scale;
        public int X0, Y0, X1, Y1;
        public byte[]? Coverage;

        public readonly int Width => X1 - X0;
        public readonly int Height => Y1 - Y0;
    }

    private readonly FontFace _face;
    private readonly string _fontName;
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    private readonly List<Pending> _wanted = new();
    private readonly HashSet<long> _wantedKeys = new();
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

    private static long Key(int codepoint, int pixelSize) => ((long)pixelSize << 32) | (uint)codepoint;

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

    /// <summary>Notes a glyph a text is about to ask for; <see cref="RasterizeWanted"/> draws the new ones together.</summary>
    public void Want(int codepoint, int pixelSize)
    {
        long key = Key(codepoint, pixelSize);
        if (_glyphs.ContainsKey(key) || !_wantedKeys.Add(key)) return;
        _wanted.Add(new Pending { Codepoint = codepoint, Size = pixelSize });
    }

    /// <summary>
    /// Puts the glyphs noted by <see cref="Want"/> on the page, in the order they were noted (so every glyph lands
    /// where asking for them one by one would put it). When there are many (a paragraph of CJK text is tens of
    /// milliseconds of outline filling), their coverage is drawn on several threads while this one waits; the
    /// outlines are checked and measured here first, and the page is written here only.
    /// </summary>
    public void RasterizeWanted()
    {
        int n = _wanted.Count;
        if (n >= ParallelFrom)
        {
            Pending[] jobs = new Pending[n];
            for (int i = 0; i < n; i++) jobs[i] = Measure(_wanted[i].Codepoint, _wanted[i].Size);
            FontFace face = _face;
            Parallel.For(0, n, i =>
            {
                ref Pending job = ref jobs[i];
                if (!Fits(job)) return;
                job.Coverage = new byte[job.Width * job.Height];
                face.Rasterize(job.Glyph, job.Scale, job.Coverage, job.Width, job.Height);
            });
            for (int i = 0; i < n; i++) _glyphs[Key(jobs[i].Codepoint, jobs[i].Size)] = Insert(jobs[i]);
        }
        _wanted.Clear();
        _wantedKeys.Clear();
    }

    /// <summary>Marks the page changed once after a batch of new glyphs, so the renderer uploads it once.</summary>
    public void ApplyIfChanged()
    {
        if (!_pixelsChanged) return;
        _pixelsChanged = false;
        Page.Apply();
    }

    private AtlasGlyph Rasterize(int codepoint, int pixelSize) => Insert(Measure(codepoint, pixelSize));

    /// <summary>The glyph of the code point at the pixel size and its box (main thread: the outline is checked here).</summary>
    private Pending Measure(int codepoint, int pixelSize)
    {
        int glyph = _face.GlyphIndex(codepoint);
        float scale = _face.ScaleForSize(pixelSize);
        _face.BitmapBox(glyph, scale, out int x0, out int y0, out int x1, out int y1);
        return new Pending { Codepoint = codepoint, Size = pixelSize, Glyph = glyph, Scale = scale, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
    }

    /// <summary>Whether the glyph has pixels and fits a page.</summary>
    private static bool Fits(in Pending p) => p.Width > 0 && p.Height > 0 && p.Width + Padding <= MaxSize && p.Height + Padding <= MaxSize;

    /// <summary>Places a measured glyph on the page and copies its coverage in, drawing it here if no other thread did.</summary>
    private AtlasGlyph Insert(in Pending p)
    {
        int glyph = p.Glyph, codepoint = p.Codepoint, pixelSize = p.Size;
        var g = new AtlasGlyph { GlyphIndex = glyph, AdvanceUnits = _face.Advance(glyph), MinX = p.X0, MaxX = p.X1, MinY = -p.Y1, MaxY = -p.Y0 };
        int w = p.Width, h = p.Height;
        if (w <= 0 || h <= 0) return g;
        if (!Fits(p))
        {
            EngineLog.Error($"Font '{_fontName}': the glyph of U+{codepoint:X4} at {pixelSize} px is larger than a glyph page.");
            g.MaxX = g.MinX;
            g.MaxY = g.MinY;
            return g;
        }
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
        byte[] coverage;
        if (p.Coverage is { } drawn)
        {
            coverage = drawn;
        }
        else
        {
            if (_coverage.Length < w * h) _coverage = new byte[Math.Max(w * h, _coverage.Length * 2)];
            _face.Rasterize(glyph, p.Scale, _coverage, w, h);
            coverage = _coverage;
        }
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
        return g;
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
