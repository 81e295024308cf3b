/*
 * Runs the game in a simulated host and checks how item gains are presented to the player. The zoo
 * tests first call RunToQuietZoo, then change item counts through Basics and watch the queue of
 * the Obtain controller. ShownPopup and Confirm are used in turn, because a waiting gain is shown
 * after the pop-up before it has closed. Table rows such as the gift pack's contents are edited in
 * place, so the edit has to come before the gain that reads them. The last two tests call the
 * static parsing and rolling functions directly and need no zoo.
 */
using System.Globalization;
using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>The reward pop-ups: every gain shown in turn, cups counted up on the trophy, gift packs opened.</summary>
public class RewardPopupTests : ZooFixture
{
    public RewardPopupTests() => LogEverything();

    private PlayerBasicData Basics => GamePlayer.CommonModel!.BasicData!;

    /// <summary>
    /// Looked up again on each access, so a test that closes and reopens the module reads what is
    /// registered at that moment.
    /// </summary>
    private ObtainController Obtain => (ObtainController)ModuleManager.Modules[eMODULE_ID.Obtain];

    private HomeModel HomeModel => GamePlayer.GetModel<HomeModel>()!;

    /// <summary>
    /// Reaching the zoo is not enough: the launch view may still be up, so this waits until it has
    /// finished and then gives two frames to settle.
    /// </summary>
    private void RunToQuietZoo()
    {
        RunToZoo();
        Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes");
        Host.RunFrames(2);
    }

    /// <summary>Waits for the pop-up to be fully shown and for its confirm button to listen.</summary>
    private UIObtainView ShownPopup(string because)
    {
        Host.RunUntil(() => Obtain.ObtainView is { ViewStatus: eViewStatus.Showed }, 120, because);
        Host.RunFrame();
        return Obtain.ObtainView!;
    }

    /// <summary>
    /// Show counts as closed as well as Hided, because the same view may already be opening for the
    /// next gain. Show is not Showed, the state ShownPopup waits for, so an old pop-up is not
    /// mistaken for the next one.
    /// </summary>
    private void Confirm(UIObtainView view)
    {
        Click(view.ConfirmButton!);
        Host.RunUntil(() => view.ViewStatus == eViewStatus.Hided || view.ViewStatus == eViewStatus.Show, 60, "the pop-up closes");
        Host.RunFrames(3);
    }

    private static string Words(uint id) => id.ToWords();

