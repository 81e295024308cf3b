namespace Engine;

/// <summary>A clip's place on its track: when it starts, how long it lasts, and what it plays.</summary>
public sealed class TimelineClip
{
    internal TimelineClip(TrackAsset track, ITimelineClipAsset asset, double start, double duration, string displayName)
    {
        parentTrack = track;
        this.asset = asset;
        this.start = Math.Max(0.0, start);
        this.duration = Math.Max(0.0, duration);
        this.displayName = displayName;
    }

    /// <summary>Seconds from the time line's start to the clip's start.</summary>
    public double start { get; set; }

    /// <summary>The clip's length in seconds (0: an instant).</summary>
    public double duration { get; set; }

    /// <summary>Seconds from the time line's start to the clip's end.</summary>
    public double end => start + duration;

    /// <summary>The clip's name as shown to people.</summary>
    public string displayName { get; set; }

    /// <summary>What the clip plays.</summary>
    public ITimelineClipAsset asset { get; }

    /// <summary>The track the clip is on.</summary>
    public TrackAsset parentTrack { get; }

    public override string ToString() => $"{displayName} [{start:G4}, {end:G4}) on {parentTrack.name}";
}
