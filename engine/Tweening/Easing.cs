namespace Engine;

/// <summary>
/// The ease functions: normalised time in [0, 1] to progress, 0 at the start and 1 at the end (the flash family
/// ends at 0 after an even number of swings). Written from the standard closed forms of each curve.
/// </summary>
public static partial class Easing
{
    /// <summary>
    /// The ease of every tween that does not choose one (and of <see cref="Ease.Unset"/>): out-quad, a gentle
    /// deceleration. This is the one place the default is decided.
    /// </summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>The overshoot of the back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the elastic in and out curves when none is given (the in-out curve uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// The progress of <paramref name="ease"/> at normalised time <paramref name="t"/> (clamped to [0, 1]).
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the back curves, the amplitude of the elastic
    /// curves and the swing count of the flash family; <paramref name="period"/> is the elastic period. NaN picks
    /// each curve's default. <paramref name="custom"/> is used by <see cref="Ease.Custom"/> (linear without one).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN, Func<float, float>? custom = null)
    {
        if (ease == Ease.Unset) ease = Default;
        if (ease == Ease.Custom) return custom is null ? Mathf.Clamp01(t) : custom(Mathf.Clamp01(t));
        // Exact ends: the closed forms of expo, elastic and bounce only approach them within rounding.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return EndValue(ease, overshootOrAmplitude);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => OutPower(t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => OutPower(t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => OutPower(t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InElastic => InElastic(t, overshootOrAmplitude, Or(period, DefaultPeriod)),
            Ease.OutElastic => OutElastic(t, overshootOrAmplitude, Or(period, DefaultPeriod)),
            Ease.InOutElastic => t < 0.5f
                ? InElastic(2f * t, overshootOrAmplitude, Or(period, DefaultPeriod * 1.5f)) / 2f
                : 0.5f + OutElastic(2f * t - 1f, overshootOrAmplitude, Or(period, DefaultPeriod * 1.5f)) / 2f,
            Ease.InBack => InBack(t, Or(overshootOrAmplitude, DefaultOvershoot)),
            Ease.OutBack => 1f - InBack(1f - t, Or(overshootOrAmplitude, DefaultOvershoot)),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, Or(overshootOrAmplitude, DefaultOvershoot) * 1.525f) / 2f
                : 1f - InBack(2f - 2f * t, Or(overshootOrAmplitude, DefaultOvershoot) * 1.525f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash => Flash(ease, t, overshootOrAmplitude),
            Ease.Zero => 0f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an ease value (0 to 37)"),
        };
    }

    /// <summary>True for the curves that never move backwards (everything but elastic, back, bounce and multi-swing flash).</summary>
    public static bool IsMonotonic(Ease ease, float overshootOrAmplitude = float.NaN) => ease switch
    {
        >= Ease.InElastic and <= Ease.InOutBounce => false,
        >= Ease.Flash and <= Ease.InOutFlash => FlashCount(overshootOrAmplitude) == 1,
        Ease.Custom => false,
        _ => true,
    };

    private static float EndValue(Ease ease, float overshootOrAmplitude) =>
        ease is >= Ease.Flash and <= Ease.InOutFlash && FlashCount(overshootOrAmplitude) % 2 == 0 ? 0f : 1f;

    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float OutPower(float t, int power) => 1f - Pow(1f - t, power);

    private static float InOutPower(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    private static float Pow(float x, int power)
    {
        float r = 1f;
        for (int i = 0; i < power; i++) r *= x;
        return r;
    }
}
