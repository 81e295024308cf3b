/*
 * Checks how atlases are stored, searched and released through Controller.Public and
 * Controller.AtlasMgr, using the fixture's two small atlases: TestPrivate holds "panel" and
 * "button", TestCommon holds "button" and "coin". The shared "button" shows which atlas was asked
 * first, while the other two show whether an atlas was asked at all. Loads report through
 * callbacks, so two helpers run frames until the report comes and hand back its code, 0 meaning
 * success. Late-binding requests reach the manager from the engine's side, and the tests follow
 * them until they are answered or closed.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell.View;

public class AtlasMgrTests : ViewFixture
{
    public AtlasMgrTests() => LogEverything();

    /// <summary>
    /// The -1 means "not reported yet", so a load that itself reported -1 would look like one that
    /// never ended. The wait is limited to 600 frames.
    /// </summary>
    private int LoadCommon(StateCode state, params string[] names)
    {
        int code = -1;
        Controller.Public.LoadCommonAtlas(state, names, c => code = c);
        Host.RunUntil(() => code != -1, 600, $"the common atlases {string.Join(", ", names)} report");
        return code;
    }

    /// <summary>
    /// The view name is only a key here: no view of that name has to be shown, which lets the tests
    /// pass names of views that were never made.
    /// </summary>
    private int LoadPrivate(string viewName, params string[] names)
    {
        int code = -1;
        Controller.Public.LoadUiPrivateAtlas(viewName, names, c => code = c);
        Host.RunUntil(() => code != -1, 600, $"the private atlases of {viewName} report");
        return code;
    }

    [Fact]
    public void Sprites_come_from_the_views_own_atlases_first_then_from_the_common_ones_in_the_order_their_keys_were_stored()
    {
        AssertThat("with nothing loaded there is no sprite", Controller.Public.GetSprite("button", "TestPopupView") is null);
        Assert.Equal(0, LoadPrivate("TestPopupView", "TestPrivate"));
        Assert.Equal(0, LoadCommon(StateCode.Initial, "TestCommon"));

        // "button" is in both atlases, so TestPrivate answering proves the view's own come first.
        // "coin" is only in TestCommon, so the lookup must fall through to the common ones.
        Assert.Equal("TestPrivate", Controller.Public.GetSprite("button", "TestPopupView")!.AtlasName);
        Assert.Equal("TestCommon", Controller.Public.GetSprite("coin", "TestPopupView")!.AtlasName);
        // TestPrivate is loaded at this point, but only for TestPopupView. An empty or null view
        // name must therefore miss "panel" and take "button" from TestCommon.
        AssertThat("without a view name only the common atlases are asked", Controller.Public.GetSprite("button", "")!.AtlasName == "TestCommon"
            && Controller.Public.GetSprite("panel", null) is null);
        // Unlike GetSprite, ContainsSprite does not fall back: "coin" was found for this view
        // above and is still denied here.
        AssertThat("the view's own atlases answer for themselves only", Controller.AtlasMgr.ContainsSprite("TestPopupView", "panel")
            && !Controller.AtlasMgr.ContainsSprite("TestPopupView", "coin"));
        Assert.Same(Controller.Public.GetSprite("coin", null), Controller.Public.GetSprite("coin", null));

        // TestPrivate is now held twice, for the view and under Lobby. Initial was stored before
        // Lobby, so "button" still comes from TestCommon, while "panel" becomes reachable without
        // a view name.
        Step("the same atlas again under a later key", () => Assert.Equal(0, LoadCommon(StateCode.Lobby, "TestPrivate")));
        AssertThat("a key stored later is asked later", Controller.Public.GetSprite("button", null)!.AtlasName == "TestCommon"
            && Controller.Public.GetSprite("panel", null)!.AtlasName == "TestPrivate");
        Assert.Contains("状态 Initial 公共图集加载完成，总耗时:", string.Join("\n", Lines));
    }

    [Fact]
    public void Unloading_a_state_key_frees_all_its_atlases_at_once_and_a_key_without_atlases_still_reports_0()
    {
        Assert.Equal(0, LoadCommon(StateCode.Lobby, "TestCommon", "TestPrivate"));
        int code = -1;
        Controller.Public.UnLoadCommonAtlas(StateCode.Lobby, c => code = c);
        // No frame runs between the call and this check, so the unload has to report before it
        // returns.
        Assert.Equal(0, code);
        AssertThat("both are gone and released", !Controller.AtlasMgr.AtlasIsLoaded("TestCommon") && !Controller.AtlasMgr.AtlasIsLoaded("TestPrivate")
            && !LoaderMgr.IsCached(CommonAtlas) && !LoaderMgr.IsCached(PrivateAtlas));
        code = -1;
        // Nothing was ever loaded under GameWorld. A caller waiting for the callback must still
        // hear 0, and no error may be logged.
        Controller.Public.UnLoadCommonAtlas(StateCode.GameWorld, c => code = c);
        Assert.Equal(0, code);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Two_holders_of_one_name_are_kept_and_released_on_their_own_and_the_name_answers_while_either_is_left()
    {
        Assert.Equal(0, LoadPrivate("UILoadingViewStandIn", "TestPrivate"));
        Assert.Equal(0, LoadPrivate("UIPVPFightViewStandIn", "TestPrivate"));
        Step("the second view goes", () => Controller.Public.UnLoadUiPrivateAtlas("UIPVPFightViewStandIn"));
        // Both views loaded the same name. Releasing the later holder must leave the name pointing
        // at a holder that is still valid, not at the one just released.
        AssertThat("the first view's holder still answers for the name", Controller.AtlasMgr.AtlasIsLoaded("TestPrivate")
            && Controller.AtlasMgr.AllLoadedAtlases["TestPrivate"].IsValid && LoaderMgr.IsCached(PrivateAtlas));
        SpriteAtlas? answered = null;
        Controller.AtlasMgr.OnEngineRequestAtlas("TestPrivate", a => answered = a);
        // The callback has to run inside the request itself, as no frame follows it. The answer
        // raises the holder's RefCount to 1.
        AssertThat("a late-binding request is answered at once", answered is not null && Controller.AtlasMgr.AllLoadedAtlases["TestPrivate"].RefCount == 1);

        // The reference counted by the request above does not keep the atlas alive: once the last
        // view lets go, the loader drops it too.
        Step("the first view goes too", () => Controller.Public.UnLoadUiPrivateAtlas("UILoadingViewStandIn"));
        AssertThat("no holder is left: the name is gone and the atlas released", !Controller.AtlasMgr.AtlasIsLoaded("TestPrivate") && !LoaderMgr.IsCached(PrivateAtlas));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_late_binding_request_is_answered_on_the_first_frame_after_its_atlas_is_stored_and_one_that_never_loads_gives_up()
    {
        SpriteAtlas? answered = null;
        Step("the engine asks before the atlas is loaded", () => SpriteAtlasManager.Request("TestCommon", a => answered = a));
        Assert.Contains(Log.Warnings, w => w.Contains("TestCommon", StringComparison.Ordinal));
        int code = -1;
        Controller.Public.LoadCommonAtlas(StateCode.Initial, new[] { "TestCommon" }, c => code = c);
        Host.RunUntil(() => Controller.AtlasMgr.AtlasIsLoaded("TestCommon"), 600, "the atlas is stored");
        // The wait ends as soon as the atlas is stored, which may come before the waiting request
        // looks again in that frame, so one more frame is allowed and no more.
        if (answered is null) Host.RunFrame();
        AssertThat("answered by the frame after it was stored, counting one reference", answered is not null && Controller.AtlasMgr.AllLoadedAtlases["TestCommon"].RefCount == 1);

        Step("the engine asks for an atlas that is never loaded", () => SpriteAtlasManager.Request("NoSuchAtlas", _ => { }));
        // Turns the wait in seconds into frames at 60 a second, plus 5 frames of margin so that
        // the limit has surely passed.
        Host.RunFrames((int)(Controller.AtlasMgr.AtlasRequestWaitSeconds * 60) + 5);
        AssertThat("the request has closed rather than poll for ever", SpriteAtlasManager.PendingCount == 0);
        Assert.Contains(Log.Warnings, w => w.Contains("NoSuchAtlas", StringComparison.Ordinal) && w.Contains("given up", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_atlas_is_named_its_load_fails_the_images_that_want_it_stay_empty_and_the_game_goes_on()
    {
        // The text breaks off inside the sprite list, so the address is found but its content
        // cannot be parsed.
        Catalogue.Write("UI/Atlas/TestBroken.spriteatlas", "{ \"name\": \"TestBroken\", \"sprites\": [ oops");
        var img = new GameObject("Icon", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        img.transform.Attach(HierarachyNode.UiRoot);
        img.SetAtlasSprite("TestBroken", "star");
        // One failing name makes the whole call report a failure, yet TestCommon from the same
        // call is still stored, as checked below.
        Assert.NotEqual(0, LoadCommon(StateCode.Initial, "TestBroken", "TestCommon"));
        Host.RunFrames(3);
        Assert.Contains(Log.Errors, e => e.StartsWith("图集UI/Atlas/TestBroken.spriteatlas加载失败，返回值:", StringComparison.Ordinal));
        AssertThat("the image has no sprite, the other atlas is in", img.sprite is null && Controller.AtlasMgr.AtlasIsLoaded("TestCommon")
            && !Controller.AtlasMgr.AtlasIsLoaded("TestBroken"));
        AssertThat("the image's request did not stay open", SpriteAtlasManager.PendingCount == 0);
    }
}
