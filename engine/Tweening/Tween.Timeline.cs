namespace Engine;

public abstract partial class Tween
{
    // Frame times are single-precision sums; a playhead this close to a loop's end has reached it.
    private const double Tolerance = 1e-6;

    /// <summary>The playhead: seconds from the start of the delay, in [0, <see cref="Span"/>].</summary>
    private double _position;

    /// <summary>Bumped by every move and by the kill, so a move interrupted by a callback that moved or killed the tween stops.</summary>
    private int _version;

    /// <summary>Changes with every move; a caller that saw it change during a callback stops what it was doing.</summary>
    private protected int Version => _version;

    /// <summary>Takes the start values (reads the getter) as the tween starts after its delay.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the tween at <paramref name="to"/> seconds into loop <paramref name="loop"/>, having come from
    /// <paramref name="from"/> in the same loop; <paramref name="loopStart"/> is set when the loop has just begun.
    /// </summary>
    private protected abstract void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire);

    /// <summary>For a speed-based tween, the length of its move (units) at start-up.</summary>
    private protected virtual float MeasureForSpeed() => 0f;

    /// <summary>One frame of playback by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds)
    {
        if (!IsActive || !PlayFlag || IsComplete || !(seconds > 0f)) return;
        MoveTo(_position + seconds, fire: true);
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/> (seconds from the start of the delay), writing the values on the
    /// way and, with <paramref name="fire"/>, calling back for every loop end and completion it passes.
    /// </summary>
    internal void MoveTo(double to, bool fire)
    {
        if (!IsActive) return;
        if ((TargetObject is not null && !EngineObject.Alive(TargetObject)))
        {
            KillNow();
            return;
        }
        int version = ++_version;
        double from = _position;
        to = Math.Max(0.0, to);
        if (to < Delay)
        {
            // Back into the delay (a sequence playing backwards): show the start.
            _position = to;
            if (HasStarted && from > Delay) PlayBackward(from - Delay, 0.0, version, fire);
            return;
        }
        bool starting = !HasStarted;
        if (starting)
        {
            if (!Start(version)) return;
            from = Delay;
        }
        // Clamped only now: a speed-based tween learns its length as it starts.
        if (Span - to < Tolerance) to = Span;
        _position = to;
        if (to == from && !starting) return;
        double q0 = Math.Max(0.0, from - Delay), q1 = to - Delay;
        if (Duration <= 0f) PlayInstant(version, fire);
        else if (q1 >= q0) PlayForward(q0, q1, version, fire);
        else PlayBackward(q0, q1, version, fire);
    }

    /// <summary>
    /// Plays a tween of no length (a sequence's callback, a zero-second tween) once more, as a sequence does each
    /// time its playhead passes the tween's place.
    /// </summary>
    internal void PlayInstantAgain(bool fire)
    {
        if (!IsActive) return;
        if ((TargetObject is not null && !EngineObject.Alive(TargetObject)))
        {
            KillNow();
            return;
        }
        int version = ++_version;
        if (!HasStarted && !Start(version)) return;
        _position = Span;
        PlayInstant(version, fire);
    }

    private bool Start(int version)
    {
        HasStarted = true;
        if (!SafeStartup()) return false;
        Fire(StartCallback);
        return version == _version;
    }

    private void PlayForward(double q0, double q1, int version, bool fire)
    {
        double d = Duration;
        int last = Loops < 0 ? int.MaxValue : Loops - 1;
        (int l0, double t0) = SplitLoop(q0);
        (int l1, double t1) = SplitLoop(q1);
        bool loopStart = q0 <= 0.0;
        if (t0 >= d && l0 < l1)
        {
            // The previous move ended exactly on this loop's end, which was reported then.
            l0++;
            t0 = 0.0;
            loopStart = true;
        }
        for (int l = l0; ; l++)
        {
            bool isLast = l == l1;
            double segFrom = l == l0 ? t0 : 0.0, segTo = isLast ? t1 : d;
            if (!SafeApply(l, segFrom, segTo, loopStart || l != l0, fire)) return;
            if (version != _version) return;
            if (isLast && fire)
            {
                Fire(UpdateCallback);
                if (version != _version) return;
            }
            if (segTo >= d)
            {
                CompletedLoops = l + 1;
                if (fire) Fire(StepCompleteCallback);
                if (version != _version) return;
                if (l == last)
                {
                    Finish(fire);
                    return;
                }
            }
            if (isLast) return;
        }
    }

    private void PlayBackward(double q0, double q1, int version, bool fire)
    {
        double d = Duration;
        (int l0, double t0) = SplitLoop(q0);
        (int l1, double t1) = SplitLoop(q1);
        IsComplete = false;
        CompletedLoops = l1;
        for (int l = l0; l >= l1; l--)
        {
            double segFrom = l == l0 ? t0 : d, segTo = l == l1 ? t1 : 0.0;
            if (!SafeApply(l, segFrom, segTo, l != l0, fire)) return;
            if (version != _version) return;
        }
        if (fire) Fire(UpdateCallback);
    }

    /// <summary>A zero-length tween has one instant: it arrives at its end and completes, whatever its loop count.</summary>
    private void PlayInstant(int version, bool fire)
    {
        int last = Loops < 0 ? 0 : Loops - 1;
        if (!SafeApply(last, 0.0, 0.0, true, fire) || version != _version) return;
        if (fire) Fire(UpdateCallback);
        if (version != _version) return;
        CompletedLoops = last + 1;
        if (fire) Fire(StepCompleteCallback);
        if (version != _version) return;
        Finish(fire);
    }

    private void Finish(bool fire)
    {
        IsComplete = true;
        PlayFlag = false;
        if (!fire) return;
        int version = _version;
        Fire(CompleteCallback);
        if (version == _version && AutoKill && Parent is null) KillNow();
    }

    /// <summary>
    /// The loop and the seconds into it at <paramref name="q"/> seconds after the delay. A position exactly on a
    /// loop boundary is the end of the earlier loop, so every loop's end is seen before the next begins.
    /// </summary>
    private protected (int Loop, double Local) SplitLoop(double q)
    {
        double d = Duration;
        if (q <= 0.0 || d <= 0.0) return (0, 0.0);
        double k = Math.Round(q / d);
        if (Math.Abs(q - k * d) < Tolerance) q = k * d;
        double loops = Math.Ceiling(q / d) - 1.0;
        int loop = loops < 0.0 ? 0 : loops >= int.MaxValue ? int.MaxValue - 1 : (int)loops;
        if (Loops >= 0 && loop > Loops - 1) loop = Loops - 1;
        return (loop, Math.Min(d, q - loop * d));
    }

    private bool SafeStartup()
    {
        try
        {
            Startup();
            if (IsSpeedBased) Duration = Duration > 0f ? MeasureForSpeed() / Duration : 0f;
            return true;
        }
        catch (Exception e)
        {
            World.Report(e);
            KillNow();
            return false;
        }
    }

    // A getter or setter that throws would throw every frame: the tween is reported once and killed.
    private bool SafeApply(int loop, double from, double to, bool loopStart, bool fire)
    {
        try
        {
            ApplyLoop(loop, from, to, loopStart, fire);
            return IsActive;
        }
        catch (Exception e)
        {
            World.Report(e);
            KillNow();
            return false;
        }
    }

    /// <summary>Calls a user callback; what it throws is reported and the tweens go on.</summary>
    private protected static void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            World.Report(e);
        }
    }
}
