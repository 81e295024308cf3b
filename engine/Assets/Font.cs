namespace Engine;

/// <summary>What a font knows of one character at one size: its advance, its pixel box and its place on the glyph page.</summary>
public struct CharacterInfo
{
    /// <summary>The code point.</summary>
    public int index;

    /// <summary>The pixel size the character was rasterised at.</summary>
    public int size;

    /// <summary>Pixels to move the pen on by.</summary>
    public float advance;

    /// <summary>The pixel box relative to the pen on the baseline, y up.</summary>
    public int minX, maxX, minY, maxY;

    /// <summary>The box's corners on the glyph page in normalised texture coordinates.</summary>
    public Vector2 uvBottomLeft, uvTopRight;
}

/// <summary>
/// A TrueType font asset. Glyphs are decoded by managed code and rasterised on first use into one glyph page per
/// font (<see cref="texture"/>), so headless runs lay text out exactly as the window does.
/// </summary>
public sealed class Font : EngineObject
{
    private FontFace? _face;
    private GlyphAtlas? _atlas;
    private bool _failed;

    /// <summary>A font from a TrueType or OpenType file's bytes; they are checked and decoded on first use.</summary>
    /// <param name="address">The catalogue address the bytes came from, named in error lines.</param>
    public Font(string name, byte[]? data = null, string? address = null)
    {
        this.name = name;
        Data = data;
        Address = address ?? name;
    }

    /// <summary>The TrueType file's bytes, when the font was loaded from one.</summary>
    public byte[]? Data { get; }

    /// <summary>Where the font came from: its catalogue address, or its name for a font made in code.</summary>
    public string Address { get; }

    private readonly List<Font> _fallbacks = new();

    /// <summary>Adds a font whose glyphs serve the characters this one lacks; call before the font is first drawn.</summary>
    public void AddFallback(Font other)
    {
        if (other.Data is null) return;
        if (_face is not null) AddFallbackFace(_face, other);
        else _fallbacks.Add(other);
    }

    /// <summary>Raised when a font's glyph page was replaced or its glyphs moved; texts using it rebuild on their own.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>The glyph page, or null for a font without usable data.</summary>
    public Texture2D? texture => Atlas?.Page;

    /// <summary>Fonts rasterise on demand at any size.</summary>
    public bool dynamic => true;

    /// <summary>
    /// The glyph page, made on first use. A font file that fails its check is logged with its address and the next
    /// font of its fallback chain serves in its place; with none left, its texts stay empty and the game goes on.
    /// </summary>
    internal GlyphAtlas? Atlas
    {
        get
        {
            if (_atlas is not null || _failed || !EngineObject.Alive(this)) return _atlas;
            using WorkProbe.Scope probe = WorkProbe.Enter("font face", Address);
            int next = 0;
            Font serving = this;
            string problem = "it has no font data";
            _face = Data is null ? null : FontFace.TryLoad(Data, out problem);
            if (_face is null)
            {
                while (_face is null && next < _fallbacks.Count)
                {
                    serving = _fallbacks[next++];
                    _face = FontFace.TryLoad(serving.Data, out string fallbackProblem);
                    if (_face is null) EngineLog.Error($"Font '{name}': its fallback font cannot be used ({fallbackProblem}): {serving.Address}");
                }
                string outcome = _face is null ? "no font is left to draw its texts, which stay empty" : $"the font '{serving.name}' draws its texts";
                EngineLog.Error($"Font '{name}' cannot be used ({problem}); {outcome}: {Address}");
            }
            if (_face is null)
            {
                _failed = true;
                _fallbacks.Clear();
                return null;
            }
            for (; next < _fallbacks.Count; next++) AddFallbackFace(_face, _fallbacks[next]);
            _fallbacks.Clear();
            TellDamagedGlyphs(_face, serving.Address);
            _atlas = new GlyphAtlas(_face, name);
            return _atlas;
        }
    }

    // Its own method: a lambda in the getter would make every read of the getter allocate its closure.
    private void TellDamagedGlyphs(FontFace face, string primary) =>
        face.DamagedGlyph += (number, glyph) =>
            EngineLog.Error($"Font '{name}': the outline of glyph {glyph} is damaged and draws empty (so may others of its file, without a line each): {FaceAddress(number, primary)}");

