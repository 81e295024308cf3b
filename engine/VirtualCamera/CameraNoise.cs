namespace Engine;

/// <summary>
/// Shakes a virtual camera by a noise profile: per layer and axis, a Perlin wave (or a sine for constant axes) of
/// the layer's amplitude and frequency, added over all layers, moving the camera in its own axes and turning it
/// by Euler angles. The amplitude gain scales every wave; the frequency gain speeds them all up. Without a profile
/// the camera is still.
/// </summary>
/// <remarks>
/// The noise is a function of its own time (advanced by the frequency gain, so changing the gain never jumps the
/// waves) and of <see cref="Seed"/>: the same seed and the same frames shake a camera the same way. No axis moves
/// further than the sum of its layers' amplitudes times the amplitude gain.
/// </remarks>
public sealed class CameraNoise : VirtualCameraExtension
{
    private float _time;

    /// <summary>The profile; null removes the shake.</summary>
    public NoiseSettings? Profile { get; set; }

    /// <summary>Scales every wave's height (1: as the profile says).</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales every wave's speed (1: as the profile says).</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Chooses the noise: cameras with one seed shake alike.</summary>
    public int Seed { get; set; }

    /// <summary>The noise's own clock, in profile seconds.</summary>
    public float NoiseTime => _time;

    /// <summary>The position shake of the last update, in the camera's axes.</summary>
    public Vector3 PositionShake { get; private set; }

    /// <summary>The turn of the last update, as Euler angles in degrees.</summary>
    public Vector3 OrientationShake { get; private set; }

    /// <summary>Starts the waves again from their beginning.</summary>
    public void ResetNoise() => _time = 0f;

    /// <inheritdoc />
    public override int Order => NoiseOrder;

    /// <inheritdoc />
    protected internal override void Apply(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        NoiseSettings? profile = Profile;
        if (profile is null)
        {
            PositionShake = OrientationShake = Vector3.zero;
            return;
        }
        _time += deltaTime * FrequencyGain;
        PositionShake = Sum(profile.PositionNoise, 0) * AmplitudeGain;
        OrientationShake = Sum(profile.OrientationNoise, 1) * AmplitudeGain;
        state.Position += state.Rotation * PositionShake;
        state.Rotation = state.Rotation * Quaternion.Euler(OrientationShake);
    }

    private Vector3 Sum(NoiseSettings.TransformNoiseParams[]? layers, int kind)
    {
        Vector3 sum = Vector3.zero;
        if (layers is null) return sum;
        for (int i = 0; i < layers.Length; i++)
        {
            int channel = (kind * 64 + i) * 3;
            sum.x += Wave(layers[i].X, channel);
            sum.y += Wave(layers[i].Y, channel + 1);
            sum.z += Wave(layers[i].Z, channel + 2);
        }
        return sum;
    }

    private float Wave(NoiseSettings.NoiseParams p, int channel)
    {
        if (p.Amplitude == 0f) return 0f;
        int seed = unchecked(Seed * 7919 + channel);
        if (p.Constant) return p.Amplitude * MathF.Sin(2f * MathF.PI * p.Frequency * _time + channel);
        // Each channel starts at its own place on its wave, so the axes do not move in step.
        return p.Amplitude * PerlinNoise.Sample(p.Frequency * _time + channel * 17.31f, seed);
    }
}
