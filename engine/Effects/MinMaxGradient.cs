namespace Engine;

/// <summary>
/// A colour a particle setting takes: one colour, a colour picked between two, a gradient over time, or a colour
/// picked between two gradients. Where a colour is picked between two, the caller passes the pick (0 to 1).
/// </summary>
public struct MinMaxGradient
{
    /// <summary>Which of the four forms this is.</summary>
    public ParticleSystemGradientMode mode;

    /// <summary>The first colour of <see cref="ParticleSystemGradientMode.TwoColors"/>.</summary>
    public Color colorMin;

    /// <summary>The colour, or the second one of two.</summary>
    public Color colorMax;

    /// <summary>The first gradient of <see cref="ParticleSystemGradientMode.TwoGradients"/>.</summary>
    public Gradient? gradientMin;

    /// <summary>The gradient, or the second one of two.</summary>
    public Gradient? gradientMax;

    /// <summary>One colour.</summary>
    public MinMaxGradient(Color color)
    {
        this = default;
        mode = ParticleSystemGradientMode.Color;
        colorMin = color;
        colorMax = color;
    }

    /// <summary>A colour picked between two.</summary>
    public MinMaxGradient(Color min, Color max)
    {
        this = default;
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    /// <summary>A gradient over time.</summary>
    public MinMaxGradient(Gradient gradient)
    {
        this = default;
        mode = ParticleSystemGradientMode.Gradient;
        gradientMax = gradient;
    }

    /// <summary>A colour picked between two gradients.</summary>
    public MinMaxGradient(Gradient min, Gradient max)
    {
        this = default;
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    /// <summary>The colour (the second one of two).</summary>
    public Color color
    {
        readonly get => colorMax;
        set => colorMax = value;
    }

    /// <summary>The gradient (the second one of two).</summary>
    public Gradient? gradient
    {
        readonly get => gradientMax;
        set => gradientMax = value;
    }

    /// <summary>One colour from a colour.</summary>
    public static implicit operator MinMaxGradient(Color color) => new(color);

    /// <summary>A gradient from a gradient.</summary>
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>The colour at <paramref name="time"/> (0 to 1 for gradients), with <paramref name="pick"/> (0 to 1) choosing between two.</summary>
    public readonly Color Evaluate(float time, float pick)
    {
        switch (mode)
        {
            case ParticleSystemGradientMode.TwoColors:
                return LerpUnclamped(colorMin, colorMax, pick);
            case ParticleSystemGradientMode.Gradient:
                return gradientMax?.Evaluate(time) ?? Color.white;
            case ParticleSystemGradientMode.TwoGradients:
                Color lo = gradientMin?.Evaluate(time) ?? Color.white, hi = gradientMax?.Evaluate(time) ?? Color.white;
                return LerpUnclamped(lo, hi, pick);
            default:
                return colorMax;
        }
    }

    /// <summary>The colour at <paramref name="time"/> for one colour or one gradient.</summary>
    public readonly Color Evaluate(float time) => Evaluate(time, 1f);

    /// <summary>True for the forms that need a pick between two.</summary>
    public readonly bool NeedsPick => mode is ParticleSystemGradientMode.TwoColors or ParticleSystemGradientMode.TwoGradients;

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
