namespace Engine;

/// <summary>What every UI event carries: the event system that sent it and whether a handler has used it.</summary>
public class BaseEventData
{
    /// <summary>An event sent by (or on behalf of) an event system.</summary>
    public BaseEventData(EventSystem? eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    /// <summary>The event system that sent the event.</summary>
    public EventSystem? eventSystem { get; }

    /// <summary>The input module that sent the event.</summary>
    public BaseInputModule? currentInputModule => eventSystem?.currentInputModule;

    /// <summary>The object selected when the event was sent.</summary>
    public GameObject? selectedObject
    {
        get => eventSystem?.currentSelectedGameObject;
        set => eventSystem?.SetSelectedGameObject(value, this);
    }

    /// <summary>True once a handler marked the event as used.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as used (handlers further on may check it).</summary>
    public void Use() => used = true;

    /// <summary>Clears <see cref="used"/> before the event is sent again.</summary>
    public virtual void Reset() => used = false;
}

/// <summary>A pointer event: where the pointer is and was pressed, what it is over, pressing and dragging.</summary>
public class PointerEventData : BaseEventData
{
    /// <summary>The mouse buttons; the left one stands in for touch.</summary>
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    private GameObject? _pointerPress;

    /// <summary>A pointer event of an event system; the input module keeps one per pointer.</summary>
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>The object the pointer is over (the topmost handler chain's start), or null.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down handler, or failing that its click handler).</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The previous <see cref="pointerPress"/>.</summary>
    public GameObject? lastPress { get; private set; }

    /// <summary>The object hit when pressed, whether or not it handles the press.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The object that received the click, once sent.</summary>
    public GameObject? pointerClick { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the pointer was pressed.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object the pointer has entered and not yet left, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    /// <summary>Whether releasing now sends a click (cleared when a drag starts).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>-1 for the left mouse button (the touch stand-in), -2 right, -3 middle.</summary>
    public int pointerId { get; set; } = -1;

    /// <summary>The pointer in screen pixels, origin bottom-left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame in pixels.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the pointer was pressed, in screen pixels.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The real time of the last press, for counting clicks.</summary>
    public float clickTime { get; set; }

    /// <summary>Presses in quick succession on one object: 2 is a double click.</summary>
    public int clickCount { get; set; }

    /// <summary>The wheel's turn this frame.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Whether a drag starts only past the event system's drag threshold (a handler may clear it when the drag is about to start).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether a drag has begun for this press.</summary>
    public bool dragging { get; set; }

    /// <summary>The button of this pointer.</summary>
    public InputButton button { get; set; }

    /// <summary>The camera of the raycaster that found the current hit (null for screen space).</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    /// <summary>The camera of the raycaster that found the press hit (null for screen space).</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    /// <summary>
    /// A copy of the event as it stands now, for a handler that answers later (a delayed click): the input module
    /// reuses its event object every frame, so a reference kept past the call would show later frames.
    /// </summary>
    public PointerEventData Clone()
    {
        var copy = new PointerEventData(eventSystem)
        {
            pointerEnter = pointerEnter,
            rawPointerPress = rawPointerPress,
            pointerDrag = pointerDrag,
            pointerClick = pointerClick,
            pointerCurrentRaycast = pointerCurrentRaycast,
            pointerPressRaycast = pointerPressRaycast,
            eligibleForClick = eligibleForClick,
            pointerId = pointerId,
            position = position,
            delta = delta,
            pressPosition = pressPosition,
            clickTime = clickTime,
            clickCount = clickCount,
            scrollDelta = scrollDelta,
            useDragThreshold = useDragThreshold,
            dragging = dragging,
            button = button,
        };
        copy._pointerPress = _pointerPress;
        copy.lastPress = lastPress;
        copy.hovered.AddRange(hovered);
        if (used) copy.Use();
        return copy;
    }

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>Whether the wheel turned this frame.</summary>
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position}, press {pressPosition}, over {pointerEnter?.name ?? "nothing"}, pressed {pointerPress?.name ?? "nothing"}, dragging {dragging}";
}
