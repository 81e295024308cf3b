using Engine;
using Tessara;

namespace Game;

/// <summary>
/// What the zoo's walkers do at the waypoints of their paths: an animal pauses, looks at the visitors and performs,
/// rests, idles while it slides on, strolls or walks again; a visitor rests. One handler serves every path's step
/// callback; it keeps nothing per walker beyond the waits under way.
/// </summary>
/// <remarks>Main thread only. The waits are one-shot timers in game time.</remarks>
public static class TweenPathParser
{
    /// <summary>Where an animal looks while it performs for the visitors (event 1).</summary>
    public static readonly Vector3 PerformLookAt = new(5.61f, 0f, 2f);

    /// <summary>Seconds of the short and the long rests.</summary>
    public const float ShortRest = 7f, LongRest = 10f;

    /// <summary>The pace of a stroll (event 5).</summary>
    public const float StrollSpeed = 0.2f;

    private const string UnknownEvent = "路径动画ID中配置的事件ID:{0}暂未实现，请确认需求并提给技术人员完成！";

    /// <summary>A wait under way: whom it resumes, and the animation that follows (none for a visitor).</summary>
    /// <remarks>
    /// The walker is held weakly: a wait must not keep a zoo that was left (its path, model and whole scene) alive
    /// until its timer runs out. The handles are reused with the pooled record.
    /// </remarks>
    private sealed class Pending
    {
        public readonly WeakReference<TweenPath?> Path = new(null);
        public readonly WeakReference<Appearence?> Model = new(null);
        public bool Animal;
        public int ResumeAnimation;
    }

    private static readonly Dictionary<long, Pending> _pending = new();
    private static readonly Action<TickInfoBase> _onWaitEnd = OnWaitEnd;

    static TweenPathParser() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    private static void ResetForNewWorld() => _pending.Clear();

    /// <summary>The number of waits under way.</summary>
    public static int PendingCount => _pending.Count;

    /// <summary>
    /// The step callback of every zoo path: event 0 does nothing, ids above 100 are a visitor's, the others an
    /// animal's.
    /// </summary>
    public static void OnTweenPathStep(GameObject? obj, uint step, int eventId)
    {
        if (eventId == 0 || !EngineObject.Alive(obj)) return;
        if (eventId > 100) OnOtherPathSetp(obj!, step, eventId);
        else OnAppearencePathSetp(obj!, step, eventId);
    }

    /// <summary>An animal's waypoint: pause, look, perform, rest, idle or change its pace.</summary>
    public static void OnAppearencePathSetp(GameObject obj, uint step, int eventId)
    {
        TweenPath? path = obj.GetComponent<TweenPath>();
        Appearence? model = obj.GetComponentInChildren<Appearence>();
        switch (eventId)
        {
            case 1:
                path?.DoPause();
                model?.MoveTransform.LookAt(PerformLookAt);
                Play(model, eEntityAnimation.Perform, 1f);
                Wait(model?.AnimCtl?.GetStateLength(eEntityAnimation.Perform) ?? 0f, path, model, true, eEntityAnimation.Move);
                break;
            case 2:
                Rest(path, model, ShortRest, eEntityAnimation.Move);
                break;
            case 3:
                Play(model, eEntityAnimation.Default, 1f);
                break;
            case 5:
                Play(model, eEntityAnimation.Move, StrollSpeed);
                break;
            case 6:
                Play(model, eEntityAnimation.Move, 1f);
                break;
            case 7:
                Play(model, eEntityAnimation.Perform, 1f);
                break;
            case 8:
                Rest(path, model, LongRest, eEntityAnimation.Move);
                break;
            case 9:
                Rest(path, model, LongRest, eEntityAnimation.Perform);
                break;
            default:
                ULogger.Warn(0, UnknownEvent, eventId);
                break;
        }
    }

    /// <summary>A visitor's waypoint: a rest of 7 s (101) or 10 s (102); the animation is the visitor's own.</summary>
    public static void OnOtherPathSetp(GameObject obj, uint step, int eventId)
    {
        TweenPath? path = obj.GetComponent<TweenPath>();
        switch (eventId)
        {
            case 101:
                path?.DoPause();
                Wait(ShortRest, path, null, false, eEntityAnimation.Empty);
                break;
            case 102:
                path?.DoPause();
                Wait(LongRest, path, null, false, eEntityAnimation.Empty);
                break;
            default:
                ULogger.Warn(0, UnknownEvent, eventId);
                break;
        }
    }

    private static void Rest(TweenPath? path, Appearence? model, float seconds, int then)
    {
        path?.DoPause();
        Play(model, eEntityAnimation.Default, 1f);
        Wait(seconds, path, model, true, then);
    }

    private static void Play(Appearence? model, int state, float speed) => model?.AnimCtl?.PlayAnimation(state, speed, 0f);

    private static void Wait(float seconds, TweenPath? path, Appearence? model, bool animal, int then)
    {
        Pending p = ObjectPool<Pending>.Alloc();
        p.Path.SetTarget(path);
        p.Model.SetTarget(model);
        p.Animal = animal;
        p.ResumeAnimation = then;
        TimeTickInfo tick = TimerMgr.StartTimeTick(seconds, _onWaitEnd, false);
        _pending[tick.TickId] = p;
    }

    private static void OnWaitEnd(TickInfoBase tick)
    {
        if (!_pending.Remove(tick.TickId, out Pending? p)) return;
        p.Path.TryGetTarget(out TweenPath? path);
        p.Model.TryGetTarget(out Appearence? model);
        bool animal = p.Animal;
        int then = p.ResumeAnimation;
        p.Path.SetTarget(null);
        p.Model.SetTarget(null);
        ObjectPool<Pending>.Free(p);
        if (animal)
        {
            // The screen may have closed during the wait: a model that is gone is left alone.
            if (!EngineObject.Alive(model)) return;
            if (EngineObject.Alive(path)) path!.DoPlay();
            Play(model, then, 1f);
        }
        else if (EngineObject.Alive(path))
        {
            // A visitor that left meanwhile has no path to resume.
            path!.DoPlay();
        }
    }
}
