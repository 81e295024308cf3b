using Engine;

namespace Tessara;

public static partial class BubbleMgr
{
    /// <summary>How long a bubble holds still before it rises.</summary>
    public const float HoldSeconds = 0.1f;

    /// <summary>How long after the rise ends a bubble goes back to its pool.</summary>
    public const float LingerSeconds = 0.3f;

    /// <summary>
    /// One bubble on screen: where it started, how far and how long it rises, and the end of its stay (a ticker end
    /// made once). The manager moves it every frame itself (hold, then an ease-out rise), so a bubble on screen makes
    /// no tween, and a record goes back to the spares once its stay has ended.
    /// </summary>
    private sealed class Rise
    {
        public BubbleData? Data;
        public GameObject? Instance;
        public RectTransform? Rect;
        public float StartY;
        public float Top;
        public float Duration;
        public double ShownAt;
        public int Session;
        public bool Moving;
        public readonly Action<TickInfoBase> OnStayEnd;

        public Rise() => OnStayEnd = _ => Recycle(this);

        /// <summary>The height at <paramref name="now"/>: still for the hold, then out-quad up to the top.</summary>
        public void Place(double now)
        {
            if (!EngineObject.Alive(Rect)) return;
            float t = (float)(now - ShownAt) - HoldSeconds;
            float y = t <= 0f ? StartY : Duration <= 0f || t >= Duration ? Top : StartY + (Top - StartY) * Easing.Evaluate(Easing.Default, t / Duration);
            Vector2 p = Rect!.anchoredPosition;
            if (p.y != y) Rect.anchoredPosition = new Vector2(p.x, y);
        }
    }

    private static readonly List<Rise> _rising = new(WaitCapacity);
    private static readonly Stack<Rise> _spareRises = new(WaitCapacity);

    /// <summary>Shows one request; false when it could not be shown (its object is gone, no parent, no instance).</summary>
    private static bool Show(BubbleData data)
    {
        // The request may have waited frames for its template: its object can be gone by now.
        if (!EngineObject.Alive(data.transform)) return false;
        if (_uiParent is not RectTransform parent || !EngineObject.Alive(parent))
        {
            if (!_noParentReported)
            {
                _noParentReported = true;
                ULogger.Error(0, "BubbleMgr: no UI parent to show bubbles under; set BubbleMgr._uiParent to the Scene UI layer at start-up");
            }
            return false;
        }
        GameObject? instance = GoPoolMgr.Allocate(data.prefabName!);
        if (instance is null) return false;
        RectTransform rect = instance.GetOrAddComponent<RectTransform>();
        rect.SetParent(parent, false);
        Vector2 start = EngineExtensions.WorldPosToUI(data.transform!.position, parent);
        rect.anchoredPosition3D = new Vector3(start.x, start.y, 0f);
        if (instance.GetComponent<Text>() is { } text)
        {
            text.text = data.Content ?? string.Empty;
            text.color = data.fontColor;
            text.fontSize = data.FontSize;
        }
        else ULogger.Error(0, "BubbleMgr: the template {0} has no text on its root", data.prefabName);
        if (data.bubbleType != BubbleData.BubbleType.HUD) return true;

        Rise rise = _spareRises.Count > 0 ? _spareRises.Pop() : new Rise();
        rise.Data = data;
        rise.Instance = instance;
        rise.Rect = rect;
        rise.StartY = start.y;
        rise.Top = EngineExtensions.WorldPosToUI(data.transform.position, parent).y + data.height;
        rise.Duration = data.upSpeed;
        rise.ShownAt = World.Require().GameTime;
        rise.Session = _session;
        rise.Moving = true;
        _rising.Add(rise);
        TimerMgr.StartTimeTick(data.upSpeed + LingerSeconds, rise.OnStayEnd);
        _bubbles![data] = rect;
        return true;
    }

    /// <summary>Moves every bubble on screen to its height for this frame.</summary>
    private static void MoveRising()
    {
        if (_rising.Count == 0) return;
        double now = World.Require().GameTime;
        for (int i = 0; i < _rising.Count; i++) _rising[i].Place(now);
    }

    private static void Recycle(Rise rise)
    {
        BubbleData? data = rise.Data;
        GameObject? instance = rise.Instance;
        bool current = IsRunning && rise.Session == _session;
        if (rise.Moving)
        {
            _rising.Remove(rise);
            rise.Moving = false;
        }
        if (current && EngineObject.Alive(instance))
        {
            // At the top, as the rise ends, before it goes back.
            rise.Place(double.MaxValue);
            _bubbles!.Remove(data!);
            GoPoolMgr.Recycle(instance!);
        }
        // Otherwise its pool was freed with the match that showed it (the instance goes with the pool), or someone destroyed it.
        else if (current) _bubbles!.Remove(data!);
        rise.Data = null;
        rise.Instance = null;
        rise.Rect = null;
        _spareRises.Push(rise);
        if (data is not null) BubbleData.GiveBack(data);
    }
}
