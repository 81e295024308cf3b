using Engine;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>
/// The real game's whole match, headless with the host's fixed seed, from the zoo's start button to the time running
/// out or the player's animal's death (it stands where it was born, heavy, and is rammed down over the match): what
/// the computer-controlled animals and creatures did, counted from the match's own log lines (items eaten, kills,
/// flights from heavier animals, the rabbits' flights, rams), not traced frame by frame.
/// </summary>
public class WholeMatchBehaviourTests : MatchFixture
{
    [Fact]
    public void Over_a_whole_match_the_animals_eat_grow_kill_and_flee_and_the_creature_rams()
    {
        RunIntoMatch();
        // The player's animal stands where it was born, heavy enough to live through the match and to be fled from.
        GamePlayer.SelfEntity!.GetComponent<EntityDataComponent>()!.AddProperty(eEntityProperty.EXP, 300);
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        int from = Log.Entries.Count;
        var names = GamePlayer.Entities.Values.ToDictionary(e => e.EntityName, e => e.EntityType);
        int picked = EntityPickComponent.PickedCount;
        Step("the match runs to its end", () => Host.RunUntil(() => Status is eGameProcedureStatus.Finish or eGameProcedureStatus.Death, MatchFrames, "the match ends"));
        foreach (Entity e in GamePlayer.Entities.Values) names.TryAdd(e.EntityName, e.EntityType);
        string[] lines = Log.Entries.Skip(from).Select(l => l.Text).ToArray();
        bool Of(string line, string verb, Func<eEntityType, bool> who) => names.Any(n => who(n.Value) && line.StartsWith(n.Key + verb, StringComparison.Ordinal));
        int eaten = EntityPickComponent.PickedCount - picked;
        int kills = lines.Count(l => l.Contains("击杀，死亡"));
        int flights = lines.Count(l => l.Contains("逃离") && Of(l, "逃离", k => k <= eEntityType.Snake));
        int rabbitFlights = lines.Count(l => l.Contains("逃离") && Of(l, "逃离", k => k == eEntityType.NPC_EATEN));
        int rams = lines.Count(l => l.Contains("发起冲撞") && Of(l, "向", k => k <= eEntityType.Snake));
        int rhinoRams = lines.Count(l => l.Contains("发起冲撞") && Of(l, "向", k => k == eEntityType.NPC_COMBAT));
        string seen = $"eaten {eaten}, kills {kills}, flights {flights}, rabbit flights {rabbitFlights}, rams {rams}, creature rams {rhinoRams}, ended {Status}";
        // This seed saw 56 items eaten, 9 kills, 24 flights from heavier animals, 22 of the rabbits, 40 dashes of the
        // animals and 2 of the creature before the rammed-down player's animal died; the bounds leave room for tuning.
        AssertThat($"items were eaten: {seen}", eaten >= 20);
        AssertThat($"lighter animals were killed: {seen}", kills >= 3);
        AssertThat($"animals fled from heavier ones: {seen}", flights >= 5);
        AssertThat($"the rabbits ran from animals that looked at them: {seen}", rabbitFlights >= 5);
        AssertThat($"animals dashed at their prey: {seen}", rams >= 10);
        AssertThat($"the creature rammed: {seen}", rhinoRams >= 1);
    }
}
