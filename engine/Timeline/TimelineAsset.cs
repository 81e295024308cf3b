namespace Engine;

/// <summary>
/// A sequence of tracks of clips over time, played by a <see cref="PlayableDirector"/>. Its output tracks are the
/// tracks in order; a director binds an object to each and plays them together.
/// </summary>
public sealed class TimelineAsset : EngineObject
{
    private readonly List<TrackAsset> _tracks = new();

    /// <summary>An empty timeline.</summary>
    public TimelineAsset(string name = "Timeline") { this.name = name; }

    /// <summary>A length fixed by its author in seconds; 0 or less: the end of the last clip.</summary>
    public double FixedDuration { get; set; }

    /// <summary>The length in seconds.</summary>
    public double duration
    {
        get
        {
            if (FixedDuration > 0.0) return FixedDuration;
            double end = 0.0;
            for (int i = 0; i < _tracks.Count; i++) end = Math.Max(end, _tracks[i].End);
            return end;
        }
    }

    /// <summary>Changes with every added or deleted track or clip, so directors playing the timeline rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>The output tracks, in order.</summary>
    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    /// <summary>The number of output tracks.</summary>
    public int outputTrackCount => _tracks.Count;

    /// <summary>The output track at <paramref name="index"/>, or null when there is none.</summary>
    public TrackAsset? GetOutputTrack(int index) => (uint)index < (uint)_tracks.Count ? _tracks[index] : null;

    /// <summary>Adds a track of kind <typeparamref name="T"/> at the end.</summary>
    public T CreateTrack<T>(string trackName) where T : TrackAsset, new() => (T)AddTrack(new T { name = trackName });

    /// <summary>Adds a track made elsewhere (by the timeline file reader) at the end.</summary>
    public TrackAsset AddTrack(TrackAsset track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.timelineAsset is not null) throw new InvalidOperationException($"track '{track.name}' already belongs to a timeline");
        track.timelineAsset = this;
        _tracks.Add(track);
        Touch();
        return track;
    }

    /// <summary>Deletes a track with its clips; false when it is not one of this timeline's tracks.</summary>
    public bool DeleteTrack(TrackAsset? track)
    {
        if (track is null || !_tracks.Remove(track)) return false;
        track.timelineAsset = null;
        Touch();
        return true;
    }

    internal void Touch() => Version++;
}
