/*
 * Carries a started match to one of its ends and checks what the player, the store or a respawned
 * enemy is left with. The fixture's RunIntoMatch reaches the battle; a test then gives experience,
 * kills an entity through Kill or Ram or lets the time run out, and RunUntilResult waits for the
 * result screen. From there a click or the countdown leads back into the match or to the zoo. The
 * constructor clears the static AI slot before a match starts, and Fortify guards the player where
 * the match has to end by its time.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// The ends of a match and the result screen's ways out, played headless through its real buttons: the death with
/// its countdown and revives, the tripling ad, the quit on the result screen, and an enemy's respawn.
/// </summary>
public class MatchResultTests : MatchFixture
{
    // The ends are pinned on the experience the tests give: the computer-controlled entities stand (no trees), so
    // nobody rams the player's animal or eats meanwhile.
    public MatchResultTests() => EntityComponentClasses.AI = null;

    /// <summary>Kills an entity the way a lethal hit does (its damage component's death).</summary>
    private static void Kill(Entity e) => ((IEntityDeathHandler)e.GetComponent(EntityComponentClasses.Damage!)!).HandDead();

    /// <summary>
    /// Adds to what the entity has and does not set it, so the total equals exp just where there
    /// was none before.
    /// </summary>
    private static void GiveExp(Entity e, double exp) => e.GetComponent<EntityDataComponent>()!.AddProperty(eEntityProperty.EXP, exp);

    private static double Exp(Entity e) => e.GetComponent<EntityDataComponent>()!.GetProperty(eEntityProperty.EXP);

    /// <summary>
    /// The limit covers a whole match, so it serves an end by time as well as a death. Showed is
    /// asked for besides IsOpen, so that a click does not meet a view that is still opening.
    /// </summary>
    private void RunUntilResult() => Host.RunUntil(() => Finish.IsOpen && Finish.View is { ViewStatus: eViewStatus.Showed }, MatchFrames, "the result screen is up");

    /// <summary>
    /// Ticks left on the match's countdown, or -1 when its ticker is gone. Comparing it before and
    /// after a revive shows whether match time was spent.
    /// </summary>
    private int Remaining => TimerMgr.GetTicker(Fight.GameCountDownTickId) is { } t ? t.TotalCount - t.CurCount : -1;

    [Fact]
    public void A_death_offers_revives_under_a_countdown_a_free_revive_gives_half_and_an_ad_revive_all_of_the_experience()
    {
        RunIntoMatch();
        Host.RunFrames(60 * 5);
        GiveExp(GamePlayer.SelfEntity!, 40);
        int remaining = Remaining;

        Step("the player's animal dies", () => Kill(GamePlayer.SelfEntity!));
        Assert.Equal(eGameProcedureStatus.Death, Status);
        RunUntilResult();
        UIBattleFinishView view = Finish.View!;
        AssertThat("the defeat layout", view.DefeatedOpPanel!.activeSelf && !view.VictoryOpPanel!.activeSelf && !view.RankPanel!.activeSelf && view.MassPanel!.activeSelf);
        AssertThat("no record is promised after a death", !view.MassNewRecordTip!.activeSelf);
        // A death earns no cups while the player can still revive.
        Assert.Equal(0u, Finish.ObtainCupCount);
        // Gives the view one frame to write its countdown text.
        Host.RunFrame();
        Assert.Equal(BattleFinishController.Words(BattleFinishController.ReviveCountdownText, 10), view.CountdownText!.text);
        // Three seconds and five frames of margin: the countdown goes from 10 to 7.
        Host.RunFrames(60 * 3 + 5);
        Assert.Equal(BattleFinishController.Words(BattleFinishController.ReviveCountdownText, 7), view.CountdownText.text);

        Step("the free revive", () => Click(view.Revive!));
        Host.RunUntil(() => Status == eGameProcedureStatus.Battling, 600, "the match goes on");
        AssertThat("the result screen is gone", !Finish.IsOpen && Finish.View is null);
        // Half of the 40 given above.
        Assert.Equal(20, Exp(GamePlayer.SelfEntity!), 3);
        // More than three seconds passed on the result screen, yet not one tick of match time was
        // used.
        Assert.Equal(remaining, Remaining);

        Step("it dies again", () => Kill(GamePlayer.SelfEntity!));
        RunUntilResult();
        Step("the ad revive", () => Click(Finish.View!.ReviveDouble!));
        Host.RunFrames(30);
        string held = Finish.View!.CountdownText!.text;
        Host.RunFrames(30);
        // The countdown has to stand still under the ad, or it could run out before the reward
        // arrives.
        Assert.Equal(held, Finish.View!.CountdownText!.text);
        Host.RunUntil(() => Status == eGameProcedureStatus.Battling, 600, "the ad ends and the match goes on");
        // All of it, plus the super revive's bonus item while it lasts.
        double bonus = Table<tSceneItem>.FindItemByID(PVPFightController.SuperReviveSceneItem)!.propertys!.Where(r => r[0] == (uint)eEntityProperty.EXP).Sum(r => (double)r[1]);
        Assert.Equal(20 + bonus, Exp(GamePlayer.SelfEntity!), 3);
        // The result screen came up twice, but going on with the match must grant neither cups nor
        // a record.
        Assert.Equal(0, Basic.GetItemCount(PlayerBasicData.CupItemId));
        Assert.Equal(0, Basic.PVP_HighestWeightScore);
        Assert.Empty(RoadErrors);
    }

    /// <summary>The attack collider of <paramref name="attacker"/> meets the body of <paramref name="victim"/>, as the physics reports it.</summary>
    private static void Ram(Entity attacker, Entity victim)
    {
        WorldEventAdaptor attack = Adaptor(attacker, 1), body = Adaptor(victim, 0);
        // One meeting is reported twice, from the attack's side and from the body's, so the code
        // behind it has to cope with both reports of a single ram.
        CombatContacts.Report(attack, body.GetComponent<Collider>()!);
        CombatContacts.Report(body, attack.GetComponent<Collider>()!);
    }

    /// <summary>
    /// Searches the colliders of the entity's loaded appearance, so the animal must have its model
    /// by now; the callers run some frames of the match first.
    /// </summary>
    private static WorldEventAdaptor Adaptor(Entity e, int logicId)
    {
        CapList<WorldEventAdaptor> list = e.GetComponent<EntityAppearenceComponent>()!.Appearence!.PhysicsCtl!.PhysicsAdaptors!;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].logicId == logicId) return list[i];
        }
        // Names the entity and the id, which says more than a null failing later inside Ram.
        throw new InvalidOperationException($"{e} has no collider of logic id {logicId}");
    }

    [Theory]
    [InlineData(40, 20)]
    [InlineData(9.6, 4.8)]
    public void A_player_rammed_to_death_by_a_heavier_animal_sees_the_mass_it_had_and_a_free_revive_gives_half(double exp, double afterRevive)
    {
        RunIntoMatch();
        Host.RunFrames(60 * 2);
        Entity self = GamePlayer.SelfEntity!;
        GiveExp(self, exp);
        // The comparison relies on the order of the enum, where the animals' types come up to
        // Snake.
        Entity killer = GamePlayer.Entities.Values.First(e => e.EntityType <= eEntityType.Snake && !ReferenceEquals(e, self));
        GiveExp(killer, 2000);
        // Read before the ram, so the expected text does not depend on the killer still being
        // there when the screen is up.
        string name = killer.EntityName!;

        Step("the heavier animal rams the player's animal", () => Ram(killer, self));
        // Waits 600 frames and not a match's length as RunUntilResult does. A ram that fails to
        // kill is then noticed here, and not mistaken for a match that ended by its time.
        Host.RunUntil(() => Finish.IsOpen && Finish.View is { ViewStatus: eViewStatus.Showed }, 600, "the revive screen is up");
        UIBattleFinishView view = Finish.View!;
        Assert.Equal(exp, GamePlayer.GetModel<BattleFinishModel>()!.ScoreBeforeDied, 3);
        // The model keeps the fraction, the screen rounds down: 9.6 is shown as 9.
        Assert.Equal(BattleFinishController.Words(BattleFinishController.MassText, (int)Math.Floor(exp)), view.MassText!.text);
        Assert.Equal(BattleFinishController.Words(BattleFinishController.KilledByText, name), view.DeadTips!.text);

        Step("the free revive", () => Click(view.Revive!));
        Host.RunUntil(() => Status == eGameProcedureStatus.Battling, 600, "the match goes on");
        Assert.Equal(afterRevive, Exp(GamePlayer.SelfEntity!), 3);
        Assert.Empty(RoadErrors);
    }

    [Fact]
    public void A_death_left_alone_goes_back_to_the_zoo_at_the_countdown_s_end_without_cups()
    {
        RunIntoMatch();
        Kill(GamePlayer.SelfEntity!);
        RunUntilResult();
        // The limit of 1800 frames holds the ten-second countdown and the loading after it. The
        // state alone is not enough: the home screen must be open and the loading screen closed
        // too.
        Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen, 60 * 30, "the countdown sends the player back");
        Assert.Equal(0, Basic.GetItemCount(PlayerBasicData.CupItemId));
        Assert.Empty(RoadErrors);
    }

    /// <summary>Where the first and the last graphic under <paramref name="root"/> come in the drawing order; (-1, -1) when none is drawn.</summary>
    private static (int First, int Last) DrawnAt(GameObject root)
    {
        CanvasSystem canvases = CanvasSystem.Of(World.Current!);
        // Walks the canvases before Items is read, so the positions belong to the present tree and
        // not to an earlier frame.
        canvases.Walk();
        ReadOnlySpan<UIWalkItem> items = canvases.Items;
        int first = -1, last = -1;
        for (int i = 0; i < items.Length; i++)
        {
            if (!items[i].Graphic.transform.IsChildOf(root.transform)) continue;
            // The first hit is kept, while last moves on with each further hit. Graphics of other
            // screens may lie between the two.
            if (first < 0) first = i;
            last = i;
        }
        return (first, last);
    }

    [Fact]
    public void The_launch_screen_and_the_loading_screen_on_the_way_back_both_cover_the_zoo_s_home_screen()
    {
        // RunIntoMatch would wait the launch screen out, so its steps are spelled out here and the
        // first check is made while that screen is still up.
        Step("launch to the zoo", RunToZoo);
        GameObject launch = GameObject.Find("/#UIRoot/UILoadingView")!;
        AssertThat("the launch screen is still up over the home screen", launch is { activeInHierarchy: true } && Home.HomeView?.ViewRoot is not null);
        // Compares the end of one screen with the start of the other, so a single home graphic
        // drawn after the launch screen's first one fails the test.
        Assert.True(DrawnAt(Home.HomeView!.ViewRoot!).Last < DrawnAt(launch).First, "the launch screen draws over the home screen");

        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        Step("press start", () => Click(Home.HomeView!.RightButton!));
        Step("the match starts", () => Host.RunUntil(() => Status == eGameProcedureStatus.Battling, MaxFrames, "the match runs"));
        Kill(GamePlayer.SelfEntity!);
        RunUntilResult();
        // Stops in the short time when both screens are up. Once the loading screen has closed
        // there would be nothing left to compare.
        Step("the countdown sends the player back", () => Host.RunUntil(() => Home.IsOpen && Home.HomeView?.ViewRoot is { activeInHierarchy: true } && Loading.LoadingView is { IsShowed: true }, 60 * 30, "the home screen is up under the loading screen"));
        (int loadingFirst, _) = DrawnAt(Loading.LoadingView!.ViewRoot!);
        (int homeFirst, int homeLast) = DrawnAt(Home.HomeView!.ViewRoot!);
        // DrawnAt gives -1 for a screen that is not drawn, and a home screen at -1 would pass the
        // comparison below without proving anything.
        AssertThat("both are drawn", loadingFirst >= 0 && homeFirst >= 0);
        Assert.True(homeLast < loadingFirst, $"the loading screen draws over the home screen (home up to {homeLast}, loading from {loadingFirst})");
    }

    [Fact]
    public void The_tripling_ad_triples_once_then_goes_back_to_the_zoo_by_itself()
    {
        RunIntoMatch();
        Fortify();
        // Adds a fraction to the 3000 from Fortify, so the whole-number score has something to cut
        // off: 3000.6 must be recorded as 3000.
        GiveExp(GamePlayer.SelfEntity!, 0.6);
        RunUntilResult();
        uint cups = Finish.ObtainCupCount;
        int score = (int)GamePlayer.GetModel<BattleFinishModel>()!.ScoreBeforeDied;
        UIBattleFinishView view = Finish.View!;
        AssertThat("a record is promised and the count shows", view.MassNewRecordTip!.activeSelf);
        // Lets the count-up end first, so the ad is pressed on a still screen; pressing during a
        // count-up is tried separately further down.
        Host.RunUntil(() => !Finish.IsAnimating, 600, "the count-up ends");

        // Two presses must count as one: 5 cups become 15, not 45.
        Step("the tripling ad, pressed twice", () =>
        {
            Click(view.RewardDouble!);
            Click(view.RewardDouble!);
        });
        Host.RunUntil(() => Finish.ObtainCupCount != cups, 600, "the ad is watched");
        Assert.Equal(cups * 3, Finish.ObtainCupCount);
        int leaving = 0;
        // Counts departures from the match. It is registered before the last presses, so a second
        // departure set off by the back button would show.
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e => leaving += ((GameStateChangeStartEvent)e).oldState == StateCode.GameWorld ? 1 : 0);
        Step("pressed again after it, and the back button during the count-up", () =>
        {
            Click(view.RewardDouble!);
            Click(view.BackToHome!);
        });
        Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen, MaxFrames, "the zoo is back by itself");
        // The tripled amount is paid out once; granting at the ad and again on leaving would give
        // more.
        Assert.Equal(cups * 3, Basic.GetItemCount(PlayerBasicData.CupItemId));
        Assert.True(score >= FortifiedExp);
        Assert.Equal(score, Basic.PVP_HighestWeightScore);
        // The back button and the screen's own return both lead out of the match, but the state
        // may change just once.
        Assert.Equal(1, leaving);
        // Assert.Single fails on two lines as well as on none, so the repeated presses must not
        // log the reward again.
        Assert.Single(AnalyticsLines(), l => l.Contains("\"BattleFinishReward\"", StringComparison.Ordinal) && l.Contains("\"rewardRate\":1", StringComparison.Ordinal));
        Assert.Empty(RoadErrors);
    }

    [Fact]
    public void Quitting_on_the_result_screen_still_grants_the_cups_before_the_save()
    {
        RunIntoMatch();
        Fortify();
        RunUntilResult();
        uint cups = Finish.ObtainCupCount;
        // SavedCups gives 0 when the record has no such item, so a count above 0 is needed for the
        // equality below to prove that the cups were saved.
        Assert.True(cups >= 5);
        Assert.Equal(cups, SavedCups(QuitAndReadSavedPlayer()));
    }

    [Fact]
    public void A_dead_enemy_comes_back_after_the_row_s_time_with_a_new_id_and_at_least_its_share_of_experience()
    {
        RunIntoMatch();
        Fortify();
        tPvpFight row = Fight.PvpFightModel!.tPvpFight!;
        Entity enemy = GamePlayer.Entities.Values.First(e => e.EntityType <= eEntityType.Snake && !ReferenceEquals(e, GamePlayer.SelfEntity));
        // Look, id and the set of known ids are read before the kill, because the entity is freed
        // within that call.
        uint look = enemy.GetComponent<EntityDataComponent>()!.AppearenceId;
        GiveExp(enemy, 40);
        ulong id = enemy.EntityID;
        var ids = GamePlayer.Entities.Keys.ToHashSet();

        Kill(enemy);
        AssertThat("the enemy is freed", !GamePlayer.Entities.ContainsKey(id));
        // Others die and come back meanwhile too: the newcomer is told by its look and a new id.
        bool Newcomer(Entity e) => !ids.Contains(e.EntityID) && e.IsLive && e.GetComponent<EntityDataComponent>()?.AppearenceId == look;
        // Stops ten frames short of the row's time, to catch a respawn that comes too early.
        Host.RunFrames((int)(row.enemyReviveTime * 60) - 10);
        AssertThat("not back before its time", !GamePlayer.Entities.Values.Any(Newcomer));
        // A newcomer can be live before it is enabled, so the wait asks for both.
        Host.RunUntil(() => GamePlayer.Entities.Values.Any(e => Newcomer(e) && e.Enable), 600, "the enemy is back");
        Entity back = GamePlayer.Entities.Values.First(Newcomer);
        // A lower bound, because the enemy may have had more than the 40 given here. The tiny
        // allowance absorbs rounding in the product.
        Assert.True(Exp(back) >= 40 * row.enemyReviveKeepMassRate - 1e-9);
        AssertThat("the newcomer runs", back.Enable);
        Assert.Empty(RoadErrors);
    }

    /// <summary>
    /// A gap anywhere along the chain gives null. The caller therefore asserts that the first
    /// machine is not null, as two nulls would pass for the same reference.
    /// </summary>
    private static RuntimeAnimatorController? StateMachineOf(Entity e) =>
        (e.GetComponent<EntityAppearenceComponent>()?.Appearence?.AnimCtl as SorvelAnimController)?.Animator?.runtimeAnimatorController;

    [Fact]
    public void A_kind_s_state_machine_stays_loaded_while_its_only_animal_is_dead_and_the_match_s_animals_give_theirs_back()
    {
        RunIntoMatch();
        Fortify();
        tPvpFight row = Fight.PvpFightModel!.tPvpFight!;
        // An enemy that is the only one of its look: its death leaves no other animal using its state machine.
        Entity enemy = GamePlayer.Entities.Values.First(e => !ReferenceEquals(e, GamePlayer.SelfEntity)
            && GamePlayer.Entities.Values.Count(o => o.GetComponent<EntityDataComponent>()!.AppearenceId == e.GetComponent<EntityDataComponent>()!.AppearenceId) == 1);
        uint look = enemy.GetComponent<EntityDataComponent>()!.AppearenceId;
        // Kept as text, since the cache has to be asked about the asset after the animal that
        // named it is gone.
        string address = enemy.GetComponent<EntityAppearenceComponent>()!.Appearence!.AppearenceLoadParam!.animCtlPath!;
        RuntimeAnimatorController? machine = StateMachineOf(enemy);
        Assert.NotNull(machine);
        ulong id = enemy.EntityID;

        Step("the enemy dies", () => Kill(enemy));
        // Gives a release time to take effect, so that finding the asset loaded is not just a
        // matter of looking too early.
        Host.RunFrames(10);
        // The dead animal was the sole one of its look, so a reference that remains must be held
        // by something other than a living animal.
        AssertThat("its state machine stays loaded while it is dead", LoaderMgr.IsCached(address) && LoaderMgr.GetAssetInfo(address)!.reference >= 1);
        Host.RunUntil(() => GamePlayer.Entities.Values.Any(e => e.EntityID != id && e.IsLive && e.Enable && e.GetComponent<EntityDataComponent>()?.AppearenceId == look),
            (int)(row.enemyReviveTime * 60) + 600, "the enemy is back");
        Entity back = GamePlayer.Entities.Values.First(e => e.EntityID != id && e.GetComponent<EntityDataComponent>()?.AppearenceId == look);
        // Compares the object itself: an asset unloaded and read again would be equal in content
        // but a different instance.
        AssertThat("the one that comes back animates with the same state machine, not one read again", ReferenceEquals(machine, StateMachineOf(back)));

        Step("back to the zoo", () =>
        {
            // Set before Next, so the state change finds the zoo, and not the match, as the place
            // to go.
            GamePlayer.GetModel<SceneModel>()!.SetNextCopyCfg(SceneModel.ZooCopyId);
            GameStateMgr.Next(StateCode.Lobby);
        });
        Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen, MaxFrames, "the zoo is back");
        Host.RunFrames(10);
        // Only the run's own reference is left: the animals gave theirs back, and the machine is not read again next time.
        AssertThat("the match's animals gave back their references", LoaderMgr.IsCached(address) && LoaderMgr.GetAssetInfo(address)!.reference == 1);
        Assert.Empty(RoadErrors);
    }
}