    [Fact]
    public void Gains_arriving_together_are_shown_one_after_another_in_their_order_and_a_spend_shows_nothing()
    {
        RunToQuietZoo();
        Assert.False(Obtain.Showing);
        AssertThat("the new player's starting items, given at the login, are not popped up", Obtain.ObtainView is null && !Obtain.Waiting.Any());

        // All three gains land before a frame is drawn, so the queue has to keep the order of the
        // calls.
        Step("fifty coins, an arena and a look in one frame", () =>
        {
            Basics.AddItemCount(PlayerBasicData.CoinItemId, 50);
            Basics.AddItemCount(301, 1);
            Basics.AddItemCount(201, 1);
        });
        Assert.True(Obtain.Showing);
        // The coins are already being presented and have left the queue, which leaves the arena
        // and the look.
        Assert.Equal(new[] { (301u, 1d), (201u, 1d) }, Obtain.Waiting.ToArray());

        UIObtainView view = ShownPopup("the coins pop up");
        // The caption is a language entry followed by the item's name. The arena uses entry 10010,
        // the coins and the look use 10012.
        Assert.Equal(Words(10012) + Words(Table<tItem>.FindItemByID(1)!.name), view.GetText!.text);
        AssertThat("coins the player had before are not new", !view.NewTips!.activeSelf);
        AssertThat("the amount shows", view.ExplainText!.enabled && view.ExplainText.text == "+50");
        Assert.Equal("icon_coin", view.Display!.sprite!.name);
        Confirm(view);

        view = ShownPopup("the arena pops up");
        Assert.Equal(Words(10010) + Words(Table<tItem>.FindItemByID(301)!.name), view.GetText!.text);
        AssertThat("a first arena is new, and one of it shows no amount", view.NewTips!.activeSelf && !view.ExplainText!.enabled);
        Confirm(view);

        view = ShownPopup("the look pops up");
        Assert.Equal(Words(10012) + Words(Table<tItem>.FindItemByID(201)!.name), view.GetText!.text);
        Confirm(view);
        Assert.False(Obtain.Showing);

        Step("coins spent", () => Basics.AddItemCount(PlayerBasicData.CoinItemId, -20));
        Host.RunFrames(20);
        // The view object outlives its last pop-up, so its status is checked rather than whether
        // it is null.
        AssertThat("a spend pops nothing up", !Obtain.Showing && !Obtain.Waiting.Any() && Obtain.ObtainView!.ViewStatus != eViewStatus.Showed);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Cups_fly_into_the_trophy_which_counts_up_from_the_number_shown_and_the_next_gain_counts_on_from_there()
    {
        RunToQuietZoo();
        Text trophy = Home.HomeView!.TrophyNum!;
        Assert.Equal("0", trophy.text);
        // Counted beforehand, so the later check asks for one more sound than whatever was already
        // playing.
        int ui = AudioManager.PlayingIds(AudioChannel.Ui).Count;

        Step("thirty cups", () => Basics.AddItemCount(PlayerBasicData.CupItemId, 30));
        // The model takes the new total at once, while the number on the trophy follows with the
        // animation.
        Assert.Equal(30u, HomeModel.HomePageCupCount);
        AssertThat("the cup sound plays", AudioManager.PlayingIds(AudioChannel.Ui).Count > ui);
        Host.RunFrames(20);
        GameObject flight = GameObject.Find("CupFlight")!;
        AssertThat("the cups fly from the middle of the screen", flight is not null);
        Host.RunFrames(80);
        AssertThat("the flight has landed and gone", !EngineObject.Alive(flight));
        // About 130 frames after the gain the count-up has begun but not ended, so the number must
        // lie strictly between 0 and 30.
        Host.RunFrames(30);
        uint midway = uint.Parse(trophy.text, CultureInfo.InvariantCulture);
        AssertThat($"the number counts up ({midway})", midway is > 0 and < 30);
        Host.RunUntil(() => !Obtain.Showing, 120, "the count-up and its bounce end");
        Assert.Equal("30", trophy.text);
        // The bounce scales the trophy, and a scale other than one here would mean it was left
        // enlarged or shrunk.
        Assert.Equal(Vector3.one, trophy.transform.localScale);

        // Short of the career road's first step (50 cups), so no reward pops up in between.
        Step("fifteen more", () => Basics.AddItemCount(PlayerBasicData.CupItemId, 15));
        // 126 frames reach into the second count-up. 30 itself is accepted, since the number may
        // not have moved yet, but anything lower would mean the count restarted from zero.
        Host.RunFrames(96 + 30);
        uint next = uint.Parse(trophy.text, CultureInfo.InvariantCulture);
        AssertThat($"the count goes on from 30 ({next})", next is >= 30 and < 45);
        Host.RunUntil(() => !Obtain.Showing, 120, "the second count-up ends");
        Assert.Equal("45", trophy.text);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_gift_pack_opens_then_pops_up_its_rolled_contents_which_reach_the_player_without_a_second_pop_up()
    {
        RunToQuietZoo();
        // The contents read as item 1, the coins, with 10 as the least amount and 20 as the most.
        Table<tItem>.FindItemByID(351)!.mark = "1|10|20";
        // The player already owns coins, so the pack's yield is measured as a difference from this
        // count.
        double coins = Basics.GetItemCount(PlayerBasicData.CoinItemId);

        Step("two small gift packs", () => Basics.AddItemCount(351, 2));
        // The opening is a direct child of the Tip layer, found by its exact clone name or by any
        // child whose name starts with GiftPack.
        Host.RunUntil(() => Controller.UIMgr.UILayerRoot[eUILayerType.Tip].Find("GiftPack(Clone)") is not null
            || Enumerable.Range(0, Controller.UIMgr.UILayerRoot[eUILayerType.Tip].childCount).Any(i => Controller.UIMgr.UILayerRoot[eUILayerType.Tip].GetChild(i).name.StartsWith("GiftPack", StringComparison.Ordinal)), 60, "the pack's opening shows");
        Host.RunFrames(30);
        AssertThat("no pop-up while the pack opens", Obtain.ObtainView is not { ViewStatus: eViewStatus.Showed });

        UIObtainView view = ShownPopup("the pack's coins pop up");
        double gained = Basics.GetItemCount(PlayerBasicData.CoinItemId) - coins;
        // Two packs roll from 2 x 10 = 20 up to, but not including, 2 x 20 = 40, so 39 is the
        // highest result. The coins are already in the player's count when the pop-up is shown.
        AssertThat($"two packs of 10 to 20 coins give 20 to 39 ({gained})", gained is >= 20 and <= 39 && gained == Math.Floor(gained));
        Assert.Equal($"+{gained.ToString(CultureInfo.InvariantCulture)}", view.ExplainText!.text);
        AssertThat("the opening has gone", !Enumerable.Range(0, Controller.UIMgr.UILayerRoot[eUILayerType.Tip].childCount)
            .Any(i => Controller.UIMgr.UILayerRoot[eUILayerType.Tip].GetChild(i).name.StartsWith("GiftPack", StringComparison.Ordinal)));
        // The contents were added to the player without being queued as a gain of their own,
        // otherwise the coins would wait here for a second pop-up.
        Assert.Empty(Obtain.Waiting);
        Confirm(view);
        Assert.False(Obtain.Showing);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// The first case has an amount that is not a number. The second has valid contents but a
    /// prefab path that leads nowhere, so it fails later, when the opening is loaded. Both must
    /// release the queue, or the coins behind the pack would never show.
    /// </summary>
    [Theory]
    [InlineData("1|x", null)]
    [InlineData("1|10|20", "UI/Unit/Obtain/NoSuchPack.prefab")]
    public void A_gift_pack_that_cannot_open_ends_its_turn_with_an_error_and_the_next_gain_is_shown(string mark, string? template)
    {
        RunToQuietZoo();
        Table<tItem>.FindItemByID(351)!.mark = mark;
        if (template is not null) Table<tSceneDynamicSource>.FindItemByID(3)!.path = template;

        Step("a pack, then coins", () =>
        {
            Basics.AddItemCount(351, 1);
            Basics.AddItemCount(PlayerBasicData.CoinItemId, 7);
        });
        UIObtainView view = ShownPopup("the coins pop up after the pack that failed");
        Assert.Equal("+7", view.ExplainText!.text);
        Assert.Contains(Log.Errors, e => e.Contains("gift pack 351", StringComparison.Ordinal));
        Confirm(view);
        Assert.False(Obtain.Showing);
    }

    [Fact]
    public void Leaving_mid_presentation_ends_it_and_the_gains_that_waited_are_shown_at_the_next_opening()
    {
        RunToQuietZoo();
        Step("coins and an arena", () =>
        {
            Basics.AddItemCount(PlayerBasicData.CoinItemId, 5);
            Basics.AddItemCount(302, 1);
        });
        ShownPopup("the coins pop up");

        // The coins on screen count as presented and do not return, while the arena is still
        // waiting and must survive the exit.
        ModuleManager.ExitModule(eMODULE_ID.Obtain);
        Host.RunFrames(2);
        AssertThat("the pop-up went and nothing is under way", !Obtain.Showing && Obtain.ObtainView is null && Controller.UIMgr.GetView(nameof(UIObtainView)) is null);
        Step("more coins while closed", () => Basics.AddItemCount(PlayerBasicData.CoinItemId, 3));
        // Gains are still collected while the module is closed and join the end of the queue, so
        // the three coins stand behind the arena.
        Assert.Equal(new[] { (302u, 1d), (1u, 3d) }, Obtain.Waiting.ToArray());

        ModuleManager.OpenModule(eMODULE_ID.Obtain, 0);
        UIObtainView view = ShownPopup("the arena that waited pops up");
        Assert.Equal(Words(10010) + Words(Table<tItem>.FindItemByID(302)!.name), view.GetText!.text);
        Confirm(view);
        view = ShownPopup("then the coins");
        Assert.Equal("+3", view.ExplainText!.text);
        Confirm(view);
        Assert.False(Obtain.Showing);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Cups_without_the_home_screen_skip_to_the_next_gain()
    {
        RunToQuietZoo();
        // The cups need the trophy on the home view as their target. Without it their turn is
        // dropped with a warning, and the coins follow.
        Controller.UIMgr.DestroyUI(nameof(UIHomeView));
        Host.RunFrame();

        Step("cups, then coins", () =>
        {
            Basics.AddItemCount(PlayerBasicData.CupItemId, 10);
            Basics.AddItemCount(PlayerBasicData.CoinItemId, 4);
        });
        UIObtainView view = ShownPopup("the coins pop up at once");
        Assert.Equal("+4", view.ExplainText!.text);
        Assert.Contains(Log.Warnings, w => w.Contains("the home screen is not shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Equal amounts are valid, as in 20 and 20. A least above the most, a missing part, a word for
    /// the item and an empty text are refused. The out values are compared only on success.
    /// </summary>
    [Theory]
    [InlineData("1|10|20", true, 1u, 10, 20)]
    [InlineData("1|20|20", true, 1u, 20, 20)]
    [InlineData("1|30|20", false, 0u, 0, 0)]
    [InlineData("1|10", false, 0u, 0, 0)]
    [InlineData("coins|1|2", false, 0u, 0, 0)]
    [InlineData("", false, 0u, 0, 0)]
    public void A_pack_s_contents_are_an_item_and_two_amounts_the_least_not_above_the_most(string mark, bool ok, uint item, int min, int max)
    {
        Assert.Equal(ok, ObtainController.TryReadContents(mark, out uint i, out int lo, out int hi));
        if (ok) Assert.Equal((item, min, max), (i, lo, hi));
    }

    /// <summary>
    /// Zero or a negative number of packs rolls like one pack, giving 10 to 19. Equal amounts leave
    /// no range to roll, so three packs of 15 give exactly 45.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 2, 20, 39)]
    [InlineData(10, 20, 0, 10, 19)]
    [InlineData(10, 20, -3, 10, 19)]
    [InlineData(15, 15, 3, 45, 45)]
    public void The_amount_of_n_packs_lies_from_n_times_the_least_below_n_times_the_most(int min, int max, double packs, int lo, int hi)
    {
        // The roll is random, so it is repeated to give a value outside the range a chance to
        // appear.
        for (int k = 0; k < 50; k++)
        {
            int amount = ObtainController.RollAmount(min, max, packs);
            Assert.InRange(amount, lo, hi);
        }
    }
}
