namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A colour each particle's start colour is multiplied by over its life (gradients read from 0 at birth to 1 at death).</summary>
    public sealed class ColorOverLifetimeModule
    {
        /// <summary>Whether the colour applies.</summary>
        public bool enabled { get; set; } = true;

        /// <summary>The colour; white leaves the start colour as it is.</summary>
        public MinMaxGradient color { get; set; } = Color.white;
    }
}
