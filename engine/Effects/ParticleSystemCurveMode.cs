namespace Engine;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum ParticleSystemCurveMode
{
    /// <summary>One number.</summary>
    Constant = 0,

    /// <summary>A curve over time, times a multiplier.</summary>
    Curve = 1,

    /// <summary>A value picked between two curves, times a multiplier.</summary>
    TwoCurves = 2,

    /// <summary>A value picked between two numbers.</summary>
    TwoConstants = 3,
}
