/*
 * Turns queued asset, batch and scene requests into catalogue loads and reports each outcome to
 * its caller. Alloc takes a request from a pool, and the per-frame pass offers it to Load: true
 * takes it off its queue, false leaves it for a later pass. A started load holds one slot of its
 * channel's Parallel count until its completion handler gives the slot back. For assets that
 * handler also fills LoaderCaches, or returns the reference of a load that failed or came too
 * late. Each ending copies what it still needs, calls Free, and only then runs the callback.
 */
using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>The base of every request; a bare one is the sentinel that heads each waiting queue.</summary>
    public class LoadRequestBase
    {
        /// <summary>
        /// Copied when the object is made and not touched by Free, so a pooled request keeps the
        /// head it was built with.
        /// </summary>
        public string PathHead = LoaderMgr.PathHead;
        public CapList<string> AssetNames = null!;
        public float CreateTime;
        /// <summary>
        /// A point on the startup clock, not a duration. Free sets it to 0, which the lateness test
        /// reads as already late.
        /// </summary>
        public float Timeout;
        /// <summary>
        /// Recorded when the load starts, so that the completion handler knows which channel's slot
        /// to give back.
        /// </summary>
        public Channel Channel;

        /// <summary>True when the request leaves its queue; false when it must wait.</summary>
        public virtual bool Load(Channel channel)
        {
            // Requests that do not override this never leave a queue by themselves, because false
            // means "try again on a later pass".
            Channel = channel;
            return false;
        }

        /// <summary>
        /// The overrides call this first and hand the object to its pool last. The names go back to
        /// their own pool here, so an address needed later must be read before Free. The null test
        /// covers objects that were never given a list.
        /// </summary>
        public virtual void Free()
        {
            CreateTime = 0f;
            Timeout = 0f;
            AssetNames?.Dispose();
            AssetNames = null!;
        }

        public string ProcessResourcePath(string rel) => PathHead + rel;

        public bool IsTimeout() => Timeout <= Time.realtimeSinceStartup;

        protected bool IsLateNow() => Timeout <= Time.realtimeSinceStartup;

        protected void Stamp(float timeout)
        {
            CreateTime = TimerMgr.RealtimeSinceStartup;
            // Counted from queueing, so time spent waiting uses up the allowance: stamped at 12
            // with a timeout of 5, the request is late from 17 on, 17 included.
            Timeout = CreateTime + timeout;
        }
    }

    /// <summary>One asynchronous asset load.</summary>
    public sealed class AssetLoadAsyncRequest : LoadRequestBase
    {
        public Type? Type;
        public Action<int, EngineObject?>? OnLoadFinishCallback;
        private AssetHandle? _handle;

        public static AssetLoadAsyncRequest Alloc(string address, Type? type, float timeout, Action<int, EngineObject?>? callback)
        {
            AssetLoadAsyncRequest r = ObjectPool<AssetLoadAsyncRequest>.Alloc();
            r.AssetNames = CapacitiblePool<CapList<string>>.Alloc(1);
            r.AssetNames.Add(address);
            r.Type = type;
            r.OnLoadFinishCallback = callback;
            r.Stamp(timeout);
            return r;
        }

        public override bool Load(Channel channel)
        {
            // Tested before the slot limit, so a request stuck behind a full channel still gets
            // its TIMEOUT answer.
            if (IsLateNow())
            {
                // Free clears the callback and returns this object to the pool, where a load
                // queued by the callback may pick it up again; hence the local copy, called last.
                Action<int, EngineObject?>? cb = OnLoadFinishCallback;
                Free();
                cb?.Invoke((int)LocalCode.TIMEOUT, null);
                return true;
            }
            // Nothing has been taken yet at this point, so the request can simply stay queued and
            // be offered again.
            if (Parallel[(int)channel] >= ParallelLimit[(int)channel]) return false;
            string address = AssetNames[0];
            string full = ProcessResourcePath(address);
            Type? kind = CatalogueKind(Type);
            if (kind is null)
            {
                ULogger.Error(0, "Load Asset【{0}】, Assgin Type【{1}】not support", full, Type);
                // Nobody may wait for ever: the caller hears that the type cannot be loaded.
                Action<int, EngineObject?>? cb = OnLoadFinishCallback;
                Free();
                cb?.Invoke((int)LocalCode.INVALID_ARG, null);
                return true;
            }
            Channel = channel;
            Parallel[(int)channel]++;
            AssetHandle handle = AssetCatalogue.Current.LoadAssetAsync(full, kind);
            _handle = handle;
            handle.Completed += OnFinish;
            // Recorded under the caller's address, not the full path, because ReleaseAsset and the
            // cache look it up by that address.
            UpdateAssetReference(address, handle);
            return true;
        }

        private void OnFinish(AssetHandle handle)
        {
            // Given back before the callback runs, so an exception thrown there cannot keep the
            // slot occupied.
            Parallel[(int)Channel]--;
            string address = AssetNames[0];
            EngineObject? obj = handle.Result as EngineObject;
            // Must be read before Free, which zeroes the deadline and would make every load look
            // late.
            bool late = IsLateNow();
            Action<int, EngineObject?>? cb = OnLoadFinishCallback;
            Free();
            if (obj is null)
            {
                ULogger.Error(0, "LoaderMgr: a load failed with {0} ({1}): {2}", LocalCode.FAILED, handle.Error, address);
                // The caller gets no asset and will release nothing, so the reference the start took goes back.
                GiveBackFailedLoad(address, handle);
                cb?.Invoke((int)LocalCode.FAILED, null);
                return;
            }
            if (late)
            {
                // The asset did arrive, but the caller is told TIMEOUT and gets null, so it will
                // not release anything; the reference goes back and the asset is not cached.
                GiveBackFailedLoad(address, handle);
                cb?.Invoke((int)LocalCode.TIMEOUT, null);
                return;
            }
            // Assigned rather than added, since two requests for one address queued before either
            // finished both end here. The reference taken at the start stays with the caller until
            // ReleaseAsset.
            LoaderCaches[address] = obj;
            // Lets a prefab's instance id lead back to the address it was loaded from.
            if (obj is Prefab) TemplateHashWithPaths[obj.InstanceId] = address;
            cb?.Invoke((int)LocalCode.SUCCESS, obj);
        }

        public override void Free()
        {
            base.Free();
            Type = null;
            OnLoadFinishCallback = null;
            _handle = null;
            ObjectPool<AssetLoadAsyncRequest>.Free(this);
        }
    }

    /// <summary>A batch of asset loads reported together.</summary>
    public sealed class BatchLoadRequest : LoadRequestBase
    {
        public EngineObject?[] Container = Array.Empty<EngineObject?>();
        public Type? Type;
        public Action<int, EngineObject?[]?>? OnLoadFinishCallback;
        public int FinishCount;
        /// <summary>
        /// Maps a handle's DebugName to its position in AssetNames, and so to the slot of Container
        /// its result belongs in.
        /// </summary>
        public readonly Dictionary<string, int> HandleIndexs = new(StringComparer.Ordinal);
        /// <summary>
        /// Kept in the order of AssetNames, so index i gives the handle to release, or whose error
        /// to log, for address i.
        /// </summary>
        private readonly List<AssetHandle> _handles = new();

        public static BatchLoadRequest Alloc(string[] addresses, float timeout, Action<int, EngineObject?[]?>? callback, Type? type)
        {
            BatchLoadRequest r = ObjectPool<BatchLoadRequest>.Alloc();
            r.AssetNames = CapacitiblePool<CapList<string>>.Alloc(addresses.Length);
            r.AssetNames.AddRange(addresses);
            r.Type = type;
            r.OnLoadFinishCallback = callback;
            r.Stamp(timeout);
            return r;
        }

        public override bool Load(Channel channel)
        {
            if (IsLateNow())
            {
                Action<int, EngineObject?[]?>? late = OnLoadFinishCallback;
                Free();
                late?.Invoke((int)LocalCode.TIMEOUT, null);
                return true;
            }
            if (Parallel[(int)channel] >= ParallelLimit[(int)channel]) return false;
            Type? kind = CatalogueKind(Type);
            if (kind is null)
            {
                ULogger.Error(0, "Load Assgin Type only support: Object Sprite TextAsset");
                Action<int, EngineObject?[]?>? cb = OnLoadFinishCallback;
                Free();
                cb?.Invoke((int)LocalCode.INVALID_ARG, null);
                return true;
            }
            Channel = channel;
            // The whole batch counts as one load against the channel's limit, however many
            // addresses it has, and gives back one slot at its end.
            Parallel[(int)channel]++;
            // A fresh array for each batch, because it is handed to the caller and must not be
            // shared with the pooled request.
            Container = new EngineObject?[AssetNames.Count];
            // Handles are made first and subscribed after, so that results map back to their slots whatever order they arrive in.
            for (int i = 0; i < AssetNames.Count; i++)
            {
                AssetHandle handle = AssetCatalogue.Current.LoadAssetAsync(ProcessResourcePath(AssetNames[i]), kind);
                HandleIndexs[handle.DebugName] = i;
                _handles.Add(handle);
                UpdateAssetReference(AssetNames[i], handle);
            }
            for (int i = 0; i < _handles.Count; i++) _handles[i].Completed += OnSingleLoaded;
            return true;
        }

        private void OnSingleLoaded(AssetHandle handle)
        {
            if (!HandleIndexs.TryGetValue(handle.DebugName, out int slot)) return;
            Container[slot] = handle.Result as EngineObject;
            // Failed loads count too, so a failure cannot keep the batch from ending. With three
            // addresses finishing in the order 2, 0, 1, the third arrival brings the count to 3
            // and reports the batch.
            FinishCount++;
            if (FinishCount == AssetNames.Count) OnLoadFinsihed();
        }

        private void OnLoadFinsihed()
        {
            // One verdict for the whole batch, taken when its last load finishes: if late, even
            // the assets that loaded are given back and the caller gets null.
            bool late = IsLateNow();
            for (int i = 0; i < Container.Length; i++)
            {
                EngineObject? o = Container[i];
                string address = AssetNames[i];
                if (!EngineObject.Alive(o) || late)
                {
                    if (!late) ULogger.Error(0, "LoaderMgr: a load of a batch failed ({0}): {1}", _handles[i].Error, address);
                    GiveBackFailedLoad(address, _handles[i]);
                    continue;
                }
                LoaderCaches[address] = o;
                if (o is Prefab) TemplateHashWithPaths[o.InstanceId] = address;
            }
            Parallel[(int)Channel]--;
            // Free swaps the field for an empty array, so the filled one is held here for the
            // callback.
            EngineObject?[] container = Container;
            Action<int, EngineObject?[]?>? cb = OnLoadFinishCallback;
            Free();
            // SUCCESS means only that the batch ran to its end in time; it is reported even if
            // every address failed, so the caller has to check each slot.
            if (late) cb?.Invoke((int)LocalCode.TIMEOUT, null);
            else cb?.Invoke((int)LocalCode.SUCCESS, container);
        }

        public override void Free()
        {
            base.Free();
            Container = Array.Empty<EngineObject?>();
            Type = null;
            OnLoadFinishCallback = null;
            // The object is reused: a leftover count would make the next batch report before its
            // loads were done.
            FinishCount = 0;
            HandleIndexs.Clear();
            _handles.Clear();
            ObjectPool<BatchLoadRequest>.Free(this);
        }
    }

    /// <summary>An additive scene load by bare name.</summary>
    public sealed class SceneLoadAsyncRequest : LoadRequestBase
    {
        public Action<int>? onLoadFinishCallback;

        public static SceneLoadAsyncRequest Alloc(string sceneName, Action<int>? callback)
        {
            SceneLoadAsyncRequest r = ObjectPool<SceneLoadAsyncRequest>.Alloc();
            r.AssetNames = CapacitiblePool<CapList<string>>.Alloc(1);
            r.AssetNames.Add(sceneName);
            r.onLoadFinishCallback = callback;
            r.CreateTime = TimerMgr.RealtimeSinceStartup;
            // Scene loads do not expire: the deadline is out of reach, and neither Load nor
            // OnLoadFinish tests it.
            r.Timeout = float.MaxValue;
            return r;
        }

        public override bool Load(Channel channel)
        {
            if (Parallel[(int)channel] >= ParallelLimit[(int)channel]) return false;
            Channel = channel;
            Parallel[(int)channel]++;
            // The bare scene name is passed without PathHead, unlike asset addresses.
            SceneHandle handle = AssetCatalogue.Current.LoadSceneAsync(AssetNames[0], activateOnLoad: true, priority: 100);
            UpdateAssetReference(AssetNames[0], handle);
            handle.Completed += OnLoadFinish;
            return true;
        }

        private void OnLoadFinish(AssetHandle handle)
        {
            Parallel[(int)Channel]--;
            Action<int>? cb = onLoadFinishCallback;
            // Logged before Free, which drops the list holding the scene name; the status can
            // still be read afterwards because it belongs to the handle.
            if (handle.Status != AsyncOperationStatus.Succeeded) ULogger.Error(0, "LoaderMgr: a scene load failed with {0} ({1}): {2}", LocalCode.FAILED, handle.Error, AssetNames[0]);
            Free();
            cb?.Invoke(handle.Status == AsyncOperationStatus.Succeeded ? (int)LocalCode.SUCCESS : (int)LocalCode.FAILED);
        }

        public override void Free()
        {
            base.Free();
            onLoadFinishCallback = null;
            ObjectPool<SceneLoadAsyncRequest>.Free(this);
        }
    }

    /// <summary>Supplies the asset head for blocking loads.</summary>
    public sealed class LoadSyncRequest : LoadRequestBase
    {
        /// <summary>
        /// A single shared instance with no names and no Load of its own; it is not drawn from a
        /// pool.
        /// </summary>
        public static readonly LoadSyncRequest Ins = new();
    }

    /// <summary>Loads files outside the catalogue by path.</summary>
    public sealed class LoadByFileProtocolRequest : LoadRequestBase
    {
        public static readonly LoadByFileProtocolRequest Ins = new();
    }

    /// <summary>The catalogue type of an asynchronous load: any object, a sprite or a text asset; null for anything else.</summary>
    private static Type? CatalogueKind(Type? requested)
    {
        // Types are matched exactly, so a subclass such as Prefab yields null and the load ends
        // with INVALID_ARG. To load one, pass no type and cast the result, as the shader-variant
        // warm-up does.
        if (requested is null || requested == typeof(EngineObject) || requested == typeof(object)) return typeof(EngineObject);
        if (requested == typeof(Sprite)) return typeof(Sprite);
        if (requested == typeof(TextAsset)) return typeof(TextAsset);
        return null;
    }
}
