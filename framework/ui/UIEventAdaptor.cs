using Engine;

namespace Tessara;

/// <summary>
/// The input component of every interactive UI element. It receives the pointer events the event system delivers
/// to its element (enter, exit, press, release, the drag family and the wheel) and turns them into callbacks that
/// receive the adaptor and the event; on top of them it decides clicks, double clicks and long presses, plays a
/// press animation, can pass each event through to one chosen object underneath, and receives the by-name messages
/// a recycling list sends to its cells. Screens subscribe to <see cref="onPointerClick"/> (or a drag event) and keep
/// their own data in <see cref="userData"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class UIEventAdaptor : KelvoAdaptor,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>A parameterless UI event.</summary>
    public sealed class ButtonClickedEvent : UIEvent
    {
        public ButtonClickedEvent() { }
    }

    private Action<UIEventAdaptor, PointerEventData>? _click, _doubleClick, _longPress;
    private Action<UIEventAdaptor, PointerEventData>? _enter, _exit, _down, _up;
    private Action<UIEventAdaptor, PointerEventData>? _drag, _initDrag, _beginDrag, _endDrag, _scroll;
    private Action<UIEventAdaptor>? _cellReturn;
    private Action<UIEventAdaptor, int>? _cellIndex;
    private Action<UIEventAdaptor, object?>? _cellContent;
    private Action<UIEventAdaptor, string>? _sdkCall;
    private Tween? _tween;

    public UIEventAdaptor()
    {
        ClickInterval = 0.4f;
        MinClickInterval = 0.1f;
        ClickMaxOffset = 40f;
        _onPointerDown = new UIEvent();
        _onPointerUp = new UIEvent();
        _onClick = new UIEvent();
    }

    /// <summary>1 while a pass-through runs, 0 otherwise.</summary>
    public float _areadlyPenetrateLayerCount { get; private set; }

    /// <summary>The object each pointer event is passed through to (set in the template); none for no pass-through.</summary>
    public GameObject? PentrateObject;

    /// <summary>Seconds a press must be held for a long press.</summary>
    public float LongPressTime = 2f;

    /// <summary>Whether a press shrinks the element and a release brings it back.</summary>
    public bool UseButtonAnim = true;

    /// <summary>A free slot for the screen (for example the row a list cell shows).</summary>
    public object? userData;

    /// <summary>The kind of button: the game's click sound depends on it (0 confirm, other kinds return).</summary>
    public uint customType;

    /// <summary>Pointer position in screen pixels at the last press.</summary>
    public float PointX { get; private set; }

    /// <summary>Pointer position in screen pixels at the last press.</summary>
    public float PointY { get; private set; }

    /// <summary>The longest gap of a double click, and the delay of a single click beside a double-click subscriber.</summary>
    public float ClickInterval { get; }

    /// <summary>The shortest gap of a double click.</summary>
    public float MinClickInterval { get; }

    /// <summary>Real time of the last release that may open a double click; 0 for none.</summary>
    public float LastPointerUpTime { get; private set; }

    /// <summary>The latest pending delayed single click's ticker; 0 for none.</summary>
    public long DoubleClikTicker { get; private set; }

    /// <summary>The pending long press's ticker; 0 for none.</summary>
    public long LongPressTicker { get; private set; }

    /// <summary>Real time of the press of an armed long press; 0 for none armed.</summary>
    public float LongPressStartTime { get; private set; }

    /// <summary>The largest movement per axis, in screen pixels, between press and release that still counts as a click.</summary>
    public float ClickMaxOffset { get; private set; }

    /// <summary>Listeners raised after the press callbacks.</summary>
    public UIEvent _onPointerDown { get; }

    /// <summary>Listeners raised after the release callbacks.</summary>
    public UIEvent _onPointerUp { get; }

    /// <summary>Listeners raised after the click callbacks.</summary>
    public UIEvent _onClick { get; }

    public event Action<UIEventAdaptor, PointerEventData>? onPointerClick { add => _click += value; remove => _click -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onDoubleClick { add => _doubleClick += value; remove => _doubleClick -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onLongPressClick { add => _longPress += value; remove => _longPress -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onPointerEnter { add => _enter += value; remove => _enter -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onPointerExit { add => _exit += value; remove => _exit -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onPointerDown { add => _down += value; remove => _down -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onPointerUp { add => _up += value; remove => _up -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onDrag { add => _drag += value; remove => _drag -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onInitializePotentialDrag { add => _initDrag += value; remove => _initDrag -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onBeginDrag { add => _beginDrag += value; remove => _beginDrag -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onEndDrag { add => _endDrag += value; remove => _endDrag -= value; }
    public event Action<UIEventAdaptor, PointerEventData>? onScroll { add => _scroll += value; remove => _scroll -= value; }
    public event Action<UIEventAdaptor>? onScrollCellReturn { add => _cellReturn += value; remove => _cellReturn -= value; }
    public event Action<UIEventAdaptor, int>? onScrollCellIndex { add => _cellIndex += value; remove => _cellIndex -= value; }
    public event Action<UIEventAdaptor, object?>? onScrollCellContent { add => _cellContent += value; remove => _cellContent -= value; }
    public event Action<UIEventAdaptor, string>? onSdkCall { add => _sdkCall += value; remove => _sdkCall -= value; }

    /// <summary>Sets <see cref="ClickMaxOffset"/>.</summary>
    public void SetClickMaxOffset(float value) => ClickMaxOffset = value;

    /// <summary>
    /// Drops the lifecycle callbacks and the subscribers of the click, double-click, long-press, pointer, drag,
    /// wheel, cell-return and SDK events, and forgets <see cref="userData"/>. The cell index and content
    /// subscribers, the template events, pending tickers and the settings stay.
    /// </summary>
    public override void ClearEvent()
    {
        base.ClearEvent();
        _click = _doubleClick = _longPress = null;
        _enter = _exit = _down = _up = null;
        _drag = _initDrag = _beginDrag = _endDrag = _scroll = null;
        _cellReturn = null;
        _sdkCall = null;
        userData = null;
    }

    /// <summary>The recycling list's message: the cell went back to its pool.</summary>
    public void ScrollCellReturn() => _cellReturn?.Invoke(this);

    /// <summary>The recycling list's message: the cell now shows the item at this index.</summary>
    public void ScrollCellIndex(int index) => _cellIndex?.Invoke(this, index);

    /// <summary>The recycling list's message: the cell now shows this item.</summary>
    public void ScrollCellContent(object? item) => _cellContent?.Invoke(this, item);

    /// <summary>A text message for the element from a native bridge; the desktop has none, so only the program itself sends it.</summary>
    internal void SDKCall(string json) => _sdkCall?.Invoke(this, json);

    public virtual void OnPointerEnter(PointerEventData eventData) => _enter?.Invoke(this, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => _exit?.Invoke(this, eventData);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (UseButtonAnim) AnimateScale(0.9f);
        PointX = eventData.position.x;
        PointY = eventData.position.y;
        _down?.Invoke(this, eventData);
        _onPointerDown.Invoke();
        ArmLongPress(eventData);
        Penetrate(eventData, ExecuteEvents.pointerDownHandler);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (UseButtonAnim) AnimateScale(1f);
        _up?.Invoke(this, eventData);
        _onPointerUp.Invoke();
        DecideClick(eventData);
        FinishLongPress(eventData);
        Penetrate(eventData, ExecuteEvents.pointerUpHandler);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        _initDrag?.Invoke(this, eventData);
        Penetrate(eventData, ExecuteEvents.initializePotentialDrag);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _beginDrag?.Invoke(this, eventData);
        Penetrate(eventData, ExecuteEvents.beginDragHandler);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        _drag?.Invoke(this, eventData);
        Penetrate(eventData, ExecuteEvents.dragHandler);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _endDrag?.Invoke(this, eventData);
        Penetrate(eventData, ExecuteEvents.endDragHandler);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        _scroll?.Invoke(this, eventData);
        Penetrate(eventData, ExecuteEvents.scrollHandler);
    }

    /// <summary>Completes the running press tween (it jumps to its end) and tweens the local scale to <paramref name="scale"/> in 0.1 s, linearly.</summary>
    private void AnimateScale(float scale)
    {
        _tween?.Kill(complete: true);
        _tween = transform.DOScale(new Vector3(scale, scale, scale), 0.1f).SetEase(Ease.Linear);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tween?.Kill(complete: false);
        _tween = null;
        // A click or long press still pending would answer for an element that is gone.
        CancelPendingTickers();
    }
}
