/*
 * Drives the BrismoSDK adapter through PublisherSdk.Current, where a test queues failures and ad
 * outcomes or raises events by hand, and then checks the callback code, the log, the number of
 * saves and the exit code. The constructor writes the package setting whose SDKTag makes SDKBridge
 * hand out this adapter, so it has to run before Sdk is first read. Waiting is done by running
 * frames on the host, 60 to the second, which is why delays appear as sums such as 2 * 60 + 5.
 * DBLiteMgr.OnDBSave is hooked for the life of the fixture to count saves.
 */
using Engine;
using Game.Tests.shell.View;
using Tessara;

namespace Game.Tests.shell.SDK;

/// <summary>The publisher's adapter against the scripted stand-in of the publisher's SDK.</summary>
public class BrismoSDKTests : ViewFixture
{
    /// <summary>
    /// Raised by CountSave whenever DBLiteMgr runs its save routines; a value of 1 at the end
    /// proves the game saved exactly once on its way out.
    /// </summary>
    private int _saves;

    public BrismoSDKTests() : base(InnerSDKTests.PackageSettingAddress)
    {
        LogEverything();
        // Three seconds is 180 frames, well inside the 300 that the ad test runs, so an ad without
        // an answer times out before the check.
        Catalogue.Write(InnerSDKTests.PackageSettingAddress, """{ "SDKTag": "BrismoSDK", "AdAnswerTimeoutSeconds": 3 }""");
        DBLiteMgr.OnDBSave += CountSave;
    }

    public override void Dispose()
    {
        // The event is static and would otherwise keep this instance and go on counting after the
        // test; it is unhooked before the base class tears the host down.
        DBLiteMgr.OnDBSave -= CountSave;
        base.Dispose();
    }

    private void CountSave() => _saves++;

    private static PublisherSdk Publisher => PublisherSdk.Current;

    /// <summary>
    /// IsType accepts the exact type alone, so using this property also checks that the SDKTag was
    /// resolved to the adapter and not to the fallback.
    /// </summary>
    private BrismoSDK Sdk => Assert.IsType<BrismoSDK>(SDKBridge.GetSDKInstance());

    /// <summary>
    /// Returns the code known at the moment InitSDK returns. int.MinValue means the callback had
    /// not run by then; a later callback changes the local but no longer the returned value.
    /// </summary>
    private int Init()
    {
        int code = int.MinValue;
        Sdk.InitSDK(c => code = c);
        return code;
    }

    private UISystemDialogView Dialog()
    {
        // The pattern also fails on null, so the wait covers both a dialog not yet created and one
        // still opening; the lookup after it can therefore rely on a view being there.
        Host.RunUntil(() => Controller.UIMgr.GetView(nameof(UISystemDialogView)) is { ViewStatus: eViewStatus.Showed }, 600, "the dialog is up");
        return (UISystemDialogView)Controller.UIMgr.GetView(nameof(UISystemDialogView))!;
    }

    private static string TextAt(Game.View view, string path) => view.ViewRoot!.FindByType<Text>(path)!.text;

    [Fact]
    public void A_failed_start_is_retried_every_two_seconds_until_it_succeeds()
    {
        // Two queued failures leave the third attempt to succeed. With a retry every 120 frames,
        // the checks at frames 3, 128 and 258 should see 1, 2 and 3 calls.
        Publisher.InitFailures.Enqueue((5, "network"));
        Publisher.InitFailures.Enqueue((7, "network"));
        int code = int.MinValue;
        Sdk.InitSDK(c => code = c);
        Host.RunFrames(3);
        Assert.Contains("BrismoSDK初始化失败,2秒后自动重试,Code:5,Msg:network", Log.Errors);
        Assert.Equal(1, Publisher.InitCalls);
        Host.RunFrames(2 * 60 + 5);
        Assert.Equal(2, Publisher.InitCalls);
        Host.RunFrames(2 * 60 + 10);
        Assert.Equal(3, Publisher.InitCalls);
        Assert.Equal(0, code);
        Assert.Contains(Lines, l => l.StartsWith("BrismoSDK初始化成功，信息:", StringComparison.Ordinal));
        AssertThat("the game goes on", !World.QuitRequested);
    }

