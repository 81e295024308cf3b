/*
 * Drives the view manager through its less common paths: walking back along the open list, assets
 * or templates that are not there, a destroy in the middle of a load, and a show started from
 * inside a hide. Each test shows one of the fixture's small views, runs frames where a load or
 * animation needs them, then checks the returned codes, the manager's tables and the exact errors
 * logged. Two further tests watch memory: status events must return to their pool, and a warm hide
 * and show must not allocate beyond its analytics lines.
 */
using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.shell.View;

public class UIMgrEdgeTests : ViewFixture
{
    [Fact]
    public void Hiding_a_recorded_view_walks_back_to_the_last_id_left_on_the_open_list()
    {
        // The true argument records the id on the open list; both views are shown this way, so the
        // list holds them in opening order.
        Game.View plain = Controller.UIMgr.ShowView("TestPlainView", typeof(TestPlainView), null, true, null)!;
        Game.View popup = Controller.UIMgr.ShowView("TestPopupView", typeof(TestPopupView), null, true, null)!;
        RunUntilStatus(popup, eViewStatus.Showed);
        Assert.Equal(new[] { "TestPlainView", "TestPopupView" }, Controller.UIMgr.OpenList);
        Assert.Equal("TestPopupView", Controller.UIMgr.LastViewId);

        Step("hide the pop-up", () => Controller.UIMgr.HideView("TestPopupView", null));
        Host.RunFrames(10);
        AssertThat("the walk back reached the view opened before, which is still up", plain.ViewStatus == eViewStatus.Showed
            && Controller.UIMgr.OpenList.Count == 0);
        // The walk back asks for TestPlainView to be shown, but it never went away, so the show is
        // refused with this error. The error is thus the evidence that the walk took place, and
        // the list is empty afterwards.
        Assert.Equal(new[] { "View: TestPlainView is already opened" }, Log.Errors);
    }

    [Fact]
    public void A_view_whose_assets_are_not_enough_is_parked_and_reported_with_65548()
    {
        int code = -1;
        // The view's AssetsIsEnough returns false. The refusal comes before the call returns: the
        // result is null and the code is already set, with no frame run.
        Assert.Null(Controller.UIMgr.ShowView<TestNotEnoughView>(c => code = c));
        Assert.Equal(65548, code);
        AssertThat("it waits in the cache", Controller.UIMgr.CachedViews.ContainsKey("TestNotEnoughView") && !Controller.UIMgr.ShowViews.ContainsKey("TestNotEnoughView"));
        Assert.Equal(new[] { "View: TestNotEnoughView asset is no enough" }, Log.Errors);
    }

    [Fact]
    public void A_template_that_fails_to_load_is_named_the_caller_hears_the_code_and_the_next_show_tries_again()
    {
        int code = -1;
        // The load has not failed yet when the call returns, so a view object comes back; the
        // failure is heard only through the callback.
        Game.View? view = Controller.UIMgr.ShowView<TestMissingView>(c => code = c);
        Host.RunUntil(() => code != -1, 600, "the show reports");
        AssertThat($"a failure code came ({code:X})", code != 0);
        Assert.Contains(Log.Errors, e => e.Contains("UI/View/TestMissingView.prefab", StringComparison.Ordinal) && e.Contains("could not be loaded", StringComparison.Ordinal));
        // The manager must drop the view altogether. If it stayed in a table, the second show
        // below could be refused or handed a view without a root.
        AssertThat("the broken view is forgotten", Controller.UIMgr.GetView("TestMissingView") is null && view!.ViewRoot is null);

        Step("the template appears and the view is shown again", () =>
        {
            // Writes the template into the catalogue while the game runs. The second show succeeds
            // only if the earlier failure was not remembered.
            Catalogue.Write("UI/View/TestMissingView.prefab", """{ "name": "TestMissingView", "layer": "UI", "rect": {} }""");
            code = -1;
            Controller.UIMgr.ShowView<TestMissingView>(c => code = c);
        });
        Host.RunUntil(() => code != -1, 600, "the second show reports");
        Assert.Equal(0, code);
    }

    [Fact]
    public void A_template_missing_a_child_its_view_looks_up_logs_one_error_naming_both_and_the_view_still_shows()
    {
        // This template has the plain view's layout, whose only child is "Label", so the lookup of
        // "Missing/Icon" yields null. OnInited carries on and the view still reaches Showed.
        TestBrokenView view = Controller.UIMgr.ShowView<TestBrokenView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        string error = Assert.Single(Log.Errors);
        AssertThat("the error names the template and the child", error.Contains(BrokenTemplate, StringComparison.Ordinal) && error.Contains("Missing/Icon", StringComparison.Ordinal));
        Assert.Null(view.Icon);
    }

