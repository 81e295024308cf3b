using Engine;

namespace Tessara;

public static partial class TimelineManager
{
    /// <summary>Binds <paramref name="obj"/> to the director's output track <paramref name="trackIndex"/>; false, logged, when there is no such track.</summary>
    public static bool SetTimelineBinding(PlayableDirector? director, int trackIndex, EngineObject? obj)
    {
        if (!TryGetTrack(director, trackIndex, out _, out TrackAsset? track)) return false;
        if (track is null)
        {
            ULogger.Error(0, "Timeline {0} GetOutputTrack {1} is null", director!.name, trackIndex);
            return false;
        }
        director!.SetGenericBinding(track, obj);
        return true;
    }

    /// <summary>
    /// Checks that the director's output track <paramref name="trackIndex"/> is bound to an animator, logging when it
    /// is not. Dressing the bound skeleton from <paramref name="skeletonPath"/> is not done: the result is always null.
    /// </summary>
    public static Appearence? SkinningTimelineBinding(PlayableDirector? director, int trackIndex, string? skeletonPath)
    {
        if (!TryGetTrack(director, trackIndex, out _, out TrackAsset? track) || track is null) return null;
        if (director!.GetGenericBinding(track) is not Animator)
        {
            ULogger.Error(0, "Index[{0}] must bind an animator for [{1}]", trackIndex, director.name);
        }
        return null;
    }

    /// <summary>Deletes the director's output track <paramref name="trackIndex"/> from its timeline; false when it cannot.</summary>
    public static bool DeleteTimelineTrack(PlayableDirector? director, int trackIndex)
    {
        if (!TryGetTrack(director, trackIndex, out TimelineAsset? asset, out TrackAsset? track)) return false;
        return asset!.DeleteTrack(track);
    }

    /// <summary>
    /// Adds <paramref name="callback"/> to every generic clip of the director's output track
    /// <paramref name="trackIndex"/>; false, logged, when that track is not a generic track.
    /// </summary>
    /// <remarks>The callback stays on the clips, which the timeline asset holds, until it is removed from them.</remarks>
    public static bool SetOnPlay(PlayableDirector? director, int trackIndex, GenericClip.GenericPlayableCallBack? callback)
    {
        if (!TryGetTrack(director, trackIndex, out _, out TrackAsset? track)) return false;
        if (track is not GenericTrack generic)
        {
            ULogger.Error(0, "Index[{0}] is a {1}, expected a generic track", trackIndex, track?.GetType().Name ?? "null");
            return false;
        }
        if (callback is null)
        {
            ULogger.Error(0, "SetOnPlay: no callback given for track {0}", trackIndex);
            return false;
        }
        IReadOnlyList<TimelineClip> clips = generic.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].asset is GenericClip clip) clip.onBegin += callback;
        }
        return true;
    }

    // The checks every track operation starts with, each logged and ending the operation.
    private static bool TryGetTrack(PlayableDirector? director, int index, out TimelineAsset? asset, out TrackAsset? track)
    {
        asset = null;
        track = null;
        if (!EngineObject.Alive(director) || director!.playableAsset is not TimelineAsset timeline)
        {
            ULogger.Error(0, "Cant cast to TimelineAsset");
            return false;
        }
        if (index < 0 || index >= timeline.outputTrackCount)
        {
            ULogger.Error(0, "Index[{0}] out of range[{1}]", index, timeline.outputTrackCount);
            return false;
        }
        asset = timeline;
        track = timeline.GetOutputTrack(index);
        return true;
    }
}
