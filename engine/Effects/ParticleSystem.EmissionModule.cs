namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>How many particles are born: a rate over time, a rate over the distance the emitter moves, and bursts.</summary>
    public sealed class EmissionModule
    {
        private Burst[] _bursts = Array.Empty<Burst>();

        /// <summary>Whether the system emits at all (false: only <see cref="Emit"/> makes particles).</summary>
        public bool enabled { get; set; } = true;

        /// <summary>Particles a second, read at the system's time through its cycle.</summary>
        public MinMaxCurve rateOverTime { get; set; } = 10f;

        /// <summary>Particles per world unit the emitter moves (dust behind a runner).</summary>
        public MinMaxCurve rateOverDistance { get; set; }

        /// <summary>Particles born all at once at set times of each cycle.</summary>
        public Burst[] bursts
        {
            get => _bursts;
            set => _bursts = value ?? Array.Empty<Burst>();
        }

        /// <summary>The number of bursts.</summary>
        public int burstCount => _bursts.Length;

        /// <summary>Replaces the bursts.</summary>
        public void SetBursts(params Burst[] bursts) => this.bursts = bursts;
    }
}
