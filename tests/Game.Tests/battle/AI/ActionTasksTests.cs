/*
 * Drives the action tasks through real behaviour trees on entities standing on Arena1. A test
 * places its entities, fills the blackboard (target, candidate, path), starts a small tree written
 * as JSON, and runs frames until the root answers or a frame limit is hit. It then checks the
 * first answer together with the entity's position, the blackboard and the error log. The path
 * tasks leave their path on the blackboard and MoveByPath walks it, so the two are tested as a
 * sequence.
 */
using Engine;
using Game.AI;
using Tessara;
using Environment = Game.AI.Environment;

namespace Game.Tests.battle.AI;

/// <summary>The game's action tasks on Arena1 (its height map and navigation mesh): paths, walking, following, attacking, animating, restarting.</summary>
public class ActionTasksTests : AITest
{
    /// <summary>
    /// Starting points about 13.8 units apart (10.5 in x, 9 in z), so that two entities can be
    /// placed without touching.
    /// </summary>
    private static readonly Vector3 A = new(8.0f, 0, 3.5f);
    private static readonly Vector3 B = new(-2.5f, 0, -5.5f);

    public ActionTasksTests()
    {
        LoadScene("Arena1");
        // Speeds follow the mass only while the player's animal is in the match: it waits in a far corner.
        Entity player = CreatePlayer(1, new Vector3(-40, 0, -40));
        Model(player).Position = SceneMgr.CurHeightMap!.GetLegalXzPosition(new Vector3(-40, 0, -40));
    }

    /// <summary>
    /// Npc puts the model at the raw point; the height map then supplies the legal position for it.
    /// The scene must be loaded first, which the constructor sees to.
    /// </summary>
    private Entity OnArena(ulong uid, uint apId, Vector3 at)
    {
        Entity e = Npc(uid, apId, at);
        Model(e).Position = SceneMgr.CurHeightMap!.GetLegalXzPosition(at);
        return e;
    }

    /// <summary>
    /// Builds a root sequence n0 with its children numbered in order: two Act nodes become n1 and
    /// n2. The replacement looks for the exact text "id": "?", spaces included, so a child written
    /// differently keeps its own id and the root's list would not find it.
    /// </summary>
    private static string Seq(params string[] children) =>
        "{ \"id\": \"n0\", \"type\": \"Composite\", \"task\": \"Sequence\", \"children\": [" + string.Join(", ", children.Select((_, i) => $"\"n{i + 1}\"")) + "] }, "
        + string.Join(", ", children.Select((c, i) => c.Replace("\"id\": \"?\"", $"\"id\": \"n{i + 1}\"")));

    /// <summary>
    /// Leaves the id as a question mark for Seq to fill in, so the result is not usable as a tree
    /// by itself. The parameters are pasted in as raw JSON.
    /// </summary>
    private static string Act(string task, string parameters = "{}") => $"{{ \"id\": \"?\", \"type\": \"Action\", \"task\": \"{task}\", \"parameters\": {parameters} }}";

