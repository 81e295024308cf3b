namespace Engine;

public partial class ScrollRect
{
    private bool _hSliderExpand, _vSliderExpand;

    private bool hScrollingNeeded => _contentBounds.size.x > _viewBounds.size.x + 0.01f;

    private bool vScrollingNeeded => _contentBounds.size.y > _viewBounds.size.y + 0.01f;

    /// <summary>Scrollbar sizes show the visible share (less what an elastic edge pulls), values the normalized position.</summary>
    private void UpdateScrollbars(Vector2 offset)
    {
        if (EngineObject.Alive(_horizontalScrollbar))
        {
            _horizontalScrollbar.size = _contentBounds.size.x > 0f
                ? Mathf.Clamp01((_viewBounds.size.x - MathF.Abs(offset.x)) / _contentBounds.size.x)
                : 1f;
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (EngineObject.Alive(_verticalScrollbar))
        {
            _verticalScrollbar.size = _contentBounds.size.y > 0f
                ? Mathf.Clamp01((_viewBounds.size.y - MathF.Abs(offset.y)) / _contentBounds.size.y)
                : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>Auto-hiding scrollbars show only while the content overflows the view on their axis.</summary>
    private void UpdateScrollbarVisibility()
    {
        Show(_horizontalScrollbar, horizontalScrollbarVisibility, hScrollingNeeded);
        Show(_verticalScrollbar, verticalScrollbarVisibility, vScrollingNeeded);
    }

    private static void Show(Scrollbar? bar, ScrollbarVisibility visibility, bool needed)
    {
        if (!EngineObject.Alive(bar) || visibility == ScrollbarVisibility.Permanent) return;
        if (bar.gameObject.activeSelf != needed) bar.gameObject.SetActive(needed);
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => -1f;
    public virtual float preferredWidth => -1f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => -1f;
    public virtual float preferredHeight => -1f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => -1;

    /// <summary>
    /// An expanding viewport fills the scroll view, less the room of a scrollbar that is needed on the other side; the
    /// scrollbars of an expanding viewport stretch along the view's edge.
    /// </summary>
    public virtual void SetLayoutHorizontal()
    {
        _hSliderExpand = horizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && _horizontalScrollbar is not null;
        _vSliderExpand = verticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && _verticalScrollbar is not null;
        if (!_hSliderExpand && !_vSliderExpand) return;
        if (!EngineObject.Alive(_viewport) || ReferenceEquals(_viewport, rectTransform)) return;
        // First the full view, to measure whether the content overflows it.
        _viewport.anchorMin = Vector2.zero;
        _viewport.anchorMax = Vector2.one;
        _viewport.sizeDelta = Vector2.zero;
        _viewport.anchoredPosition = Vector2.zero;
        UpdateBounds();
        var sd = Vector2.zero;
        if (_vSliderExpand && vScrollingNeeded) sd.x = -(BarWidth(_verticalScrollbar!, 0) + verticalScrollbarSpacing);
        if (_hSliderExpand && hScrollingNeeded) sd.y = -(BarWidth(_horizontalScrollbar!, 1) + horizontalScrollbarSpacing);
        if (sd != Vector2.zero)
        {
            _viewport.sizeDelta = sd;
            // The view keeps its upper-left corner; the bars take the right and bottom edges.
            Vector2 p = _viewport.pivot;
            _viewport.anchoredPosition = new Vector2(p.x * sd.x, -(1f - p.y) * sd.y);
            UpdateBounds();
        }
    }

    public virtual void SetLayoutVertical() { }

    private static float BarWidth(Scrollbar bar, int axis)
    {
        Rect r = ((RectTransform)bar.transform).rect;
        return axis == 0 ? r.width : r.height;
    }
}
