namespace Engine;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions of the parent), a
/// pivot (a fraction of itself), an anchored position (the pivot's offset from the anchors' reference point) and a
/// size delta (size beyond the anchors' span).
/// </summary>
/// <remarks>
/// The rectangle is kept current on every write: changing a value recomputes this rectangle and, when its size or
/// pivot changed, the rectangles of the children. <see cref="Transform.localPosition"/> always matches the anchored
/// position, and writing the local position moves the anchored position, so tweens of either stay consistent.
/// Units are canvas units; a screen-space root canvas maps them to screen pixels through its scale.
/// </remarks>
public sealed partial class RectTransform : Transform
{
    /// <summary>The two axes of a rectangle.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>The four edges of a parent rectangle.</summary>
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>The rebuilder that runs the layout below this rectangle when it is a layout root; made on first need.</summary>
    internal LayoutRebuilder? Rebuilder;

    /// <summary>The lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (!_anchorMin.Equals(value)) { _anchorMin = value; Reflow(); } }
    }

    /// <summary>The upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (!_anchorMax.Equals(value)) { _anchorMax = value; Reflow(); } }
    }

    /// <summary>The point the rectangle is placed and scaled about, as a fraction of itself.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (!_pivot.Equals(value)) { _pivot = value; Reflow(); } }
    }

    /// <summary>The pivot's offset from the anchors' reference point (the anchors interpolated by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (!_anchoredPosition.Equals(value)) { _anchoredPosition = value; Reflow(); } }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.x, _anchoredPosition.y, localPosition.z);
        set
        {
            Vector3 lp = localPosition;
            SetLocalPositionFromLayout(new Vector3(lp.x, lp.y, value.z));
            anchoredPosition = new Vector2(value.x, value.y);
        }
    }

    /// <summary>The size beyond the span of the anchors; with both anchors equal it is the size itself.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (!_sizeDelta.Equals(value)) { _sizeDelta = value; Reflow(); } }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            Vector2 delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += Vector2.Scale(delta, Vector2.one - _pivot);
            Reflow();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            Vector2 delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += Vector2.Scale(delta, _pivot);
            Reflow();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin, x and y are the lower-left corner.</summary>
    public Rect rect => _rect;

    /// <summary>Sets both anchors, the pivot, the anchored position and the size delta in one layout pass.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Reflow();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on the axis, keeping the anchors (the size delta changes).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Vector2 parent = ParentRect().size;
        int i = (int)axis;
        Vector2 sd = _sizeDelta;
        if (i == 0) sd.x = size - parent.x * (_anchorMax.x - _anchorMin.x);
        else sd.y = size - parent.y * (_anchorMax.y - _anchorMin.y);
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> from it, <paramref name="size"/> long across it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        if (!vertical)
        {
            _anchorMin.x = anchor;
            _anchorMax.x = anchor;
            _sizeDelta.x = size;
            _anchoredPosition.x = end ? -inset - size * (1f - _pivot.x) : inset + size * _pivot.x;
        }
        else
        {
            _anchorMin.y = anchor;
            _anchorMax.y = anchor;
            _sizeDelta.y = size;
            _anchoredPosition.y = end ? -inset - size * (1f - _pivot.y) : inset + size * _pivot.y;
        }
        Reflow();
    }

    /// <summary>The four corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            EngineLog.Error("Calling GetLocalCorners with an array that is null or has less than 4 elements.");
            return;
        }
        Rect r = _rect;
        fourCornersArray[0] = new Vector3(r.x, r.y, 0f);
        fourCornersArray[1] = new Vector3(r.x, r.y + r.height, 0f);
        fourCornersArray[2] = new Vector3(r.x + r.width, r.y + r.height, 0f);
        fourCornersArray[3] = new Vector3(r.x + r.width, r.y, 0f);
    }

    /// <summary>
    /// The four corners in world space: lower-left, upper-left, upper-right, lower-right. Under a screen-space canvas
    /// world space is screen pixels, origin bottom-left.
    /// </summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            EngineLog.Error("Calling GetWorldCorners with an array that is null or has less than 4 elements.");
            return;
        }
        GetLocalCorners(fourCornersArray);
        for (int i = 0; i < 4; i++) fourCornersArray[i] = TransformPoint(fourCornersArray[i]);
    }

    /// <summary>Recomputes the rectangle and the local position now (they are normally kept current on every write).</summary>
    public void ForceUpdateRectTransforms() => Reflow();
}
