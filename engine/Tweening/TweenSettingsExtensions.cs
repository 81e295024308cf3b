namespace Engine;

/// <summary>
/// The fluent settings of a tween: each returns the tween itself, typed as it was, so calls chain
/// (<c>Tweens.To(…).SetEase(Ease.Linear).SetId(bar).OnComplete(done)</c>). Set them where the tween is made.
/// </summary>
public static class TweenSettingsExtensions
{
    /// <summary>Sets the ease (<see cref="Ease.Unset"/> means <see cref="Easing.Default"/>). <see cref="Ease.Custom"/> needs the function form.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        if (ease == Ease.Custom && tween.CustomEase is null)
            throw new ArgumentException("Ease.Custom needs its curve: pass the function with SetEase(Func<float, float>)", nameof(ease));
        if (ease is < Ease.Unset or > Ease.Custom) throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an ease value (0 to 37)");
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Sets the ease with the overshoot of a back curve, or the swing count of a flash curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.EaseOvershoot = overshoot;
        return tween;
    }

    /// <summary>Sets the ease with the amplitude and period of an elastic curve (or the swing count of a flash curve and an unused period).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween.SetEase(ease);
        tween.EaseOvershoot = amplitude;
        tween.EasePeriod = period;
        return tween;
    }

    /// <summary>Eases by a function of normalised time (0 at the start, 1 at the end).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.CustomEase = ease ?? throw new ArgumentNullException(nameof(ease));
        tween.Ease = Ease.Custom;
        return tween;
    }

    /// <summary>Sets the id that <see cref="Tweens.Kill"/> and the other by-id calls find the tween by.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Sets the target that <see cref="Tweens.KillTarget"/> finds the tween by; a destroyed engine object kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Sets the number of loops (-1 endless; 0 counts as 1) and what each loop does.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop; the start value is read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Advances by real time (true) or by game time, which the time scale slows and stops (false, the default).</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
    {
        tween.IsIndependentUpdate = isIndependentUpdate;
        return tween;
    }

    /// <summary>Chooses where in the frame the tween advances, and by which time.</summary>
    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool isIndependentUpdate = false) where T : Tween
    {
        tween.UpdateType = updateType;
        tween.IsIndependentUpdate = isIndependentUpdate;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (true by default); a tween kept alive can be moved with Goto.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Plays at once (true, the default) or waits paused for <see cref="Tween.Play"/>.</summary>
    public static T SetAutoPlay<T>(this T tween, bool autoPlay) where T : Tween
    {
        tween.SetPlayFlag(autoPlay);
        return tween;
    }

    /// <summary>Reads the duration as a speed (units, or degrees for rotations, per second); the real duration is measured when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.SetSpeedBasedCore(speedBased);
        return tween;
    }

    /// <summary>Reads the end value as a change from the start value.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true) where TValue : struct
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>
    /// Turns the tween around: it jumps now to the value it was given (or the current value plus it, when
    /// relative) and plays back to the current value.
    /// </summary>
    public static Tweener<TValue> From<TValue>(this Tweener<TValue> tween, bool relative = false) where TValue : struct
    {
        tween.FromCore(relative);
        return tween;
    }

    /// <summary>Rounds every written value to whole numbers.</summary>
    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping = true) where TValue : struct
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called every time playback writes the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the last loop ends (never for endless loops, nor for a tween killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called once when the tween is killed, for whatever reason (completion, a kill call, a destroyed target).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
