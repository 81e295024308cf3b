namespace Engine;

/// <summary>
/// What a clip plays: a kind of clip content that makes a fresh runtime behaviour for each playback. A custom clip
/// kind implements this to put its own behaviour (and its authored values) on the time line.
/// </summary>
public interface ITimelineClipAsset
{
    /// <summary>What the clip kind can do.</summary>
    ClipCaps clipCaps { get; }

    /// <summary>
    /// The behaviour that plays <paramref name="clip"/> for <paramref name="director"/>, whose object
    /// <paramref name="owner"/> owns the playback. Called once per clip each time the director builds its playback.
    /// </summary>
    ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip);
}
