using Engine;
using Tessara;

namespace Game;

public abstract partial class Controller
{
    /// <summary>
    /// The UI view manager: the nine layers under "#UIRoot", the views that are shown and those hidden but kept
    /// (cached, their template instance parked), the list of opened ids that a hide goes back along, and the waiting
    /// counter that blocks all UI input while a rewarded ad runs. A view id is in at most one of the two maps.
    /// </summary>
    /// <remarks>Main thread only. <see cref="Init"/> builds it for the running world.</remarks>
    public static partial class UIMgr
    {
        /// <summary>The name of the hidden default background made at start-up.</summary>
        public const string DefaultBgName = "@DefaultBg";

        /// <summary>The prefix of the layer objects' names, followed by the layer's member name.</summary>
        public const string LayerNamePrefix = "#Layer-";

        private static readonly int LayerCount = Enum.GetValues<eUILayerType>().Length;
        private static World? _builtFor;
        private static Image? _defaultBg;
        private static readonly Dictionary<eUILayerType, Transform> _uiLayerRoot = new();
        private static Transform?[] _layerTransforms = new Transform?[LayerCount];
        private static readonly List<string> _openList = new(256);
        private static readonly Dictionary<string, View> _showViews = new(32, StringComparer.Ordinal);
        private static readonly Dictionary<string, View> _cachedViews = new(32, StringComparer.Ordinal);
        private static readonly List<ViewTransition> _transitions = new(8);
        private static readonly List<ViewTransition> _ticking = new(8);

        static UIMgr() => FrameworkServices.ResetWithEachWorld(Reset);
        private static readonly Action<KelvoAdaptor> _tick = Tick;

        /// <summary>The hidden default background (an image under the UI root, made inactive at start-up).</summary>
        public static Image? DefaultBg => IsBuilt ? _defaultBg : null;

        /// <summary>The layers' transforms by layer.</summary>
        public static IReadOnlyDictionary<eUILayerType, Transform> UILayerRoot => _uiLayerRoot;

        /// <summary>The layers' transforms, indexed by the layer's value.</summary>
        public static IReadOnlyList<Transform?> LayerTransforms => _layerTransforms;

        /// <summary>The ids of the views opened with their id recorded, in opening order.</summary>
        public static IReadOnlyList<string> OpenList => _openList;

        /// <summary>The views being shown or shown, by id.</summary>
        public static IReadOnlyDictionary<string, View> ShowViews => _showViews;

        /// <summary>The views hidden but kept, by id.</summary>
        public static IReadOnlyDictionary<string, View> CachedViews => _cachedViews;

        /// <summary>Whether the layers stand in the running world.</summary>
        public static bool IsBuilt => _builtFor is not null && ReferenceEquals(_builtFor, World.Current);

        /// <summary>The last id of the open list; none when it is empty.</summary>
        public static string? LastViewId => _openList.Count > 0 ? _openList[^1] : null;

        /// <summary>
        /// Builds the UI root's children, once per world: "@DefaultBg" (an image, inactive), then one layer object per
        /// <see cref="eUILayerType"/> in value order ("#Layer-Scene" ... "#Layer-GM"), each stretched over the root with
        /// a graphic raycaster, its own sorting canvas (the sorting layer at its index) and a canvas group.
        /// </summary>
        public static void Init()
        {
            World world = World.Require();
            if (ReferenceEquals(_builtFor, world))
            {
                ULogger.Error(0, "UIMgr.Init: the UI layers are built already; the second call changes nothing");
                return;
            }
            Reset();
            _builtFor = world;
            RectTransform uiRoot = HierarachyNode.UiRoot;
            int ui = LayerDefine.UI;

            var bg = new GameObject(DefaultBgName, typeof(RectTransform), typeof(Image));
            bg.SetLayerRecursive(ui, null);
            bg.transform.Attach(uiRoot);
            bg.SetActive(false);
            _defaultBg = bg.GetComponent<Image>();

            if (SortingLayer.layerCount < LayerCount)
            {
                ULogger.Error(0, "UIMgr.Init: the project defines {0} sorting layers, the UI needs {1}; the upper layers share the last", SortingLayer.layerCount, LayerCount);
            }
            foreach (eUILayerType layer in Enum.GetValues<eUILayerType>())
            {
                int i = (int)layer;
                var go = new GameObject(LayerNamePrefix + layer, typeof(RectTransform));
                go.layer = ui;
                var rt = (RectTransform)go.transform;
                rt.anchorMin = Vector2.zero;
                rt.anchorMax = Vector2.one;
                rt.offsetMin = Vector2.zero;
                rt.offsetMax = Vector2.zero;
                rt.Attach(uiRoot);
                _layerTransforms[i] = rt;
                _uiLayerRoot[layer] = rt;
                go.AddComponent<GraphicRaycaster>();
                Canvas canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
                go.AddComponent<CanvasGroup>();
                canvas.overrideSorting = true;
                canvas.sortingLayerID = SortingLayer.IdAt(Math.Min(i, SortingLayer.layerCount - 1));
            }
            GlobalAdaptor.Instance.KelvoAdaptor.update += _tick;
        }

