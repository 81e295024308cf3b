/*
 * Puts the condition tasks to the test by arranging entities, writing their mass, position, facing
 * or death flag directly, and reading the tree status a single task gives back. The blackboard
 * reached through Env carries the inputs that are not the entity's own, Target and PreTarget, so
 * these have to be written before Answer is called. Answer yields one status, while the
 * probability tests use Run and collect a stream of them over many frames. The last theory needs
 * no entity and calls the comparison operator directly.
 */
using Engine;
using Game.AI;
using Environment = Game.AI.Environment;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>The game's condition tasks, each run as a one-node tree on a computer-controlled entity.</summary>
public class ConditionTasksTests : AITest
{
    /// <summary>
    /// The rows pin both the direction of the mass ratio and the order of the ranges. A target of
    /// 20 against an entity of 1 is Big, yet it also passes SmallThan Normal, so Big ranks below
    /// Normal. At 1 against 3 the answer is Small, because NotEqual Small fails, and
    /// SmallThanOrEqual Normal fails too, so Small ranks above Normal: the lighter the target, the
    /// higher the range.
    /// </summary>
    [Theory]
    [InlineData("Equal", "Big", 20, 1, TreeStatus.Success)]
    [InlineData("Equal", "Big", 1, 20, TreeStatus.Failure)]
    [InlineData("LargerThan", "Normal", 1, 20, TreeStatus.Success)]
    [InlineData("LargerThan", "Normal", 3, 1, TreeStatus.Failure)]
    [InlineData("SmallThanOrEqual", "Normal", 20, 1, TreeStatus.Success)]
    [InlineData("SmallThanOrEqual", "Normal", 3, 1, TreeStatus.Success)]
    [InlineData("SmallThanOrEqual", "Normal", 1, 3, TreeStatus.Failure)]
    [InlineData("NotEqual", "Small", 1, 3, TreeStatus.Failure)]
    [InlineData("LargerThanOrEqual", "LessThanSmall", 1, 20, TreeStatus.Success)]
    [InlineData("SmallThan", "Normal", 20, 1, TreeStatus.Success)]
    public void WeightComparison_reads_the_target_as_the_attacker_against_the_entity(string op, string range, double targetMass, double selfMass, TreeStatus expected)
    {
        Entity self = Npc(200, 4, Vector3.zero);
        Entity target = Npc(201, 4, new Vector3(0, 0, 6));
        SetMass(self, selfMass);
        SetMass(target, targetMass);
        Env(self).Target = target;
        Assert.Equal(expected, Answer(self, "WeightComparison", $"{{ \"_opType\": \"{op}\", \"_eMassRange\": \"{range}\" }}"));
    }

    [Fact]
    public void WeightComparison_and_InAttackRange_fail_while_the_target_is_dead()
    {
        Entity self = Npc(200, 4, Vector3.zero);
        Entity target = Npc(201, 4, new Vector3(0, 0, 1));
        SetMass(target, 30);
        Env(self).Target = target;
        // The reference stays on the blackboard, so this covers a target that is set but dead, not
        // an empty slot.
        Data(target).IsDead = true;
        AssertThat("both valid is false for a dead target", !Env(self).BothVaild());
        Assert.Equal(TreeStatus.Failure, Answer(self, "WeightComparison"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "InAttackRange"));
    }

    [Fact]
    public void InAttackRange_holds_up_to_and_at_the_dash_distance()
    {
        Entity self = Npc(200, 4, Vector3.zero);
        Entity target = Npc(201, 4, new Vector3(20, 0, 20));
        Env(self).Target = target;
        float reach = (float)Data(self).GetProperty(eEntityProperty.SKILLDISTANCE);
        // The entity stands at the origin, so the target's x is the distance itself. Exactly at
        // reach must succeed and 0.05 beyond must fail, which makes the limit inclusive.
        Model(target).Position = new Vector3(reach, 0, 0);
        Assert.Equal(TreeStatus.Success, Answer(self, "InAttackRange"));
        Model(target).Position = new Vector3(reach + 0.05f, 0, 0);
        Assert.Equal(TreeStatus.Failure, Answer(self, "InAttackRange"));
    }

