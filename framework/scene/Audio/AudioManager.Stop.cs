using Engine;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>
    /// Stops one sound: its source stops and is freed (a 2D source goes back to the idle list, a 3D one stays idle on
    /// its target for the target's next sound),
    /// its ticker is cancelled, the id is unregistered and the clip's reference released. The end callback runs only
    /// when asked, with <see cref="BREAK"/> when <paramref name="isBreak"/> is set, else 0. An id not registered is ignored.
    /// </summary>
    public static void Stop(ulong playId, bool runFinishCallback = false, bool isBreak = false)
    {
        if (!IsInitialized) return;
        StopCore(playId, runFinishCallback, isBreak ? BREAK : (int)LocalCode.SUCCESS);
    }

    /// <summary>Stops, as breaks, the sounds registered on the channel when the call is made; other channels play on.</summary>
    public static void StopChannel(AudioChannel channel, bool runFinishCallback)
    {
        if (!IsInitialized || !_playingChanneles.TryGetValue(channel, out CapList<ulong>? ids)) return;
        // Only the sounds there now: a callback that starts a new sound on this channel must not keep the loop going.
        int count = ids.Count;
        for (int i = 0; i < count; i++)
        {
            if (!_playingChanneles.TryGetValue(channel, out ids) || ids.Count == 0) return;
            StopCore(ids[0], runFinishCallback, BREAK);
        }
    }

    private static void StopCore(ulong playId, bool runFinishCallback, int code)
    {
        if (!_playingSoundDatas.TryGetValue(playId, out PlayingSoundData? record)) return;
        AudioChannel channel = record.Channel;
        AudioSource? source = record.AudioSource;
        if (EngineObject.Alive(source))
        {
            source!.Stop();
            source.clip = null;
            if (record.Spatial is null) FreeSources(channel).Add(source);
        }
        ReleaseSpatial(record, source);
        if (TimerMgr.GetTicker(record.TickerId) is not null) TimerMgr.CancelTicker(record.TickerId, false);
        if (_playingChanneles.TryGetValue(channel, out CapList<ulong>? ids))
        {
            ids.Remove(playId);
            if (ids.Count == 0)
            {
                _playingChanneles.Remove(channel);
                ids.Dispose();
            }
        }
        _playingSoundDatas.Remove(playId);
        if (record.ClipHeld) LoaderMgr.ReleaseAsset(record.ResPath);
        Action<int>? callback = record.Callback;
        record.Reset();
        ObjectPool<PlayingSoundData>.Free(record);
        if (callback is not null && runFinishCallback) callback(code);
    }
}
