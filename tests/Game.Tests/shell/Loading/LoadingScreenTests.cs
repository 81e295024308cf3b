/*
 * Drives the loading controller through the real module manager, UI layers and loader, without the
 * game states that would normally open it. The constructor brings up what the screen depends on,
 * and Open fills the shared LoadingModel before opening the module. From there the model is the
 * means of control: OnShowed runs once the screen is up, SecondCompleted lets the bar fill and the
 * screen close, and OnCompleted runs after that. Tests advance frames and read the bar and the
 * view from the controller.
 */
using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.shell.Loading;

/// <summary>The loading screen on its own: its picture, its creeping bar, its close once the switch is done.</summary>
public class LoadingScreenTests : TableTest
{
    private const string Picture = "UI/Texture/TestLoading.jpg";
    private readonly OverlayCatalogue _catalogue;
    private readonly LoadingController _loading = new();
    private readonly LoadingModel _model;
    /// <summary>
    /// Counts runs of the OnShowed callback, so that a second run shows up as 2 and not just as
    /// true.
    /// </summary>
    private int _showed;

    public LoadingScreenTests()
    {
        _catalogue = new OverlayCatalogue(Picture, LoadingController.DefaultBackground);
        _catalogue.Write(Picture, TestFiles.Png(32, 48, 10, 200, 30));
        // A default background present under the asset root is used as it is; a generated picture
        // is written only when there is none.
        if (!File.Exists(Path.Combine(Application.AssetRoot, LoadingController.DefaultBackground)))
        {
            _catalogue.Write(LoadingController.DefaultBackground, TestFiles.Png(32, 48, 200, 10, 30));
        }
        // The order counts: the tables are waited for before the models are created, GetModel
        // needs InitModel to have run, and the controller must be registered before OpenModule can
        // find it.
        TableMgr.LoadTable();
        Host.RunUntil(() => TableMgr.tableNLoaded, MaxFrames, "every table group is in");
        GamePlayer.InitModel();
        AudioManager.Init();
        Controller.Public.Initialize();
        Controller.Public.InitAtlasMgr();
        ModuleManager.RegisterModule(eMODULE_ID.Loading, _loading);
        _model = GamePlayer.GetModel<LoadingModel>()!;
    }

    public override void Dispose()
    {
        base.Dispose();
        _catalogue.Dispose();
    }

    private void Open(string? picture)
    {
        // The model is filled before the module opens, so the controller finds the picture and the
        // callback in place. SecondCompleted is cleared here, so a test that wants it true must
        // set it after Open.
        _model.BackgroundTextureRes = picture;
        _model.ShowSlider = true;
        _model.SecondCompleted = false;
        _model.OnShowed = () => _showed++;
        ModuleManager.OpenModule(eMODULE_ID.Loading, 0);
    }

    private void RunUntilShown() => Host.RunUntil(() => _loading.IsShowing, 600, "the loading screen is shown");

    /// <summary>
    /// Throws while the view or its slider does not exist, so read it only after RunUntilShown.
    /// </summary>
    private float Bar => _loading.LoadingView!.Progress!.value;

