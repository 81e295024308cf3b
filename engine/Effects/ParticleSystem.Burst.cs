namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A number of particles born together at a time of the cycle, once or repeated.</summary>
    public sealed class Burst
    {
        private float _repeatInterval = 0.01f;
        private float _probability = 1f;

        /// <summary>A burst of nothing at the start of the cycle (set the fields).</summary>
        public Burst() { }

        /// <summary>A burst of <paramref name="count"/> particles at <paramref name="time"/> seconds into the cycle.</summary>
        public Burst(float time, MinMaxCurve count)
        {
            this.time = time;
            this.count = count;
        }

        /// <summary>A burst repeated <paramref name="cycleCount"/> times (0: for ever) every <paramref name="repeatInterval"/> seconds.</summary>
        public Burst(float time, MinMaxCurve count, int cycleCount, float repeatInterval) : this(time, count)
        {
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
        }

        /// <summary>Seconds into the cycle of the first firing.</summary>
        public float time { get; set; }

        /// <summary>Particles per firing (rounded to a whole number).</summary>
        public MinMaxCurve count { get; set; } = 30f;

        /// <summary>Firings per cycle; 0 repeats until the cycle ends.</summary>
        public int cycleCount { get; set; } = 1;

        /// <summary>Seconds between firings (0.01 at least).</summary>
        public float repeatInterval { get => _repeatInterval; set => _repeatInterval = MathF.Max(0.01f, value); }

        /// <summary>The chance, 0 to 1, that a firing happens.</summary>
        public float probability { get => _probability; set => _probability = Mathf.Clamp01(value); }
    }
}
