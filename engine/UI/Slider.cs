namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its far anchor
/// follows the normalised value) and an optional handle, set by pressing or dragging along the slider.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    /// <summary>Raised with the new value.</summary>
    public sealed class SliderEvent : UIEvent<float> { }

    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Direction _direction;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private Vector2 _grabOffset;

    /// <summary>The rectangle whose anchors show the value (its far anchor moves from 0 to 1 along the slider).</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Which way the value grows along the slider.</summary>
    public Direction direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The value at the start; changing it clamps the value again.</summary>
    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value at the end; changing it clamps the value again.</summary>
    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="wholeNumbers"/>). Setting a new value raises <see cref="onValueChanged"/>.</summary>
    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Listeners called with each new value.</summary>
    public SliderEvent onValueChanged { get; set; } = new();

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float input)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        if (_value.Equals(v)) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Moves the fill's far anchor and the handle's anchors to the normalised value.</summary>
    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (EngineObject.Alive(_fillRect))
        {
            Image? fillImage = _fillRect.gameObject.GetComponent<Image>();
            Vector2 min = Vector2.zero, max = Vector2.one;
            if (fillImage is { type: Image.Type.Filled })
            {
                fillImage.fillAmount = n;
            }
            else if (reverse)
            {
                if (axis == 0) min.x = 1f - n; else min.y = 1f - n;
            }
            else
            {
                if (axis == 0) max.x = n; else max.y = n;
            }
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (EngineObject.Alive(_handleRect))
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            float at = reverse ? 1f - n : n;
            if (axis == 0) { min.x = at; max.x = at; } else { min.y = at; max.y = at; }
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    /// <summary>The value under the pointer, along the handle's (or else the fill's) parent rectangle.</summary>
    private void UpdateDrag(PointerEventData e)
    {
        RectTransform? area = (_handleRect?.Parent as RectTransform) ?? (_fillRect?.Parent as RectTransform);
        if (!EngineObject.Alive(area)) return;
        Rect r = area.rect;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out Vector2 local)) return;
        local -= r.position + _grabOffset;
        float t = Mathf.Clamp01((axis == 0 ? local.x : local.y) / size);
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.zero;
        // Grabbing the handle keeps the point grabbed under the pointer instead of jumping the handle's centre to it.
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out Vector2 p))
        {
            _grabOffset = p - _handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>Follows the dragging pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>A slider drags from the first pixel: no drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable() => UpdateVisuals();
}
