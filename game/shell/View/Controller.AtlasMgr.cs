using System.Collections;
using Engine;
using Tessara;

namespace Game;

public abstract partial class Controller
{
    /// <summary>
    /// The sprite-atlas manager. Common atlases are loaded for a game state under a <see cref="StateCode"/> key and
    /// unloaded together by that key; private atlases are loaded for one view as it initialises and unloaded as it is
    /// destroyed. Sprites are looked up by name, a view's own atlases first, then the common atlases in the order
    /// their keys and names were stored. The engine's late-binding requests for an atlas by name are answered here
    /// too, each answer counting one reference.
    /// </summary>
    /// <remarks>
    /// One name may be loaded by several holders at once (the "Loading" atlas of the loading screen and of the match
    /// screen): each holder is kept and released on its own, and the name stays answerable while any of them is left.
    /// Main thread only.
    /// </remarks>
    public static partial class AtlasMgr
    {
        /// <summary>How long a late-binding request waits for its atlas before the image is left without it, in real seconds.</summary>
        public const float AtlasRequestWaitSeconds = 10f;

        private static World? _builtFor;
        private static Action<string, Action<SpriteAtlas?>>? _atlasReqEvent;
        private static Action<KelvoAdaptor>? _onGlobalDestroy;

        static AtlasMgr() => FrameworkServices.ResetWithEachWorld(Reset);

        // The common atlases by state key, and the keys in the order they were first stored.
        private static readonly Dictionary<StateCode, CapDictionary<string, SpriteAtlasHolder>> _allCommonAtlas = new();
        private static readonly List<StateCode> _commonOrder = new(4);
        private static readonly Dictionary<string, CapList<SpriteAtlasHolder>> _ui2Atlas = new(StringComparer.Ordinal);

        // Every stored holder of each name in storage order; the name maps to the latest one in AllLoadedAtlases.
        private static readonly Dictionary<string, List<SpriteAtlasHolder>> _holdersByName = new(StringComparer.Ordinal);
        private static readonly DoubleMap<string, SpriteAtlasHolder> _allLoadedAtlases = new();
        private static readonly Dictionary<string, int> _failedLoads = new(StringComparer.Ordinal);

        /// <summary>The common atlases by state key.</summary>
        public static IReadOnlyDictionary<StateCode, CapDictionary<string, SpriteAtlasHolder>> AllCommonAtlas => _allCommonAtlas;

        /// <summary>The private atlases by view name, in the order they finished loading.</summary>
        public static IReadOnlyDictionary<string, CapList<SpriteAtlasHolder>> UI2Atlas => _ui2Atlas;

        /// <summary>The most recently stored holder of each loaded atlas name.</summary>
        public static DoubleMap<string, SpriteAtlasHolder> AllLoadedAtlases => _allLoadedAtlases;

        /// <summary>Hooks the engine's atlas requests and frees every atlas when the global adaptor goes. Once per world.</summary>
        public static void Init()
        {
            World world = World.Require();
            if (ReferenceEquals(_builtFor, world))
            {
                ULogger.Error(0, "AtlasMgr.Init: the atlas manager is set up already; the second call changes nothing");
                return;
            }
            Reset();
            _builtFor = world;
            _atlasReqEvent = OnEngineRequestAtlas;
            SpriteAtlasManager.atlasRequested += _atlasReqEvent;
            _onGlobalDestroy = Free;
            GlobalAdaptor.Instance.KelvoAdaptor.onDestroy += _onGlobalDestroy;
        }

