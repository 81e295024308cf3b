namespace Engine;

/// <summary>
/// A noise profile of the virtual-camera system: layers of per-axis waves that shake a camera's position and
/// orientation. Each layer gives, per axis, an amplitude, a frequency and whether the wave is constant (a plain
/// sine) rather than Perlin noise.
/// </summary>
public sealed class NoiseSettings : SettingsObject
{
    /// <summary>One axis of one layer.</summary>
    public struct NoiseParams : IEquatable<NoiseParams>
    {
        /// <summary>Waves per second.</summary>
        public float Frequency;

        /// <summary>The wave's height: units for position, degrees for orientation.</summary>
        public float Amplitude;

        /// <summary>True: a sine of this frequency; false: noise around it.</summary>
        public bool Constant;

        /// <summary>One axis, arguments in the order of the stored shape.</summary>
        public NoiseParams(float amplitude, float frequency, bool constant)
        {
            Amplitude = amplitude;
            Frequency = frequency;
            Constant = constant;
        }

        public readonly bool Equals(NoiseParams o) => Frequency.Equals(o.Frequency) && Amplitude.Equals(o.Amplitude) && Constant == o.Constant;
        public override readonly bool Equals(object? obj) => obj is NoiseParams p && Equals(p);
        public override readonly int GetHashCode() => HashCode.Combine(Frequency, Amplitude, Constant);
    }

    /// <summary>One layer: its X, Y and Z axes.</summary>
    public struct TransformNoiseParams : IEquatable<TransformNoiseParams>
    {
        /// <summary>The X axis.</summary>
        public NoiseParams X;

        /// <summary>The Y axis.</summary>
        public NoiseParams Y;

        /// <summary>The Z axis.</summary>
        public NoiseParams Z;

        /// <summary>A layer of three axes.</summary>
        public TransformNoiseParams(NoiseParams x, NoiseParams y, NoiseParams z) { X = x; Y = y; Z = z; }

        public readonly bool Equals(TransformNoiseParams o) => X.Equals(o.X) && Y.Equals(o.Y) && Z.Equals(o.Z);
        public override readonly bool Equals(object? obj) => obj is TransformNoiseParams p && Equals(p);
        public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    }

    /// <summary>The position layers, added together.</summary>
    public TransformNoiseParams[] PositionNoise = Array.Empty<TransformNoiseParams>();

    /// <summary>The orientation layers in degrees, added together.</summary>
    public TransformNoiseParams[] OrientationNoise = Array.Empty<TransformNoiseParams>();
}
