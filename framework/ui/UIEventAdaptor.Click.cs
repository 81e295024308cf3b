/*
 * Decides, on release, between a click, a double click and a long press. OnPointerDown arms the
 * long-press timer; OnPointerUp runs DecideClick and then FinishLongPress. With a double-click
 * subscriber a single click waits on a timer, so a second release can still cancel it. The ticker
 * ids and start times are shared state in which 0 means nothing pending.
 */
using Engine;

namespace Tessara;

public partial class UIEventAdaptor
{
    // Delayed single clicks still waiting: two releases less than a double-click window apart each have one, and a
    // reset must cancel every one of them, not only the latest.
    private readonly List<long> _pendingClicks = new(2);
    private PointerEventData? _longPressData;

    private static float RealNow => Time.realtimeSinceStartup;

    private void DecideClick(PointerEventData eventData)
    {
        // Each axis is tested alone, and a move of exactly ClickMaxOffset still counts. A release
        // further out also cancels single clicks still waiting.
        if (MathF.Abs(eventData.position.x - PointX) > ClickMaxOffset || MathF.Abs(eventData.position.y - PointY) > ClickMaxOffset)
        {
            ResetDoubleClick();
            return;
        }
        if (_doubleClick is null)
        {
            RaiseClick(eventData);
            return;
        }
        float now = RealNow;
        float dt = now - LastPointerUpTime;
        // With the 0.1 and 0.4 second limits, releases at 10.0 and 10.3 make a double click. At
        // 10.05 the gap is too short, so that release queues its own delayed click and restarts
        // the window.
        if (LastPointerUpTime > 0f && dt > MinClickInterval && dt < ClickInterval)
        {
            ResetDoubleClick();
            _doubleClick?.Invoke(this, eventData);
            return;
        }
        if (_click is not null)
        {
            // The event object is the input module's, refilled every frame: the delayed click keeps its own copy.
            PointerEventData data = eventData.Clone();
            long id = 0;
            // The callback needs its own id, known only once the timer has started, so it captures
            // the variable and reads it when it fires.
            id = TimerMgr.StartTimeTick(ClickInterval, _ => DelayedClick(id, data)).TickId;
            DoubleClikTicker = id;
            _pendingClicks.Add(id);
        }
        LastPointerUpTime = now;
    }

    private void DelayedClick(long id, PointerEventData data)
    {
        _pendingClicks.Remove(id);
        if (DoubleClikTicker == id) DoubleClikTicker = 0;
        if (!EngineObject.Alive(this)) return;
        // Closes the double-click window, so the next release starts a new sequence.
        LastPointerUpTime = 0f;
        RaiseClick(data);
    }

    private void RaiseClick(PointerEventData eventData)
    {
        _click?.Invoke(this, eventData);
        ULogger.Dbg(0, "Button.onClick");
        _onClick.Invoke();
    }

    private void ResetDoubleClick()
    {
        LastPointerUpTime = 0f;
        for (int i = 0; i < _pendingClicks.Count; i++) TimerMgr.CancelTicker(_pendingClicks[i], false);
        _pendingClicks.Clear();
        DoubleClikTicker = 0;
    }

    private void ArmLongPress(PointerEventData eventData)
    {
        if (_longPress is null) return;
        if (_click is not null || _doubleClick is not null)
        {
            ULogger.Warn(3, "在长按事件中有点击或者双击事件，请注意是否需要{0}", name);
        }
        ResetLongPress();
        LongPressStartTime = RealNow;
        _longPressData = eventData.Clone();
        long id = 0;
        id = TimerMgr.StartTimeTick(LongPressTime, _ => LongPressFired(id)).TickId;
        LongPressTicker = id;
    }

    private void LongPressFired(long id)
    {
        // Ignores a ticker that is no longer the armed one.
        if (LongPressTicker != id) return;
        LongPressTicker = 0;
        // Taken before the reset, which clears the field.
        PointerEventData? data = _longPressData;
        ResetLongPress();
        if (!EngineObject.Alive(this) || data is null) return;
        _longPress?.Invoke(this, data);
    }

    private void FinishLongPress(PointerEventData eventData)
    {
        if (_longPress is null || LongPressStartTime == 0f) return;
        // A ticker still set means the timer has not fired, so a release past the limit raises the
        // long press here, once.
        bool heldLongEnough = RealNow - LongPressStartTime >= LongPressTime && LongPressTicker != 0;
        ResetLongPress();
        if (heldLongEnough) _longPress?.Invoke(this, eventData);
    }

    private void ResetLongPress()
    {
        LongPressStartTime = 0f;
        _longPressData = null;
        if (LongPressTicker != 0)
        {
            TimerMgr.CancelTicker(LongPressTicker, false);
            LongPressTicker = 0;
        }
    }

    private void CancelPendingTickers()
    {
        for (int i = 0; i < _pendingClicks.Count; i++) TimerMgr.CancelTicker(_pendingClicks[i], false);
        _pendingClicks.Clear();
        DoubleClikTicker = 0;
        if (LongPressTicker != 0) TimerMgr.CancelTicker(LongPressTicker, false);
        LongPressTicker = 0;
    }
}
