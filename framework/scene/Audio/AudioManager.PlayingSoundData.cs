using Engine;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>One registered sound, pooled. Its own class resets it before it goes back to the pool.</summary>
    public sealed class PlayingSoundData
    {
        /// <summary>The playback id the record is registered under; 0 while parked.</summary>
        public ulong PlayId;

        /// <summary>The 3D target, or none for a 2D sound.</summary>
        public GameObject? spatialObj;

        /// <summary>Plays completed before the current one.</summary>
        public uint alreadyPlayCount;

        /// <summary>The source the sound plays on (none when it has none).</summary>
        public AudioSource? AudioSource;

        /// <summary>The id of the ticker that ends the current play.</summary>
        public long TickerId;

        /// <summary>The clip's asset address.</summary>
        public string ResPath = string.Empty;

        public AudioChannel Channel;

        /// <summary>The end callback, or none.</summary>
        public Action<int>? Callback;

        /// <summary>The loop count asked for: -1 repeats without end.</summary>
        public int LoopCount;

        /// <summary>Whether the sound holds a loader reference on its clip (its load succeeded), which its stop gives back.</summary>
        internal bool ClipHeld;

        /// <summary>The record of the 3D target the sound plays on; none for a 2D sound.</summary>
        internal SpatialTarget? Spatial;

        private readonly Action<TickInfoBase> _onTickEnd;

        public PlayingSoundData()
        {
            _onTickEnd = OnTickEnd;
        }

        /// <summary>The end callback of this record's tickers (made once, so repeats allocate nothing).</summary>
        internal Action<TickInfoBase> OnPlayEnd => _onTickEnd;

        internal void Fill(ulong id, GameObject? target, AudioSource? source, string resPath, AudioChannel channel, int loop, Action<int>? callback)
        {
            PlayId = id;
            spatialObj = target;
            alreadyPlayCount = 0;
            AudioSource = source;
            TickerId = 0;
            ResPath = resPath;
            Channel = channel;
            LoopCount = loop;
            Callback = callback;
            ClipHeld = false;
        }

        /// <summary>Zeroes the id, target, count, source and ticker id and clears the address and callback.</summary>
        public void Reset()
        {
            PlayId = 0;
            spatialObj = null;
            alreadyPlayCount = 0;
            AudioSource = null;
            TickerId = 0;
            ResPath = string.Empty;
            Callback = null;
            LoopCount = 0;
            ClipHeld = false;
            Spatial = null;
        }

        private void OnTickEnd(TickInfoBase tick)
        {
            // Only the ticker of the current play ends it; a record reused since is not touched.
            if (PlayId == 0 || tick.TickId != TickerId) return;
            AudioManager.OnPlayEnd(this);
        }
    }

    /// <summary>One clip load for one sound, pooled, with its callback made once.</summary>
    private sealed class ClipRequest
    {
        private readonly Action<int, EngineObject?> _onLoaded;
        private World? _world;
        private ulong _id;
        private string _resPath = string.Empty;

        public ClipRequest() { _onLoaded = OnLoaded; }

        public static void Start(World world, ulong id, string resPath)
        {
            ClipRequest r = ObjectPool<ClipRequest>.Alloc();
            r._world = world;
            r._id = id;
            r._resPath = resPath;
            LoaderMgr.LoadAsync(resPath, LoaderMgr.Channel.Sound, LoaderMgr.Priority.LOW_PRIORITY, r._onLoaded, null, LoaderMgr.NoTimeout);
        }

        private void OnLoaded(int code, EngineObject? asset)
        {
            World? world = _world;
            ulong id = _id;
            string resPath = _resPath;
            _world = null;
            _id = 0;
            _resPath = string.Empty;
            ObjectPool<ClipRequest>.Free(this);
            // A load that outlived its world reports to nobody.
            if (ReferenceEquals(world, _builtFor)) OnClipLoaded(id, resPath, code, asset);
        }
    }
}
