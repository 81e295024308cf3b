namespace Engine;

/// <summary>Draws a texture (or part of one, by <see cref="uvRect"/>) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; null draws white.</summary>
    public Texture2D? texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetAllDirty(); } }
    }

    /// <summary>The part of the texture drawn, in normalised coordinates (values outside 0 to 1 repeat or clamp by the texture's wrap mode).</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } }
    }

    public override Texture2D? mainTexture => _texture;

    /// <summary>Sizes the rectangle to the texture's pixels covered by <see cref="uvRect"/>.</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        Rect uv = _uvRect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.x, r.y), c, new Vector4(uv.x, uv.y, 0f, 0f));
        vh.AddVert(new Vector3(r.x, r.y + r.height), c, new Vector4(uv.x, uv.y + uv.height, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y + r.height), c, new Vector4(uv.x + uv.width, uv.y + uv.height, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y), c, new Vector4(uv.x + uv.width, uv.y, 0f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
