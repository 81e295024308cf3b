using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// A track of a timeline: a row of clips of one kind, with an output a director binds an object to. Kinds of track
/// derive from this and say what their clips play (<see cref="CreateClipAsset"/>), what they bind
/// (<see cref="BindingType"/>) and, when they need to, how they are played (<see cref="CreateTrackMixer"/>).
/// </summary>
public abstract class TrackAsset
{
    private readonly List<TimelineClip> _clips = new();

    /// <summary>The track's name.</summary>
    public string name { get; set; } = string.Empty;

    /// <summary>A muted track is not played.</summary>
    public bool muted { get; set; }

    /// <summary>The timeline the track belongs to (null once deleted).</summary>
    public TimelineAsset? timelineAsset { get; internal set; }

    /// <summary>The clips in the order they were added.</summary>
    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>The kind of object the track's output is bound to; null for a track that binds nothing.</summary>
    public virtual Type? BindingType => null;

    /// <summary>The end of the last clip, in seconds.</summary>
    public double End
    {
        get
        {
            double end = 0.0;
            for (int i = 0; i < _clips.Count; i++) end = Math.Max(end, _clips[i].end);
            return end;
        }
    }

    /// <summary>Adds a clip of this track's kind; <paramref name="data"/> holds the clip's authored values (the timeline file's "data").</summary>
    public TimelineClip CreateClip(double start, double duration, string? displayName = null, JObject? data = null)
    {
        ITimelineClipAsset asset = CreateClipAsset(data) ?? throw new InvalidOperationException($"track '{name}' made no clip");
        var clip = new TimelineClip(this, asset, start, duration, displayName ?? asset.GetType().Name);
        _clips.Add(clip);
        timelineAsset?.Touch();
        OnClipAdded(clip);
        return clip;
    }

    /// <summary>Removes a clip; returns whether it was on this track.</summary>
    public bool DeleteClip(TimelineClip clip)
    {
        if (!_clips.Remove(clip)) return false;
        timelineAsset?.Touch();
        return true;
    }

    /// <summary>The content of a new clip of this kind, from its authored values (null when there are none).</summary>
    protected abstract ITimelineClipAsset CreateClipAsset(JObject? data);

    /// <summary>Called once a clip has been placed on the track.</summary>
    protected virtual void OnClipAdded(TimelineClip clip) { }

    /// <summary>
    /// Builds what plays this track for <paramref name="director"/>: by default a <see cref="ClipMixer"/> that makes
    /// each clip's behaviour and tells it when the play head enters and leaves its span.
    /// </summary>
    public virtual ITrackMixer CreateTrackMixer(PlayableDirector director, GameObject owner) => new ClipMixer(director, owner, this);

    public override string ToString() => $"{GetType().Name} '{name}' ({_clips.Count} clips)";
}
