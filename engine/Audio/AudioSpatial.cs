namespace Engine;

/// <summary>The engine's own 3D sound model: loudness by distance, stereo pan by direction, blended with 2D by the spatial blend.</summary>
public static class AudioSpatial
{
    /// <summary>The loudness, 0 to 1, of a sound at <paramref name="distance"/> from the ears.</summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        float min = MathF.Max(0f, minDistance);
        float max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            return distance >= max ? 0f : (max - distance) / (max - min);
        }
        return min <= 0f ? 0f : min / MathF.Min(distance, max);
    }

    /// <summary>
    /// The stereo pan of a sound at <paramref name="offsetFromEars"/> given in the listener's own axes: the sine of its
    /// angle from straight ahead, so -1 is hard left, 1 hard right, and a sound ahead, behind, above or at the ears is centred.
    /// </summary>
    public static float Pan(Vector3 offsetFromEars)
    {
        float len = offsetFromEars.magnitude;
        if (len < 1e-4f) return 0f;
        return Mathf.Clamp(offsetFromEars.x / len, -1f, 1f);
    }

    /// <summary>
    /// The gain and pan of a source: its volume (0 when muted) times the master volume, times the distance gain as far
    /// as the spatial blend makes it 3D. Without ears nothing is heard.
    /// </summary>
    public static void Mix(AudioSource source, bool hasEars, Vector3 earPosition, Quaternion earInverseRotation, float masterVolume, out float gain, out float pan)
    {
        pan = 0f;
        if (!hasEars || source.mute)
        {
            gain = 0f;
            return;
        }
        gain = source.volume * masterVolume;
        float blend = source.spatialBlend;
        if (blend <= 0f) return;
        Vector3 offset = earInverseRotation * (source.transform.position - earPosition);
        float att = DistanceGain(offset.magnitude, source.minDistance, source.maxDistance, source.rolloffMode);
        gain *= 1f + (att - 1f) * blend;
        pan = Pan(offset) * blend;
    }
}