    [Fact]
    public void InTargetSeeView_asks_whether_the_candidate_looks_at_the_entity()
    {
        Entity self = Npc(200, 15, Vector3.zero);
        Entity watcher = Npc(201, 4, new Vector3(0, 0, 3));
        Model(watcher).Position = new Vector3(0, 0, 3);
        Env(self).PreTarget = watcher;
        Env(self).Target = watcher;
        // The entity faces the watcher throughout, so a task that tested the entity's own view
        // would succeed in the first step, where Failure is expected.
        Model(self).Forward = Vector3.back;

        Step("the watcher faces away from the entity, which faces the watcher", () => Model(watcher).Forward = Vector3.forward);
        Assert.Equal(TreeStatus.Failure, Answer(self, "InTargetSeeView"));
        Step("the watcher turns to the entity", () => Model(watcher).Forward = Vector3.back);
        Assert.Equal(TreeStatus.Success, Answer(self, "InTargetSeeView"));
        // Target still holds the watcher here, so the failure shows that the task reads PreTarget.
        Step("without a candidate nothing is seen", () => Env(self).PreTarget = null);
        Assert.Equal(TreeStatus.Failure, Answer(self, "InTargetSeeView"));
    }

    [Fact]
    public void FindNearestTarget_takes_the_first_within_the_fuzzy_distance_else_the_nearest()
    {
        Entity self = Npc(200, 4, Vector3.zero);
        // Made first, so first under the world-object root, and farther.
        Entity far = Npc(201, 4, new Vector3(30, 0, 30));
        Entity near = Npc(202, 4, new Vector3(-30, 0, 30));
        // Placed by hand after creation: far ends up 4 away and near 3, while their creation order
        // stays as it was.
        Model(self).Position = Vector3.zero;
        Model(far).Position = new Vector3(4, 0, 0);
        Model(near).Position = new Vector3(0, 0, 3);

        Assert.Equal(TreeStatus.Success, Answer(self, "FindNearestTarget"));
        AssertThat("with both distances at 5 the first one within 5 wins, not the nearer", ReferenceEquals(Env(self).PreTarget, far));
        Assert.Null(Env(self).Target);

        // Cleared so that the null check after the next search proves the result went to Target
        // alone.
        Env(self).PreTarget = null;
        // Neither 4 nor 3 lies within a fuzzy distance of 1, so no early pick is possible and the
        // search falls back to the smallest distance, 3.
        Assert.Equal(TreeStatus.Success, Answer(self, "FindNearestTarget", "{ \"_fuzzyDistance\": 1, \"_setRealTarget\": true }"));
        AssertThat("with a fuzzy distance of 1 the nearest wins, stored as the target", ReferenceEquals(Env(self).Target, near));
        Assert.Null(Env(self).PreTarget);

        // Both candidates, at 3 and 4, are beyond the maximum of 2, so nothing is found.
        Assert.Equal(TreeStatus.Failure, Answer(self, "FindNearestTarget", "{ \"_maxDistance\": 2 }"));
    }

    [Fact]
    public void The_target_tests_name_the_player_the_kinds_and_the_candidate()
    {
        Entity player = CreatePlayer(1, new Vector3(20, 0, 0));
        Entity self = Npc(200, 14, Vector3.zero);
        Entity rabbit = Npc(201, 15, new Vector3(-20, 0, 0));
        Environment env = Env(self);
        Step("the shipped tree may have found someone meanwhile: the blackboard is cleared", () => env.PreTarget = env.Target = null);

        // Two empty slots count as the same, whereas judging the type of an empty target fails.
        Assert.Equal(TreeStatus.Success, Answer(self, "TargetSameAsPre"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "TargetTypeJudgment"));
        env.Target = player;
        Assert.Equal(TreeStatus.Success, Answer(self, "TargetIsMainPlayer"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "SelfIsMainEntity"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "TargetSameAsPre"));
        Assert.Equal(TreeStatus.Success, Answer(self, "TargetTypeJudgment", "{ \"_targetType\": \"AIEnemy\" }"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "TargetTypeJudgment", "{ \"_targetType\": \"NPC_Eaten\" }"));
        // Target still holds the player, which has just failed the NPC_Eaten test, so success here
        // must come from the candidate that _isPreTarget selects.
        env.PreTarget = rabbit;
        Assert.Equal(TreeStatus.Success, Answer(self, "TargetTypeJudgment", "{ \"_targetType\": \"NPC_Eaten\", \"_isPreTarget\": true }"));
        // The entity stands in as its own candidate, which covers the combat kind without creating
        // another one.
        env.PreTarget = self;
        Assert.Equal(TreeStatus.Success, Answer(self, "TargetTypeJudgment", "{ \"_targetType\": \"NPC_Combat\", \"_isPreTarget\": true }"));
        env.Target = rabbit;
        Assert.Equal(TreeStatus.Failure, Answer(self, "TargetIsMainPlayer"));
    }

