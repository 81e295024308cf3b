using Engine;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>
/// A whole headless match on Arena1 with the first match row and a fixed seed: the player's animal and every entity
/// of the row made through battle creation at their birth points, the row's items placed, the dead freed as the match
/// does. What the computer-controlled animals do is counted from the match's own log lines: items eaten, kills, flights
/// from heavier animals, rams by the creature.
/// </summary>
public class MeasuredMatchTests : AITest
{
    /// <summary>What one match saw.</summary>
    public sealed record Counts(int Eaten, int Kills, int Flights, int RhinoRams, int Rams, int Grown, int RabbitFlights, int Walked = 0);

    public MeasuredMatchTests() => LoadScene("Arena1");

    private Counts Play(uint seed, float seconds)
    {
        SRandom.SetRandomSeed(seed);
        EngineRandom.InitState((int)seed);
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        tPvpFight row = Table<tPvpFight>.FindItemByID(1)!;
        HeightMap map = SceneMgr.CurHeightMap!;
        SceneItemMgr.InitCurSceneItems(row.sceneItems, row.sceneItemTrans);
        // The player's animal stands in the middle, heavy enough to be fled from.
        Entity player = CreatePlayer(1, map.GetLegalXzPosition(Vector3.zero));
        SetMass(player, 12);
        var names = new Dictionary<string, eEntityType>();
        var enemies = new List<Entity>();
        for (int i = 0; i < row.enemyAps!.Length; i++)
        {
            uint look = row.enemyAps[i];
            var kind = (eEntityType)Table<tAppearence>.FindItemByID(look)!.entityType;
            Vector3 at = Table<tTransform>.FindItemByID(row.enemyBrithPoints![i])!.pos;
            string name = $"{kind}#{i}";
            int? code = null;
            Entity e = EntityExtensions.CreateEntityForBattle(5000 + (ulong)i, name, kind, look, at, true, c => code = c);
            Host.RunUntil(() => code is not null, CreationFrames, $"{name} is made");
            names[name] = kind;
            enemies.Add(e);
        }
        double[] startMass = enemies.Select(e => Data(e).GetProperty(eEntityProperty.MASS)).ToArray();
        var travelled = new float[enemies.Count];
        Vector3[] last = enemies.Select(e => Model(e).Position).ToArray();
        int picked = EntityPickComponent.PickedCount;
        int logFrom = Log.Entries.Count;
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            Host.RunFrame();
            // As the match does: a dead enemy leaves the arena.
            for (int i = 0; i < enemies.Count; i++)
            {
                Entity e = enemies[i];
                if (!e.IsLive) continue;
                Vector3 p = Model(e).Position;
                travelled[i] += (p - last[i]).magnitude;
                last[i] = p;
                if (Data(e).IsDead) e.Free();
            }
        }
        string[] lines = Log.Entries.Skip(logFrom).Select(l => l.Text).ToArray();
        int Count(Func<string, bool> f) => lines.Count(f);
        bool By(string line, eEntityType kind) => names.Any(n => n.Value == kind && line.Contains(n.Key + "向"));
        bool Fled(string line, Func<eEntityType, bool> who) => names.Any(n => who(n.Value) && line.Contains(n.Key + "逃离"));
        int grown = enemies.Select((e, i) => e.IsLive && Data(e).GetProperty(eEntityProperty.MASS) > startMass[i]).Count(g => g);
        return new Counts(
            EntityPickComponent.PickedCount - picked,
            Count(l => l.Contains("击杀，死亡")),
            Count(l => l.Contains("逃离") && Fled(l, k => k <= eEntityType.Snake)),
            Count(l => l.Contains("发起冲撞") && By(l, eEntityType.NPC_COMBAT)),
            Count(l => l.Contains("发起冲撞")),
            grown,
            Count(l => l.Contains("逃离") && Fled(l, k => k == eEntityType.NPC_EATEN)),
            travelled.Count(t => t > 30f));
    }

    [Fact]
    public void Over_a_match_the_animals_eat_grow_chase_kill_and_flee_and_the_creature_rams()
    {
        Counts c = Play(2, 90f);
        string seen = c.ToString();
        // Seed 2 saw 52 items eaten, 8 kills, 13 flights from heavier animals, 24 flights of the rabbits, 41 dashes of
        // which 1 by the creature, and 8 of 11 entities walking more than 30 m; the bounds leave room for tuning.
        AssertThat($"items were eaten: {seen}", c.Eaten >= 20);
        AssertThat($"animals still in the match grew: {seen}", c.Grown >= 1);
        AssertThat($"lighter animals were killed: {seen}", c.Kills >= 3);
        AssertThat($"animals fled from heavier ones: {seen}", c.Flights >= 5);
        AssertThat($"the rabbits ran from animals that looked at them: {seen}", c.RabbitFlights >= 5);
        AssertThat($"the creature rammed: {seen}", c.RhinoRams >= 1);
        AssertThat($"animals dashed at their prey: {seen}", c.Rams - c.RhinoRams >= 10);
        AssertThat($"nearly everybody got about: {seen}", c.Walked >= 6);
        Assert.Empty(Log.Errors);
    }
}
