using Engine;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>Plays a clip in 2D on an idle source of the channel: the full form with no target and no 3D settings.</summary>
    /// <param name="loop">-1 repeats until stopped; any other count plays that many times, at least once.</param>
    /// <param name="callback">Gets 0 at the end, <see cref="BREAK"/> after a stop with the break flag, or the loader's code when the clip could not be loaded.</param>
    /// <returns>The playback id (never 0).</returns>
    public static ulong PlaySound(string resPath, AudioChannel channel, int loop, Action<int>? callback) =>
        PlaySound(null, resPath, channel, loop, 0f, 0f, 0f, callback);

    /// <summary>
    /// Plays a clip in 3D on the target (on a source of its own, one an ended sound left idle there when it has one,
    /// with linear roll-off; a spatial blend, minimum or
    /// maximum distance of exactly 0 takes the system settings' default), or in 2D without a target. A target whose
    /// own active flag is off, or that is destroyed, gets nothing: 0 is returned and no callback comes.
    /// </summary>
    /// <returns>The playback id, or 0 when nothing plays.</returns>
    public static ulong PlaySound(GameObject? target, string resPath, AudioChannel channel, int loop, float spatialBlend, float minDistance, float maxDistance, Action<int>? callback)
    {
        EnsureInit();
        ulong id = NewPlayId();
        AudioSource? source;
        SpatialTarget? spot = null;
        if (target is not null)
        {
            if (!EngineObject.Alive(target) || !target.activeSelf) return 0;
            spot = SpatialOf(target);
            source = SpatialSource(spot, channel, target);
            SystemSetting? settings = SystemSetting.Instance;
            if (spatialBlend == 0f) spatialBlend = settings?.SpatialBlendDefault ?? 1f;
            if (minDistance == 0f) minDistance = settings?.MinDistanceDefault ?? 3f;
            if (maxDistance == 0f) maxDistance = settings?.MaxDistanceDefault ?? 10f;
            source.rolloffMode = AudioRolloffMode.Linear;
            source.spatialBlend = spatialBlend;
            source.minDistance = minDistance;
            source.maxDistance = maxDistance;
        }
        else
        {
            source = TakeIdleSource(channel);
        }

        PlayingSoundData record = ObjectPool<PlayingSoundData>.Alloc();
        record.Fill(id, target, source, resPath, channel, loop, callback);
        if (spot is not null)
        {
            record.Spatial = spot;
            spot.Playing.Add(id);
        }
        if (!_playingChanneles.TryGetValue(channel, out CapList<ulong>? ids))
        {
            ids = CapList<ulong>.Alloc(16);
            _playingChanneles[channel] = ids;
        }
        ids.Add(id);
        _playingSoundDatas[id] = record;
        ClipRequest.Start(_builtFor!, id, resPath);
        return id;
    }

    /// <summary>
    /// The first live idle source of the channel, dead ones dropped on the way; a new one when none is idle or every
    /// idle one was dead (a sound is never left without a source while the channel can make one).
    /// </summary>
    private static AudioSource TakeIdleSource(AudioChannel channel)
    {
        List<AudioSource> idle = FreeSources(channel);
        while (idle.Count > 0)
        {
            AudioSource candidate = idle[0];
            idle.RemoveAt(0);
            if (EngineObject.Alive(candidate)) return candidate;
            AllSources(channel).Remove(candidate);
        }
        AudioSource made = CreateSource(channel, null);
        idle.Remove(made);
        return made;
    }

    /// <summary>A fresh id from the shared counter; 0 means "nothing plays", so a counter that wrapped to 0 is asked again.</summary>
    private static ulong NewPlayId()
    {
        ulong id = UUID.newID;
        return id != 0 ? id : UUID.newID;
    }

    /// <summary>The clip's load has reported for a sound.</summary>
    private static void OnClipLoaded(ulong id, string resPath, int code, EngineObject? asset)
    {
        if (!_playingSoundDatas.TryGetValue(id, out PlayingSoundData? record))
        {
            // Stopped while its clip loaded: the reference this load took for the sound goes back now.
            if (code == (int)LocalCode.SUCCESS) LoaderMgr.ReleaseAsset(resPath);
            return;
        }
        if (code == (int)LocalCode.SUCCESS) record.ClipHeld = true;
        if (code != (int)LocalCode.SUCCESS || asset is not AudioClip clip)
        {
            int failure = code != (int)LocalCode.SUCCESS ? code : (int)LocalCode.OBJECT_CAST_ERR;
            string why = code != (int)LocalCode.SUCCESS ? ((LocalCode)code).ToString() : $"the asset is a {asset?.GetType().Name ?? "nothing"}, not a sound clip";
            ULogger.Error(0, "AudioManager: sound [{0}] on channel {1} cannot play ({2}); it ends with code 0x{3:X}", resPath, record.Channel, why, failure);
            StopCore(id, true, failure);
            return;
        }
        AudioSource? source = record.AudioSource;
        if (!EngineObject.Alive(source) || !source!.isActiveAndEnabled)
        {
            Stop(id, true, false);
            return;
        }
        source.clip = clip;
        record.TickerId = TimerMgr.StartTimeTick(clip.length, record.OnPlayEnd).TickId;
        source.Play();
    }

    /// <summary>The end of one play, a clip's length after it started: play again while repeats are left, else stop.</summary>
    private static void OnPlayEnd(PlayingSoundData record)
    {
        ulong id = record.PlayId;
        AudioSource? source = record.AudioSource;
        bool again = record.LoopCount == -1 || record.alreadyPlayCount + 1 < record.LoopCount;
        if (again && EngineObject.Alive(source) && source!.isActiveAndEnabled && source.clip is not null)
        {
            record.alreadyPlayCount++;
            source.Play();
            record.TickerId = TimerMgr.StartTimeTick(source.clip.length, record.OnPlayEnd).TickId;
            return;
        }
        if (_playingSoundDatas.ContainsKey(id)) Stop(id, true, false);
    }
}
