namespace Engine;

/// <summary>
/// A number a particle setting takes: a constant, a value picked between two constants, a curve over time, or a
/// value picked between two curves. Curves are scaled by <see cref="curveMultiplier"/>. Where the value is picked
/// between two, the caller passes the pick (0 to 1), so one random draw decides it.
/// </summary>
public struct MinMaxCurve
{
    /// <summary>Which of the four forms this is.</summary>
    public ParticleSystemCurveMode mode;

    /// <summary>The lower constant of <see cref="ParticleSystemCurveMode.TwoConstants"/>.</summary>
    public float constantMin;

    /// <summary>The constant, or the upper one of two.</summary>
    public float constantMax;

    /// <summary>The lower curve of <see cref="ParticleSystemCurveMode.TwoCurves"/>.</summary>
    public AnimationCurve? curveMin;

    /// <summary>The curve, or the upper one of two.</summary>
    public AnimationCurve? curveMax;

    /// <summary>What curve values are multiplied by.</summary>
    public float curveMultiplier;

    /// <summary>A constant.</summary>
    public MinMaxCurve(float constant)
    {
        this = default;
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
        curveMultiplier = 1f;
    }

    /// <summary>A value picked between two constants.</summary>
    public MinMaxCurve(float min, float max)
    {
        this = default;
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    /// <summary>A curve times a multiplier.</summary>
    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        this = default;
        mode = ParticleSystemCurveMode.Curve;
        curveMax = curve;
        curveMultiplier = multiplier;
    }

    /// <summary>A value picked between two curves, times a multiplier.</summary>
    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        this = default;
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMin = min;
        curveMax = max;
        curveMultiplier = multiplier;
    }

    /// <summary>The constant (the upper one of two).</summary>
    public float constant
    {
        readonly get => constantMax;
        set => constantMax = value;
    }

    /// <summary>The curve (the upper one of two).</summary>
    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set => curveMax = value;
    }

    /// <summary>A constant from a number.</summary>
    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> (0 to 1 for curves), with <paramref name="pick"/> (0 to 1) choosing between two.</summary>
    public readonly float Evaluate(float time, float pick)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.TwoConstants:
                return constantMin + (constantMax - constantMin) * pick;
            case ParticleSystemCurveMode.Curve:
                return (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier;
            case ParticleSystemCurveMode.TwoCurves:
                float lo = curveMin?.Evaluate(time) ?? 0f, hi = curveMax?.Evaluate(time) ?? 0f;
                return (lo + (hi - lo) * pick) * curveMultiplier;
            default:
                return constantMax;
        }
    }

    /// <summary>The value at <paramref name="time"/> for a constant or a single curve (a pick of 1 for the forms of two).</summary>
    public readonly float Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>True for the forms that need a pick between two.</summary>
    public readonly bool NeedsPick => mode is ParticleSystemCurveMode.TwoConstants or ParticleSystemCurveMode.TwoCurves;
}
