namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>How fast each particle turns about the view axis, in degrees per second (picked at birth).</summary>
    public sealed class RotationOverLifetimeModule
    {
        /// <summary>Whether particles turn.</summary>
        public bool enabled { get; set; } = true;

        /// <summary>Degrees per second.</summary>
        public MinMaxCurve angularVelocity { get; set; }
    }
}
