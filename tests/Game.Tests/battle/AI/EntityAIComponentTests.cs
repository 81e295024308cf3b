/*
 * Follows the AI component through an entity's life: creation with the tree of its kind, pausing
 * and resuming with the entity's Enable flag, a tree file that cannot be found, and removal. The
 * runner is reached through Brain(e).Tree and the blackboard through Env(e). The error log serves
 * as a second witness, because a path queue disposed twice reports itself there.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>The AI component: who gets one, the runner and its blackboard, pause and resume, a missing tree, removal.</summary>
public class EntityAIComponentTests : AITest
{
    [Fact]
    public void Every_entity_but_the_players_runs_its_kinds_tree_on_its_models_move_object()
    {
        Entity player = CreatePlayer(1, new Vector3(-20, 0, 0));
        Assert.Null(player.GetComponent<EntityAIComponent>());
        foreach ((uint look, string tree) in new[] { (4u, "AnimalAI"), (14u, "NpcCombatAI"), (15u, "NpcEatenAI") })
        {
            // Ids become 304, 314 and 315, clear of the player's 1, and the look also serves as x
            // to keep the entities apart.
            Entity e = Npc(300 + look, look, new Vector3(look, 0, 10));
            BehaviourTree runner = Brain(e).Tree!;
            Assert.Same(Model(e).MoveTransform.gameObject, runner.gameObject);
            Assert.Equal(tree, runner.externalTree!.name);
            AssertThat("options: no start on enable, pause on disable, restart and reset", !runner.startWhenEnabled && runner.pauseWhenDisabled && runner.restartWhenComplete && runner.resetValuesOnRestart);
            AssertThat("it runs", runner.IsRunning && !runner.IsPaused);
            Assert.Same(e, Env(e).Self);
        }
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Disabling_the_entity_pauses_its_tree_where_it_is_and_enabling_resumes_it()
    {
        Entity e = Npc(300, 4, Vector3.zero);
        // This leaf stays running and gives no answer, so an empty list at the end, with the task
        // still running, shows that the tree resumed in place.
        List<Engine.TreeStatus> answers = Run(e, Leaf("Action", "ReturnRunning"));
        Host.RunFrames(3);
        BehaviourTree runner = Brain(e).Tree!;
        e.Enable = false;
        AssertThat("paused", runner.IsPaused);
        Host.RunFrames(3);
        e.Enable = true;
        AssertThat("running again without a restart", runner.IsRunning && !runner.IsPaused && runner.TaskAt(0).IsRunning && answers.Count == 0);
    }

    [Fact]
    public void A_missing_tree_file_is_an_error_naming_it_and_the_entity_stands_while_others_go_on()
    {
        // The row has to change before the entity is created, since the path is looked up then.
        // The rabbit's kind takes its tree from elsewhere and is unaffected.
        Table<tBehaviorTree>.FindItemByID(1)!.path = "AI/NoSuchTree.tree";
        Entity lost = Npc(300, 4, new Vector3(0, 0, 0));
        Entity rabbit = Npc(301, 15, new Vector3(8, 0, 8));
        Assert.Contains(Log.Errors, l => l.Contains("AI/NoSuchTree.tree"));
        Assert.Null(Brain(lost).Tree!.externalTree);
        AssertThat("the entity itself is whole and enabled", lost.Enable && Data(lost).Valid);
        Host.RunFrames(30);
        AssertThat("the rabbit's tree runs", Brain(rabbit).Tree!.IsRunning);
        lost.Enable = false;
        lost.Enable = true;
        // Still a single error after switching off and on, so enabling again does not retry the
        // load.
        Assert.Single(Log.Errors, l => l.Contains("AI/NoSuchTree.tree"));
    }

    [Fact]
    public void Removal_destroys_the_tree_and_gives_a_held_path_back_once()
    {
        Entity e = Npc(300, 4, Vector3.zero);
        BehaviourTree runner = Brain(e).Tree!;
        // A path is a queue of queues, so an inner one is put in to have removal deal with a
        // filled path.
        var path = CapQueue<CapQueue<Vector3>>.Alloc(8);
        path.Enqueue(CapQueue<Vector3>.Alloc(8));
        Env(e).SetNavPath(path);
        e.Free();
        Host.RunFrames(2);
        AssertThat("the runner is gone", !EngineObject.Alive(runner));
        // A second dispose would log an error, so an empty log means the held path was not given
        // back twice.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_new_path_gives_the_held_one_back()
    {
        Entity e = Npc(300, 4, Vector3.zero);
        Run(e, Leaf("Action", "ReturnRunning"));
        var first = CapQueue<CapQueue<Vector3>>.Alloc(8);
        Env(e).SetNavPath(first);
        Env(e).SetNavPath(CapQueue<CapQueue<Vector3>>.Alloc(8));
        Env(e).SetNavPath(null);
        Assert.Empty(Log.Errors);
        // The error appears only if the path was already disposed, so provoking it proves that
        // SetNavPath gave the first one back when it was replaced.
        Step("a second dispose of the first path would be caught", () => first.Dispose());
        Assert.Contains(Log.Errors, l => l.Contains("disposed twice"));
    }
}
