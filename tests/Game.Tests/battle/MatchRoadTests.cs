using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// The whole loop, headless, through the real buttons: the zoo's start button, the arena behind the loading screen,
/// the match with its row's animals, the time running out, the result screen, its back button, the zoo again, and
/// the cups in the saved player after an orderly quit.
/// </summary>
public class MatchRoadTests : MatchFixture
{
    private readonly List<string> _seen = new();

    public MatchRoadTests()
    {
        // The road runs to the time-out: the computer-controlled entities stand (no trees), so nobody rams the
        // player's animal, which stands too, down before it.
        EntityComponentClasses.AI = null;
        EventEmitter.Register(typeof(OnBatteProcedureStatusChangeEvent), e =>
        {
            var s = (OnBatteProcedureStatusChangeEvent)e;
            _seen.Add($"{s.OldStatus}>{s.CurStatus}");
        });
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => _seen.Add($"entered {((GameStateChangedFinishEvent)e).stateCode}"));
    }

    [Fact]
    public void A_match_runs_from_the_start_button_to_the_time_out_and_back_to_the_zoo_with_its_cups_saved()
    {
        RunIntoMatch();
        Fortify();
        tPvpFight row = Fight.PvpFightModel!.tPvpFight!;
        // The match state finishes entering only once the match has left its idle status; the start effect's end runs it.
        Assert.Equal(new[] { "None>Ready", "entered GameWorld", "Ready>Battling" }, _seen.SkipWhile(s => s != "None>Ready"));
        Assert.Equal(row.id.ToString(System.Globalization.CultureInfo.InvariantCulture), GamePlayer.BattleModel!.Level);
        AssertThat("the player's animal and every enemy of the row are in", GamePlayer.Entities.Count == row.enemyAps!.Length + 1 && GamePlayer.SelfEntity is { IsLive: true, Enable: true });
        int animals = row.enemyAps.Count(ap => Table<tAppearence>.FindItemByID(ap)!.entityType < (uint)eEntityType.NPC_COMBAT) + 1;
        Assert.Equal(animals, GamePlayer.BattleModel.CurGamePlayerCount);
        AssertThat("every entity runs", GamePlayer.Entities.Values.All(e => e.Enable));
        AssertThat("the battle clock runs", LockStepLogic.IsActivate);
        UIPVPFightView view = Fight.PvpFightView!;
        AssertThat("the match screen is up", view.ViewStatus == eViewStatus.Showed);
        Host.RunFrames(2);
        Assert.Equal(DateTimeExtensions.Format(row.playTimes), view.GameCountDown!.text);

        _seen.Clear();
        Step("the time runs out", () => Host.RunUntil(() => Finish.IsOpen && Finish.View is { ViewStatus: eViewStatus.Showed }, MatchFrames, "the result screen is up"));
        Assert.Equal(new[] { "Battling>Paused", "Paused>Finish" }, _seen);
        AssertThat("every entity stands still, the player's freed", GamePlayer.SelfEntity is null && GamePlayer.Entities.Values.All(e => !e.Enable));
        UIBattleFinishView result = Finish.View!;
        AssertThat("the victory layout", result.VictoryOpPanel!.activeSelf && !result.DefeatedOpPanel!.activeSelf && result.RankPanel!.activeSelf);
        BattleFinishModel model = GamePlayer.GetModel<BattleFinishModel>()!;
        uint cups = BattleFinishController.CupsFor(animals, model.RankIndex);
        Assert.Equal(cups, Finish.ObtainCupCount);
        Assert.Equal(cups.ToString(System.Globalization.CultureInfo.InvariantCulture), result.ObtainCupCountText!.text);

        Step("the cup counts up", () => Host.RunUntil(() => !Finish.IsAnimating, 600, "the count-up ends"));
        Step("back to the zoo", () => Click(result.BackToHome!));
        Step("the zoo comes back", () => Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen, MaxFrames, "the zoo is back"));
        Assert.Equal("Zoo", SceneMgr.CurSceneName);
        AssertThat("the battle is cleared", GamePlayer.Entities.Count == 0 && Status == eGameProcedureStatus.None && !LockStepLogic.IsActivate && !Fight.IsOpen && !Finish.IsOpen);
        Assert.Equal(cups, Basic.GetItemCount(PlayerBasicData.CupItemId));
        Assert.Empty(RoadErrors);

        Newtonsoft.Json.Linq.JObject saved = QuitAndReadSavedPlayer();
        Assert.Equal(cups, SavedCups(saved));
    }
}

/// <summary>A match row that names what the tables do not have: the error names it and the match starts with the rest.</summary>
public class MatchBadRowTests : MatchFixture
{
    [Fact]
    public void A_row_naming_a_missing_look_and_scene_item_names_each_and_the_match_starts_with_what_exists()
    {
        Step("launch to the zoo", RunToZoo);
        tPvpFight row = Table<tPvpFight>.FindItemByMatch("copyId", 2)[0]!;
        int enemies = row.enemyAps!.Length;
        row.enemyAps = row.enemyAps.Append(9999u).ToArray();
        row.enemyBrithPoints = row.enemyBrithPoints!.Append(0u).ToArray();
        row.sceneItems = row.sceneItems!.Append(9998u).ToArray();
        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        Step("press start", () => Click(Home.HomeView!.RightButton!));
        Step("the match starts", () => Host.RunUntil(() => Status == eGameProcedureStatus.Battling, MaxFrames, "the match runs"));

        Assert.Equal(enemies + 1, GamePlayer.Entities.Count);
        Assert.Contains(Log.Errors, e => e.Contains("9999", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains("9998", StringComparison.Ordinal));
    }
}
