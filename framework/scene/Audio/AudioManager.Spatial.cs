using Engine;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>
    /// What the service knows of one object 3D sounds play on: the sounds playing there in start order and the
    /// sources an ended sound left idle on it. An ended sound's source stays on its object, stopped and without a
    /// clip, and the next sound of the same channel there plays on it, so an animal that grunts, runs and brakes all
    /// match long adds and destroys no component per sound. The object is watched once: its disable ends the sounds
    /// playing there, its destruction forgets it with its sources.
    /// </summary>
    internal sealed class SpatialTarget
    {
        public GameObject? Target;
        public KelvoAdaptor? Adaptor;
        public readonly List<ulong> Playing = new(2);
        public readonly List<AudioSource> Idle = new(2);
        public readonly List<AudioChannel> IdleChannels = new(2);
        private readonly Action<KelvoAdaptor> _onDisable;
        private readonly Action<KelvoAdaptor> _onDestroy;

        public SpatialTarget()
        {
            _onDisable = OnDisabled;
            _onDestroy = OnDestroyed;
        }

        public void Watch(GameObject target, KelvoAdaptor adaptor)
        {
            Target = target;
            Adaptor = adaptor;
            adaptor.onDisable += _onDisable;
            adaptor.onDestroy += _onDestroy;
        }

        /// <summary>An idle live source of the channel, taken off the idle list; dead ones met on the way are dropped.</summary>
        public AudioSource? TakeIdle(AudioChannel channel)
        {
            for (int i = Idle.Count - 1; i >= 0; i--)
            {
                if (IdleChannels[i] != channel) continue;
                AudioSource s = Idle[i];
                Idle.RemoveAt(i);
                IdleChannels.RemoveAt(i);
                if (EngineObject.Alive(s)) return s;
                AllSources(channel).Remove(s);
            }
            return null;
        }

        public void PutIdle(AudioSource source, AudioChannel channel)
        {
            Idle.Add(source);
            IdleChannels.Add(channel);
        }

        private void OnDisabled(KelvoAdaptor _)
        {
            // Ends only the sounds playing when the object went off; their callbacks may start or stop others.
            int count = Playing.Count;
            if (count == 0) return;
            ulong[] ids = System.Buffers.ArrayPool<ulong>.Shared.Rent(count);
            Playing.CopyTo(ids);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    if (SoundIsPlaying(ids[i])) Stop(ids[i], true, false);
                }
            }
            finally
            {
                System.Buffers.ArrayPool<ulong>.Shared.Return(ids);
            }
        }

        private void OnDestroyed(KelvoAdaptor _)
        {
            GameObject? target = Target;
            if (target is not null && _spatialTargets.TryGetValue(target, out SpatialTarget? known) && ReferenceEquals(known, this))
            {
                _spatialTargets.Remove(target);
            }
            for (int i = 0; i < Idle.Count; i++)
            {
                AudioSource s = Idle[i];
                if (IsInitialized) AllSources(IdleChannels[i]).Remove(s);
                // Only the watcher went (the object lives on): its idle sources go with it, as an ended sound's used to.
                if (EngineObject.Alive(s)) EngineObject.Destroy(s);
            }
            Idle.Clear();
            IdleChannels.Clear();
            Playing.Clear();
            Target = null;
            Adaptor = null;
        }
    }

    private static readonly Dictionary<GameObject, SpatialTarget> _spatialTargets = new();

    /// <summary>How many idle sources ended 3D sounds have left on the object for its next sounds (0 when none).</summary>
    public static int IdleSpatialSources(GameObject target) =>
        IsInitialized && _spatialTargets.TryGetValue(target, out SpatialTarget? t) ? t.Idle.Count : 0;

    /// <summary>The record of a 3D target, made and watched on its first sound.</summary>
    private static SpatialTarget SpatialOf(GameObject target)
    {
        if (_spatialTargets.TryGetValue(target, out SpatialTarget? known) && EngineObject.Alive(known.Adaptor)) return known;
        var made = new SpatialTarget();
        made.Watch(target, target.GetOrAddComponent<KelvoAdaptor>());
        _spatialTargets[target] = made;
        return made;
    }

    /// <summary>A source of the channel on the target for a new 3D sound: one an ended sound left idle there, else a new one.</summary>
    private static AudioSource SpatialSource(SpatialTarget spot, AudioChannel channel, GameObject target)
    {
        AudioSource? source = spot.TakeIdle(channel);
        if (source is not null) return source;
        source = CreateSource(channel, target);
        FreeSources(channel).Remove(source);
        return source;
    }

    /// <summary>A 3D sound's stop: its source stays idle on its living target; the target no longer counts it as playing.</summary>
    private static void ReleaseSpatial(PlayingSoundData record, AudioSource? source)
    {
        SpatialTarget? spot = record.Spatial;
        if (spot is null) return;
        spot.Playing.Remove(record.PlayId);
        if (EngineObject.Alive(source) && EngineObject.Alive(spot.Adaptor)) spot.PutIdle(source!, record.Channel);
        else if (EngineObject.Alive(source))
        {
            AllSources(record.Channel).Remove(source!);
            EngineObject.Destroy(source!);
        }
    }
}
