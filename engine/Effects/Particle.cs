namespace Engine;

/// <summary>
/// One live particle. Positions and velocities are in the system's simulation space: world space, or the emitter's
/// own frame (its position and rotation, scale already applied) when it simulates locally.
/// </summary>
public struct Particle
{
    /// <summary>Where the particle is, in simulation space.</summary>
    public Vector3 position;

    /// <summary>Units per second, in simulation space.</summary>
    public Vector3 velocity;

    /// <summary>Seconds the particle has left; it dies when this reaches 0.</summary>
    public float remainingLifetime;

    /// <summary>The lifetime it was born with.</summary>
    public float startLifetime;

    /// <summary>The size it was born with (scale applied).</summary>
    public float startSize;

    /// <summary>Its size now: the start size times the size over its lifetime.</summary>
    public float size;

    /// <summary>Its turn about the view axis, in degrees.</summary>
    public float rotation;

    /// <summary>Degrees per second it turns by.</summary>
    public float angularVelocity;

    /// <summary>The colour it was born with.</summary>
    public Color startColor;

    /// <summary>Its colour now: the start colour times the colour over its lifetime.</summary>
    public Color color;

    /// <summary>A number fixed at birth that picks its place between two curves or gradients over its lifetime.</summary>
    public uint randomSeed;

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}
