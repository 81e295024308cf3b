namespace Engine;

/// <summary>A graphic in drawing order, with what its ancestors decided for it.</summary>
internal struct UIWalkItem
{
    public Graphic Graphic;

    /// <summary>The nearest enabled canvas: the one whose raycaster can hit the graphic.</summary>
    public Canvas Canvas;

    public Rect Clip;
    public bool Clipped;
    public float Alpha;
    public bool BlocksRaycasts;

    /// <summary>Screen pixels per canvas unit of the root canvas.</summary>
    public float Scale;

    /// <summary>Not drawn (a mask's hidden graphic), though it can still be hit.</summary>
    public bool Hidden;
}

public sealed partial class CanvasSystem
{
    private readonly List<Canvas> _sorting = new();
    private UIWalkItem[] _items = new UIWalkItem[64];
    private int _itemCount;

    /// <summary>The frame's draw list, rebuilt at the end of every frame.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>The graphics of the last walk, bottom-most first.</summary>
    internal ReadOnlySpan<UIWalkItem> Items => _items.AsSpan(0, _itemCount);

    private struct WalkState
    {
        public Canvas Canvas;
        public Rect Clip;
        public bool Clipped;
        public float Alpha;
        public bool Blocks;
        public float Scale;
    }

    /// <summary>
    /// Lists every drawable graphic in drawing order: the sorting canvases (roots, and nested canvases that
    /// override sorting) by layer, order and hierarchy, each one's subtree depth-first.
    /// </summary>
    internal void Walk()
    {
        _sorting.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Canvas root = c.rootCanvas;
            if (root.renderMode == RenderMode.WorldSpace) continue;
            if (ReferenceEquals(root, c) || (c.overrideSorting && !HiddenByCanvasAbove(c))) _sorting.Add(c);
        }
        SortCanvases(_sorting);
        for (int i = 0; i < _itemCount; i++) _items[i] = default;
        _itemCount = 0;
        for (int i = 0; i < _sorting.Count; i++)
        {
            Canvas sc = _sorting[i];
            var state = new WalkState { Canvas = sc, Alpha = 1f, Blocks = true, Scale = sc.scaleFactor };
            if (!ReferenceEquals(sc.rootCanvas, sc)) GroupsAbove(sc.transform, ref state);
            Visit(sc.gameObject, state, isSortingRoot: true);
        }
    }

    private static bool HiddenByCanvasAbove(Canvas c)
    {
        for (Transform? t = c.transform.Parent; t is not null; t = t.Parent)
        {
            Canvas? above = t.gameObject.GetComponent<Canvas>();
            if (above is not null && !above.enabled) return true;
        }
        return false;
    }

    /// <summary>A nested sorting canvas still fades and blocks with the canvas groups above it.</summary>
    private static void GroupsAbove(Transform start, ref WalkState state)
    {
        float alpha = 1f;
        bool blocks = true;
        for (Transform? t = start.Parent; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
        state.Alpha = alpha;
        state.Blocks = blocks;
    }

    private void Visit(GameObject go, WalkState state, bool isSortingRoot)
    {
        if (!go.activeInHierarchy) return;
        List<Component> comps = go.Components;
        Rect childClip = state.Clip;
        bool childClipped = state.Clipped;
        bool hideOwnGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when !isSortingRoot:
                    // A disabled canvas hides its subtree; one that sorts on its own is drawn in its own turn.
                    if (!c.enabled || c.overrideSorting) return;
                    state.Canvas = c;
                    break;
                case CanvasGroup g when g.enabled:
                    state.Alpha = g.ignoreParentGroups ? g.alpha : state.Alpha * g.alpha;
                    state.Blocks = g.ignoreParentGroups ? g.blocksRaycasts : state.Blocks && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    childClip = childClipped ? UIClip.Intersect(childClip, m.canvasRect) : m.canvasRect;
                    childClipped = true;
                    break;
                case Mask mk when mk.enabled:
                    childClip = childClipped ? UIClip.Intersect(childClip, UIClip.ScreenBounds(mk.rectTransform)) : UIClip.ScreenBounds(mk.rectTransform);
                    childClipped = true;
                    hideOwnGraphic = !mk.showMaskGraphic;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.isActiveAndEnabled) AddItem(g, state, hideOwnGraphic);
        }
        List<Transform> kids = go.transform.Children;
        state.Clip = childClip;
        state.Clipped = childClipped;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, state, isSortingRoot: false);
    }

    private void AddItem(Graphic g, in WalkState state, bool hidden)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new UIWalkItem
        {
            Graphic = g,
            Canvas = state.Canvas,
            Clip = state.Clip,
            Clipped = state.Clipped,
            Alpha = state.Alpha,
            BlocksRaycasts = state.Blocks,
            Scale = state.Scale,
            Hidden = hidden,
        };
    }

    /// <summary>Stable insertion sort: sorting layer, then order, then hierarchy order.</summary>
    private static void SortCanvases(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Canvas c = list[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(list[j], c) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int byLayer = SortLayer(a).CompareTo(SortLayer(b));
        if (byLayer != 0) return byLayer;
        int byOrder = SortOrder(a).CompareTo(SortOrder(b));
        if (byOrder != 0) return byOrder;
        return HierarchyOrder.Compare(a.transform, b.transform);
    }

    private static int SortLayer(Canvas c) => c.sortingLayerID;

    private static int SortOrder(Canvas c) => c.sortingOrder;

    /// <summary>Walks the canvases and turns every drawable graphic into a draw, rebuilding the meshes that are dirty.</summary>
    internal void BuildDrawList()
    {
        int pageChanges = GlyphAtlas.Changes;
        BuildDrawListOnce();
        // A glyph page that grew during the build moved the glyphs of texts drawn before it: build once more.
        if (GlyphAtlas.Changes != pageChanges)
        {
            using WorkProbe.Scope again = WorkProbe.Enter("UI draw list again");
            BuildDrawListOnce();
        }
    }

    private void BuildDrawListOnce()
    {
        Walk();
        UIDrawList list = DrawList;
        list.Begin(_world.FrameCount);
        for (int i = 0; i < _itemCount; i++)
        {
            ref UIWalkItem item = ref _items[i];
            Graphic g = item.Graphic;
            g.depth = i;
            if (item.Hidden || item.Alpha <= 0f) continue;
            using (WorkProbe.Enter("UI mesh", g.name)) g.EnsureMesh(item.Scale);
            UIMesh mesh = g.Mesh;
            if (mesh.VertexCount == 0 || mesh.IndexCount == 0) continue;
            Texture2D? texture = g.mainTexture;
            if (texture is not null && !EngineObject.Alive(texture)) continue;
            g.EnsureScreenVertices(item.Alpha);
            Material m = g.materialForRendering;
            string shaderName = m.shader.name;
            list.Add(new UIDrawCommand
            {
                Graphic = g,
                Texture = texture,
                Material = m,
                ShaderName = shaderName,
                Gray = IsGray(m, shaderName),
                Vertices = g.ScreenVertices,
                VertexCount = mesh.VertexCount,
                MeshVertices = mesh.Vertices,
                Indices = mesh.Indices,
                IndexCount = mesh.IndexCount,
                Clipped = item.Clipped,
                ClipRect = item.Clip,
            });
        }
    }

    /// <summary>The grey UI shader and its switch.</summary>
    public const string GrayShaderName = "UI/Nembo/Default";

    public const string GrayProperty = "_UseGray";

    private static bool IsGray(Material m, string shaderName) =>
        string.Equals(shaderName, GrayShaderName, StringComparison.Ordinal) && m.GetInt(GrayProperty) != 0;
}
