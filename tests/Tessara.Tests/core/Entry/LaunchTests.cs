/*
 * Drives the launch through simulated frames: Tessara.Entry.Start begins it, and each test waits
 * on Launch's static state or on named scene objects until a condition holds or a frame limit runs
 * out. The callback given to Start stands for the game; it counts its runs and sets the target the
 * progress bar climbs to. Launch keeps its state in statics, so it is reset before and after each
 * test, and the streaming assets path is put back because one test redirects it.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.core.Entry;

/// <summary>The launch sequence over the shipped launch view, atlas, font and splash pictures.</summary>
public class LaunchTests : FrameworkTest
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so this holds the path as it was
    /// before the test world was set up.
    /// </summary>
    private readonly string _rawBefore = Application.streamingAssetsPath;
    private int _started;
    private int _startedAtFrame = -1;

    public LaunchTests()
    {
        Launch.ResetForNewWorld();
    }

    public override void Dispose()
    {
        Launch.ResetForNewWorld();
        Application.streamingAssetsPath = _rawBefore;
        base.Dispose();
    }

    /// <summary>
    /// The target is set inside the callback, so it takes effect only when the game starts. The
    /// default of 100 lets the launch finish, while 60 holds the view open for inspection.
    /// </summary>
    private void StartTheFramework(float target = 100f)
    {
        Tessara.Entry.Start(() =>
        {
            _started++;
            _startedAtFrame = Time.frameCount;
            Launch.InitialProgressBar = target;
        });
    }

    private GameObject? LaunchView => GameObject.Find("#UIRoot/UILoadingView(Clone)") ?? GameObject.Find("UILoadingView");

    [Fact]
    public void The_sequence_shows_page_one_then_the_splash_pages_then_the_bar_and_frees_the_view_when_full()
    {
        StartTheFramework();
        // The logo is looked for first because Launch.View may still be null in the early frames;
        // the && keeps it from being dereferenced until the logo exists.
        Step("the loader initialises and page one comes up", () =>
            Host.RunUntil(() => GameObject.Find("gameLogo") is not null && Launch.View!.ViewRoot.activeSelf, 120, "page one shows"));
        GameObject logo = GameObject.Find("gameLogo")!;
        var rt = (RectTransform)logo.transform;
        // An anchor of (0.5, 1) is the middle of the parent's top edge, so a y of -410 places the
        // logo 410 units below it.
        AssertThat("the logo sits at the top centre at its native size", rt.anchorMin == new Vector2(0.5f, 1f) && rt.anchoredPosition == new Vector2(0f, -410f) && rt.sizeDelta == new Vector2(760f, 320f));
        Assert.NotNull(GameObject.Find("ageAppropriateTips"));
        Assert.NotNull(GameObject.Find("healthTip"));
        AssertThat("the game has not started yet", _started == 0);

        int pageOneFrame = Time.frameCount;
        Step("page one stays about a second, then splash0 shows on the background", () =>
            Host.RunUntil(() => GameObject.Find("gameLogo") is null, 120, "page one goes"));
        // One second is 60 frames at the host's step; the range leaves a few frames for loading
        // and for noticing the change.
        Assert.InRange(Time.frameCount - pageOneFrame, 58, 66);
        // The background is kept in a local because Launch.View is null once the launch ends, and
        // the check that the object was destroyed still needs a reference to it.
        Image background = Launch.View!.Background!;
        Host.RunUntil(() => background.gameObject.activeSelf, 5, "the first numbered page is read");
        AssertThat("the first numbered page is on the background, in white", background.sprite is { } s && s.rect.width == 1080f && background.color == Color.white);

        Step("the last page stays a second, then the game starts underneath", () => Host.RunUntil(() => _started == 1, 200, "the game's start callback"));
        AssertThat("the last page stays behind the bar", background.gameObject.activeSelf);

        Step("the bar rises towards the target and the view is freed once it is full", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch ends"));
        Assert.Equal(1, _started);
        Assert.Null(Launch.View);
        AssertThat("the view object is gone", !EngineObject.Alive(background));
        // Destroying the object is not enough: the loader's reference count for the view's asset
        // must also be back at zero.
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(Launch.LaunchViewAddress)!.reference);
        Assert.DoesNotContain(Log.Errors, e => e.Length > 0);
    }

    [Fact]
    public void Without_numbered_pages_the_background_stays_hidden_and_a_target_of_60_keeps_the_view()
    {
        // This folder gets the three pictures of page one and no numbered page, so the sequence
        // has nothing to put on the background.
        string raw = Directory.CreateTempSubdirectory("raw").FullName;
        Directory.CreateDirectory(Path.Combine(raw, "Package", "Splash"));
        foreach (string f in new[] { "gameLogo.png", "ageAppropriateTips.png", "healthTip.png" })
        {
            File.Copy(Path.Combine(_rawBefore, "Package", "Splash", f), Path.Combine(raw, "Package", "Splash", f));
        }
        Application.streamingAssetsPath = raw;
        // The constructor's reset ran while the path still pointed at the shipped folder, so
        // Launch is reset again after the switch.
        Launch.ResetForNewWorld();
        StartTheFramework(target: 60f);
        Host.RunUntil(() => _started == 1, 300, "the game's start callback");
        AssertThat("no numbered page: the background stays hidden", !Launch.View!.Background!.gameObject.activeSelf);
        // The sequence test allows 600 frames for the bar to fill with a target of 100, so a view
        // still open after as many frames is held by the lower target.
        Host.RunFrames(600);
        AssertThat("the view stays while the target is below full", !Launch.IsFinished && Launch.View is not null);
        // The target counts to 100 but the bar's value to 1, so 60 ends at 0.6. The lower bound
        // accepts a bar that is still closing the last small gap.
        Assert.InRange(Launch.View!.Progress!.value, 0.58f, 0.6f);
        Assert.Equal("正在加载动物园，请稍候…", Launch.View.Tips1!.text);

        // Raising the target after the start callback has run must still take effect, so the bar
        // has to follow the current value and not one read at the start.
        Launch.InitialProgressBar = 100f;
        Host.RunUntil(() => Launch.IsFinished, 120, "the launch ends once the target is full");
    }

    [Fact]
    public void The_tip_lines_glyphs_reach_the_fonts_page_while_the_splash_shows_so_their_first_draw_rasterises_none()
    {
        StartTheFramework(target: 60f);
        Host.RunUntil(() => GameObject.Find("gameLogo") is not null && Launch.View!.ViewRoot.activeSelf, 120, "page one shows");
        Host.RunUntil(() => GameObject.Find("gameLogo") is null, 120, "page one goes");
        // A few glyphs reach the page a frame.
        Passes(4);
        Text tips1 = Launch.View!.Tips1!, tips2 = Launch.View.Tips2!;
        Font font = tips1.font!;
        AssertThat("no tip has been shown yet", !tips1.gameObject.activeSelf && !tips2.gameObject.activeSelf && _started == 0);
        // The count is taken while both tips are still hidden; if drawing them later added a glyph
        // to the page, the final comparison would differ.
        int glyphs = font.AtlasIfMade!.GlyphCount;
        Assert.True(glyphs > 0);

        Host.RunUntil(() => tips1.gameObject.activeSelf && tips1.text == PackageWebConfig.Data.loadingTips1, 300, "the loading tip shows");
        Pass();
        // A depth of zero or more shows that the texts really were drawn. Without this check an
        // unchanged glyph count could just mean that nothing had been rendered.
        AssertThat("both tips are drawn", tips1.depth >= 0 && tips2.depth >= 0);
        Assert.Equal(glyphs, font.AtlasIfMade!.GlyphCount);
    }

    [Fact]
    public void The_shade_behind_the_tips_comes_only_with_the_bar_and_the_tips_never_over_the_splash_pictures_alone()
    {
        StartTheFramework(target: 60f);
        Host.RunUntil(() => GameObject.Find("gameLogo") is not null && Launch.View!.ViewRoot.activeSelf, 120, "page one shows");
        GameObject panel = Launch.View!.TipsPanel!;
        AssertThat("no shade on page one", !panel.activeSelf);
        // The panel is checked at three moments in order, page one, splash page and bar, so a
        // shade that appears too early is caught at the stage where it happens.
        Host.RunUntil(() => Launch.View!.Background!.gameObject.activeSelf, 120, "the first numbered page shows");
        AssertThat("no shade over the splash page", !panel.activeSelf);
        Host.RunUntil(() => Launch.View!.Progress!.gameObject.activeSelf, 300, "the bar shows");
        AssertThat("the shade comes with the bar", panel.activeSelf);
        var image = panel.GetComponent<Image>()!;
        AssertThat("its top edge fades into the picture", image.sprite is { name: "panel_fade" } && image.color.a < 1f);
    }

    [Fact]
    public void The_atlas_hook_answers_only_for_the_launch_atlas()
    {
        StartTheFramework();
        Host.RunUntil(() => Launch.View is not null, 120, "the launch view is up");
        SpriteAtlas? other = null;
        bool answered = false;
        foreach (string name in new[] { "Common_Globa", "Loading" })
        {
            // Cleared for each name, so after the loop the flag tells only about the last request,
            // the one for "Loading". No frame runs between request and check, so the answer has to
            // come inside the call.
            answered = false;
            SpriteAtlasManager.Request(name, a => { answered = true; other = a; });
            if (name == "Common_Globa") AssertThat("another atlas gets nothing", !answered);
        }
        AssertThat("the launch atlas is answered at once", answered && other!.name == "Loading");
    }

    [Fact]
    public void A_loader_failure_shows_no_launch_view_and_never_starts_the_game()
    {
        using var root = new TempAssetRoot();
        root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        StartTheFramework();
        string failure = $"资产管理系统初始化失败,错误码:{(int)LocalCode.FAILED}";
        Host.RunUntil(() => Log.Errors.Contains(failure), 600, "the loader reports that it could not start");
        // Another 60 frames after the error give a late view or a late start callback time to show
        // up before both are ruled out.
        Host.RunFrames(60);
        Assert.Equal(0, _started);
        Assert.Null(Launch.View);
        Assert.Contains(failure, Log.Errors);
    }
}
