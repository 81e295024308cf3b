using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The battle clock: it turns the engine's variable frame time into fixed logic steps of 273/4096 s (about 15 a
/// second) and, once a frame, a render call with an interpolation factor, for every registered <see cref="IGameCaller"/>.
/// It runs from the global adaptor's per-frame event while it is switched on and has callers.
/// </summary>
/// <remarks>
/// <para>A long frame runs as many steps as fit: there is no cap on catch-up, since no caller does work in a logic
/// step. The accumulated times survive switching off and on, so a new match continues from them without a burst of
/// steps; only a new engine run starts them again at 0.</para>
/// <para>Callers are walked by index and the count is read again before each call: a caller added during a pass is
/// called in that pass, and one removed during a pass shifts those behind it forward, so one of them misses that pass.
/// Main thread only.</para>
/// </remarks>
public static class LockStepLogic
{
    /// <summary>The step length: the fixed-point number of raw value 273 with 12 fraction bits.</summary>
    public static readonly float StepLength = Fixed64.FromRaw(273).ToFloat();

    private static World? _builtFor;
    private static int _gameLogicFrame;
    private static bool _isActivate;
    private static float _preFrameLen = StepLength;
    private static float _totalsUpTime;
    private static float _nextGameLogicTime;
    private static float _frameInterpolation;
    private static CapList<IGameCaller>? _gameCallers;
    private static readonly Action<KelvoAdaptor> _onUpdate = static _ => updateLogic();
    private static readonly Action<KelvoAdaptor> _onDestroy = static _ => Release();

    /// <summary>Logic steps run since the last <see cref="ReSetLogicFrameCount"/>.</summary>
    public static int GameLogicFrame { get { EnsureCreated(); return _gameLogicFrame; } set { EnsureCreated(); _gameLogicFrame = value; } }

    /// <summary>Whether the clock runs.</summary>
    public static bool IsActivate { get { EnsureCreated(); return _isActivate; } set { EnsureCreated(); _isActivate = value; } }

    /// <summary>Seconds of one logic step.</summary>
    public static float PreFrameLen { get { EnsureCreated(); return _preFrameLen; } set { EnsureCreated(); _preFrameLen = value; } }

    /// <summary>Seconds of frame time accumulated while running.</summary>
    public static float TotalsUpTime { get { EnsureCreated(); return _totalsUpTime; } set { EnsureCreated(); _totalsUpTime = value; } }

    /// <summary>The accumulated time at which the next logic step is due.</summary>
    public static float NextGameLogicTime { get { EnsureCreated(); return _nextGameLogicTime; } set { EnsureCreated(); _nextGameLogicTime = value; } }

    /// <summary>The last render factor.</summary>
    public static float FrameInterpolation { get { EnsureCreated(); return _frameInterpolation; } set { EnsureCreated(); _frameInterpolation = value; } }

    /// <summary>The registered callers in registration order; none once the global adaptor is gone.</summary>
    public static IReadOnlyList<IGameCaller>? GameCallers { get { EnsureCreated(); return _gameCallers; } }

    /// <summary>Appends a caller (a second registration of one caller calls it twice).</summary>
    public static void AddCallUnit(IGameCaller unit)
    {
        EnsureCreated();
        _gameCallers?.Add(unit);
    }

    /// <summary>Removes the first registration of <paramref name="unit"/>.</summary>
    public static void RemoveCallUnit(IGameCaller unit)
    {
        EnsureCreated();
        _gameCallers?.Remove(unit);
    }

    /// <summary>Switches the clock on or off.</summary>
    public static void SetActivate(bool isActivate) => IsActivate = isActivate;

    /// <summary>Sets the step count to 0; the accumulated times stay.</summary>
    public static void ReSetLogicFrameCount() => GameLogicFrame = 0;

    /// <summary>One frame of the clock: the due logic steps, then the render call.</summary>
    private static void updateLogic()
    {
        CapList<IGameCaller>? callers = _gameCallers;
        if (callers is null || callers.Count == 0 || !_isActivate) return;
        _totalsUpTime += Time.deltaTime;
        while (_totalsUpTime > _nextGameLogicTime)
        {
            for (int i = 0; i < callers.Count; i++) callers[i].UpdateFrameDataLogic();
            _nextGameLogicTime += _preFrameLen;
            _gameLogicFrame++;
        }
        _frameInterpolation = (_totalsUpTime + _preFrameLen - _nextGameLogicTime) / _preFrameLen;
        for (int i = 0; i < callers.Count; i++) callers[i].UpdateRender(_frameInterpolation);
        if (_totalsUpTime + _preFrameLen >= float.MaxValue)
        {
            _totalsUpTime = 0f;
            _nextGameLogicTime = 0f;
        }
    }

    private static void Release()
    {
        _gameCallers?.Dispose();
        _gameCallers = null;
    }

    /// <summary>The clock's state for the running engine world: times at 0, an empty caller list, the frame hooks subscribed.</summary>
    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _gameLogicFrame = 0;
        _isActivate = false;
        _preFrameLen = StepLength;
        _totalsUpTime = 0f;
        _nextGameLogicTime = 0f;
        _frameInterpolation = 0f;
        // The list of an earlier world went with that world's adaptor (or is simply dropped with it).
        _gameCallers = CapList<IGameCaller>.Alloc(2);
        KelvoAdaptor adaptor = GlobalAdaptor.Instance.KelvoAdaptor;
        adaptor.update += _onUpdate;
        adaptor.onDestroy += _onDestroy;
    }
}