        /// <summary>
        /// Loads <paramref name="names"/> as the common atlases of <paramref name="state"/>, one started per frame; each
        /// that loads is stored under the key. <paramref name="callback"/> hears the last failure's code, or 0.
        /// </summary>
        public static void LoadCommonAtlas(StateCode state, IReadOnlyList<string> names, Action<int>? callback)
        {
            float start = Time.realtimeSinceStartup;
            CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(names.Count);
            for (int i = 0; i < names.Count; i++)
            {
                string name = names[i];
                int capacity = names.Count;
                tasks.Add(cb =>
                {
                    SpriteAtlasHolder holder = ObjectPool<SpriteAtlasHolder>.Alloc();
                    holder.Load(name, code =>
                    {
                        if (code == 0) StoreCommon(state, name, holder, capacity);
                        else LoadFailed(name, holder);
                        cb(code);
                    });
                });
            }
            string last = names.Count > 0 ? names[^1] : string.Empty;
            AsyncHelper.Parallel(tasks, code =>
            {
                ULogger.Dbg(0, "状态 {0} 公共图集加载完成，总耗时:{1},最后一个公共图集名:{2}", state, Time.realtimeSinceStartup - start, last);
                callback?.Invoke(code);
            }, true);
        }

        private static void StoreCommon(StateCode state, string name, SpriteAtlasHolder holder, int capacity)
        {
            if (!_allCommonAtlas.TryGetValue(state, out CapDictionary<string, SpriteAtlasHolder>? map))
            {
                map = CapDictionary<string, SpriteAtlasHolder>.Alloc(capacity);
                _allCommonAtlas[state] = map;
                _commonOrder.Add(state);
            }
            if (map.Remove(name, out SpriteAtlasHolder? previous))
            {
                // The same name loaded twice for one state: the earlier holder lets go, the later one is kept.
                ForgetHolder(previous);
                previous.Free(false);
                ObjectPool<SpriteAtlasHolder>.Free(previous);
            }
            map[name] = holder;
            RememberHolder(name, holder);
        }

        /// <summary>Frees every common atlas kept under <paramref name="state"/>; <paramref name="onFinish"/> hears 0 at once in every case.</summary>
        public static void UnLoadCommonAtlas(StateCode state, Action<int>? onFinish)
        {
            if (_allCommonAtlas.Remove(state, out CapDictionary<string, SpriteAtlasHolder>? map))
            {
                _commonOrder.Remove(state);
                foreach (KeyValuePair<string, SpriteAtlasHolder> kv in map)
                {
                    ForgetHolder(kv.Value);
                    kv.Value.Free(false);
                    ObjectPool<SpriteAtlasHolder>.Free(kv.Value);
                }
                map.Dispose();
                ULogger.Dbg(0, "{0}阶段公共图集卸载完成", state);
            }
            onFinish?.Invoke(0);
        }

        /// <summary>
        /// Loads a view's private atlases, one started per frame; those that load become the view's list (replacing an
        /// earlier one). <paramref name="onFinish"/> hears the last failure's code, or 0.
        /// </summary>
        public static void LoadUiPrivateAtlas(string viewName, string[] names, Action<int>? onFinish)
        {
            CapList<SpriteAtlasHolder> list = CapList<SpriteAtlasHolder>.Alloc(names.Length);
            CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(names.Length);
            foreach (string name in names)
            {
                tasks.Add(cb =>
                {
                    SpriteAtlasHolder holder = ObjectPool<SpriteAtlasHolder>.Alloc();
                    holder.Load(name, code =>
                    {
                        if (code == 0)
                        {
                            list.Add(holder);
                            RememberHolder(name, holder);
                        }
                        else
                        {
                            LoadFailed(name, holder);
                        }
                        cb(code);
                    });
                });
            }
            AsyncHelper.Parallel(tasks, code =>
            {
                if (_ui2Atlas.Remove(viewName, out CapList<SpriteAtlasHolder>? earlier)) ReleasePrivate(earlier);
                _ui2Atlas[viewName] = list;
                onFinish?.Invoke(code);
            }, true);
        }

        /// <summary>
        /// Unloads a view's private atlases: each holder gives back a reference and, once it holds none, lets its atlas
        /// go. A holder the engine still references stays loaded (and answerable) until its last reference goes.
        /// </summary>
        public static void UnLoadUiPrivateAtlas(string viewName)
        {
            if (!_ui2Atlas.Remove(viewName, out CapList<SpriteAtlasHolder>? list)) return;
            ReleasePrivate(list);
        }

