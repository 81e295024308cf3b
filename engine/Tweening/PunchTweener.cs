namespace Engine;

/// <summary>
/// A punch: the value is knocked towards start + punch and oscillates back to rest, ending exactly where it
/// started. The swings fade linearly over the duration.
/// </summary>
/// <remarks>Its ease shapes time, not the swing, and is linear unless set otherwise.</remarks>
public sealed class PunchTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _start;

    internal PunchTweener(TweenManager? manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Mathf.Clamp01(elasticity);
        Ease = Ease.Linear;
        SetTiming(0f, duration, 1);
    }

    /// <summary>The direction and size of the knock.</summary>
    public Vector3 Punch { get; }

    /// <summary>Full oscillations over the duration (at least 1).</summary>
    public int Vibrato { get; }

    /// <summary>How far the swings go past the rest value, against the punch: 0 not at all, 1 as far as towards it.</summary>
    public float Elasticity { get; }

    /// <summary>The value the punch returns to.</summary>
    public Vector3 RestValue => _start;

    /// <summary>The offset from rest, as a fraction of the punch, at normalised time <paramref name="u"/>.</summary>
    public static float Swing(float u, int vibrato, float elasticity)
    {
        if (!(u > 0f) || u >= 1f) return 0f;
        float wave = MathF.Sin(2f * MathF.PI * Math.Max(1, vibrato) * u);
        if (wave < 0f) wave *= Mathf.Clamp01(elasticity);
        return (1f - u) * wave;
    }

    private protected override void Startup() => _start = _getter();

    private protected override void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire)
    {
        double d = Duration;
        float u = d > 0.0 ? (float)(to / d) : 1f;
        float s = Swing(EaseAt(u), Vibrato, Elasticity);
        _setter(s == 0f ? _start : _start + Punch * s);
    }
}
