namespace Engine;

/// <summary>
/// Runs the layout of one layout root: sizes are computed children first, then controllers set them parents
/// first, the horizontal axis completely before the vertical one (so heights may depend on widths).
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Action<Component> CalcHorizontal = static c => ((ILayoutElement)c).CalculateLayoutInputHorizontal();
    private static readonly Action<Component> CalcVertical = static c => ((ILayoutElement)c).CalculateLayoutInputVertical();
    private static readonly Action<Component> SetHorizontal = static c => ((ILayoutController)c).SetLayoutHorizontal();
    private static readonly Action<Component> SetVertical = static c => ((ILayoutController)c).SetLayoutVertical();

    private readonly RectTransform _root;

    private LayoutRebuilder(RectTransform root) { _root = root; }

    public Transform transform => _root;

    public bool IsDestroyed() => !EngineObject.Alive(_root);

    /// <summary>
    /// Queues the layout of the outermost chain of layout groups that contains <paramref name="rect"/> for the next
    /// canvas update. Nothing is queued when no layout controller is involved.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (!EngineObject.Alive(rect) || World.Current is not World world) return;
        RectTransform layoutRoot = rect;
        for (Transform? t = rect.Parent; t is RectTransform parent; t = parent.Parent)
        {
            if (!HasLive<ILayoutGroup>(parent)) break;
            layoutRoot = parent;
        }
        if (ReferenceEquals(layoutRoot, rect) && !HasLive<ILayoutController>(rect)) return;
        CanvasSystem system = CanvasSystem.Of(world);
        system.Registry.TryQueueLayout(CanvasSystem.RebuilderFor(layoutRoot));
    }

    /// <summary>Runs the layout of <paramref name="layoutRoot"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (!EngineObject.Alive(layoutRoot)) return;
        new LayoutRebuilder(layoutRoot).Rebuild(CanvasUpdate.Layout);
    }

    internal static LayoutRebuilder Create(RectTransform root) => new(root);

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || !EngineObject.Alive(_root)) return;
        Calculate(_root, CalcHorizontal);
        Control(_root, SetHorizontal);
        Calculate(_root, CalcVertical);
        Control(_root, SetVertical);
    }

    public void LayoutComplete() { }

    public void GraphicUpdateComplete() { }

    private static void Calculate(RectTransform rect, Action<Component> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        // Groups that ignore their children's sizes still have children that compute theirs, so always go down.
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Calculate(child, action);
        }
        ForEachLive<ILayoutElement>(rect, action);
    }

    private static void Control(RectTransform rect, Action<Component> action)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        // Self controllers first (a fitter sizes the group), then the groups that place the children.
        ForEachLive<ILayoutSelfController>(rect, action);
        ForEachLiveExcept<ILayoutController, ILayoutSelfController>(rect, action);
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child) Control(child, action);
        }
    }

    private static bool HasLive<T>(RectTransform rect) where T : class
    {
        List<Component> list = rect.gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && list[i] is Behaviour { isActiveAndEnabled: true }) return true;
        }
        return false;
    }

    private static void ForEachLive<T>(RectTransform rect, Action<Component> action) where T : class
    {
        List<Component> list = rect.gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && list[i] is Behaviour { isActiveAndEnabled: true }) Invoke(action, list[i]);
        }
    }

    private static void ForEachLiveExcept<T, TExcept>(RectTransform rect, Action<Component> action) where T : class where TExcept : class
    {
        List<Component> list = rect.gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && list[i] is not TExcept && list[i] is Behaviour { isActiveAndEnabled: true }) Invoke(action, list[i]);
        }
    }

    private static void Invoke(Action<Component> action, Component c)
    {
        try { action(c); }
        catch (Exception e) { World.Report(e); }
    }
}