    [Fact]
    public void CanBeBattle_and_ChargeIsFull_read_the_entitys_own_state()
    {
        Entity self = Npc(200, 4, Vector3.zero);
        EntityDataComponent d = Data(self);
        Assert.Equal(TreeStatus.Success, Answer(self, "CanBeBattle"));
        Assert.Equal(TreeStatus.Failure, Answer(self, "ChargeIsFull"));
        d.AddProperty(eEntityProperty.CHARGE, d.GetProperty(eEntityProperty.CHARGE_MAX));
        Assert.Equal(TreeStatus.Success, Answer(self, "ChargeIsFull"));
        d.IsDead = true;
        Assert.Equal(TreeStatus.Failure, Answer(self, "CanBeBattle"));
    }

    /// <summary>
    /// At 0 and 100 percent the outcome does not depend on the draws, so an exact count can be
    /// demanded without fixing a seed.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(100u, 200)]
    public void RandomProbability_never_and_always_at_the_ends(uint percent, int successes)
    {
        Entity self = Npc(200, 4, Vector3.zero);
        List<TreeStatus> answers = Run(self, Leaf("Conditional", "RandomProbability", $"{{ \"probability\": {percent} }}"));
        // The tree goes on answering while frames run. The wait allows 400 frames for 200 answers,
        // and Take(200) below drops any surplus so the count has a fixed base.
        Host.RunUntil(() => answers.Count >= 200, 400, "200 answers");
        Assert.Equal(successes, answers.Take(200).Count(a => a == TreeStatus.Success));
    }

    [Fact]
    public void RandomProbability_at_50_succeeds_about_half_the_time()
    {
        Entity self = Npc(200, 4, Vector3.zero);
        List<TreeStatus> answers = Run(self, Leaf("Conditional", "RandomProbability"));
        Host.RunUntil(() => answers.Count >= 400, 800, "400 answers");
        int yes = answers.Take(400).Count(a => a == TreeStatus.Success);
        // For 400 fair draws the expected count is 200 with a standard deviation of 10, the root
        // of 400 × 0.5 × 0.5. The bounds sit five deviations out, so a chance failure is very
        // rare.
        AssertThat($"{yes} of 400 is near half", yes is > 150 and < 250);
    }

    /// <summary>
    /// The value is the left operand: 4 LargerThan 3 holds. The row with -5 and long.MaxValue would
    /// break a comparison by subtraction, since the difference overflows to a positive number. An
    /// operator outside the enum, 9, yields false even for equal values.
    /// </summary>
    [Theory]
    [InlineData(OpType.Equal, 3, 3, true)]
    [InlineData(OpType.NotEqual, 3, 3, false)]
    [InlineData(OpType.LargerThan, 4, 3, true)]
    [InlineData(OpType.SmallThan, 4, 3, false)]
    [InlineData(OpType.LargerThanOrEqual, 3, 3, true)]
    [InlineData(OpType.SmallThanOrEqual, -5, long.MaxValue, true)]
    [InlineData((OpType)9, 3, 3, false)]
    public void OpType_compares_the_value_with_the_target(OpType op, long value, long target, bool holds) => Assert.Equal(holds, op.Compare(value, target));
}
