/*
 * Checks the captions HUDMgr raises on the tip layer: their place, text, lifetime and return to
 * the pool. The constructor must wait for the pool before any test asks for a caption. Time is
 * counted in frames, sixty to the second, and the active children of the layer are the captions on
 * show.
 */
using Engine;
using Game.Tests.shell.View;
using Tessara;

namespace Game.Tests.shell.HUD;

public class HUDMgrTests : ViewFixture
{
    public HUDMgrTests()
    {
        // -1 means the callback has not come yet; 0 is the success code checked below.
        int code = -1;
        HUDMgr.Init(c => code = c);
        Host.RunUntil(() => code != -1, 600, "the caption pool is made");
        Assert.Equal(0, code);
    }

    private static Transform Tip => Controller.UIMgr.GetUILayerParent(eUILayerType.Tip)!;

    /// <summary>
    /// Keeps the layer's child order, which the tests compare with the order of the calls.
    /// </summary>
    private static GameObject[] Shown() => Enumerable.Range(0, Tip.childCount).Select(i => Tip.GetChild(i).gameObject).Where(g => g.activeSelf).ToArray();

    private static string TextOf(GameObject caption) => caption.FindByType<Text>(HUDMgr.ContentChild)!.text;

    [Fact]
    public void A_caption_rises_from_the_bottom_on_the_tip_layer_for_a_second_and_goes_back_to_its_pool()
    {
        Vector2 area = ScreenExtensions.ScreenArea;
        Step("a caption", () => HUDMgr.CapionShowPlay("金币不足！"));
        GameObject caption = Assert.Single(Shown());
        AssertThat("it starts half a screen below the centre", caption.transform.localPosition.y == -0.5f * area.y && TextOf(caption) == "金币不足！");
        Step("half a second", () => Host.RunFrames(30));
        float y = caption.transform.localPosition.y;
        AssertThat($"it is most of the way up already (out-expo): {y}", y > 0.15f * area.y && y < 0.25f * area.y);
        // 30 and 32 frames make 62, just past the caption's one second.
        Step("the rest of the second", () => Host.RunFrames(32));
        AssertThat("back in its pool", Shown().Length == 0 && caption.transform.parent != Tip);
    }

    [Fact]
    public void Two_captions_of_one_frame_rise_together_and_each_returns_after_its_own_second()
    {
        HUDMgr.CapionShowPlay("第一条");
        Host.RunFrames(20);
        HUDMgr.CapionShowPlay("第二条");
        HUDMgr.CapionShowPlay("第三条");
        Assert.Equal(new[] { "第一条", "第二条", "第三条" }, Shown().Select(TextOf).ToArray());
        // The first caption is now 65 frames old and gone; the other two are at 45 and go during
        // the next 20.
        Host.RunFrames(45);
        Assert.Equal(new[] { "第二条", "第三条" }, Shown().Select(TextOf).ToArray());
        Host.RunFrames(20);
        Assert.Empty(Shown());
    }

    [Fact]
    public void A_language_caption_is_formatted_with_its_arguments_and_an_id_without_words_shows_nothing()
    {
        HUDMgr.CapionShowPlay(10016, 300);
        Assert.Equal("需要300奖杯解锁", TextOf(Assert.Single(Shown())));
        // No frames run in this test, so the first caption is still up and the unknown id must add
        // nothing beside it.
        HUDMgr.CapionShowPlay(999_999);
        HUDMgr.CapionShowPlay(10015, "not", "used");
        Assert.Equal(new[] { "需要300奖杯解锁", "金币不足！" }, Shown().Select(TextOf).ToArray());
    }
}
