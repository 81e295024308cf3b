namespace Engine;

public partial class Text
{
    private int _builtGeneration = -1;
    private float _builtScale = -1f;

    /// <summary>Screen pixels per canvas unit: glyphs are rasterised at font size × this, so they stay sharp at any window size.</summary>
    internal float RasterScale => CanvasScale;

    internal override bool GeometryIsStale() =>
        _font is not null && (_font.Generation != _builtGeneration || !RasterScale.Equals(_builtScale));

    /// <summary>
    /// Has the glyphs this label needs to show any of <paramref name="texts"/> (at its present size, rich-text settings
    /// and canvas scale) rasterised ahead on a pool thread. They reach the font's page a few a frame from a later
    /// frame on, so showing one of the texts afterwards only lays it out; a glyph drawn before it arrives is made on
    /// demand as ever. For texts a screen will show soon, while it shows something else (a loading view's tips, say).
    /// </summary>
    public void PrepareGlyphs(params string?[] texts)
    {
        if (_font is null || texts.Length == 0) return;
        float scale = canvas?.scaleFactor ?? 1f;
        var ahead = new GlyphsAhead(_font);
        foreach (string? t in texts)
        {
            if (!string.IsNullOrEmpty(t)) TextLayout.WantGlyphs(this, t, scale, ahead);
        }
        ahead.Start(World.Require());
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _builtScale = RasterScale;
        _builtGeneration = _font?.Generation ?? 0;
        if (_font is null || _font.Atlas is null || string.IsNullOrEmpty(text)) return;
        int generation = _font.Generation;
        TextLayout.Populate(this, vh, _builtScale);
        if (_font.Generation != generation)
        {
            // The page grew or started afresh while this text asked for glyphs: build once more with the final coordinates.
            vh.Clear();
            generation = _font.Generation;
            TextLayout.Populate(this, vh, _builtScale);
            _font.RaiseTextureRebuilt();
        }
        _builtGeneration = generation;
        _font.Atlas.ApplyIfChanged();
    }
}
