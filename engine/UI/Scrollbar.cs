namespace Engine;

/// <summary>
/// A bar whose handle shows how much of a scroll view's content is in view (<see cref="size"/>) and where
/// (<see cref="value"/>, 0 to 1). Dragging the handle, or pressing the track beside it (a page at a time), sets the
/// value and raises <see cref="onValueChanged"/>.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>Raised with the new value.</summary>
    public sealed class ScrollEvent : UIEvent<float> { }

    private RectTransform? _handleRect;
    private Direction _direction;
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private Vector2 _grabOffset;

    /// <summary>The handle, moved and sized inside its parent (the sliding area) by its anchors.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public Direction direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The position, 0 to 1 (rounded to <see cref="numberOfSteps"/> when set). Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => Stepped(_value);
        set => Set(value, sendCallback: true);
    }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float size
    {
        get => _size;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_size.Equals(v)) return;
            _size = v;
            UpdateVisuals();
        }
    }

    /// <summary>Distinct values the bar snaps to (0 or 1: none).</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set { _numberOfSteps = Math.Max(0, value); Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    /// <summary>Listeners called with each new value.</summary>
    public ScrollEvent onValueChanged { get; set; } = new();

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    private float Stepped(float v)
    {
        if (_numberOfSteps <= 1) return v;
        return MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
    }

    private void Set(float input, bool sendCallback)
    {
        float v = Stepped(Mathf.Clamp01(input));
        if (_value.Equals(v)) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (!EngineObject.Alive(_handleRect)) return;
        float movement = Mathf.Clamp01(value) * (1f - _size);
        Vector2 min = Vector2.zero, max = Vector2.one;
        float start = reverse ? 1f - movement - _size : movement;
        min[axis] = start;
        max[axis] = start + _size;
        _handleRect.anchorMin = min;
        _handleRect.anchorMax = max;
    }

    private RectTransform? Track => _handleRect?.Parent as RectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    /// <summary>Follows the pointer with the grabbed point of the handle.</summary>
    private void UpdateDrag(PointerEventData e)
    {
        RectTransform? track = Track;
        if (!EngineObject.Alive(track) || _handleRect is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.position, e.pressEventCamera, out Vector2 local)) return;
        Rect r = track.rect;
        Vector2 handleCorner = local - _grabOffset - r.position - (_handleRect.rect.size - _handleRect.sizeDelta) * 0.5f;
        float length = (axis == 0 ? r.width : r.height) * (1f - _size);
        if (length <= 0f) return;
        float t = Mathf.Clamp01((axis == 0 ? handleCorner.x : handleCorner.y) / length);
        value = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.zero;
        if (!EngineObject.Alive(_handleRect)) return;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out Vector2 p))
        {
            _grabOffset = p - _handleRect.rect.center;
            return;
        }
        // A press on the track beside the handle moves a page towards the pointer.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out Vector2 outside)) return;
        float along = axis == 0 ? outside.x - _handleRect.rect.center.x : outside.y - _handleRect.rect.center.y;
        float page = _size <= 0f ? 0.1f : _size;
        value += (along > 0f) == !reverse ? page : -page;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect is null) return;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.pressPosition)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.pressPosition, eventData.pressEventCamera, out Vector2 p))
        {
            _grabOffset = p - _handleRect.rect.center;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable() => UpdateVisuals();

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();
}
