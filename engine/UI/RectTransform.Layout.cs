namespace Engine;

public sealed partial class RectTransform
{
    /// <summary>Set while a root canvas drives this rectangle from the screen; scripts' writes are put back each frame.</summary>
    internal bool DrivenByCanvas;

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is not a rectangle.</summary>
    private Rect ParentRect() => Parent is RectTransform p ? p._rect : default;

    /// <summary>The anchors' reference point in the parent's local space: the anchor corners interpolated by the pivot.</summary>
    private Vector2 AnchorReference(Rect parent, out Vector2 anchorSpan)
    {
        float minX = parent.x + _anchorMin.x * parent.width;
        float minY = parent.y + _anchorMin.y * parent.height;
        float maxX = parent.x + _anchorMax.x * parent.width;
        float maxY = parent.y + _anchorMax.y * parent.height;
        anchorSpan = new Vector2(maxX - minX, maxY - minY);
        return new Vector2(minX + anchorSpan.x * _pivot.x, minY + anchorSpan.y * _pivot.y);
    }

    /// <summary>
    /// Recomputes this rectangle and the local position from the stored values and the parent's rectangle; when
    /// the size or the pivot moved, the children follow and the UI components here hear of it.
    /// </summary>
    internal void Reflow()
    {
        Vector2 reference = AnchorReference(ParentRect(), out Vector2 span);
        float w = span.x + _sizeDelta.x;
        float h = span.y + _sizeDelta.y;
        var r = new Rect(-_pivot.x * w, -_pivot.y * h, w, h);
        SetLocalPositionFromLayout(new Vector3(reference.x + _anchoredPosition.x, reference.y + _anchoredPosition.y, localPosition.z));
        if (r.Equals(_rect)) return;
        _rect = r;
        for (int i = 0; i < Children.Count; i++)
        {
            if (Children[i] is RectTransform child) child.Reflow();
        }
        NotifyDimensionsChanged();
    }

    private void NotifyDimensionsChanged()
    {
        if (!IsAttached) return;
        List<Component> list = gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UIBehaviour ui && ui.isActiveAndEnabled) ui.RunRectTransformDimensionsChange();
        }
    }

    private protected override void OnLocalPositionWritten()
    {
        // A script (or a tween) moved the object: the anchored position follows, so the next layout keeps the move.
        Vector2 reference = AnchorReference(ParentRect(), out _);
        Vector3 lp = localPosition;
        _anchoredPosition = new Vector2(lp.x - reference.x, lp.y - reference.y);
    }

    internal override void OnChildrenChanged()
    {
        if (!IsAttached) return;
        List<Component> list = gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UIBehaviour ui && ui.isActiveAndEnabled) ui.RunTransformChildrenChanged();
        }
    }

    private protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays) OnLocalPositionWritten();
        Reflow();
        if (!IsAttached) return;
        List<Component> list = gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is UIBehaviour ui && ui.isActiveAndEnabled) ui.RunTransformParentChanged();
        }
    }

    /// <summary>
    /// Places a screen-space root canvas: its rectangle is the screen in canvas units, centred on the screen's centre
    /// in pixels and scaled by the canvas scale, so world space under it is screen pixels with the origin bottom-left.
    /// </summary>
    internal void DriveAsCanvasRoot(Vector2 canvasSize, Vector2 screenCentre, float scale)
    {
        DrivenByCanvas = true;
        var centre = new Vector3(screenCentre.x, screenCentre.y, 0f);
        var s = new Vector3(scale, scale, 1f);
        bool placed = _anchorMin.Equals(Vector2.zero) && _anchorMax.Equals(Vector2.zero) && _pivot.Equals(new Vector2(0.5f, 0.5f))
            && _sizeDelta.Equals(canvasSize) && position == centre && localScale == s && localRotation == Quaternion.identity;
        if (placed) return;
        _anchorMin = Vector2.zero;
        _anchorMax = Vector2.zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = canvasSize;
        localRotation = Quaternion.identity;
        if (Parent is null)
        {
            localScale = s;
            position = centre;
        }
        else
        {
            Vector3 ps = Parent.lossyScale;
            localScale = new Vector3(ps.x == 0f ? 0f : scale / ps.x, ps.y == 0f ? 0f : scale / ps.y, 1f);
            position = centre;
        }
        Reflow();
    }
}
