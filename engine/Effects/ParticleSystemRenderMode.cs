namespace Engine;

/// <summary>How particles face the camera.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>Quads that face the camera.</summary>
    Billboard = 0,

    /// <summary>Quads stretched along the particle's motion as seen by the camera (sparks, streaks).</summary>
    Stretch = 1,

    /// <summary>Quads lying flat, facing up (ground rings, puddles).</summary>
    HorizontalBillboard = 2,

    /// <summary>Quads standing upright and turning about the world's up axis to face the camera.</summary>
    VerticalBillboard = 3,
}
