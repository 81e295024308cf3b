namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// The system's timing and the values every particle is born with. Values picked between two constants or
    /// curves are drawn per particle; start curves are read at the system's time through its cycle (0 to 1).
    /// </summary>
    public sealed class MainModule
    {
        private float _duration = 5f;
        private int _maxParticles = 1000;
        private float _simulationSpeed = 1f;

        /// <summary>Seconds of one cycle of emission (0.05 at least).</summary>
        public float duration { get => _duration; set => _duration = MathF.Max(0.05f, value); }

        /// <summary>Whether a cycle follows the last one for ever; otherwise emission ends after one.</summary>
        public bool loop { get; set; } = true;

        /// <summary>A looping system starts as though it had already run one whole cycle.</summary>
        public bool prewarm { get; set; }

        /// <summary>Seconds from play to the first emission (picked once per play).</summary>
        public MinMaxCurve startDelay { get; set; }

        /// <summary>Seconds each particle lives.</summary>
        public MinMaxCurve startLifetime { get; set; } = 5f;

        /// <summary>Units per second each particle starts with, along the shape's direction.</summary>
        public MinMaxCurve startSpeed { get; set; } = 5f;

        /// <summary>Each particle's size in world units (the quad's width).</summary>
        public MinMaxCurve startSize { get; set; } = 1f;

        /// <summary>Each particle's turn about the view axis, in degrees.</summary>
        public MinMaxCurve startRotation { get; set; }

        /// <summary>Each particle's colour.</summary>
        public MinMaxGradient startColor { get; set; } = Color.white;

        /// <summary>The share of the world's gravity that pulls particles (negative lifts them).</summary>
        public float gravityModifier { get; set; }

        /// <summary>Whether particles move with the emitter or stay where they were born.</summary>
        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

        /// <summary>How much faster than the game clock the system runs (0 or more).</summary>
        public float simulationSpeed { get => _simulationSpeed; set => _simulationSpeed = MathF.Max(0f, value); }

        /// <summary>Which scale of the object applies to the system.</summary>
        public ParticleSystemScalingMode scalingMode { get; set; } = ParticleSystemScalingMode.Local;

        /// <summary>The most particles alive at once; emission waits while the system is full.</summary>
        public int maxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

        /// <summary>Whether the system plays by itself whenever it is enabled.</summary>
        public bool playOnAwake { get; set; } = true;

        /// <summary>Whether the system runs on real time, unaffected by the time scale (menus, pauses).</summary>
        public bool useUnscaledTime { get; set; }
    }
}
