namespace Engine;

/// <summary>The order a system's particles are drawn in.</summary>
public enum ParticleSystemSortMode
{
    /// <summary>As they are stored (cheapest; fine for additive particles).</summary>
    None = 0,

    /// <summary>Farthest from the camera first, so alpha blending is right.</summary>
    Distance = 1,

    /// <summary>The oldest drawn last, in front.</summary>
    OldestInFront = 2,

    /// <summary>The youngest drawn last, in front.</summary>
    YoungestInFront = 3,
}
