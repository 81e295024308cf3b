/*
 * Checks the in-house adapter that SDKBridge returns for the InnerSDK tag and for a tag it does
 * not know, and the guard that SDKBase.PlayAD puts around an adapter's OnPlayAD: one answer per
 * call, and a failure after the time-out. The constructor writes the package setting and then
 * waits for the caption pool, because the default ad shows its message through it. ScriptedAdSDK
 * supplies the misbehaving adapters and is created directly, without SDKBridge.
 */
using Engine;
using Game.Tests.shell.View;
using Tessara;

namespace Game.Tests.shell.SDK;

public class InnerSDKTests : ViewFixture
{
    public InnerSDKTests() : base(PackageSettingAddress)
    {
        LogEverything();
        Catalogue.Write(PackageSettingAddress, """{ "SDKTag": "InnerSDK", "AdAnswerTimeoutSeconds": 3 }""");
        // Starts at -1 so that the wait below ends as soon as the callback stores another code.
        int code = -1;
        HUDMgr.Init(c => code = c);
        Host.RunUntil(() => code != -1, 600, "the caption pool is made");
    }

    /// <summary>
    /// A constant, so it can be handed to the base constructor before the instance exists;
    /// BrismoSDKTests overwrites the same address with its own tag.
    /// </summary>
    public const string PackageSettingAddress = "Setting/PackageSetting.asset";

    /// <summary>
    /// Reads the texts of the active children of the Tip layer. Inactive ones are skipped, so idle
    /// pooled captions do not count; an active child without a Text at ContentChild would make this
    /// throw.
    /// </summary>
    private static string[] Captions()
    {
        Transform tip = Controller.UIMgr.GetUILayerParent(eUILayerType.Tip)!;
        return Enumerable.Range(0, tip.childCount).Select(i => tip.GetChild(i).gameObject).Where(g => g.activeSelf)
            .Select(g => g.FindByType<Text>(HUDMgr.ContentChild)!.text).ToArray();
    }

    [Fact]
    public void The_default_ad_answers_0_after_a_second_with_its_caption_while_input_stays_blocked_meanwhile()
    {
        SDKBase sdk = SDKBridge.GetSDKInstance();
        Assert.IsType<InnerSDK>(sdk);
        Assert.Equal("InnerSDK", sdk.SDKTag);
        var codes = new List<int>();
        Step("a screen blocks input and asks for a rewarded ad", () =>
        {
            Controller.UIMgr.SetUIWaitingActiveFlag(true);
            sdk.PlayAD(ADType.RewardVideoAD, c =>
            {
                codes.Add(c);
                Controller.UIMgr.SetUIWaitingActiveFlag(false);
            });
        });
        // Fifty frames fall short of the one-second delay and twenty more pass it (70 against 60),
        // so the two checks bracket the moment of the answer.
        Host.RunFrames(50);
        AssertThat("nothing yet, input blocked", codes.Count == 0 && !HierarachyNode.EventSystem.enabled);
        Host.RunFrames(20);
        Assert.Equal(new[] { 0 }, codes);
        Assert.Equal(new[] { "广告SDK暂未接入,视为成功！" }, Captions());
        AssertThat("input is back", HierarachyNode.EventSystem.enabled && Controller.UIMgr.WaitingCount == 0);
        // The reason text is set even though the code is 0, so a filled ErrorReson does not by
        // itself mean failure.
        Assert.Equal("广告SDK暂未接入,视为成功！", sdk.ErrorReson);
        Assert.Contains("SDK未实现播放广告,默认视为成功", Log.Warnings);
    }

    [Fact]
    public void The_default_start_succeeds_and_the_default_login_is_user_2022_with_the_common_model_read_and_a_new_players_data()
    {
        SDKBase sdk = SDKBridge.GetSDKInstance();
        int init = -1, login = -1;
        sdk.InitSDK(c => init = c);
        // Login is expected to leave the common model read under the new user id, so the models
        // are set up before it.
        GamePlayer.InitModel();
        sdk.Login(c => login = c, null);
        AssertThat("both report 0 at once", init == 0 && login == 0);
        Assert.Equal(2022ul, GamePlayer.UserUid);
        AssertThat("the common model is read under that id, with a new player's name", GamePlayer.CommonModel is { IsInitied: true, BasicData.UserName: not null });
        // Keeps just the warnings that start with "SDK", and compares them as a sequence: start
        // first, then login.
        Assert.Equal(new[] { "SDK未实现初始化,默认视为成功", "SDK未实现登陆,使用默认登陆逻辑" }, Log.Warnings.Where(w => w.StartsWith("SDK", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unknown_sdk_tag_is_named_and_the_in_house_sdk_is_used()
    {
        Catalogue.Write(PackageSettingAddress, """{ "SDKTag": "MysterySDK" }""");
        // The constructor has already written a valid tag; the reset after the rewrite makes the
        // new one count.
        PackageSetting.ResetForNewWorld();
        Assert.IsType<InnerSDK>(SDKBridge.GetSDKInstance());
        // Two calls must give one object, as state such as ErrorReson lives on the instance.
        Assert.Same(SDKBridge.GetSDKInstance(), SDKBridge.GetSDKInstance());
        Assert.Contains(Log.Errors, e => e.Contains("MysterySDK", StringComparison.Ordinal) && e.Contains("InnerSDK", StringComparison.Ordinal));
    }

    /// <summary>
    /// With -1 the adapter never calls back, so the guard answers 0x10002 after three seconds. With
    /// 2 it calls back twice inside PlayAD, and just the first 0 may reach the caller.
    /// </summary>
    [Theory]
    [InlineData("never answers", -1, 0x10002)]
    [InlineData("answers twice", 2, 0)]
    public void An_ad_answers_its_caller_exactly_once_and_one_that_never_answers_fails_after_the_time_out(string what, int answers, int expected)
    {
        // The tag "Scripted" is never looked up, but the time-out still comes from the package
        // setting, as the "within 3 s" in the expected error shows.
        var sdk = new ScriptedAdSDK(answers);
        var codes = new List<int>();
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        sdk.PlayAD(ADType.RewardVideoAD, c =>
        {
            codes.Add(c);
            Controller.UIMgr.SetUIWaitingActiveFlag(false);
        });
        Host.RunFrames(5 * 60);
        Assert.Equal(new[] { expected }, codes);
        AssertThat($"{what}: input is back", HierarachyNode.EventSystem.enabled && Controller.UIMgr.WaitingCount == 0);
        if (answers < 0) Assert.Contains(Log.Errors, e => e.Contains("did not answer within 3 s", StringComparison.Ordinal));
    }

    /// <summary>An adapter whose ad answers 0 the given number of times at once, or never (a negative count).</summary>
    private sealed class ScriptedAdSDK : SDKBase
    {
        private readonly int _answers;

        public ScriptedAdSDK(int answers) => _answers = answers;

        public override string SDKTag => "Scripted";

        protected override void OnPlayAD(ADType type, Action<int> callback)
        {
            // A negative count fails the loop condition at once, which is how "never answers" is
            // produced.
            for (int i = 0; i < _answers; i++) callback(0);
        }
    }
}
