namespace Engine;

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour.</summary>
public enum ParticleSystemGradientMode
{
    /// <summary>One colour.</summary>
    Color = 0,

    /// <summary>A gradient over time.</summary>
    Gradient = 1,

    /// <summary>A colour picked between two colours.</summary>
    TwoColors = 2,

    /// <summary>A colour picked between two gradients.</summary>
    TwoGradients = 3,
}
