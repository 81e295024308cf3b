namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A factor on each particle's start size over its life (curves read from 0 at birth to 1 at death).</summary>
    public sealed class SizeOverLifetimeModule
    {
        /// <summary>Whether the factor applies.</summary>
        public bool enabled { get; set; } = true;

        /// <summary>The factor; 1 leaves the start size as it is.</summary>
        public MinMaxCurve size { get; set; } = 1f;
    }
}