    [Fact]
    public void A_start_the_sdk_refuses_shows_the_dialog_and_the_game_saves_and_quits_with_minus_one_whatever_is_pressed()
    {
        Publisher.InitFailures.Enqueue((-1, "device not allowed"));
        // The refusal must not reach the caller as a start result, so the callback has still not
        // run when InitSDK returns. Code -1 leads to the dialog, unlike the 5 and 7 above, which
        // lead to a retry.
        Assert.Equal(int.MinValue, Init());
        UISystemDialogView dialog = Dialog();
        Assert.Equal(10017u.ToWords(), TextAt(dialog, "Panel/Content"));
        Assert.Equal(10014u.ToWords(), TextAt(dialog, "Panel/Buttons/Confirm/Label"));
        GameObject root = dialog.ViewRoot!;
        AssertThat("no title and no cancel button", !root.FindByPath("Panel/Title")!.activeSelf && !root.FindByPath("Panel/Buttons/Cancel")!.activeSelf);
        // Save and quit belong to the answer, not to the showing of the dialog; without this check
        // a game that quit early would pass the rest.
        AssertThat("nothing has quit yet", !World.QuitRequested && _saves == 0);

        Step("the player presses the button", () => TapAt(root, "Panel/Buttons/Confirm"));
        Host.RunUntil(() => World.QuitRequested, 120, "the game quits");
        Assert.Equal(-1, World.ExitCode);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void An_anti_addiction_state_other_than_can_play_shows_its_dialog_then_quits_and_can_play_changes_nothing()
    {
        Publisher.AntiAddictionState = PublisherSdk.CanPlay;
        Init();
        Host.RunFrames(10);
        AssertThat("allowed to play: no dialog", Controller.UIMgr.GetView(nameof(UISystemDialogView)) is null && !World.QuitRequested);

        Step("the rules change while the game runs", () => Publisher.ReportAntiAddictionState(2));
        UISystemDialogView dialog = Dialog();
        Assert.Equal(10018u.ToWords(), TextAt(dialog, "Panel/Content"));
        // Answers through the view instead of tapping, since the path from button to answer is
        // covered by the refused start.
        dialog.Answer(NativeUtil.DialogConfirm);
        Host.RunUntil(() => World.QuitRequested, 120, "the game quits");
        AssertThat("saved first, exit code -1", _saves == 1 && World.ExitCode == -1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_real_name_check_or_the_real_name_anti_addiction_call_saves_and_quits_at_once_without_a_dialog(bool realNameFailure)
    {
        Init();
        Host.RunFrames(5);
        if (realNameFailure) Publisher.RaiseRealNameFailure(3, "not verified");
        else Publisher.RaiseAntiAddiction();
        // No frame runs between the event and this check, so the save and the quit have to happen
        // inside the publisher's call itself.
        AssertThat("quit at once, saved, no dialog", World.QuitRequested && World.ExitCode == -1 && _saves == 1
            && Controller.UIMgr.GetView(nameof(UISystemDialogView)) is null);
    }

    /// <summary>
    /// The last column is the code the caller must get. The splash row expects 0x10002 although its
    /// outcome is Watched, because the adapter does not implement that ad type and fails before the
    /// outcome counts.
    /// </summary>
    [Theory]
    [InlineData(ADType.RewardVideoAD, PublisherAdOutcome.Watched, 0)]
    [InlineData(ADType.FullVideoAD, PublisherAdOutcome.Watched, 0)]
    [InlineData(ADType.RewardVideoAD, PublisherAdOutcome.ClosedEarly, 0x10001)]
    [InlineData(ADType.RewardVideoAD, PublisherAdOutcome.LoadFailed, PublisherAd.LoadErrorCode)]
    [InlineData(ADType.RewardVideoAD, PublisherAdOutcome.NoAnswer, 0x10002)]
    [InlineData(ADType.SplashAD, PublisherAdOutcome.Watched, 0x10002)]
    public void Every_ad_answers_once_watched_or_with_a_failure_so_input_is_never_blocked_for_good(ADType type, PublisherAdOutcome outcome, int expected)
    {
        Publisher.AdOutcomes.Enqueue(outcome);
        var codes = new List<int>();
        // Blocks input as a screen does before asking for an ad. The callback is what lifts the
        // block, so an ad that never answered would leave WaitingCount above zero.
        Controller.UIMgr.SetUIWaitingActiveFlag(true);
        Sdk.PlayAD(type, c =>
        {
            codes.Add(c);
            Controller.UIMgr.SetUIWaitingActiveFlag(false);
        });
        // Runs two seconds past the three-second time-out, so that a second answer arriving late
        // would also show up in codes.
        Host.RunFrames(5 * 60);
        Assert.Equal(new[] { expected }, codes);
        AssertThat("input is back", Controller.UIMgr.WaitingCount == 0 && HierarachyNode.EventSystem.enabled);
        if (type == ADType.SplashAD) Assert.Contains("播放广告失败，传递需要播放的广告类型暂未实现", Log.Errors);
        if (type == ADType.RewardVideoAD && outcome == PublisherAdOutcome.Watched)
        {
            AssertThat("the ad was asked for as the publisher expects and let go after its reward", Sdk.RewardVideoAd is { Disposed: true } ad
                && ad.Request.ImageWidth == 1080 && ad.Request.ImageHeight == 1920 && ad.Request.Orientation == 1 && ad.Request.UserId == SystemInfo.deviceUniqueIdentifier);
        }
    }
}
