namespace Engine;

/// <summary>
/// What plays one track in one director: evaluated with the play head's new and previous time and the object bound
/// to the track. A custom track makes its own (or wraps the usual <see cref="ClipMixer"/>) in
/// <see cref="TrackAsset.CreateTrackMixer"/>.
/// </summary>
public interface ITrackMixer
{
    /// <summary>Plays the track at <paramref name="time"/>, the play head having moved there from <paramref name="previousTime"/> (equal after a jump).</summary>
    void Evaluate(double time, double previousTime, object? binding);

    /// <summary>Stops every clip that is playing (the director stops or rebuilds).</summary>
    void Stop();

    /// <summary>Tears the playback down for good.</summary>
    void Destroy();
}
