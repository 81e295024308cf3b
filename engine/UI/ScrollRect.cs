namespace Engine;

/// <summary>
/// A scroll view: a <see cref="content"/> rectangle moved inside a <see cref="viewport"/> by dragging, by the mouse
/// wheel and by inertia after a fling, held inside the view by elastic or clamped edges, with optional scrollbars
/// and an event with the normalized position. Bounds are measured in the viewport's local space.
/// </summary>
/// <remarks>
/// Main thread only. A resting scroll view does nothing a frame beyond comparing its bounds with the last frame's.
/// </remarks>
public partial class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler, ICanvasElement, ILayoutElement, ILayoutGroup, INeedsRectTransform
{
    /// <summary>What happens when the content is moved past its edges.</summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    /// <summary>When a scrollbar shows.</summary>
    public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

    /// <summary>Raised with the normalized position (x, y), each 0 to 1.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;

    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Bounds _contentBounds;
    private Bounds _viewBounds;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _prevPosition;
    private Bounds _prevContentBounds;
    private Bounds _prevViewBounds;
    private bool _hasRebuiltLayout;
    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The rectangle that moves.</summary>
    public RectTransform? content { get => _content; set => _content = value; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic edge takes to pull the content back.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a drag ends.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set { _viewport = value; SetDirtyCaching(); }
    }

    /// <summary>The scrollbar that shows and sets the horizontal position.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            if (_horizontalScrollbar is not null) _horizontalScrollbar.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            _horizontalScrollbar = value;
            if (_horizontalScrollbar is not null && IsAttached && isActiveAndEnabled) _horizontalScrollbar.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    /// <summary>The scrollbar that shows and sets the vertical position.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            if (_verticalScrollbar is not null) _verticalScrollbar.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            _verticalScrollbar = value;
            if (_verticalScrollbar is not null && IsAttached && isActiveAndEnabled) _verticalScrollbar.onValueChanged.AddListener(SetVerticalNormalizedPosition);
            SetDirtyCaching();
        }
    }

    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }
    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    /// <summary>The gap between the viewport and an expanding horizontal scrollbar.</summary>
    public float horizontalScrollbarSpacing { get; set; }

    /// <summary>The gap between the viewport and an expanding vertical scrollbar.</summary>
    public float verticalScrollbarSpacing { get; set; }

    /// <summary>Listeners called with the normalized position whenever the content or the view moved.</summary>
    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>The content's speed in canvas units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    /// <summary>The scroll view's own rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The visible area.</summary>
    protected RectTransform viewRect => EngineObject.Alive(_viewport) ? _viewport : rectTransform;

    /// <summary>The content's bounds in the viewport's space (stretched to the view where smaller), as of the last update.</summary>
    protected Bounds contentBounds => _contentBounds;

    /// <summary>The view's bounds in its own space, as of the last update.</summary>
    protected Bounds viewBounds => _viewBounds;

    /// <summary>Whether a drag is moving the content.</summary>
    public bool isDragging => _dragging;

    public override bool IsActive() => base.IsActive() && EngineObject.Alive(_content);

    /// <summary>Stops the glide.</summary>
    public virtual void StopMovement() => _velocity = Vector2.zero;

    /// <summary>Moves the content (canvas units, its anchored position) if the position differs.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null) return;
        Vector2 current = _content.anchoredPosition;
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (position != current)
        {
            _content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Brings the view and content bounds up to date.</summary>
    protected void UpdateBounds()
    {
        RectTransform view = viewRect;
        Rect vr = view.rect;
        _viewBounds = new Bounds(new Vector3(vr.center.x, vr.center.y, 0f), new Vector3(vr.width, vr.height, 0f));
        _contentBounds = GetBounds();
        if (_content is null) return;
        Vector3 size = _contentBounds.size, centre = _contentBounds.center;
        Vector2 pivot = _content.pivot;
        // Content smaller than the view is treated as filling it, kept at its pivot's side.
        Vector3 excess = _viewBounds.size - size;
        if (excess.x > 0f)
        {
            centre.x -= excess.x * (pivot.x - 0.5f);
            size.x = _viewBounds.size.x;
        }
        if (excess.y > 0f)
        {
            centre.y -= excess.y * (pivot.y - 0.5f);
            size.y = _viewBounds.size.y;
        }
        _contentBounds = new Bounds(centre, size);
    }

    private Bounds GetBounds()
    {
        if (!EngineObject.Alive(_content)) return default;
        _content.GetWorldCorners(_corners);
        RectTransform view = viewRect;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = view.InverseTransformPoint(_corners[i]);
            min = Vector3.Min(p, min);
            max = Vector3.Max(p, max);
        }
        var b = new Bounds(min, Vector3.zero);
        b.Encapsulate(max);
        return b;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        Vector2 min = _contentBounds.min, max = _contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            float maxOffset = _viewBounds.max.x - max.x;
            float minOffset = _viewBounds.min.x - min.x;
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            float maxOffset = _viewBounds.max.y - max.y;
            float minOffset = _viewBounds.min.y - min.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    /// <summary>The drag distance a pull of <paramref name="overStretching"/> past an edge shows as: less and less the further it goes.</summary>
    protected static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>The position as (horizontal, vertical), each 0 at the left or bottom and 1 at the right or top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    /// <summary>0 with the content's left edge in view, 1 with its right edge in view.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size[axis], viewSize = _viewBounds.size[axis];
        float contentMin = _contentBounds.min[axis], viewMin = _viewBounds.min[axis];
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    /// <summary>Moves the content so the view shows the normalized position on the axis; the glide on that axis stops.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = _contentBounds.size[axis] - _viewBounds.size[axis];
        float contentMinWanted = _viewBounds.min[axis] - value * hidden;
        float newLocal = _content.localPosition[axis] + contentMinWanted - _contentBounds.min[axis];
        Vector3 local = _content.localPosition;
        if (MathF.Abs(local[axis] - newLocal) > 0.01f)
        {
            local[axis] = newLocal;
            _content.localPosition = local;
            Vector2 v = _velocity;
            v[axis] = 0f;
            _velocity = v;
            UpdateBounds();
        }
    }

    private void EnsureLayoutHasRebuilt()
    {
        if (!_hasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayoutNow()) Canvas.ForceUpdateCanvases();
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content is null ? Vector2.zero : _content.anchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    private void SetDirtyCaching()
    {
        if (!IsAttached || !IsActive()) return;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdateScrollbars(Vector2.zero);
        UpdatePrevData();
        _hasRebuiltLayout = true;
    }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    bool ICanvasElement.IsDestroyed() => !EngineObject.Alive(this);

    Transform ICanvasElement.transform => transform;

    protected override void OnEnable()
    {
        _horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (World.Current is not null) CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        _dragging = false;
        _scrolling = false;
        _hasRebuiltLayout = false;
        _velocity = Vector2.zero;
        if (IsAttached && World.Current is not null) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    private void SetDirty()
    {
        if (IsAttached && IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
