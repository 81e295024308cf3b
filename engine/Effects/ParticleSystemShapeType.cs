namespace Engine;

/// <summary>Where a system's particles are born and which way they start.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>In (or on) a sphere, moving outwards.</summary>
    Sphere = 0,

    /// <summary>In the half sphere on the shape's +Z side, moving outwards.</summary>
    Hemisphere = 1,

    /// <summary>On a disc across the shape's Z axis, moving along +Z and spreading outwards by the cone's angle.</summary>
    Cone = 2,

    /// <summary>In a box of the shape's scale, moving along +Z.</summary>
    Box = 3,

    /// <summary>On a disc across the shape's Z axis, moving outwards within the disc.</summary>
    Circle = 4,
}
