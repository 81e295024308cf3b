namespace Engine;

/// <summary>
/// Clips everything below it to its rectangle (the screen-aligned bounds of its corners): nothing shows or takes a
/// pointer hit outside. Nested masks clip to the intersection. The object's own graphic is not clipped, and nor
/// are canvases below that sort on their own (they draw in their own turn).
/// </summary>
public class RectMask2D : UIBehaviour, INeedsRectTransform
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect canvasRect => UIClip.ScreenBounds(rectTransform);
}

/// <summary>
/// Masks everything below it to its graphic. Until the stencil shape is drawn this clips, like
/// <see cref="RectMask2D"/>, to the screen bounds of the rectangle; the mask's own graphic draws only when
/// <see cref="showMaskGraphic"/> is set.
/// </summary>
public class Mask : UIBehaviour, INeedsRectTransform
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether the mask's own graphic is drawn (it always defines the masked area).</summary>
    public bool showMaskGraphic { get; set; } = true;

    /// <summary>Whether the mask masks: it needs a graphic on its object.</summary>
    public virtual bool MaskEnabled() => IsActive() && GetComponent<Graphic>() is not null;
}

/// <summary>Clip rectangle helpers.</summary>
internal static class UIClip
{
    /// <summary>The screen-aligned bounds of the rectangle's four corners in world (screen-pixel) space.</summary>
    public static Rect ScreenBounds(RectTransform rt)
    {
        Rect r = rt.rect;
        Vector3 a = rt.TransformPoint(new Vector3(r.x, r.y, 0f));
        Vector3 b = rt.TransformPoint(new Vector3(r.x, r.y + r.height, 0f));
        Vector3 c = rt.TransformPoint(new Vector3(r.x + r.width, r.y + r.height, 0f));
        Vector3 d = rt.TransformPoint(new Vector3(r.x + r.width, r.y, 0f));
        float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
        float maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
        float maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float minX = MathF.Max(a.xMin, b.xMin), minY = MathF.Max(a.yMin, b.yMin);
        float maxX = MathF.Min(a.xMax, b.xMax), maxY = MathF.Min(a.yMax, b.yMax);
        if (maxX < minX) maxX = minX;
        if (maxY < minY) maxY = minY;
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
