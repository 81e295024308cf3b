/*
 * Follows views through their normal life in the view manager, from the layers made at start-up to
 * show, hide, second show and destroy. A first show returns a view that is still loading, then
 * runs Invalid, Inited, Show, Showed; a hide runs Hide, Hided and parks the view in the cache,
 * from where the next show starts without a load. The fixture writes each change into Statuses,
 * and the tests clear that list before a step so that only the step's own changes are compared.
 * TestPopupView is the animated case and TestPlainView the one that changes at once.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell.View;

public class UIMgrTests : ViewFixture
{
    /// <summary>
    /// Reads one axis only and needs the instance to exist, so it may be called only after the
    /// template has loaded.
    /// </summary>
    private static float Scale(Game.View v) => v.ViewRoot!.transform.localScale.x;

    [Fact]
    public void Start_up_puts_the_hidden_background_and_nine_sorting_layers_under_the_UI_root_in_layer_order()
    {
        Transform root = HierarachyNode.UiRoot;
        // The UI root may hold other children, so only names with the two prefixes are kept; their
        // sibling order is what gets compared.
        string[] names = Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name)
            .Where(n => n.StartsWith('#') || n.StartsWith('@')).ToArray();
        Assert.Equal(new[]
        {
            "@DefaultBg", "#Layer-Scene", "#Layer-Default", "#Layer-FullScreen", "#Layer-Tip", "#Layer-Announcement", "#Layer-Loading",
            "#Layer-Guide", "#Layer-ScreenCAP", "#Layer-GM",
        }, names);
        AssertThat("the default background is there, hidden", Controller.UIMgr.DefaultBg is { } bg && !bg.gameObject.activeSelf);
        foreach (eUILayerType layer in Enum.GetValues<eUILayerType>())
        {
            Transform t = Controller.UIMgr.GetUILayerParent(layer)!;
            Canvas canvas = t.gameObject.GetComponent<Canvas>()!;
            // The numeric value of each layer is also its sorting layer id, so changing the enum's
            // numbers changes how the layers sort.
            AssertThat($"{layer} sorts on its own, on sorting layer {(int)layer}", canvas.overrideSorting && canvas.sortingLayerID == (int)layer);
            AssertThat($"{layer} takes pointers and can be faded", t.gameObject.GetComponent<GraphicRaycaster>() is not null && t.gameObject.GetComponent<CanvasGroup>() is not null);
            Assert.Equal(LayerDefine.UI, t.gameObject.layer);
            Assert.Same(t, Controller.UIMgr.UILayerRoot[layer]);
        }
        Step("the layers under Guide fade out", () => Controller.UIMgr.SetUILayerUnderActive(eUILayerType.Guide, false));
        float[] alphas = Enum.GetValues<eUILayerType>().Select(l => Controller.UIMgr.GetUILayerParent(l)!.gameObject.GetComponent<CanvasGroup>()!.alpha).ToArray();
        // The alphas come in layer order: the six layers below Guide are 0, while Guide itself and
        // the two above it stay at 1. "Under" thus leaves out the named layer.
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 0, 1, 1, 1 }, alphas);
    }

    [Fact]
    public void A_first_show_loads_inits_and_pops_in_a_hide_parks_it_and_a_second_show_pops_in_again_without_reloading()
    {
        int shown = -1;
        TestPopupView? view = null;
        Step("show the pop-up", () => view = Controller.UIMgr.ShowView<TestPopupView>(c => shown = c));
        // The load takes frames, so callers get the view before it has a root and must not touch
        // ViewRoot until it is inited.
        AssertThat("the view is there at once, loading", view is not null && view.ViewStatus == eViewStatus.Invalid && view.ViewRoot is null);
        RunUntilStatus(view!, eViewStatus.Show);
        AssertThat("it sits on the Default layer, active", view!.ViewRoot!.transform.parent == Controller.UIMgr.GetUILayerParent(eUILayerType.Default)
            && view.ViewRoot.activeInHierarchy);
        // The pop-in starts at 0.5, but a frame of it may already have run when the wait ends,
        // hence a range and not an exact value.
        AssertThat($"it pops in from half size ({Scale(view)})", Scale(view) >= 0.5f && Scale(view) < 0.9f);
        AssertThat("its private atlas is in and the panel got its sprite", Controller.AtlasMgr.UI2Atlas.ContainsKey("TestPopupView")
            && view.ViewRoot.FindByType<Image>("Panel")!.sprite?.name == "panel");
        // Reaching Show is not enough for the callback; it comes only when the pop-in has ended in
        // Showed.
        Assert.Equal(-1, shown);
        // Ten frames at 60 a second are about 0.167 s, just past the animation's 0.15 s.
        Step("0.15 s of frames", () => Host.RunFrames(10));
        Assert.Equal(eViewStatus.Showed, view.ViewStatus);
        Assert.Equal(1f, Scale(view));
        Assert.Equal(0, shown);
        Assert.Equal(new[] { "TestPopupView:Invalid>Inited", "TestPopupView:Inited>Show", "TestPopupView:Show>Showed" }, Statuses);

        Statuses.Clear();
        int hidden = -1;
        Step("hide it", () => Controller.UIMgr.HideView("TestPopupView", c => hidden = c));
        AssertThat("it stays shown while it shrinks", Controller.UIMgr.ShowViews.ContainsKey("TestPopupView") && view.ViewStatus == eViewStatus.Hide);
        Step("0.15 s of frames", () => Host.RunFrames(10));
        // The shrink has to be undone when the view is parked, so that the cached instance does
        // not keep its small scale.
        AssertThat("it is cached, parked inactive under the pool root at full scale", Controller.UIMgr.CachedViews.ContainsKey("TestPopupView")
            && !Controller.UIMgr.ShowViews.ContainsKey("TestPopupView") && view.ViewRoot.transform.parent == HierarachyNode.PoolRoot
            && !view.ViewRoot.activeSelf && Scale(view) == 1f);
        Assert.Equal(0, hidden);

        Statuses.Clear();
        Game.View? again = null;
        Step("show it again", () => again = Controller.UIMgr.ShowView("TestPopupView", typeof(TestPopupView), null, false, null));
        Assert.Same(view, again);
        // The scale is exactly 0.5 here because no frame has run since the call: a cached view
        // starts its pop-in inside ShowView itself.
        AssertThat("no reload and no second init: it pops in from half size at once", view.InitedCount == 1 && view.ViewStatus == eViewStatus.Show
            && Scale(view) == 0.5f);
        Host.RunFrames(10);
        // The second round starts from Hided and has no Inited step, so work done in OnInited is
        // not repeated for a cached view.
        Assert.Equal(new[] { "TestPopupView:Hided>Show", "TestPopupView:Show>Showed" }, Statuses);
    }

    [Fact]
    public void A_view_without_the_animation_shows_and_hides_at_once_on_its_own_layer()
    {
        TestPlainView view = Controller.UIMgr.ShowView<TestPlainView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        Assert.Same(Controller.UIMgr.GetUILayerParent(eUILayerType.Tip), view.ViewRoot!.transform.parent);
        Assert.Equal(1f, Scale(view));
        Controller.UIMgr.HideView("TestPlainView", null);
        // No frame has run since the hide, so a view without the animation must be hidden by the
        // time the call returns.
        Assert.Equal(eViewStatus.Hided, view.ViewStatus);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_destroy_does_not_animate_announces_destory_hide_hided_invalid_and_frees_the_instance_and_its_atlas()
    {
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        // Kept now because the test needs the object itself after the destroy, to tell a destroyed
        // instance from a parked one.
        GameObject root = view.ViewRoot!;
        var order = new List<string>();
        // Each handler notes the status it sees when called. Both see Invalid, so the two events
        // are raised after the whole status chain, first destroyed, then hidden.
        view.OnDestoryEvent += () => order.Add("destroyed " + view.ViewStatus);
        view.OnHidedEvent += () => order.Add("hidden " + view.ViewStatus);
        Statuses.Clear();

        Step("destroy it", () => Controller.UIMgr.DestroyUI("TestPopupView"));
        // All four changes come within the one call. The destroy passes through Hide and Hided
        // like a hide does, but waits for no animation.
        Assert.Equal(new[] { "TestPopupView:Showed>Destory", "TestPopupView:Destory>Hide", "TestPopupView:Hide>Hided", "TestPopupView:Hided>Invalid" }, Statuses);
        Assert.Equal(new[] { "destroyed Invalid", "hidden Invalid" }, order);
        AssertThat("forgotten by the manager", Controller.UIMgr.GetView("TestPopupView") is null);
        AssertThat("its private atlas went with it", !Controller.AtlasMgr.UI2Atlas.ContainsKey("TestPopupView") && !Controller.AtlasMgr.AtlasIsLoaded("TestPrivate"));
        // The engine removes a destroyed object at the end of the frame, so the instance can be
        // checked only after one has run.
        Host.RunFrame();
        AssertThat("the instance is destroyed, not parked", !EngineObject.Alive(root));
        AssertThat("nothing holds the template any more", !LoaderMgr.IsCached(PopupTemplate));

        TestPopupView? fresh = null;
        Step("show it once more", () => fresh = Controller.UIMgr.ShowView<TestPopupView>());
        AssertThat("a destroyed id makes a new view", fresh is not null && !ReferenceEquals(fresh, view));
    }

    [Fact]
    public void Showing_a_shown_view_hiding_a_hidden_one_and_destroying_an_unknown_id_log_and_change_nothing()
    {
        TestPlainView view = Controller.UIMgr.ShowView<TestPlainView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        var codes = new List<int>();
        Assert.Null(Controller.UIMgr.ShowView<TestPlainView>(codes.Add));
        Controller.UIMgr.HideView("TestPlainView", codes.Add);
        Controller.UIMgr.HideView("TestPlainView", codes.Add);
        Controller.UIMgr.DestroyUI("Nobody");
        // The codes in call order: showing the shown view gives 0x10000, the first hide 0, the
        // second hide 0x10000. DestroyUI takes no callback, so the unknown id appears only among
        // the errors.
        Assert.Equal(new[] { 0x10000, 0, 0x10000 }, codes);
        Assert.Equal(new[] { "View: TestPlainView is already opened", "View: TestPlainView is already Hided", "View: Nobody is notfound is Cached or Showed" }, Log.Errors);
    }

    [Fact]
    public void A_hide_followed_at_once_by_a_show_of_the_same_id_is_refused_and_the_hide_finishes()
    {
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        Controller.UIMgr.HideView("TestPopupView", null);
        // While it shrinks, the view still counts as shown, so the show is refused with null and
        // is not queued: after the hide has ended, the view stays parked.
        Assert.Null(Controller.UIMgr.ShowView<TestPopupView>());
        Assert.Contains("View: TestPopupView is already opened", Log.Errors);
        Host.RunFrames(10);
        AssertThat("the hide ran to its end", view.ViewStatus == eViewStatus.Hided && Controller.UIMgr.CachedViews.ContainsKey("TestPopupView"));
    }

    [Fact]
    public void A_hide_during_the_pop_in_lets_the_pop_in_finish_with_its_showed_first()
    {
        int shown = -1;
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>(c => shown = c)!;
        RunUntilStatus(view, eViewStatus.Show);
        Statuses.Clear();
        Controller.UIMgr.HideView("TestPopupView", null);
        // The hide first completes the running pop-in, so listeners never see Show followed
        // directly by Hide. Both changes, and the show's callback with 0, come before HideView
        // returns.
        Assert.Equal(new[] { "TestPopupView:Show>Showed", "TestPopupView:Showed>Hide" }, Statuses);
        Assert.Equal(0, shown);
        // Had the pop-in been cut off where it stood, the shrink would start from some scale
        // between 0.5 and 1.
        AssertThat("the shrink starts from full size", Scale(view) == 1f && view.IsTransitioning);
        Host.RunFrames(10);
        Assert.Equal(eViewStatus.Hided, view.ViewStatus);
    }
}