        /// <summary>The transform of a layer; none before <see cref="Init"/>.</summary>
        public static Transform? GetUILayerParent(eUILayerType layer)
        {
            int i = (int)layer;
            return IsBuilt && i >= 0 && i < _layerTransforms.Length ? _layerTransforms[i] : null;
        }

        /// <summary>The shown view of the id, else the cached one, else none.</summary>
        public static View? GetView(string viewId) =>
            _showViews.TryGetValue(viewId, out View? v) ? v : _cachedViews.TryGetValue(viewId, out v) ? v : null;

        /// <summary>Shows the view of a known class under its class name, creating it on first use.</summary>
        public static T? ShowView<T>(Action<int>? callback = null, bool recordViewList = false, object[]? args = null) where T : View, new() =>
            (T?)ShowView(typeof(T).Name, typeof(T), callback, recordViewList, args);

        /// <summary>
        /// Shows the view <paramref name="viewId"/>: a cached one comes back without reloading, else a new
        /// <paramref name="viewType"/> is made and initialised first. <paramref name="callback"/> hears 0 once the view
        /// is shown, 0x10000 when it is shown already, 65548 when its assets are not enough, or the failure of its
        /// template's load. Returns the view (already while it loads), or none.
        /// </summary>
        public static View? ShowView(string viewId, Type? viewType, Action<int>? callback, bool recordViewList, object[]? args)
        {
            if (_showViews.ContainsKey(viewId))
            {
                ULogger.Error(0, "View: {0} is already opened", viewId);
                callback?.Invoke((int)LocalCode.FAILED);
                return null;
            }
            if (_cachedViews.Remove(viewId, out View? view))
            {
                // Back from the cache.
            }
            else if (viewType is null || !typeof(View).IsAssignableFrom(viewType) || viewType.IsAbstract)
            {
                ULogger.Error(0, "View: {0} cannot be made: {1} is not a view class", viewId, viewType?.FullName ?? "no class");
                callback?.Invoke((int)LocalCode.INVALID_ARG);
                return null;
            }
            else
            {
                view = (View)Activator.CreateInstance(viewType)!;
            }
            view.ViewId = viewId;
            if (!view.AssetsIsEnough())
            {
                ULogger.Error(0, "View: {0} asset is no enough", viewId);
                _cachedViews[viewId] = view;
                callback?.Invoke((int)LocalCode.ASSET_MISSING);
                return null;
            }
            if (recordViewList) _openList.Add(viewId);
            _showViews[viewId] = view;
            if (view.ViewStatus is eViewStatus.Destory or eViewStatus.Invalid)
            {
                StartLoad(view, viewId, callback, args);
            }
            else
            {
                Show(view, callback, args);
            }
            return view;
        }

        // Apart from ShowView, so that its closure is made only for a load (a captured parameter would make it on every call).
        private static void StartLoad(View view, string viewId, Action<int>? callback, object[]? args) =>
            view.Init(code => OnViewLoaded(view, viewId, code, callback, args));

        /// <summary>Shows an initialised view: its root's destroy is hooked to the clean-up, then its show runs.</summary>
        internal static void Show(View view, Action<int>? callback, object[]? args)
        {
            view.HookRootDestroy();
            view.OnShow(callback, args);
        }

        /// <summary>What a show does once the view's template has loaded (or failed to).</summary>
        internal static void OnViewLoaded(View view, string viewId, int code, Action<int>? callback, object[]? args)
        {
            bool stillShown = _showViews.TryGetValue(viewId, out View? shown) && ReferenceEquals(shown, view);
            if (code != 0 && view.ViewRoot is null)
            {
                // Nothing to show: the view is forgotten, so a later show tries again with a new one.
                if (stillShown)
                {
                    _showViews.Remove(viewId);
                    RemoveFromOpenList(viewId);
                }
                callback?.Invoke(code);
                return;
            }
            if (!stillShown || view.IsHided)
            {
                // Hidden or destroyed while it loaded: it stays where that left it.
                callback?.Invoke((int)LocalCode.CANCELED);
                return;
            }
            Show(view, callback, args);
        }

        /// <summary>
        /// Hides a shown view; once it is hidden it is cached, <paramref name="callback"/> hears the code, its id leaves
        /// the open list, and the last id left on the list is shown again. A view that is not shown logs an error and
        /// <paramref name="callback"/> hears 0x10000.
        /// </summary>
        public static void HideView(string viewId, Action<int>? callback)
        {
            if (!_showViews.TryGetValue(viewId, out View? view))
            {
                ULogger.Error(0, "View: {0} is already Hided", viewId);
                callback?.Invoke((int)LocalCode.FAILED);
                return;
            }
            view.OnHide(HideCompletion.Take(viewId, view, callback));
        }