        private static void ReleasePrivate(CapList<SpriteAtlasHolder> list)
        {
            foreach (SpriteAtlasHolder holder in list)
            {
                string? name = holder.AtlasName;
                holder.Free(true);
                if (holder.IsValid) continue;
                if (name is not null) ForgetHolder(name, holder);
                ObjectPool<SpriteAtlasHolder>.Free(holder);
            }
            list.Dispose();
        }

        /// <summary>
        /// The sprite of that name: from the view's own atlases first (in the order they finished loading), else from
        /// the common atlases, keys in storage order and each key's atlases in storage order; none when no atlas has it.
        /// </summary>
        public static Sprite? GetSprite(string spriteName, string? viewName)
        {
            if (!string.IsNullOrEmpty(viewName) && _ui2Atlas.TryGetValue(viewName, out CapList<SpriteAtlasHolder>? own))
            {
                for (int i = 0; i < own.Count; i++)
                {
                    Sprite? s = own[i].GetSprite(spriteName);
                    if (s is not null) return s;
                }
            }
            for (int k = 0; k < _commonOrder.Count; k++)
            {
                if (!_allCommonAtlas.TryGetValue(_commonOrder[k], out CapDictionary<string, SpriteAtlasHolder>? map)) continue;
                foreach (KeyValuePair<string, SpriteAtlasHolder> kv in map)
                {
                    Sprite? s = kv.Value.GetSprite(spriteName);
                    if (s is not null) return s;
                }
            }
            return null;
        }

        /// <summary>Whether one of the view's private atlases has the sprite (common atlases are not asked).</summary>
        public static bool ContainsSprite(string viewName, string spriteName)
        {
            if (!_ui2Atlas.TryGetValue(viewName, out CapList<SpriteAtlasHolder>? own)) return false;
            for (int i = 0; i < own.Count; i++)
            {
                if (own[i].ContainsSprite(spriteName)) return true;
            }
            return false;
        }

        /// <summary>Whether an atlas of that name is loaded.</summary>
        public static bool AtlasIsLoaded(string name) => _allLoadedAtlases.ContainsKey(name);

        /// <summary>
        /// The engine asks for an atlas by name: a loaded one is handed over at once (one more reference). Otherwise the
        /// request waits, checking every frame, and is answered on the first frame the atlas is stored; it gives up with
        /// a warning when a load of that name fails or after <see cref="AtlasRequestWaitSeconds"/>, so no request waits
        /// for ever (the image that asked stays without its sprite).
        /// </summary>
        public static void OnEngineRequestAtlas(string name, Action<SpriteAtlas?> callback)
        {
            if (_allLoadedAtlases.TryGetValue(name, out SpriteAtlasHolder? holder))
            {
                callback(holder.GetAtlas());
                return;
            }
            ULogger.Warn(0, "the engine asked for the atlas {0}, which is not loaded; the binding waits for it", name);
            CoroutineManager.Instance.StartCoroutine(WaitForAtlas(name, callback));
        }

        private static IEnumerator WaitForAtlas(string name, Action<SpriteAtlas?> callback)
        {
            World? world = World.Current;
            float deadline = Time.realtimeSinceStartup + AtlasRequestWaitSeconds;
            int failuresBefore = _failedLoads.GetValueOrDefault(name);
            while (true)
            {
                yield return null;
                if (!ReferenceEquals(world, _builtFor))
                {
                    callback(null);
                    yield break;
                }
                if (_allLoadedAtlases.TryGetValue(name, out SpriteAtlasHolder? holder))
                {
                    callback(holder.GetAtlas());
                    yield break;
                }
                if (_failedLoads.GetValueOrDefault(name) != failuresBefore || Time.realtimeSinceStartup >= deadline)
                {
                    ULogger.Warn(0, "the engine's request for the atlas {0} is given up: it did not load; the images that want its sprites stay empty", name);
                    callback(null);
                    yield break;
                }
            }
        }

