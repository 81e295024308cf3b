using System.Text;
using Engine;

namespace Tessara;

/// <summary>
/// The program's one timer service: delayed and repeating callbacks (tickers) counted in seconds or in passes, run
/// on the main thread once per frame from the global adaptor's update event, plus the frame's timing figures.
/// </summary>
/// <remarks>
/// Pass rules callers rely on: a ticker started during a pass is first seen by the next pass; a frame one-shot of
/// delay d fires in pass max(d, 1) + 1; a time one-shot fires two passes after its delay ran out; a locked ticker
/// never ends by its count and refuses cancel, pause and resume; overshoot is dropped when a time ticker fires.
/// </remarks>
public static class TimerMgr
{
    private static World? _builtFor;
    private static int _tmpFrameUpdate;
    private static readonly Dictionary<long, TickInfoBase> _tickerDict = new(256);
    private static readonly List<TickInfoBase> _tickerList = new(256);
    private static readonly object _tickListLocker = new();
    private static long _tempTickId = long.MinValue;
    private static DateTime _lossFocusDateTime;
    private static readonly StringBuilder _builder = new();
    private static float _realtimeSinceStartup;
    private static float _preFrameCoast;
    private static float _fps;
    private static float _lastFrameUpdateTime;
    private static int _frameCount;
    private static float _lossFocusSecond;

    /// <summary>The real-time clock as read at the first pass of the current engine frame.</summary>
    public static float RealtimeSinceStartup { get { EnsureCreated(); return _realtimeSinceStartup; } }

    /// <summary>The real seconds between the first passes of the previous and the current engine frame; 0 until the first pass.</summary>
    public static float PreFrameCoast { get { EnsureCreated(); return _preFrameCoast; } }

    public static float Fps { get { EnsureCreated(); return _fps; } }
    public static float LastFrameUpdateTime { get { EnsureCreated(); return _lastFrameUpdateTime; } }
    public static float UpdateFpsInterval => 0.5f;

    /// <summary>The engine frame whose timing was last taken.</summary>
    public static int FrameCount { get { EnsureCreated(); return _frameCount; } }

    /// <summary>The seconds the application spent paused, as measured at the last resume; cleared by the next pass that has tickers.</summary>
    public static float LossFocusSecond { get { EnsureCreated(); return _lossFocusSecond; } }

    public static DateTime LossFocusDateTime { get { EnsureCreated(); return _lossFocusDateTime; } }
    public static long TempTickId { get { EnsureCreated(); return _tempTickId; } }
    public static object TickListLocker => _tickListLocker;
    public static IReadOnlyDictionary<long, TickInfoBase> TickerDict { get { EnsureCreated(); return _tickerDict; } }
    public static IReadOnlyList<TickInfoBase> TickerList { get { EnsureCreated(); return _tickerList; } }

    /// <summary>Its text becomes each new ticker's <see cref="TickInfoBase.Caller"/>.</summary>
    public static StringBuilder Builder => _builder;