    /// <summary>
    /// Null and the empty string both lead to the default background.
    /// </summary>
    [Theory]
    [InlineData(Picture, Picture)]
    [InlineData(null, LoadingController.DefaultBackground)]
    [InlineData("", LoadingController.DefaultBackground)]
    public void The_screen_shows_the_switch_picture_or_the_default_and_runs_the_load_once_shown(string? asked, string shown)
    {
        Open(asked);
        RunUntilShown();

        Assert.Equal(1, _showed);
        Assert.Same(Controller.UIMgr.GetUILayerParent(eUILayerType.Loading), _loading.LoadingView!.ViewRoot!.transform.parent);
        Assert.NotNull(_loading.LoadingView.Background!.sprite);
        // Exactly one reference is held. An asset that was not loaded gives null here and fails
        // the check as well.
        Assert.Equal(1u, LoaderMgr.GetAssetInfo(shown)?.reference);
        Host.RunFrame();
        AssertThat("the bar shows from the next frame on", _loading.LoadingView.Progress!.gameObject.activeSelf);
        // The callback is taken out of the model once it has run, so it cannot run again for the
        // same switch.
        Assert.Null(_model.OnShowed);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_bar_creeps_below_full_while_the_switch_runs_then_fills_and_the_screen_closes()
    {
        Open(Picture);
        RunUntilShown();
        float before = Bar;
        // Two equal stretches of 60 frames are compared. The second gain must be above 0 but
        // smaller than the first: gains of 0.3 and then 0.2 would pass.
        Host.RunFrames(60);
        float after = Bar;
        AssertThat($"the bar moved on ({before} -> {after})", after > before + 0.02f);
        Host.RunFrames(60);
        AssertThat($"and on, more slowly ({after} -> {Bar})", Bar - after > 0f && Bar - after < after - before);
        // About 133 seconds at 60 frames a second, long enough for the creeping to level off. The
        // bar must settle just below full, since only a finished switch may fill it.
        Host.RunFrames(8000);
        AssertThat($"a very long switch leaves the bar a little below 0.99 ({Bar})", Bar is > 0.985f and < 0.9905f);
        AssertThat("the screen stays while the switch is under way", _loading.IsOpen);

        bool completed = false;
        // Set before SecondCompleted, so the callback is in place when the controller sees that
        // the switch is done.
        _model.OnCompleted = () => completed = true;
        Step("the new state has entered", () => _model.SecondCompleted = true);
        Host.RunUntil(() => !_loading.IsOpen, 120, "the loading screen closes");

        AssertThat("the completion ran once the screen closed", completed);
        AssertThat("the view is hidden and kept for the next switch", _loading.LoadingView!.ViewStatus == eViewStatus.Hided && Controller.UIMgr.CachedViews.ContainsKey(nameof(UILoadingView)));
        // Once nothing refers to the picture the loader may report no info or a count of 0; both
        // pass as released.
        AssertThat("the bar is back at 0 and the picture released", Bar == 0f && (LoaderMgr.GetAssetInfo(Picture)?.reference ?? 0) == 0);
        AssertThat("the model is cleared for the next switch", _model.BackgroundTextureRes is null && _model.OnCompleted is null && !_model.SecondCompleted && _model.ShowSlider);
    }

    [Fact]
    public void A_switch_that_finishes_before_the_bar_moves_fills_it_from_where_it_is_and_closes()
    {
        Open(Picture);
        // Has to follow Open, which sets this flag to false.
        _model.SecondCompleted = true;
        RunUntilShown();
        int frames = 0;
        // Counted by hand because the number of frames is the result. The loop gives up at 120,
        // while the check allows 90, which is 1.5 seconds.
        while (_loading.IsOpen && frames < 120)
        {
            Host.RunFrame();
            frames++;
        }
        AssertThat($"closed within a second and a half of being shown ({frames} frames)", !_loading.IsOpen && frames <= 90);
    }

    [Fact]
    public void A_picture_that_cannot_be_loaded_is_logged_and_the_switch_goes_on_behind_a_screen_without_it()
    {
        Open("UI/Texture/NoSuchPicture.jpg");
        RunUntilShown();

        // Exactly one error may mention Loading. The test fails on none and on a repeated one.
        string error = Assert.Single(Log.Errors, e => e.Contains("Loading", StringComparison.Ordinal));
        Assert.StartsWith("Loading加载背景图片 UI/Texture/NoSuchPicture.jpg 失败,Code:", error);
        Assert.Equal(1, _showed);
        // A picture that was asked for but failed is not replaced by the default background,
        // unlike a null or empty address.
        AssertThat("the screen shows without a picture", _loading.LoadingView!.Background!.sprite is null);
    }

    [Fact]
    public void A_switch_asking_for_the_screen_while_it_is_up_runs_its_load_at_once()
    {
        Open(Picture);
        RunUntilShown();
        int second = 0;
        // Replaces the callback that Open set, which has already run. No frame is run after the
        // call below, so the new one must run inside it.
        _model.OnShowed = () => second++;

        _loading.RunOnShowedWhenShown();

        Assert.Equal(1, second);
        Assert.Null(_model.OnShowed);
    }
}
