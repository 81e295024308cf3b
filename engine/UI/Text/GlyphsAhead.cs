namespace Engine;

/// <summary>
/// Glyphs of texts about to be shown, rasterised on a pool thread with a face of the font's own (the page and its
/// face belong to the main thread), then put on the font's glyph page a few a frame at the start of frames. A text
/// drawn after that finds its glyphs on the page and only lays out; a glyph asked for before it arrived is made on
/// demand as ever, and the one made ahead is then dropped, so the page never holds a glyph twice.
/// </summary>
/// <remarks>
/// The job is counted in the world's background work: a headless host waits for it at the frame's edge, so the glyphs
/// reach the page on the same frames in every run; the window takes them at the first frame start after they are made.
/// </remarks>
internal sealed class GlyphsAhead
{
    /// <summary>Glyphs put on pages a frame: copying is cheap, but each frame that adds some sends the page up again.</summary>
    public const int PerFrame = 24;

    private readonly Font _font;
    private readonly GlyphAtlas? _page;
    private readonly object _gate = new();
    private long[] _wanted = new long[32];
    private int _count;
    private FaceFiles _files;
    private GlyphBitmap?[]? _made;
    private FontFace? _face;
    private BackgroundJob? _job;
    private int _next;

    /// <summary>A set of glyphs of <paramref name="font"/> to make ahead; name them with <see cref="Want"/>, then <see cref="Start"/>.</summary>
    public GlyphsAhead(Font font)
    {
        _font = font;
        _page = font.AtlasIfMade;
    }

    /// <summary>Adds a glyph (code point, pixel size) unless the font's page or this set has it already.</summary>
    public void Want(int codepoint, int pixelSize)
    {
        long key = GlyphAtlas.Key(codepoint, pixelSize);
        if (_page?.Contains(codepoint, pixelSize) == true || Array.IndexOf(_wanted, key, 0, _count) >= 0) return;
        if (_count == _wanted.Length) Array.Resize(ref _wanted, _count * 2);
        _wanted[_count++] = key;
    }

    /// <summary>
    /// Starts rasterising the wanted glyphs on a pool thread (main thread). A font not drawn yet also gets its face
    /// made there: decoding a large font's files is most of what its first text costs. Nothing starts for a font
    /// without data or when no glyph is wanted.
    /// </summary>
    public void Start(World world)
    {
        if (_count == 0 || _job is not null || _font.FaceFiles() is not FaceFiles files) return;
        _files = files;
        _job = world.Background.Begin();
        CanvasSystem.Of(world).AddGlyphsAhead(this);
        ThreadPool.QueueUserWorkItem(static state => ((GlyphsAhead)state!).Make(), this);
    }

    /// <summary>The worker's part: a face of its own, every wanted glyph, then the job is done whatever happened.</summary>
    private void Make()
    {
        var made = new GlyphBitmap?[_count];
        FontFace? face = null;
        try
        {
            face = FontFace.FromFiles(_files);
            if (face is not null)
            {
                for (int i = 0; i < _count; i++) made[i] = GlyphAtlas.Prepare(face, (int)_wanted[i], (int)(_wanted[i] >> 32));
            }
        }
        catch (Exception e)
        {
            EngineLog.Error($"Font '{_font.name}': its glyphs could not be made ahead; they are made when first drawn: {e}");
            face?.Dispose();
            face = null;
            Array.Clear(made);
        }
        finally
        {
            lock (_gate)
            {
                _face = face;
                _made = made;
                Monitor.PulseAll(_gate);
            }
            _job?.End();
        }
    }

    /// <summary>
    /// Puts up to <paramref name="budget"/> of the glyphs on the page, counting them off it (start of a frame, main
    /// thread); the first time, a font still without a face takes the one they were made with. A host that does not
    /// run free waits for the job first; a free-running one leaves an unfinished job to a later frame. True once
    /// everything was handed over (or the font went).
    /// </summary>
    public bool HandOver(bool freeRunning, ref int budget)
    {
        GlyphBitmap?[]? made;
        FontFace? face;
        lock (_gate)
        {
            if (_made is null && freeRunning) return false;
            while (_made is null) Monitor.Wait(_gate);
            made = _made;
            face = _face;
            _face = null;
        }
        if (face is not null && !_font.AdoptFace(face, _files.Fallbacks.Length)) face.Dispose();
        GlyphAtlas? atlas = _font.AtlasIfMade;
        if (atlas is null || !EngineObject.Alive(_font)) return true;
        int before = atlas.Generation;
        while (_next < made.Length && budget > 0)
        {
            GlyphBitmap? glyph = made[_next];
            made[_next++] = null;
            if (glyph is not null && atlas.Add(glyph)) budget--;
        }
        atlas.ApplyIfChanged();
        if (atlas.Generation != before) _font.RaiseTextureRebuilt();
        return _next >= made.Length;
    }
}
