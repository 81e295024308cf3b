using System.Text;
using Engine;
using Game.Tests.lobby;
using Tessara;
using TestSupport;

namespace Game.Tests.battle;

/// <summary>
/// The real game started headless with the shipped catalogue, as the zoo's road has it, and the match and result
/// screens' templates laid over it from plain stand-ins where the catalogue does not ship them yet; helpers to walk
/// from the zoo into a match and to read the saved player.
/// </summary>
public abstract class MatchFixture : ZooFixture
{
    /// <summary>Frames a whole match may take at most (its time and a margin for the start and the end).</summary>
    public const int MatchFrames = 60 * 200;

    protected PVPFightController Fight => (PVPFightController)ModuleManager.Modules[eMODULE_ID.PvpFight];

    protected BattleFinishController Finish => (BattleFinishController)ModuleManager.Modules[eMODULE_ID.BattleFinish];

    protected static eGameProcedureStatus Status => GamePlayer.BattleModel!.ProcedureStatus;

    protected static PlayerBasicData Basic => GamePlayer.GetModel<CommonModel>()!.BasicData!;

    /// <summary>From the start to the zoo, the launch screen gone, then the start button, until the match runs.</summary>
    protected void RunIntoMatch()
    {
        Step("launch to the zoo", RunToZoo);
        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        Step("press start", () => Click(Home.HomeView!.RightButton!));
        Step("the match starts", () => Host.RunUntil(() => GameStateMgr.CurState is GameWorldState && Status == eGameProcedureStatus.Battling, MaxFrames, "the match runs"));
    }

    /// <summary>
    /// Takes the player's animal out of harm's way (its damage component goes, so nothing hurts or kills it) and makes it
    /// heavy, so a match that is to end by its time is not ended by the computer animals, which grow and fight.
    /// </summary>
    protected static void Fortify()
    {
        Entity self = GamePlayer.SelfEntity!;
        self.RemoveComponent(EntityComponentClasses.Damage!);
        EntityDataComponent data = self.GetComponent<EntityDataComponent>()!;
        data.AddProperty(eEntityProperty.EXP, FortifiedExp - data.GetProperty(eEntityProperty.EXP));
    }

    /// <summary>The experience <see cref="Fortify"/> gives.</summary>
    public const double FortifiedExp = 3000;

    /// <summary>Quits in order (every object destroyed, so the game saves) and reads the saved player's record.</summary>
    protected Newtonsoft.Json.Linq.JObject QuitAndReadSavedPlayer()
    {
        World.Shutdown();
        string json = World.Store.GetString("2022BasicData", string.Empty);
        Assert.False(string.IsNullOrEmpty(json), "the store holds 2022BasicData");
        return Newtonsoft.Json.Linq.JObject.Parse(json);
    }

    protected static double SavedCups(Newtonsoft.Json.Linq.JObject player) => (double?)player["Items"]?["2"] ?? 0;
}
