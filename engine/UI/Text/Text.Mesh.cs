namespace Engine;

public partial class Text
{
    private int _builtGeneration = -1;
    private float _builtScale = -1f;

    /// <summary>Screen pixels per canvas unit: glyphs are rasterised at font size × this, so they stay sharp at any window size.</summary>
    internal float RasterScale => CanvasScale;

    internal override bool GeometryIsStale() =>
        _font is not null && (_font.Generation != _builtGeneration || !RasterScale.Equals(_builtScale));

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
