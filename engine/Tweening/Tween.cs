namespace Engine;

/// <summary>
/// A running animation over time, the common part of every kind of tween (value tweens, punches, sequences). A
/// tween has an optional delay, then plays its loops (each <see cref="Duration"/> seconds long) with an ease, and
/// calls back on start, on every update, at the end of each loop, on completion and when it is killed. A kind of
/// tween only supplies how it starts (reading its start values), how it shows a point of a loop, and, when it can
/// be speed-based, the length of its move; the timeline, loops and callbacks are shared.
/// </summary>
/// <remarks>
/// Tweens are made by <see cref="Tweens"/> and the shortcuts, play unless made paused, and advance once per frame
/// in their world's tween pass, from the first pass after they were made. A completed tween is killed (unless <see cref="TweenSettingsExtensions.SetAutoKill{T}"/>
/// says otherwise); a killed tween never calls back again. Tween objects are never reused, so a reference kept
/// after the tween ended is harmless: controlling it does nothing. Main thread only.
/// </remarks>
public abstract partial class Tween
{
    private readonly TweenManager? _manager;
    private object? _target;

    private protected Tween(TweenManager? manager)
    {
        _manager = manager;
        manager?.Add(this);
    }

    /// <summary>The id that groups tweens for <see cref="Tweens.Kill"/>, <see cref="Tweens.PlayById"/> and the like (any object; null for none).</summary>
    public object? Id { get; internal set; }

    /// <summary>The object the tween animates (the transform or material of a shortcut); a destroyed engine object kills its tweens.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            TargetObject = value as EngineObject;
        }
    }

    /// <summary>Seconds before the first loop starts (not repeated by loops).</summary>
    public float Delay { get; private protected set; }

    /// <summary>Seconds of one loop; for a speed-based tween that has not started yet, the speed in units per second.</summary>
    public float Duration { get; private protected set; }

    /// <summary>The number of loops, -1 for endless.</summary>
    public int Loops { get; private protected set; } = 1;

    /// <summary>What each loop after the first does: start again, play back, or build on the last.</summary>
    public LoopType LoopType { get; internal set; }

    /// <summary>The ease; <see cref="Ease.Unset"/> plays <see cref="Easing.Default"/>.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>When in the frame the tween advances.</summary>
    public UpdateType UpdateType { get; internal set; }

    /// <summary>True when the tween advances by real time, ignoring the time scale.</summary>
    public bool IsIndependentUpdate { get; internal set; }

    /// <summary>True when <see cref="Duration"/> was given as a speed; the real duration is measured when the tween starts.</summary>
    public bool IsSpeedBased { get; private protected set; }

    /// <summary>Whether the tween is killed when it completes (true by default).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is alive, not paused and not complete.</summary>
    public bool IsPlaying => IsActive && PlayFlag && !IsComplete;

    /// <summary>True once the delay has passed and the tween has taken its start values.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when every loop has played.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played within the current loop.</summary>
    public float Elapsed => (float)SplitLoop(Math.Max(0.0, _position - Delay)).Local;

    /// <summary>Seconds played across all loops, the delay not counted.</summary>
    public float TotalElapsed => (float)Math.Max(0.0, _position - Delay);

    /// <summary>Seconds of all loops together, the delay not counted; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>The sequence that plays this tween, or null for a tween that plays on its own.</summary>
    public Sequence? Parent { get; internal set; }

    internal EngineObject? TargetObject { get; private set; }

    internal bool PlayFlag { get; private set; } = true;

    /// <summary>The tween's own timeline: the delay then every loop.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Where a sequence places this tween.</summary>
    internal double SequenceStart { get; set; }

    /// <summary>The ease's overshoot (back), amplitude (elastic) or swing count (flash); NaN for the curve's default.</summary>
    internal float EaseOvershoot = float.NaN;

    /// <summary>The elastic ease's period; NaN for the default.</summary>
    internal float EasePeriod = float.NaN;

    internal Func<float, float>? CustomEase;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!IsActive || !CheckOwnControl(nameof(Play))) return;
        PlayFlag = true;
    }

    /// <summary>Stops the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (!IsActive || !CheckOwnControl(nameof(Pause))) return;
        PlayFlag = false;
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end, writing the end values and
    /// calling back as it completes; an endless tween is killed where it is.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || !CheckOwnControl(nameof(Kill))) return;
        if (complete && Loops >= 0) MoveTo(Span, fire: true);
        if (IsActive) KillNow();
    }

    /// <summary>Jumps to the end as if the rest had played at once: end values written, callbacks made, then killed unless auto-kill is off.</summary>
    public void Complete()
    {
        if (!IsActive || !CheckOwnControl(nameof(Complete)) || Loops < 0) return;
        MoveTo(Span, fire: true);
    }

    /// <summary>
    /// Moves the tween to <paramref name="time"/> seconds after its delay (across loops) and pauses it there, or
    /// plays on from there with <paramref name="andPlay"/>. A jump is not playback: the values are written, and
    /// only the start callback can fire.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive || !CheckOwnControl(nameof(Goto))) return;
        MoveTo(Delay + Math.Max(0f, time), fire: false);
        if (IsActive) PlayFlag = andPlay;
    }

    private protected void SetTiming(float delay, float duration, int loops)
    {
        if (Parent is not null) throw new InvalidOperationException("set a tween's delay, loops and duration before adding it to a sequence: the sequence has placed it by them");
        Delay = Math.Max(0f, delay);
        Duration = Math.Max(0f, duration);
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
    }

    internal void SetDelayCore(float delay) => SetTiming(delay, Duration, Loops);

    internal void SetLoopsCore(int loops) => SetTiming(Delay, Duration, loops);

    internal void SetSpeedBasedCore(bool speedBased)
    {
        if (Parent is not null) throw new InvalidOperationException("a speed-based tween cannot be placed in a sequence: its duration is only known when it starts");
        if (HasStarted) throw new InvalidOperationException("make a tween speed-based before it starts");
        IsSpeedBased = speedBased;
    }

    internal void SetTargetCore(object? target) => Target = target;

    internal void SetPlayFlag(bool playing)
    {
        if (IsActive && Parent is null) PlayFlag = playing;
    }

    /// <summary>The eased progress at normalised time <paramref name="u"/>, by this tween's ease and its parameters.</summary>
    private protected float EaseAt(float u) => Easing.Evaluate(Ease, u, EaseOvershoot, EasePeriod, CustomEase);

    /// <summary>Called as a sequence takes the tween over: the world's list stops ticking it on its own.</summary>
    internal void OnNested() => _manager?.MarkDirty();

    private bool CheckOwnControl(string what)
    {
        if (Parent is null) return true;
        EngineLog.Error($"{what} on a tween inside a sequence does nothing: control the sequence that plays it.");
        return false;
    }

    /// <summary>Marks the tween dead and calls its kill callback once; the world's tween list drops it at its next pass.</summary>
    internal void KillNow()
    {
        if (!IsActive) return;
        IsActive = false;
        PlayFlag = false;
        _version++;
        OnKilled();
        _manager?.MarkDirty();
        Fire(KillCallback);
    }

    /// <summary>Called once as the tween is killed, before its kill callback (a sequence kills what it plays).</summary>
    private protected virtual void OnKilled() { }

    public override string ToString() => $"{GetType().Name} id={Id ?? "none"} at {TotalElapsed:F3}/{TotalDuration:F3}s";
}
