/*
 * Holds the state of running tickers and recycles the records, so starting a ticker need not
 * create an object. A record is taken with the static `Alloc` of its kind, which pops a pooled
 * record or creates one, and goes back through `Free`, which clears it and pushes it onto that
 * kind's own pool. The base class carries the shared counters, flags and callbacks, and the two
 * sealed classes add a countdown in seconds or in frames. `ToString` dumps a record as JSON, with
 * the subclass supplying its own part through `AddFields`.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// The record of one ticker. Holders keep its id, not the record: when a ticker ends, its record is cleared and
/// reused for another ticker.
/// </summary>
public abstract class TickInfoBase
{
    public long TickId;
    public int TotalCount;
    public int CurCount;
    public bool IsPause;
    public bool IsLock;
    public bool FristCalled;
    public bool Death;
    public Action<TickInfoBase>? OnStartCallBack;
    public Action<TickInfoBase>? OnStepCallBack;
    public Action<TickInfoBase>? OnEndCallBack;
    public string? Caller;

    /// <summary>The record's public state as indented JSON; callbacks are named by their methods.</summary>
    public override string ToString()
    {
        var o = new JObject
        {
            ["Kind"] = GetType().Name,
            ["TickId"] = TickId,
            ["TotalCount"] = TotalCount,
            ["CurCount"] = CurCount,
            ["IsPause"] = IsPause,
            ["IsLock"] = IsLock,
            ["FristCalled"] = FristCalled,
            ["Death"] = Death,
            ["OnStartCallBack"] = DescribeCallback(OnStartCallBack),
            ["OnStepCallBack"] = DescribeCallback(OnStepCallBack),
            ["OnEndCallBack"] = DescribeCallback(OnEndCallBack),
            ["Caller"] = Caller,
        };
        // Runs after the shared members are set, so the subclass's fields come last; reusing a
        // shared key there would overwrite its value.
        AddFields(o);
        return o.ToString(Formatting.Indented);
    }

    protected abstract void AddFields(JObject o);

    /// <summary>Clears every field, so the record can be reused.</summary>
    public virtual void Free()
    {
        TickId = 0;
        TotalCount = 0;
        CurCount = 0;
        IsPause = false;
        IsLock = false;
        FristCalled = false;
        Death = false;
        // Dropping the delegates also lets go of their targets, which an idle record in the static
        // pool would otherwise keep alive.
        OnStartCallBack = null;
        OnStepCallBack = null;
        OnEndCallBack = null;
        Caller = null;
    }

    /// <summary>
    /// Null stays null and so becomes a JSON null, unlike `DescribeMethod`, which returns the text
    /// "null". For a delegate combined from several methods, `Method` is the last one added.
    /// </summary>
    internal static string? DescribeCallback(Delegate? d) =>
        d is null ? null : $"{d.Method.DeclaringType?.FullName}.{d.Method.Name}";

    /// <summary>A callback's target method as indented JSON, for the callback-exception message.</summary>
    internal static string DescribeMethod(Delegate? d)
    {
        if (d is null) return "null";
        var o = new JObject
        {
            ["Method"] = d.Method.Name,
            ["DeclaringType"] = d.Method.DeclaringType?.FullName,
            ["Target"] = d.Target?.GetType().FullName,
        };
        return o.ToString(Formatting.Indented);
    }
}

/// <summary>A ticker that counts seconds of game time, or of real time.</summary>
public sealed class TimeTickInfo : TickInfoBase
{
    /// <summary>
    /// A plain stack without a lock, so `Alloc` and `Free` must not overlap on different threads.
    /// 256 is the initial capacity, not a limit.
    /// </summary>
    public static readonly Stack<TimeTickInfo> CachePool = new(256);

    public float Start;
    public float IntervalSecond;
    public bool IsRealTime;
    public float CurrentRemainingTime;

    /// <summary>
    /// Leaves `CurCount`, `Death` and the callbacks untouched: they are at their defaults only
    /// because `Free` cleared them or the record is new. A field added to the class must be reset
    /// in one of the two methods.
    /// </summary>
    public static TimeTickInfo Alloc(long tickId, float start, int count, float interval, bool isRealTime, bool isLock, string? caller)
    {
        TimeTickInfo r = CachePool.Count > 0 ? CachePool.Pop() : new TimeTickInfo();
        r.TickId = tickId;
        r.TotalCount = count;
        r.IsLock = isLock;
        r.IsPause = false;
        r.FristCalled = false;
        r.Start = start;
        // The countdown begins at the start delay, not the interval: start 2 with interval 0.5
        // gives 2 seconds remaining.
        r.CurrentRemainingTime = start;
        r.IntervalSecond = interval;
        r.IsRealTime = isRealTime;
        r.Caller = caller;
        return r;
    }

    public override void Free()
    {
        base.Free();
        Start = 0f;
        IntervalSecond = 0f;
        IsRealTime = false;
        CurrentRemainingTime = 0f;
        // Pushed last, once everything is cleared. Free a record once per `Alloc`: a second push
        // would let two later tickers share one object.
        CachePool.Push(this);
    }

    protected override void AddFields(JObject o)
    {
        o["Start"] = Start;
        o["IntervalSecond"] = IntervalSecond;
        o["IsRealTime"] = IsRealTime;
        o["CurrentRemainingTime"] = CurrentRemainingTime;
    }
}

/// <summary>A ticker that counts passes of the timer service.</summary>
public sealed class FrameTickInfo : TickInfoBase
{
    public static readonly Stack<FrameTickInfo> CachePool = new(256);

    public int StartFrame;
    public int IntervalFrame;
    public int CurrentRemainingFrame;

    public static FrameTickInfo Alloc(long tickId, int startFrame, int count, int intervalFrame, bool isLock, string? caller)
    {
        FrameTickInfo r = CachePool.Count > 0 ? CachePool.Pop() : new FrameTickInfo();
        r.TickId = tickId;
        r.TotalCount = count;
        r.IsLock = isLock;
        r.IsPause = false;
        r.FristCalled = false;
        r.StartFrame = startFrame;
        // As with seconds, the first countdown is the start value: startFrame 3 with intervalFrame
        // 10 gives 3 remaining.
        r.CurrentRemainingFrame = startFrame;
        r.IntervalFrame = intervalFrame;
        r.Caller = caller;
        return r;
    }

    public override void Free()
    {
        base.Free();
        StartFrame = 0;
        IntervalFrame = 0;
        CurrentRemainingFrame = 0;
        // The same once-only rule holds here, for this class's separate pool.
        CachePool.Push(this);
    }

    protected override void AddFields(JObject o)
    {
        o["StartFrame"] = StartFrame;
        o["IntervalFrame"] = IntervalFrame;
        o["CurrentRemainingFrame"] = CurrentRemainingFrame;
    }
}
