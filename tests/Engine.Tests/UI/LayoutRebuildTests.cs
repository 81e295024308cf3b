/*
 * Checks when layout rebuilds run and in which order, by letting stub components write their
 * callbacks as "name:step" into one shared list. A test builds a hierarchy, runs a frame to get
 * the first layout out of the way, clears the list, triggers a change and compares what was
 * written. Further tests cover forced rebuilds, rectangles with no controller, and whether a
 * destroyed layout root can be garbage collected.
 */
namespace Engine.Tests.UI;

public class LayoutRebuildTests : UITest
{
    /// <summary>
    /// Static so that the nested components can reach it without a reference to the test. It
    /// outlives a test instance, so it has to be cleared before each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Group : UIBehaviour, ILayoutGroup, ILayoutElement
    {
        public void SetLayoutHorizontal() => Calls.Add($"{name}:set-h");
        public void SetLayoutVertical() => Calls.Add($"{name}:set-v");
        public void CalculateLayoutInputHorizontal() => Calls.Add($"{name}:calc-h");
        public void CalculateLayoutInputVertical() => Calls.Add($"{name}:calc-v");
        /// <summary>
        /// The sizes are all zero because only the order of the calls matters here.
        /// </summary>
        public float minWidth => 0f;
        public float preferredWidth => 0f;
        public float flexibleWidth => 0f;
        public float minHeight => 0f;
        public float preferredHeight => 0f;
        public float flexibleHeight => 0f;
        public int layoutPriority => 0;
    }

    private sealed class Fitter : UIBehaviour, ILayoutSelfController
    {
        public void SetLayoutHorizontal() => Calls.Add($"{name}:fit-h");
        public void SetLayoutVertical() => Calls.Add($"{name}:fit-v");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the list before every one.
    /// </summary>
    public LayoutRebuildTests() => Calls.Clear();

    [Fact]
    public void A_dirty_cell_lays_out_its_outermost_group_sizes_children_first_and_places_parents_first()
    {
        RectTransform outer = NewRect("outer", null, typeof(Group), typeof(Fitter));
        RectTransform inner = NewRect("inner", outer, typeof(Group));
        RectTransform cell = NewRect("cell", inner, typeof(Text));
        Host.RunFrame();
        Calls.Clear();

        Step("the cell's text changes", () => cell.gameObject.GetComponent<Text>()!.text = "longer");
        // Changing the text only queues a rebuild; nothing runs until the next frame.
        Assert.Empty(Calls);
        Host.RunFrame();
        // Sizes are collected from the children up, since a parent's size depends on them, and
        // then applied from the parent down. The fitter resizes its own rectangle before the group
        // on that object places children inside it. The whole horizontal pass precedes the
        // vertical one, so heights can depend on final widths.
        Assert.Equal(new[]
        {
            "inner:calc-h", "outer:calc-h",
            "outer:fit-h", "outer:set-h", "inner:set-h",
            "inner:calc-v", "outer:calc-v",
            "outer:fit-v", "outer:set-v", "inner:set-v",
        }, Calls);

        Calls.Clear();
        Host.RunFrame();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Forcing_the_canvases_runs_queued_layout_at_once_and_raises_the_pre_render_event()
    {
        RectTransform group = NewRect("group", null, typeof(Group));
        int raised = 0;
        void OnRender() => raised++;
        Canvas.willRenderCanvases += OnRender;
        try
        {
            Host.RunFrame();
            Assert.Equal(1, raised);
            Calls.Clear();
            LayoutRebuilder.MarkLayoutForRebuild(group);
            Canvas.ForceUpdateCanvases();
            Assert.Contains("group:set-h", Calls);
            Calls.Clear();
            // Rebuilds this root directly within the call, without a frame or a canvas update.
            LayoutRebuilder.ForceRebuildLayoutImmediate(group);
            Assert.Equal(new[] { "group:calc-h", "group:set-h", "group:calc-v", "group:set-v" }, Calls);
        }
        finally
        {
            // The event is static, so a handler left behind would be called during later tests as
            // well.
            Canvas.willRenderCanvases -= OnRender;
        }
    }

    [Fact]
    public void A_rectangle_without_layout_controllers_queues_nothing()
    {
        RectTransform plain = NewRect("plain", null, typeof(Image));
        Host.RunFrame();
        LayoutRebuilder.MarkLayoutForRebuild(plain);
        Host.RunFrame();
        Assert.Empty(Calls);
    }

    /// <summary>A laid-out panel under the UI root, destroyed again; only weak handles to it are returned.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (WeakReference Panel, WeakReference Cell) LayOutAndDestroyAPanel()
    {
        RectTransform panel = NewRect("panel", null, typeof(Group));
        RectTransform cell = NewRect("cell", panel, typeof(Text));
        Host.RunFrame();
        cell.gameObject.GetComponent<Text>()!.text = "changed";
        Host.RunFrame();
        // Makes sure the panel really went through a rebuild, so the collection check concerns a
        // root the layout system has handled.
        Assert.Contains("panel:set-h", Calls);
        EngineObject.Destroy(panel.gameObject);
        return (new WeakReference(panel), new WeakReference(cell));
    }

    [Fact]
    public void A_destroyed_layout_root_and_everything_under_it_can_be_collected()
    {
        (WeakReference panel, WeakReference cell) = LayOutAndDestroyAPanel();
        // The strong references lived in the helper's own stack frame, which is gone by now, and
        // the helper is never inlined. This frame lets the engine finish the destruction before
        // collecting.
        Host.RunFrame();
        for (int i = 0; i < 3; i++)
        {
            // Objects with finalizers survive the collection that finds them, and may keep others
            // alive, hence several rounds with a wait between them.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(panel.IsAlive, "the destroyed layout root is still reachable");
        Assert.False(cell.IsAlive, "a child of the destroyed layout root is still reachable");
    }
}