    private readonly List<string> _fallbackAddresses = new();

    private string FaceAddress(int number, string primary) => number == 0 ? primary : _fallbackAddresses[number - 1];

    private void AddFallbackFace(FontFace face, Font other)
    {
        if (face.AddFallback(other.Data!, out string problem)) _fallbackAddresses.Add(other.Address);
        else EngineLog.Error($"Font '{name}': its fallback font cannot be used ({problem}): {other.Address}");
    }

    internal FontFace? Face => Atlas is null ? null : _face;

    /// <summary>The glyph page if it has been made, without making it.</summary>
    internal GlyphAtlas? AtlasIfMade => _atlas;

    /// <summary>The files a face of this font reads, fallbacks in order, for a face made on another thread; null for a font without usable data.</summary>
    internal FaceFiles? FaceFiles()
    {
        if (_face is not null) return _face.Files;
        if (_failed || Data is null || !EngineObject.Alive(this)) return null;
        var fallbacks = new byte[_fallbacks.Count][];
        for (int i = 0; i < fallbacks.Length; i++) fallbacks[i] = _fallbacks[i].Data!;
        return new FaceFiles(Data, fallbacks);
    }

    /// <summary>
    /// Takes a face made on another thread from <see cref="FaceFiles"/> as the font's own, when the font has none yet
    /// and its fallbacks are still the ones the face was made with (main thread). False, and the caller disposes the
    /// face, otherwise.
    /// </summary>
    internal bool AdoptFace(FontFace face, int fallbacks)
    {
        if (_face is not null || _failed || !EngineObject.Alive(this) || _fallbacks.Count != fallbacks || face.FallbackCount != fallbacks) return false;
        _face = face;
        foreach (Font other in _fallbacks) _fallbackAddresses.Add(other.Address);
        _fallbacks.Clear();
        TellDamagedGlyphs(_face, Address);
        _atlas = new GlyphAtlas(_face, name);
        return true;
    }

    /// <summary>Moves on whenever glyph texture coordinates change.</summary>
    internal int Generation => _atlas?.Generation ?? 0;

    internal void RaiseTextureRebuilt() => textureRebuilt?.Invoke(this);

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasCharacter(int codepoint) => Face is FontFace f && f.GlyphIndex(codepoint) != 0;

    /// <summary>The distance between baselines at a font size, before any line spacing.</summary>
    public float GetLineHeight(int fontSize)
    {
        if (Face is not FontFace f) return fontSize;
        return (f.Ascent - f.Descent + f.LineGap) * f.ScaleForSize(fontSize);
    }

    /// <summary>Rasterises every character of the text at the pixel size now (they are otherwise rasterised when first drawn).</summary>
    public void RequestCharactersInTexture(string characters, int size)
    {
        GlyphAtlas? atlas = Atlas;
        if (atlas is null || string.IsNullOrEmpty(characters)) return;
        int before = atlas.Generation;
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = characters[i];
            if (char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length && char.IsLowSurrogate(characters[i + 1]))
            {
                cp = char.ConvertToUtf32(characters[i], characters[i + 1]);
                i++;
            }
            atlas.Get(cp, size);
        }
        atlas.ApplyIfChanged();
        if (atlas.Generation != before) RaiseTextureRebuilt();
    }

    /// <summary>The character at the pixel size if it is already on the glyph page.</summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size)
    {
        info = default;
        GlyphAtlas? atlas = Atlas;
        if (atlas is null || !atlas.Contains(codepoint, size)) return false;
        AtlasGlyph g = atlas.Get(codepoint, size);
        float page = atlas.Page.width;
        info = new CharacterInfo
        {
            index = codepoint,
            size = size,
            advance = g.AdvanceUnits * _face!.ScaleForSize(size),
            minX = g.MinX, maxX = g.MaxX, minY = g.MinY, maxY = g.MaxY,
            uvBottomLeft = new Vector2(g.PageX / page, g.PageY / page),
            uvTopRight = new Vector2((g.PageX + g.Width) / page, (g.PageY + g.Height) / page),
        };
        return true;
    }

    internal override void DestroyCore()
    {
        _atlas?.Release();
        _face?.Dispose();
        _atlas = null;
        _face = null;
        base.DestroyCore();
    }
}
