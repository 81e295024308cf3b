namespace Engine;

/// <summary>Which scale of the emitter's object applies to the system.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The world scale (parents included) scales the shape, the particles' size and their speed.</summary>
    Hierarchy = 0,

    /// <summary>Only the object's own scale does, parents ignored.</summary>
    Local = 1,

    /// <summary>The world scale scales only where particles are born; size and speed are as authored.</summary>
    Shape = 2,
}
