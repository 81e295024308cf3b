using Engine;

namespace Game;

public abstract partial class Controller
{
    /// <summary>What controllers and other game code call on the view and atlas managers.</summary>
    public static class Public
    {
        /// <summary>Builds the UI layers (<see cref="UIMgr.Init"/>).</summary>
        public static void Initialize() => UIMgr.Init();

        /// <summary>Sets up the atlas manager (<see cref="AtlasMgr.Init"/>).</summary>
        public static void InitAtlasMgr() => AtlasMgr.Init();

        /// <summary>A layer's transform as a rectangle; none before the layers stand.</summary>
        public static RectTransform? GetUILayerParent(eUILayerType layer) => UIMgr.GetUILayerParent(layer) as RectTransform;

        public static View? GetView(string viewId) => UIMgr.GetView(viewId);

        public static IReadOnlyDictionary<eUILayerType, Transform> UILayerRoot => UIMgr.UILayerRoot;

        public static void LoadCommonAtlas(StateCode state, IReadOnlyList<string> names, Action<int>? callback) => AtlasMgr.LoadCommonAtlas(state, names, callback);

        public static void UnLoadCommonAtlas(StateCode state, Action<int>? callback) => AtlasMgr.UnLoadCommonAtlas(state, callback);

        public static void LoadUiPrivateAtlas(string viewName, string[] names, Action<int>? callback) => AtlasMgr.LoadUiPrivateAtlas(viewName, names, callback);

        public static void UnLoadUiPrivateAtlas(string viewName) => AtlasMgr.UnLoadUiPrivateAtlas(viewName);

        public static Sprite? GetSprite(string spriteName, string? viewName) => AtlasMgr.GetSprite(spriteName, viewName);
    }
}
