using Engine;
using Game.AI;
using Environment = Game.AI.Environment;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>
/// A battle world for the computer-controlled entities: the AI class plugged into battle creation, the first match
/// row of Arena1 on the match model (so every kind finds its tree), and helpers that run a tree of the test's own on
/// an entity and read its answers.
/// </summary>
public abstract class AITest : BattleTest
{
    protected AITest()
    {
        EntityComponentClasses.AI = typeof(EntityAIComponent);
        EntityComponentClasses.Pick = typeof(EntityPickComponent);
        EntityComponentClasses.Bubble = typeof(EntityBubbleComponent);
        GamePlayer.GetModel<PVPFightModel>()!.tPvpFight = Table<tPvpFight>.FindItemByID(1);
        // Speeds and shapes follow the mass on the battle clock's render calls.
        LockStepLogic.SetActivate(true);
    }

    public override void Dispose()
    {
        LockStepLogic.SetActivate(false);
        base.Dispose();
    }

    /// <summary>A computer-controlled entity of look <paramref name="apId"/> at a point, facing +z.</summary>
    protected Entity Npc(ulong uid, uint apId, Vector3 at)
    {
        (Entity e, int code) = Create(uid, apId, at);
        Assert.Equal(0, code);
        Model(e).Position = at;
        Model(e).Forward = Vector3.forward;
        return e;
    }

    protected static EntityAIComponent Brain(Entity e) => e.GetComponent<EntityAIComponent>()!;

    protected static Environment Env(Entity e) => Brain(e).Env!;

    /// <summary>A tree read from the nodes given (the first is the root).</summary>
    protected static BehaviourTreeAsset Tree(string nodes)
    {
        string json = "{ \"root\": \"n0\", \"nodes\": [" + nodes + "] }";
        return BehaviourTreeReader.Read(json, "Test.tree", TreeTaskRegistry.Default);
    }

    /// <summary>A one-node tree running <paramref name="task"/> of <paramref name="kind"/> with its parameters.</summary>
    protected static BehaviourTreeAsset Leaf(string kind, string task, string parameters = "{}") =>
        Tree($"{{ \"id\": \"n0\", \"type\": \"{kind}\", \"task\": \"{task}\", \"parameters\": {parameters} }}");

    /// <summary>Puts the tree on the entity's runner and starts it; the answers of its root are recorded in order.</summary>
    protected static List<TreeStatus> Run(Entity e, BehaviourTreeAsset asset)
    {
        BehaviourTree tree = Brain(e).Tree!;
        var answers = new List<TreeStatus>();
        tree.externalTree = asset;
        tree.completed += (_, s) => answers.Add(s);
        tree.EnableTree();
        return answers;
    }

    /// <summary>The first answer of a one-node condition tree on the entity.</summary>
    protected TreeStatus Answer(Entity e, string task, string parameters = "{}")
    {
        List<TreeStatus> answers = Run(e, Leaf("Conditional", task, parameters));
        Host.RunUntil(() => answers.Count > 0, 10, $"{task} answers");
        return answers[0];
    }

    protected static void SetMass(Entity e, double mass)
    {
        EntityDataComponent d = Data(e);
        d.AddProperty(eEntityProperty.MASS, mass - d.GetProperty(eEntityProperty.MASS));
    }
}