        /// <summary>Unhooks the engine and frees every loaded atlas without counting references (the global adaptor went).</summary>
        public static void Free(KelvoAdaptor? adaptor)
        {
            if (_atlasReqEvent is not null) SpriteAtlasManager.atlasRequested -= _atlasReqEvent;
            _atlasReqEvent = null;
            foreach (List<SpriteAtlasHolder> holders in _holdersByName.Values)
            {
                foreach (SpriteAtlasHolder h in holders) h.Free(false);
            }
            foreach (CapDictionary<string, SpriteAtlasHolder> map in _allCommonAtlas.Values) map.Dispose();
            foreach (CapList<SpriteAtlasHolder> list in _ui2Atlas.Values) list.Dispose();
            _allCommonAtlas.Clear();
            _commonOrder.Clear();
            _ui2Atlas.Clear();
            _holdersByName.Clear();
            _allLoadedAtlases.Clear();
        }

        private static void RememberHolder(string name, SpriteAtlasHolder holder)
        {
            if (!_holdersByName.TryGetValue(name, out List<SpriteAtlasHolder>? holders))
            {
                holders = new List<SpriteAtlasHolder>(2);
                _holdersByName[name] = holders;
            }
            holders.Add(holder);
            SetLatest(name, holder);
        }

        private static void ForgetHolder(SpriteAtlasHolder holder)
        {
            if (holder.AtlasName is { } name) ForgetHolder(name, holder);
        }

        /// <summary>Drops a holder from its name; the name then answers with the latest holder left, or leaves the loaded atlases.</summary>
        private static void ForgetHolder(string name, SpriteAtlasHolder holder)
        {
            if (!_holdersByName.TryGetValue(name, out List<SpriteAtlasHolder>? holders)) return;
            holders.Remove(holder);
            if (_allLoadedAtlases.ContainsValue(holder)) _allLoadedAtlases.RemoveByValue(holder);
            if (holders.Count > 0)
            {
                SetLatest(name, holders[^1]);
                return;
            }
            _holdersByName.Remove(name);
            // No holder of the name is left: the engine must ask again rather than keep drawing a released atlas.
            SpriteAtlasManager.Forget(name);
        }

        private static void SetLatest(string name, SpriteAtlasHolder holder)
        {
            if (_allLoadedAtlases.ContainsKey(name)) _allLoadedAtlases.RemoveByKey(name);
            _allLoadedAtlases.Add(name, holder);
        }

        private static void LoadFailed(string name, SpriteAtlasHolder holder)
        {
            _failedLoads[name] = _failedLoads.GetValueOrDefault(name) + 1;
            holder.Free(false);
            ObjectPool<SpriteAtlasHolder>.Free(holder);
        }

        /// <summary>Forgets every atlas and the engine hook: a new world sets the manager up again.</summary>
        private static void Reset()
        {
            if (_atlasReqEvent is not null) SpriteAtlasManager.atlasRequested -= _atlasReqEvent;
            if (_onGlobalDestroy is not null && _builtFor is not null && ReferenceEquals(_builtFor, World.Current) && GlobalAdaptor.HasInstance)
            {
                GlobalAdaptor.Instance.KelvoAdaptor.onDestroy -= _onGlobalDestroy;
            }
            foreach (string name in _holdersByName.Keys) SpriteAtlasManager.Forget(name);
            _atlasReqEvent = null;
            _onGlobalDestroy = null;
            _builtFor = null;
            _allCommonAtlas.Clear();
            _commonOrder.Clear();
            _ui2Atlas.Clear();
            _holdersByName.Clear();
            _allLoadedAtlases.Clear();
            _failedLoads.Clear();
        }
    }
}