    [Fact]
    public void RandomPath_then_MoveByPath_walk_to_a_point_and_give_the_path_back_once()
    {
        Entity e = OnArena(200, 4, A);
        Vector3 start = Model(e).Position;
        List<TreeStatus> answers = Run(e, Tree(Seq(Act("RandomPath"), Act("MoveByPath"))));
        Host.RunUntil(() => answers.Count > 0, 3000, "the walk ends");

        Assert.Equal(TreeStatus.Success, answers[0]);
        // The distance is squared, so this means more than 1 unit, measured from the position
        // after the move to a legal point.
        AssertThat("the animal moved at least the least wander radius away", MathExtensions.SqrXZDistance(start, Model(e).Position) > 1f);
        Assert.Null(Env(e).NavPath);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void MoveByPath_without_a_path_fails_and_an_empty_path_stays_until_replaced()
    {
        Entity e = OnArena(200, 4, A);
        // Let runs the frames between starting the tree and reading its first answer, all on the
        // same list.
        Assert.Equal(TreeStatus.Failure, Run(e, Leaf("Action", "MoveByPath")).Let(a => Host.RunUntil(() => a.Count > 0, 5, "answer")).First());
        // A path that exists but has no points is a different case from no path at all; both must
        // fail. The test clears it from the blackboard itself afterwards.
        Env(e).SetNavPath(CapQueue<CapQueue<Vector3>>.Alloc(8));
        List<TreeStatus> again = Run(e, Leaf("Action", "MoveByPath"));
        Host.RunUntil(() => again.Count > 0, 5, "answer");
        Assert.Equal(TreeStatus.Failure, again[0]);
        Env(e).SetNavPath(null);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_walk_cut_short_by_a_restart_stops_and_disposes_the_path_once()
    {
        Entity e = OnArena(200, 4, A);
        Environment env = Env(e);
        Entity threat = OnArena(201, 4, B);
        env.Target = threat;
        Run(e, Tree(Seq(Act("RandomEscapePath", "{ \"EscapePathDistance\": 15 }"), Act("MoveByPath"))));
        // The restart must hit a walk in progress, so the test waits until the entity really
        // moves.
        Host.RunUntil(() => Model(e).MoveCtl!.Moving, 30, "the flight starts");
        Step("the blackboard is restarted mid-walk", () => env.RestartBehaviorTree());
        Host.RunFrames(3);
        // The restarted tree cannot lay a new path in these frames: the restart cleared the
        // target, and RandomEscapePath fails without one.
        Assert.Null(env.NavPath);
        Assert.Null(env.Target);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void RandomEscapePath_runs_away_from_the_target()
    {
        Entity e = OnArena(200, 4, A);
        Entity threat = OnArena(201, 4, A + new Vector3(0, 0, 2));
        Environment env = Env(e);
        env.Target = threat;
        Vector3 start = Model(e).Position;
        List<TreeStatus> answers = Run(e, Tree(Seq(Act("RandomEscapePath", "{ \"EscapePathDistance\": 8, \"EscapeAngleLimit\": 90 }"), Act("MoveByPath"))));
        Host.RunUntil(() => answers.Count > 0, 3000, "the flight ends");
        Assert.Equal(TreeStatus.Success, answers[0]);
        Vector3 went = Model(e).Position - start;
        // The threat stands 2 units ahead on +z, so fleeing within the 90 degree limit means a
        // negative z. The 3 units are a loose lower bound for the 8 asked for.
        AssertThat($"it went {went}, away from the threat ahead (+z)", went.z < 0f && went.magnitude > 3f);
    }

    [Fact]
    public void RandomEscapePath_and_Follow_fail_without_a_valid_target()
    {
        Entity e = OnArena(200, 4, A);
        // Nothing has set a target on this new entity, so both tasks meet an empty one.
        Assert.Equal(TreeStatus.Failure, First(e, Leaf("Action", "RandomEscapePath")));
        Assert.Equal(TreeStatus.Failure, First(e, Leaf("Action", "Follow")));
        Assert.Null(Env(e).NavPath);
    }

    /// <summary>
    /// Run adds a handler to the tree and does not remove it, so lists from earlier runs go on
    /// receiving answers. Reading index 0 keeps the result tied to this run's first answer.
    /// </summary>
    private TreeStatus First(Entity e, BehaviourTreeAsset asset)
    {
        List<TreeStatus> answers = Run(e, asset);
        Host.RunUntil(() => answers.Count > 0, 10, "an answer");
        return answers[0];
    }

    [Fact]
    public void Follow_reaches_a_standing_target_and_succeeds()
    {
        // Without ramming: a touch would knock the target away.
        EntityComponentClasses.Attack = null;
        // Both classes are cleared before the entities are made, because an entity gets its
        // components at creation.
        EntityComponentClasses.Damage = null;
        Entity e = OnArena(200, 4, A);
        Entity target = OnArena(201, 4, A + new Vector3(-6, 0, 0));
        Env(e).Target = target;
        List<TreeStatus> answers = Run(e, Leaf("Action", "Follow"));
        Host.RunUntil(() => answers.Count > 0, 1200, "the follow ends");
        Assert.Equal(TreeStatus.Success, answers[0]);
        // Squared again: within 2.5 units, from a start 6 units apart.
        AssertThat("it stopped close to the target", MathExtensions.SqrXZDistance(Model(e).Position, Model(target).Position) < 2.5f * 2.5f);
        AssertThat("and stands", !Model(e).MoveCtl!.Moving);
    }

    [Fact]
    public void Follow_fails_when_the_target_gets_beyond_reach_while_walking_and_succeeds_when_standing()
    {
        Entity e = OnArena(200, 4, A);
        Entity target = OnArena(201, 4, A + new Vector3(-6, 0, 0));
        Env(e).Target = target;
        List<TreeStatus> answers = Run(e, Leaf("Action", "Follow"));
        // Failure for a far target applies to a walking follower, so the jump has to wait until it
        // moves.
        Host.RunUntil(() => Model(e).MoveCtl!.Moving, 60, "the follower walks");
        Step("the target jumps 20 away", () => Model(target).Position = SceneMgr.CurHeightMap!.GetLegalXzPosition(Model(e).Position + new Vector3(0, 0, -20)));
        Host.RunUntil(() => answers.Count > 0, 10, "the follow ends");
        Assert.Equal(TreeStatus.Failure, answers[0]);

        Step("with the follower standing still when the target is far, the follow succeeds", () =>
        {
            // The target is still far off, beyond the 10 units allowed below. Only the follower's
            // speed has changed, and that turns the answer from failure into success, so success
            // from Follow does not by itself mean that the target was reached.
            Model(e).MoveCtl!.Speed = 0f;
        });
        List<TreeStatus> still = Run(e, Tree(Seq(Act("Follow", "{ \"followDistanceMax\": 10 }"))));
        Host.RunUntil(() => still.Count > 0, 10, "the follow ends");
        Assert.Equal(TreeStatus.Success, still[0]);
    }

    [Fact]
    public void FindSceneItemPath_finds_a_path_to_the_nearest_food_or_fails()
    {
        Entity e = OnArena(200, 4, A);
        // Three searches from the same spot change one condition at a time: no item at all, an
        // item farther than 1 unit, and the same item with a reach of 200.
        Assert.Equal(TreeStatus.Failure, First(e, Leaf("Action", "FindSceneItemPath", "{ \"_maxDistance\": 200 }")));

        SceneItemMgr.InitCurSceneItems(new uint[] { 14 }, new uint[] { 2101 });
        // Scene items appear only after some frames, and reading the first shown one before that
        // would throw.
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 600, "the item shows");
        GameObject item = SceneItemMgr.Shown.Keys.First();
        Assert.Equal(TreeStatus.Failure, First(e, Leaf("Action", "FindSceneItemPath", "{ \"_maxDistance\": 1 }")));
        List<TreeStatus> answers = Run(e, Tree(Seq(Act("FindSceneItemPath", "{ \"_maxDistance\": 200 }"), Act("MoveByPath"))));
        Host.RunUntil(() => answers.Count > 0, 3000, "the walk ends");
        Assert.Equal(TreeStatus.Success, answers[0]);
        AssertThat("it walked to the food", MathExtensions.SqrXZDistance(Model(e).Position, item.transform.position) < 1f);
    }

    [Fact]
    public void DoAttack_succeeds_at_once_without_an_attack_and_after_the_attack_reports_with_one()
    {
        Entity e = OnArena(200, 4, A);
        Assert.Equal(TreeStatus.Success, First(e, Leaf("Action", "DoAttack")));

        StandInAttack.Attacks = 0;
        // Set after the first entity was made, which therefore has no attack, and before the
        // fighter, which gets one.
        EntityComponentClasses.Attack = typeof(StandInAttack);
        Entity fighter = OnArena(201, 4, B);
        var attack = fighter.GetComponent<StandInAttack>()!;
        List<TreeStatus> answers = Run(fighter, Leaf("Action", "DoAttack"));
        Host.RunFrames(5);
        // The task keeps waiting while the attack is open, and five frames bring one request, not
        // one per frame.
        Assert.Empty(answers);
        Assert.Equal(1, StandInAttack.Attacks);
        // The code reports a refusal, yet the task still succeeds: it waits for the attack to end
        // and does not pass its outcome on.
        Step("the attack is refused (a failure code)", () => attack.Finish(0x10000));
        Host.RunUntil(() => answers.Count > 0, 5, "the task answers");
        Assert.Equal(TreeStatus.Success, answers[0]);
        Host.RunFrames(4);
        // After its answer the tree runs again and makes a second request. That one stays open, so
        // the count cannot climb with the frames.
        AssertThat("the next run asks again, no more than once a frame", StandInAttack.Attacks is >= 2 and <= 3);
    }

    /// <summary>
    /// An attack that ends only when the test says so: it counts the requests and holds the last
    /// callback until Finish. The count is static, so the test sets it to zero first.
    /// </summary>
    public sealed class StandInAttack : EntityComponent, IEntitySkillAttack
    {
        public static int Attacks;
        private Action<int>? _onFinish;

        public void SkillAttack(Action<int>? onFinish)
        {
            Attacks++;
            _onFinish = onFinish;
        }

        public void Finish(int code)
        {
            Action<int>? cb = _onFinish;
            // Cleared before the call, so that a new attack started from inside the callback keeps
            // its own callback, and a second Finish does nothing.
            _onFinish = null;
            cb?.Invoke(code);
        }
    }

    [Fact]
    public void PlayAnimation_plays_for_the_states_length_and_fails_on_a_state_without_one()
    {
        Entity e = OnArena(200, 4, A);
        Assert.Equal(TreeStatus.Failure, First(e, Leaf("Action", "PlayAnimation", "{ \"StateName\": \"NoSuchState\" }")));
        float length = Model(e).AnimCtl!.GetStateLength(eEntityAnimation.FlipUp);
        Assert.True(length > 0f);
        List<TreeStatus> answers = Run(e, Leaf("Action", "PlayAnimation", "{ \"StateName\": \"FlipUp\" }"));
        float started = Time.time;
        Host.RunUntil(() => answers.Count > 0, 600, "the animation ends");
        Assert.Equal(TreeStatus.Success, answers[0]);
        // Measured in engine time from just after the start; the 0.1 s of slack covers the frames
        // it takes to start and to notice the end.
        AssertThat($"it ran about {length} s", MathF.Abs(Time.time - started - length) < 0.1f);
    }

    [Fact]
    public void WillPlayAnimEvent_chooses_the_state_of_the_next_runs()
    {
        Entity e = OnArena(200, 4, A);
        // Only a positive state id is taken: the test plays the first state with a length whose id is positive.
        int state = new[] { eEntityAnimation.FlipUp, eEntityAnimation.AttackBrake, eEntityAnimation.PassiveAttack, eEntityAnimation.AttackCharge }
            .First(s => s > 0 && Model(e).AnimCtl!.GetStateLength(s) > 0f);
        // On its own this state name fails, as the test above shows. Success can therefore only
        // come from the state sent by the event, which goes out before the next frame.
        List<TreeStatus> answers = Run(e, Leaf("Action", "PlayAnimation", "{ \"StateName\": \"NoSuchState\" }"));
        Step("the tree is told to play another state", () => Brain(e).Tree!.SendEvent(Environment.EventDeine.WillPlayAnimEvent, state));
        Host.RunUntil(() => answers.Count > 0, 600, "the animation ends");
        Assert.Equal(TreeStatus.Success, answers[0]);
    }

    [Fact]
    public void RestartBehaviorTree_fails_clears_the_blackboard_and_the_tree_starts_again_from_its_root()
    {
        Entity e = OnArena(200, 4, A);
        Entity other = OnArena(201, 4, B);
        Environment env = Env(e);
        env.PreTarget = other;
        env.Target = other;
        env.SetNavPath(CapQueue<CapQueue<Vector3>>.Alloc(8));
        // SetTarget stands second as a tell-tale: if the restart were a plain failure, the
        // selector would go on to it and the root would answer. No answer while the tree still
        // runs shows that the restart cuts the tick short.
        List<TreeStatus> answers = Run(e, Tree("{ \"id\": \"n0\", \"type\": \"Composite\", \"task\": \"Selector\", \"children\": [\"n1\", \"n2\"] }, "
            + "{ \"id\": \"n1\", \"type\": \"Action\", \"task\": \"RestartBehaviorTree\" }, { \"id\": \"n2\", \"type\": \"Action\", \"task\": \"SetTarget\" }"));
        Host.RunFrames(5);
        Assert.Null(env.NavPath);
        Assert.Null(env.PreTarget);
        Assert.Null(env.Target);
        AssertThat("the restart ends each tick before the root answers, and the tree keeps running", answers.Count == 0 && Brain(e).Tree!.IsRunning);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ReturnRunning_never_answers_and_SetTarget_takes_the_candidate()
    {
        Entity e = OnArena(200, 4, A);
        Entity other = OnArena(201, 4, B);
        Env(e).PreTarget = other;
        Assert.Equal(TreeStatus.Success, First(e, Leaf("Action", "SetTarget")));
        AssertThat("the candidate is the target", ReferenceEquals(Env(e).Target, other));
        List<TreeStatus> answers = Run(e, Leaf("Action", "ReturnRunning"));
        // A task that never ends cannot be awaited, so a fixed number of frames has to pass
        // without an answer.
        Host.RunFrames(20);
        Assert.Empty(answers);
    }

    /// <summary>
    /// The first pair comes in the wrong order (5, 3) and must give values from 3 to 5; the second
    /// is already in order. Both ends count as inside, and 200 draws make a stray value likely to
    /// show.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(5f, 80f)]
    public void RandomPaths_range_is_put_in_order_on_a_short_map(float a, float b)
    {
        for (int i = 0; i < 200; i++)
        {
            float r = RandomPath.OrderedRange(a, b);
            AssertThat($"{r} lies between {a} and {b}", r >= MathF.Min(a, b) && r <= MathF.Max(a, b));
        }
    }
}

internal static class ListExtensions
{
    /// <summary>
    /// Returns the same list, not a copy, so answers added while act runs frames are visible to the
    /// next call in the chain.
    /// </summary>
    public static List<T> Let<T>(this List<T> list, Action<List<T>> act)
    {
        act(list);
        return list;
    }
}
