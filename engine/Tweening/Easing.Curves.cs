namespace Engine;

public static partial class Easing
{
    /// <summary>
    /// The elastic curve in its "in" form: a sine of period <paramref name="period"/> growing as 2^(10(t-1)).
    /// An amplitude below 1 (or none) is 1; a larger one raises the swings, with the phase shifted so the curve
    /// still starts at 0.
    /// </summary>
    private static float InElastic(float t, float amplitude, float period)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, ref period, out float shift);
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
    }

    /// <summary>The elastic curve in its "out" form: a sine settling onto 1 as 2^(-10t).</summary>
    private static float OutElastic(float t, float amplitude, float period)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, ref period, out float shift);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    private static void ElasticShape(ref float amplitude, ref float period, out float shift)
    {
        if (!(period > 0f)) period = DefaultPeriod;
        if (float.IsNaN(amplitude) || amplitude < 1f) amplitude = 1f;
        shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
    }

    /// <summary>The back curve in its "in" form: a cubic that dips below 0 by an amount set by the overshoot.</summary>
    private static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    /// <summary>Four parabolic arcs of falling height, the last ending at 1: a ball dropped onto the end value.</summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>The number of swings of a flash curve: the parameter rounded, at least 1 (1 when none is given).</summary>
    private static int FlashCount(float overshootOrAmplitude) =>
        float.IsNaN(overshootOrAmplitude) ? 1 : Math.Max(1, (int)MathF.Round(overshootOrAmplitude));

    /// <summary>
    /// The flash family: time is cut into as many equal swings as the count, the even ones going from 0 to 1 and
    /// the odd ones back; within a swing the motion is linear, quadratic in, out or in-out by the variant.
    /// </summary>
    private static float Flash(Ease ease, float t, float overshootOrAmplitude)
    {
        int n = FlashCount(overshootOrAmplitude);
        float scaled = t * n;
        int swing = Math.Min((int)scaled, n - 1);
        float v = scaled - swing;
        float shaped = ease switch
        {
            Ease.InFlash => v * v,
            Ease.OutFlash => v * (2f - v),
            Ease.InOutFlash => InOutPower(v, 2),
            _ => v,
        };
        return (swing & 1) == 0 ? shaped : 1f - shaped;
    }
}
