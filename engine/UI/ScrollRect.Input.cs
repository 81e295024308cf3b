/*
 * Turns pointer and wheel events into content positions, and finishes the motion once a frame. A
 * drag records a starting cursor and content position, and each drag event places the content
 * relative to that pair. Meanwhile LateUpdate measures the speed in _velocity, which Glide spends
 * after release. Moves go through SetContentAnchoredPosition, which holds a disabled axis still.
 * CalculateOffset works from stored bounds, so UpdateBounds has to run before it.
 */
namespace Engine;

public partial class ScrollRect
{
    /// <summary>
    /// IsActive also requires live content, which is why handlers that pass this test use _content
    /// without a null check.
    /// </summary>
    private bool MayDrag(PointerEventData e) => e.button == PointerEventData.InputButton.Left && IsActive();

    /// <summary>A press on the view stops the glide at once.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateBounds();
        _pointerStartLocalCursor = Vector2.zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = _content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // _velocity keeps the speed last measured during the drag, so the next LateUpdate can
        // glide from it.
        _dragging = false;
    }

    /// <summary>The content follows the pointer; past an elastic edge it follows less and less.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !MayDrag(eventData)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out Vector2 localCursor)) return;
        UpdateBounds();
        // Measured from the start of the drag, not the last event, so distance held back at an
        // edge is not lost when the pointer returns.
        Vector2 pointerDelta = localCursor - _pointerStartLocalCursor;
        Vector2 position = _contentStartPosition + pointerDelta;
        Vector2 offset = CalculateOffset(position - _content!.anchoredPosition);
        position += offset;
        // The offset has just put the content on the edge; subtracting the rubber delta lets part
        // of the overshoot through. In a view 100 wide, a pull 100 past the edge shows as about
        // 35.5.
        if (movementType == MovementType.Elastic)
        {
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, _viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, _viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The wheel moves the content by <see cref="scrollSensitivity"/> a step: turning it away from the user shows what
    /// lies above. A view that scrolls on one axis only takes the larger wheel axis for it.
    /// </summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        Vector2 delta = data.scrollDelta;
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            // With vertical scrolling only, a wheel delta of (3, 1) is (3, -1) after the flip and
            // ends as (0, 3).
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        // Triples the elastic smoothing time in Glide until LateUpdate clears the flag.
        if (data.IsScrolling()) _scrolling = true;
        Vector2 position = _content!.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>After the frame's input: the glide, the pull back from elastic edges, the scrollbars and the change event.</summary>
    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(_content)) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.zero);
        // A zero time step would divide by zero in the speed measurement.
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero)) Glide(offset, dt);
            if (_dragging && inertia)
            {
                Vector2 newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
                // Blending evens out jerky input: at dt 0.02, a 10 unit move measures 500 a second
                // and lifts a resting velocity to 100.
                _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            // Must follow the speed measurement, which needs last frame's position.
            UpdatePrevData();
        }
        UpdateScrollbarVisibility();
        _scrolling = false;
    }

    private void Glide(Vector2 offset, float dt)
    {
        Vector2 position = _content!.anchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            float speed = _velocity[axis];
            // Tested before inertia, so the pull back to the edge works with inertia off too.
            if (movementType == MovementType.Elastic && offset[axis] != 0f)
            {
                float smoothTime = _scrolling ? elasticity * 3f : elasticity;
                position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smoothTime, float.PositiveInfinity, dt);
                if (MathF.Abs(speed) < 1f) speed = 0f;
            }
            else if (inertia)
            {
                // The power makes the decay independent of frame rate: at 0.135, a speed of 1000
                // is 135 after one second.
                speed *= MathF.Pow(decelerationRate, dt);
                // Decay alone would only approach zero; the cut-off lets LateUpdate stop calling
                // Glide.
                if (MathF.Abs(speed) < 1f) speed = 0f;
                position[axis] += speed * dt;
            }
            else
            {
                speed = 0f;
            }
            _velocity[axis] = speed;
        }
        if (movementType == MovementType.Clamped)
        {
            offset = CalculateOffset(position - _content.anchoredPosition);
            position += offset;
        }
        SetContentAnchoredPosition(position);
    }
}
