using Engine;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// The framework's own track of <see cref="GenericClip"/>s, named "Generic" in timeline files. It binds nothing; its
/// clips report their start through their callbacks (<see cref="TimelineManager.SetOnPlay"/>).
/// </summary>
public sealed class GenericTrack : TrackAsset
{
    /// <summary>The track's kind in timeline files.</summary>
    public const string TypeName = "Generic";

    /// <summary>The director whose playback was built for this track last.</summary>
    public PlayableDirector? director;

    /// <summary>Makes timeline files able to name this track kind; calling it again changes nothing.</summary>
    public static void Register() => TimelineTrackTypes.Register(TypeName, static () => new GenericTrack());

    /// <inheritdoc />
    protected override ITimelineClipAsset CreateClipAsset(JObject? data) => GenericClip.FromData(data);

    /// <inheritdoc />
    protected override void OnClipAdded(TimelineClip clip)
    {
        if (clip.asset is GenericClip g) g.timeClip = clip;
    }

    /// <inheritdoc />
    public override ITrackMixer CreateTrackMixer(PlayableDirector playing, GameObject owner)
    {
        var mixer = new ClipMixer(playing, owner, this);
        director = playing;
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i].asset is GenericClip g) g.timeClip = Clips[i];
        }
        return mixer;
    }
}
