namespace Engine;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions of the parent), a
/// pivot (a fraction of itself), an anchored position (pivot relative to the anchors) and a size delta (size beyond
/// the anchors' span).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);
}
