namespace Engine;

/// <summary>
/// A tween of one value through a getter and a setter: float, <see cref="Vector2"/>, <see cref="Vector3"/>,
/// <see cref="Vector4"/>, <see cref="Color"/> or <see cref="Quaternion"/> (which turns along the shortest arc).
/// The start value is read when the tween starts (after its delay), and the setter is called on every update.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenValueOps<T> Ops = TweenValueOps<T>.Instance;

    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly T _endGiven;
    private T _start;
    private T _end;
    private T _change;
    private bool _fixedStart;
    private bool _isFrom;
    private int _cachedLoop;
    private T _loopStart;
    private T _loopEnd;

    internal Tweener(TweenManager? manager, Func<T> getter, Action<T> setter, T end, float duration) : base(manager)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = _endGiven = end;
        SetTiming(0f, duration, 1);
    }

    /// <summary>A tween from a fixed value rather than one read when it starts (a count-up shown through a callback).</summary>
    internal Tweener(TweenManager? manager, T start, Action<T> setter, T end, float duration) : base(manager)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _start = start;
        _fixedStart = true;
        _end = _endGiven = end;
        SetTiming(0f, duration, 1);
    }

    /// <summary>The value the tween starts from (read when it started, unless fixed).</summary>
    public T StartValue => _start;

    /// <summary>The value of the end of the first loop.</summary>
    public T EndValue => _end;

    /// <summary>True when the end value was given as a change from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>True when every written value is rounded to whole numbers.</summary>
    public bool Snapping { get; internal set; }

    internal void SetRelativeCore(bool relative)
    {
        if (HasStarted || _isFrom) throw new InvalidOperationException("make a tween relative before it starts (and before From)");
        IsRelative = relative;
    }

    internal void FromCore(bool relative)
    {
        if (HasStarted) throw new InvalidOperationException("From turns a tween around before it starts: call it where the tween is made");
        if (_getter is null) throw new InvalidOperationException("a tween from a fixed value has no current value to go back to");
        T current = _getter();
        _start = relative || IsRelative ? Ops.Add(current, _endGiven) : _endGiven;
        _end = current;
        _fixedStart = true;
        _isFrom = true;
        _setter(Snapping ? Ops.Snap(_start) : _start);
    }

    private protected override void Startup()
    {
        if (!_fixedStart) _start = _getter!();
        if (IsRelative && !_isFrom) _end = Ops.Add(_start, _endGiven);
        _change = Ops.Diff(_end, _start);
        _cachedLoop = 0;
        _loopStart = _start;
        _loopEnd = _end;
    }

    private protected override float MeasureForSpeed() => Ops.Distance(_start, _end);

    private protected override void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire)
    {
        double d = Duration;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float u = d > 0.0 ? (float)((backwards ? d - to : to) / d) : 1f;
        float e = EaseAt(u);
        if (LoopType == LoopType.Incremental && loop != _cachedLoop)
        {
            _cachedLoop = loop;
            _loopStart = Ops.AddTimes(_start, _change, loop);
            _loopEnd = Ops.AddTimes(_end, _change, loop);
        }
        T a = LoopType == LoopType.Incremental ? _loopStart : _start;
        T b = LoopType == LoopType.Incremental ? _loopEnd : _end;
        // The ends are written as given, not recomputed through the change, so a finished tween lands exactly.
        T value = e == 1f ? b : e == 0f ? a : Ops.Lerp(a, b, e);
        _setter(Snapping ? Ops.Snap(value) : value);
    }
}