        /// <summary>The end of a hide: shown to cached, the caller told, the open list walked back.</summary>
        internal static void OnViewHidden(string viewId, View view, int code, Action<int>? callback)
        {
            if (_showViews.TryGetValue(viewId, out View? shown) && ReferenceEquals(shown, view))
            {
                _showViews.Remove(viewId);
                _cachedViews[viewId] = view;
            }
            callback?.Invoke(code);
            RemoveFromOpenList(viewId);
            if (_openList.Count == 0) return;
            string lastId = _openList[^1];
            _openList.RemoveAt(_openList.Count - 1);
            ShowView(lastId, null, null, true, null);
        }

        /// <summary>Destroys a shown or cached view and forgets its id; any other id logs an error.</summary>
        public static void DestroyUI(string viewId)
        {
            View? view = GetView(viewId);
            if (view is null)
            {
                ULogger.Error(0, "View: {0} is notfound is Cached or Showed", viewId);
                return;
            }
            view.OnDestory();
            Forget(viewId);
        }

        /// <summary>A view's root was destroyed from outside: the view is destroyed and forgotten, if it is still known.</summary>
        internal static void OnViewRootDestroyed(View view)
        {
            string? id = view.ViewId;
            if (id is null || !ReferenceEquals(GetView(id), view)) return;
            DestroyUI(id);
        }

        private static void Forget(string viewId)
        {
            _showViews.Remove(viewId);
            _cachedViews.Remove(viewId);
            RemoveFromOpenList(viewId);
        }

        private static void RemoveFromOpenList(string viewId)
        {
            for (int i = _openList.Count - 1; i >= 0; i--)
            {
                if (string.Equals(_openList[i], viewId, StringComparison.Ordinal)) _openList.RemoveAt(i);
            }
        }

        /// <summary>Hides every shown and cached view of <paramref name="layer"/> (cached ones log the already-hidden error).</summary>
        public static void HideViewWith(eUILayerType layer)
        {
            using CapDictionary<string, View> all = CapDictionary<string, View>.Alloc(_showViews.Count + _cachedViews.Count);
            foreach (KeyValuePair<string, View> kv in _showViews) all[kv.Key] = kv.Value;
            foreach (KeyValuePair<string, View> kv in _cachedViews) all[kv.Key] = kv.Value;
            foreach (KeyValuePair<string, View> kv in all)
            {
                if (kv.Value.LayerType == layer) HideView(kv.Key, null);
            }
        }

        /// <summary>Shows (alpha 1) or hides (alpha 0) a whole layer through its canvas group.</summary>
        public static void SetUILayerActive(eUILayerType layer, bool active)
        {
            CanvasGroup? group = GetUILayerParent(layer)?.gameObject.GetComponent<CanvasGroup>();
            if (group is not null) group.alpha = active ? 1f : 0f;
        }

        /// <summary>Applies <see cref="SetUILayerActive"/> to every layer below <paramref name="layer"/>.</summary>
        public static void SetUILayerUnderActive(eUILayerType layer, bool active)
        {
            if (!IsBuilt) return;
            for (int i = 0; i < (int)layer && i < _layerTransforms.Length; i++) SetUILayerActive((eUILayerType)i, active);
        }

        /// <summary>Sets the additional shader channels of a layer's canvas.</summary>
        public static void SetAdditionalShaderChannels(eUILayerType layer, AdditionalCanvasShaderChannels channels)
        {
            Canvas? canvas = GetUILayerParent(layer)?.gameObject.GetComponent<Canvas>();
            if (canvas is not null) canvas.additionalShaderChannels = channels;
        }

        internal static void AddTransition(ViewTransition t)
        {
            if (!_transitions.Contains(t)) _transitions.Add(t);
        }

        internal static void RemoveTransition(ViewTransition t) => _transitions.Remove(t);

        /// <summary>Advances the running transitions; a transition's ending may start or stop others.</summary>
        private static void Tick(KelvoAdaptor _)
        {
            if (_transitions.Count == 0) return;
            float dt = Time.unscaledDeltaTime;
            _ticking.Clear();
            _ticking.AddRange(_transitions);
            for (int i = 0; i < _ticking.Count; i++)
            {
                ViewTransition t = _ticking[i];
                if (t.Running) t.Advance(dt);
            }
            _ticking.Clear();
        }

        /// <summary>Forgets the layers, the views, the transitions and the waiting count: a new world builds its own.</summary>
        private static void Reset()
        {
            if (_builtFor is not null && ReferenceEquals(_builtFor, World.Current) && GlobalAdaptor.HasInstance) GlobalAdaptor.Instance.KelvoAdaptor.update -= _tick;
            _builtFor = null;
            _defaultBg = null;
            _uiLayerRoot.Clear();
            _layerTransforms = new Transform?[LayerCount];
            _openList.Clear();
            _showViews.Clear();
            _cachedViews.Clear();
            _transitions.Clear();
            _ticking.Clear();
            ResetWaiting();
        }
    }
}