    /// <summary>Builds the service's state for the running world and subscribes its pass to the global adaptor.</summary>
    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        lock (_tickListLocker)
        {
            if (ReferenceEquals(_builtFor, world)) return;
            _builtFor = world;
            _tmpFrameUpdate = 0;
            _fps = 0f;
            _frameCount = 0;
            _tickerDict.Clear();
            _tickerList.Clear();
            _tempTickId = long.MinValue;
            _lossFocusDateTime = Time.LocalNow;
            _lossFocusSecond = 0f;
            _builder.Clear();
            _realtimeSinceStartup = Time.realtimeSinceStartup;
            _lastFrameUpdateTime = _realtimeSinceStartup;
            _preFrameCoast = 0f;
        }
        KelvoAdaptor adaptor = GlobalAdaptor.Instance.KelvoAdaptor;
        adaptor.update += Updating;
        adaptor.onApplicationPause += OnApplicationPause;
    }

    public static TimeTickInfo StartTimeTick(float delay, Action<TickInfoBase>? callBack, bool isRealTime = false) =>
        StartTimeTick(delay, null, null, callBack, 1, 0f, isRealTime, false);

    public static TimeTickInfo StartTimeTick(float delay, Action<TickInfoBase>? onFristCallback, Action<TickInfoBase>? onStepCallBack,
        Action<TickInfoBase>? onEndCallBack, int count, float interval, bool isRealTime, bool isLock)
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            long id = ++_tempTickId;
            TimeTickInfo r = TimeTickInfo.Alloc(id, delay, count, interval, isRealTime, isLock, CallerText());
            r.OnStartCallBack = onFristCallback;
            r.OnStepCallBack = onStepCallBack;
            r.OnEndCallBack = onEndCallBack;
            StartTick(r);
            return r;
        }
    }

    public static FrameTickInfo StartFrameTick(int delay, Action<TickInfoBase>? callback) =>
        StartFrameTick(delay, null, null, callback, 1, 0, false);

    public static FrameTickInfo StartFrameTick(int delay, Action<TickInfoBase>? onFristCallback, Action<TickInfoBase>? onStepCallBack,
        Action<TickInfoBase>? onEndCallBack, int count, int intervalFrame, bool isLock)
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            long id = ++_tempTickId;
            FrameTickInfo r = FrameTickInfo.Alloc(id, delay, count, intervalFrame, isLock, CallerText());
            _builder.Clear();
            r.OnStartCallBack = onFristCallback;
            r.OnStepCallBack = onStepCallBack;
            r.OnEndCallBack = onEndCallBack;
            StartTick(r);
            return r;
        }
    }

    // Nothing writes the builder, so callers stay empty and no text is made per ticker.
    private static string? CallerText() => _builder.Length == 0 ? null : _builder.ToString();

    public static TickInfoBase StartTick(TickInfoBase tickInfo)
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            _tickerDict[tickInfo.TickId] = tickInfo;
            _tickerList.Add(tickInfo);
        }
        return tickInfo;
    }

    public static TickInfoBase? GetTicker(long tickId)
    {
        EnsureCreated();
        lock (_tickListLocker) return _tickerDict.TryGetValue(tickId, out TickInfoBase? r) ? r : null;
    }

    /// <summary>
    /// Makes ticker records ahead, up to <paramref name="records"/> of each kind parked, and room in the ticker
    /// tables for as many running: a match with many timers at once then starts none of them by making a record.
    /// </summary>
    public static void Prepare(int records)
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            while (TimeTickInfo.CachePool.Count < records) TimeTickInfo.CachePool.Push(new TimeTickInfo());
            while (FrameTickInfo.CachePool.Count < records) FrameTickInfo.CachePool.Push(new FrameTickInfo());
            _tickerDict.EnsureCapacity(_tickerDict.Count + records);
            _tickerList.EnsureCapacity(_tickerList.Count + records);
        }
    }

    public static void LockTicker(long tickId)
    {
        EnsureCreated();
        lock (_tickListLocker) if (_tickerDict.TryGetValue(tickId, out TickInfoBase? r)) r.IsLock = true;
    }

    public static void UnlockTicker(long tickId)
    {
        EnsureCreated();
        lock (_tickListLocker) if (_tickerDict.TryGetValue(tickId, out TickInfoBase? r)) r.IsLock = false;
    }

    /// <summary>
    /// Kills a live, unlocked ticker: the pass that next reaches it runs the end callback (unless
    /// <paramref name="runEndCallBack"/> is false) and recycles it. False for an unknown, dead or locked ticker.
    /// </summary>
    public static bool CancelTicker(long tickId, bool runEndCallBack)
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            if (!_tickerDict.TryGetValue(tickId, out TickInfoBase? r) || r.IsLock) return false;
            _tickerDict.Remove(tickId);
            r.Death = true;
            if (!runEndCallBack) r.OnEndCallBack = null;
            return true;
        }
    }

    /// <summary>Cancels every ticker without its end callback; locked tickers survive.</summary>
    public static void CancelAllTicker()
    {
        EnsureCreated();
        lock (_tickListLocker)
        {
            for (int i = 0; i < _tickerList.Count; i++) CancelTicker(_tickerList[i].TickId, false);
        }
    }

    public static void PauseTicker(long tickId)
    {
        EnsureCreated();
        lock (_tickListLocker) if (_tickerDict.TryGetValue(tickId, out TickInfoBase? r) && !r.IsLock) r.IsPause = true;
    }

    public static void ResumeTicker(long tickId)
    {
        EnsureCreated();
        lock (_tickListLocker) if (_tickerDict.TryGetValue(tickId, out TickInfoBase? r) && !r.IsLock) r.IsPause = false;
    }

    public static void PauseAllTicker()
    {
        foreach (TickInfoBase r in CopyList()) PauseTicker(r.TickId);
    }

    public static void ResumeAllTicker()
    {
        foreach (TickInfoBase r in CopyList()) ResumeTicker(r.TickId);
    }

    private static TickInfoBase[] CopyList()
    {
        EnsureCreated();
        lock (_tickListLocker) return _tickerList.ToArray();
    }

    /// <summary>Background-time bookkeeping: the pause time is measured on the local wall clock.</summary>
    public static void OnApplicationPause(bool isPause)
    {
        EnsureCreated();
        if (isPause)
        {
            _lossFocusDateTime = Time.LocalNow;
            return;
        }
        // A wall-clock change during the pause could make the span negative; a pause never gives time back.
        _lossFocusSecond = (float)Math.Max(0.0, (Time.LocalNow - _lossFocusDateTime).TotalSeconds);
    }

    private static void Updating(KelvoAdaptor _) => Updating();

    /// <summary>The per-frame pass.</summary>
    public static void Updating()
    {
        EnsureCreated();
        int frame = Time.frameCount;
        if (_frameCount != frame)
        {
            float clock = Time.realtimeSinceStartup;
            _preFrameCoast = clock - _realtimeSinceStartup;
            _realtimeSinceStartup = clock;
            _frameCount = frame;
        }
        _tmpFrameUpdate++;
        if (Time.realtimeSinceStartup - _lastFrameUpdateTime > UpdateFpsInterval)
        {
            _fps = _tmpFrameUpdate / (Time.realtimeSinceStartup - _lastFrameUpdateTime);
            _tmpFrameUpdate = 0;
            _lastFrameUpdateTime = Time.realtimeSinceStartup;
        }

        lock (_tickListLocker)
        {
            int n = _tickerList.Count;
            if (n == 0) return;
            int k = 0;
            float scaledDelta = Time.deltaTime;
            for (int i = 0; i < n; i++)
            {
                TickInfoBase r = _tickerList[i];
                if (r.Death)
                {
                    SafeCall(r, r.OnEndCallBack);
                    r.Free();
                    k++;
                    continue;
                }
                if (k > 0) _tickerList[i - k] = r;
                if (r.IsPause) continue;
                switch (r)
                {
                    case TimeTickInfo t:
                        if (t.CurCount < t.TotalCount || t.IsLock)
                        {
                            if (t.IsRealTime)
                            {
                                t.CurrentRemainingTime -= _preFrameCoast;
                                t.CurrentRemainingTime -= _lossFocusSecond;
                            }
                            else
                            {
                                t.CurrentRemainingTime -= scaledDelta;
                            }
                            if (t.CurrentRemainingTime <= 0f)
                            {
                                t.CurrentRemainingTime = t.IntervalSecond;
                                if (!t.FristCalled)
                                {
                                    t.FristCalled = true;
                                    SafeCall(t, t.OnStartCallBack);
                                }
                                else
                                {
                                    t.CurCount++;
                                    SafeCall(t, t.OnStepCallBack);
                                }
                            }
                            continue;
                        }
                        break;
                    case FrameTickInfo f:
                        if (f.CurCount < f.TotalCount || f.IsLock)
                        {
                            f.CurrentRemainingFrame--;
                            if (f.CurrentRemainingFrame <= 0)
                            {
                                f.CurrentRemainingFrame = f.IntervalFrame;
                                if (!f.FristCalled)
                                {
                                    f.FristCalled = true;
                                    SafeCall(f, f.OnStartCallBack);
                                }
                                else
                                {
                                    SafeCall(f, f.OnStepCallBack);
                                }
                                f.CurCount++;
                            }
                            continue;
                        }
                        break;
                    default:
                        continue;
                }
                if (CancelTicker(r.TickId, true))
                {
                    SafeCall(r, r.OnEndCallBack);
                    r.Free();
                    k++;
                }
            }
            if (k > 0) _tickerList.RemoveRange(n - k, k);
            _lossFocusSecond = 0f;
        }
    }

    /// <summary>Runs one callback; a failure is logged with the ticker and the callback, and the pass goes on.</summary>
    public static void SafeCall(TickInfoBase record, Action<TickInfoBase>? callback)
    {
        if (callback is null) return;
        using WorkProbe.Scope probe = WorkProbe.Enter("timer", callback);
        try
        {
            callback(record);
        }
        catch (Exception e)
        {
            ULogger.Error(0, "计时器回调异常,计时器信息:{0}\n回调函数信息:{1}\n异常内容:\n{2}", record.ToString(), TickInfoBase.DescribeMethod(callback), e);
        }
    }

    /// <summary>Runs the record's end callback and recycles it.</summary>
    public static void EndTick(TickInfoBase record)
    {
        SafeCall(record, record.OnEndCallBack);
        record.Free();
    }
}
