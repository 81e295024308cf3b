namespace Engine;

/// <summary>
/// The input module for mouse and keyboard: mouse button 0 stands in for the one touch. Each frame, in this order:
/// hover (enter and exit), press or release (down, up, click, drop, end drag), drag (begin drag past the event
/// system's pixel threshold, then drag while the pointer moves), and the wheel (scroll).
/// </summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    private PointerEventData? _pointer;
    private bool _hadHit;

    /// <summary>Two presses on one object within this many real seconds count as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>The pointer's event data, made on first use and reused every frame.</summary>
    public PointerEventData? PointerData => _pointer;

    public override bool IsPointerOverGameObject(int pointerId) => pointerId == -1 && _hadHit;

    public override void DeactivateModule()
    {
        if (_pointer is null) return;
        // Leave nothing half-pressed or hovered behind when input stops.
        if (_pointer.pointerPress is not null) ExecuteEvents.Execute(_pointer.pointerPress, _pointer, ExecuteEvents.pointerUpHandler);
        if (_pointer.dragging && _pointer.pointerDrag is not null) ExecuteEvents.Execute(_pointer.pointerDrag, _pointer, ExecuteEvents.endDragHandler);
        HandlePointerExitAndEnter(_pointer, null);
        _pointer.pointerPress = null;
        _pointer.rawPointerPress = null;
        _pointer.pointerDrag = null;
        _pointer.dragging = false;
        _pointer.eligibleForClick = false;
    }

    public override void Process()
    {
        EventSystem? es = eventSystem;
        if (es is null) return;
        InputState input = World.Require().Input;
        PointerEventData data = _pointer ??= new PointerEventData(es) { pointerId = -1, button = PointerEventData.InputButton.Left };
        data.Reset();
        Vector2 pos = input.PointerPosition;
        data.delta = pos - data.position;
        data.position = pos;
        data.scrollDelta = input.ScrollDelta;

        es.RaycastAll(data, m_RaycastResultCache);
        RaycastResult hit = FindFirstRaycast(m_RaycastResultCache);
        data.pointerCurrentRaycast = hit;
        m_RaycastResultCache.Clear();
        _hadHit = hit.gameObject is not null;
        GameObject? over = hit.gameObject;

        // While pressed the hover follows the pointer too, so buttons can show pressed-and-outside.
        HandlePointerExitAndEnter(data, over);
        if (input.WentDown(KeyCode.Mouse0)) Press(es, data, over);
        if (input.WentUp(KeyCode.Mouse0)) Release(data, over);
        if (input.IsHeld(KeyCode.Mouse0)) Drag(es, data);
        if (data.IsScrolling())
        {
            GameObject? scrollTarget = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(scrollTarget, data, ExecuteEvents.scrollHandler);
        }
        GameObject? selected = es.currentSelectedGameObject;
        if (selected is not null) ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
    }

    private void Press(EventSystem es, PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing somewhere that cannot be selected clears the selection.
        GameObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, es.currentSelectedGameObject)) es.SetSelectedGameObject(null, data);

        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        float now = (float)World.Require().RealTimeNow;
        if (pressed is not null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < doubleClickTime) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;

        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
        {
            data.pointerClick = clickHandler;
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        else if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    private static void Drag(EventSystem es, PointerEventData data)
    {
        if (!EngineObject.Alive(data.pointerDrag)) return;
        if (!data.dragging)
        {
            float threshold = es.pixelDragThreshold;
            bool past = (data.pressPosition - data.position).sqrMagnitude >= threshold * threshold;
            if (!past && data.useDragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        else if (!data.IsPointerMoving())
        {
            return;
        }
        // A drag that starts on another object than the pressed one releases the press without a click.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }
}