    [Fact]
    public void A_view_destroyed_while_its_template_loads_makes_nothing_and_gives_the_template_back()
    {
        int code = -1;
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>(c => code = c)!;
        // No frame has run since the show, so the load is still open. The 30 frames that follow
        // give a late result the chance to build an instance, which must not happen.
        Step("destroy it before the load is served", () => Controller.UIMgr.DestroyUI("TestPopupView"));
        Host.RunFrames(30);
        AssertThat("no instance was made and nothing holds the template", view.ViewRoot is null && !LoaderMgr.IsCached(PopupTemplate));
        // The caller of the show is not left waiting: its callback gets the cancel code instead of
        // silence.
        Assert.Equal((int)LocalCode.CANCELED, code);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Status_events_go_back_to_their_pool_after_dispatch_so_a_warm_show_and_hide_take_none_anew()
    {
        TestPlainView view = Controller.UIMgr.ShowView<TestPlainView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        // The plain view has no animation, so the hide is over when the call returns and its
        // events are already back in the pool.
        Controller.UIMgr.HideView("TestPlainView", null);
        int parked = ObjectPool<OnViewStatusChanged>.CachedCount;
        AssertThat("the events are parked", parked >= 1);
        Controller.UIMgr.ShowView<TestPlainView>();
        Controller.UIMgr.HideView("TestPlainView", null);
        // An event made anew and then returned would raise this count, and one not returned would
        // lower it, so an equal count shows that the second round only borrowed.
        Assert.Equal(parked, ObjectPool<OnViewStatusChanged>.CachedCount);
        AssertThat("every announcement was one pooled object, reused", KeptEvents.Distinct().Count() <= parked);
    }

    [Fact]
    public void Showing_and_hiding_a_cached_view_allocates_nothing_in_the_view_manager()
    {
        TestPopupView view = Controller.UIMgr.ShowView<TestPopupView>()!;
        RunUntilStatus(view, eViewStatus.Showed);
        StopRecordingStatuses();
        // The fixture's recorder builds strings and would be measured too, so it is taken off. An
        // empty reactor replaces it, so that the events are still delivered to somebody.
        EventEmitter.Register(typeof(OnViewStatusChanged), static _ => { });
        void Cycle()
        {
            Controller.UIMgr.HideView("TestPopupView", null);
            // Twelve frames are 0.2 s at 60 a second, enough for the 0.15 s animation to end.
            // Pages runs the same number of frames, so whatever a frame allocates counts on both
            // sides.
            Host.RunFrames(12);
            Controller.UIMgr.ShowView("TestPopupView", null, null, false, null);
            Host.RunFrames(12);
        }
        // Every show and hide writes an analytics page line: the on-device analytics service's own cost.
        void Pages()
        {
            AnalyticsMgr.PageEnd("TestPopupView");
            Host.RunFrames(12);
            AnalyticsMgr.PageBegin("TestPopupView");
            Host.RunFrames(12);
        }
        // The first rounds fill pools, caches and compiled code; measuring without them would
        // count costs that come only once.
        for (int i = 0; i < 3; i++)
        {
            Cycle();
            Pages();
        }
        long cycle = Allocations.Of(Cycle);
        long pages = Allocations.Of(Pages);
        // Guards the measurement: a cycle whose show was refused might allocate little and pass
        // without having tested anything.
        Assert.Equal(eViewStatus.Showed, view.ViewStatus);
        AssertThat($"a warm hide and show allocates no more than its two analytics lines ({cycle} B against {pages} B)", cycle <= pages);
    }
    // A confirm that puts the next message up in the same pop-up: the show starts from inside the end of the hide.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_shown_again_from_the_end_of_its_own_hide_finishes_showing_and_hides_again(bool animated)
    {
        string id = animated ? "TestPopupView" : "TestPlainView";
        Type type = animated ? typeof(TestPopupView) : typeof(TestPlainView);
        Game.View view = Controller.UIMgr.ShowView(id, type, null, false, null)!;
        RunUntilStatus(view, eViewStatus.Showed);
        int shown = -1;
        // The show is called from the hide's own callback, while the manager is still inside the
        // end of that hide. Whatever the hide does after the callback must not undo the new show.
        Step("hide it, showing it again as the hide ends", () => Controller.UIMgr.HideView(id, _ =>
            Controller.UIMgr.ShowView(id, null, c => shown = c, false, null)));
        Host.RunUntil(() => shown == 0, 60, "the second show reports");
        // A remainder of the old hide would be seen here as an inactive root, a scale below one or
        // a transition that never ends.
        AssertThat("it is up at full size", view.ViewStatus == eViewStatus.Showed && !view.IsTransitioning
            && view.ViewRoot!.activeInHierarchy && view.ViewRoot.transform.localScale == Vector3.one);

        int hidden = -1;
        // A further hide proves that no state from the nested calls is stuck: it must run to its
        // end and park the view.
        Step("hide it once more", () => Controller.UIMgr.HideView(id, c => hidden = c));
        Host.RunUntil(() => hidden == 0, 60, "the second hide reports");
        AssertThat("it is parked", view.ViewStatus == eViewStatus.Hided && Controller.UIMgr.CachedViews.ContainsKey(id));
        Assert.Empty(Log.Errors);
    }
}
