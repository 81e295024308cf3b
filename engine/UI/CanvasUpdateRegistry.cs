namespace Engine;

/// <summary>
/// The queues of canvas elements waiting for a rebuild: layout elements (run through the pre-layout, layout and
/// post-layout phases, parents before children) and graphic elements (pre-render and late pre-render). The canvas
/// system runs both once a frame, just before it builds the draw list, and on <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
public sealed class CanvasUpdateRegistry
{
    private readonly List<ICanvasElement> _layout = new();
    private readonly List<ICanvasElement> _graphic = new();
    private readonly HashSet<ICanvasElement> _layoutSet = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ICanvasElement> _graphicSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _depths = new();

    /// <summary>True while the layout phases run.</summary>
    public bool IsRebuildingLayout { get; private set; }

    /// <summary>True while the graphic phases run.</summary>
    public bool IsRebuildingGraphics { get; private set; }

    /// <summary>The current world's registry.</summary>
    public static CanvasUpdateRegistry instance => CanvasSystem.Of(World.Require()).Registry;

    /// <summary>Queues the element for the layout phases of the next canvas update.</summary>
    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => instance.AddLayout(element);

    /// <summary>Queues the element; false when it was queued already.</summary>
    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement element) => instance.AddLayout(element);

    /// <summary>Queues the element for the graphic phases of the next canvas update.</summary>
    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => instance.AddGraphic(element);

    /// <summary>Queues the element; false when it was queued already.</summary>
    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement element) => instance.AddGraphic(element);

    /// <summary>Takes the element out of both queues.</summary>
    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        CanvasUpdateRegistry r = instance;
        if (r._layoutSet.Remove(element)) r._layout.Remove(element);
        if (r._graphicSet.Remove(element)) r._graphic.Remove(element);
    }

    /// <summary>Whether the layout phases are running.</summary>
    public static bool IsRebuildingLayoutNow() => instance.IsRebuildingLayout;

    /// <summary>Whether the graphic phases are running.</summary>
    public static bool IsRebuildingGraphicsNow() => instance.IsRebuildingGraphics;

    internal bool TryQueueLayout(ICanvasElement element) => AddLayout(element);

    private bool AddLayout(ICanvasElement element)
    {
        if (element is null || !_layoutSet.Add(element)) return false;
        _layout.Add(element);
        return true;
    }

    private bool AddGraphic(ICanvasElement element)
    {
        if (element is null || !_graphicSet.Add(element)) return false;
        _graphic.Add(element);
        return true;
    }

    /// <summary>The layout pass, then the graphic pass. Elements queued during a pass run in the same pass.</summary>
    internal void PerformUpdate()
    {
        if (_layout.Count > 0) RunLayout();
        if (_graphic.Count > 0) RunGraphics();
    }

    private void RunLayout()
    {
        IsRebuildingLayout = true;
        try
        {
            SortByDepth(_layout);
            for (int phase = (int)CanvasUpdate.Prelayout; phase <= (int)CanvasUpdate.PostLayout; phase++)
            {
                for (int i = 0; i < _layout.Count; i++) Run(_layout[i], (CanvasUpdate)phase);
            }
            for (int i = 0; i < _layout.Count; i++)
            {
                if (!_layout[i].IsDestroyed()) _layout[i].LayoutComplete();
            }
        }
        finally
        {
            _layout.Clear();
            _layoutSet.Clear();
            IsRebuildingLayout = false;
        }
    }

    private void RunGraphics()
    {
        IsRebuildingGraphics = true;
        try
        {
            for (int phase = (int)CanvasUpdate.PreRender; phase <= (int)CanvasUpdate.LatePreRender; phase++)
            {
                for (int i = 0; i < _graphic.Count; i++) Run(_graphic[i], (CanvasUpdate)phase);
            }
            for (int i = 0; i < _graphic.Count; i++)
            {
                if (!_graphic[i].IsDestroyed()) _graphic[i].GraphicUpdateComplete();
            }
        }
        finally
        {
            _graphic.Clear();
            _graphicSet.Clear();
            IsRebuildingGraphics = false;
        }
    }

    private static void Run(ICanvasElement e, CanvasUpdate phase)
    {
        if (e.IsDestroyed()) return;
        try { e.Rebuild(phase); }
        catch (Exception ex) { World.Report(ex); }
    }

    /// <summary>Parents before children: a stable insertion sort by the number of ancestors.</summary>
    private void SortByDepth(List<ICanvasElement> list)
    {
        _depths.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int d = 0;
            if (!list[i].IsDestroyed())
            {
                for (Transform? t = list[i].transform.Parent; t is not null; t = t.Parent) d++;
            }
            _depths.Add(d);
        }
        for (int i = 1; i < list.Count; i++)
        {
            ICanvasElement e = list[i];
            int d = _depths[i];
            int j = i - 1;
            while (j >= 0 && _depths[j] > d)
            {
                list[j + 1] = list[j];
                _depths[j + 1] = _depths[j];
                j--;
            }
            list[j + 1] = e;
            _depths[j + 1] = d;
        }
    }
}
