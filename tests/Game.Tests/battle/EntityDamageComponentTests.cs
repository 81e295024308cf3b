/*
 * Plays hits between two entities through Touch and the host's frames, then reads the outcome from
 * the victim's data, look, motion, attack and damage components. Masses are set first, because the
 * difference between attacker and victim picks death, roll or light hit. What a hit borrows (a
 * movement pause, a move lock, a count) is checked while it plays and again once DamageCount is
 * back at 0. The constructor subscribes to the death event beforehand, so _deaths holds the
 * announcements in the order they came.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Hits by mass range: death, roll, rebound and light hit, push distances, turnover and get-up, crumbs and the death's announcement.</summary>
public class EntityDamageComponentTests : CombatTest
{
    /// <summary>
    /// Filled by the handler that the constructor registers; its length shows how many deaths were
    /// announced, so a repeated announcement makes the exact comparisons below fail.
    /// </summary>
    private readonly List<(ulong Id, string? Attacker, double Mass)> _deaths = new();

    public EntityDamageComponentTests() =>
        EventEmitter.Register(typeof(OnPlayerDeadEvent), e =>
        {
            var d = (OnPlayerDeadEvent)e;
            _deaths.Add((d.EntityId, d.AttackerName, d.Mass));
        });

    /// <summary>Attacker and victim masses, the victim's rebound base, and what the hit must do: the state played, the distance and the seconds of the push.</summary>
    public static TheoryData<double, double, double, string, float, float> Ranges() => new()
    {
        // The kill margin of the shipped tables is 5.
        { 14, 10, 4, "Roll", 5.6f, 1.4f },          // Normal: min(10, 1.4 × 4) × 1, a quarter second a unit
        { 10, 10, 4, "Roll", 4f, 1f },              // an equal mass is Normal too
        { 40, 36, 0.5, "Roll", 0.5555f, 0.139f },   // a 4 heavier attacker among heavy ones
        { 8, 10, 4, "Hited", 3.2f, 0.4f },          // Small: min(10, 0.8 × 4) × 1 in 0.4 s
        { 4, 10, 4, "Hited", 0.8f, 0.4f },          // LessThanSmall: min(10, 0.4 × 4) × 0.5
        { 15, 10, 40, "Roll", 10f, 2.5f },          // the push is capped at 10 before its coefficient
    };

    /// <summary>
    /// The mass difference picks the range: 14 against 10 is 4 above, within the margin of 5, so
    /// the victim lives and rolls; 8 against 10 is lighter and gives the light hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_hit_pushes_the_victim_the_way_the_attacker_faces_by_the_mass_ratio_and_then_everything_is_given_back(
        double attackerMass, double victimMass, double springBackMax, string played, float distance, float seconds)
    {
        (Entity a, Entity v) = Pair();
        SetMass(a, attackerMass);
        SetMass(v, victimMass);
        EntityDataComponent vd = Data(v);
        // AddProperty takes a change, not a value, so the wanted base less the current one sets it
        // exactly.
        vd.AddProperty(eEntityProperty.SPRINGBACK_MAX, springBackMax - vd.GetProperty(eEntityProperty.SPRINGBACK_MAX));
        Vector3 start = Model(v).Position;

        Touch(a, v);
        Host.RunFrame();
        Assert.Equal(Animator.StringToHash("Base Layer." + played), State(v));
        // The stored rebound is held to its base while the push is not: in the first row
        // SPRINGBACK stops at 4, yet the animal travels 5.6.
        Assert.Equal(Math.Min(distance, springBackMax), vd.GetProperty(eEntityProperty.SPRINGBACK), 3);
        AssertThat("the hit holds a pause, a lock and a count", Damage(v).DamageCount == 1 && Look(v).LockMoveCount == 1 && Motion(v).PauseDecisionMovementCount == 1);
        AssertThat("new hits are ignored meanwhile", Damage(v).Attacker == a);

        // The cast cuts off part frames and two more make up for it: 0.139 s is 8.34 frames, cut
        // to 8, run as 10.
        Host.RunFrames((int)(seconds * 60) + 2);
        Vector3 end = Model(v).Position;
        Assert.Equal(start.x, end.x, 2);
        Assert.Equal(start.z + distance, end.z, 1);

        Host.RunUntil(() => Damage(v).DamageCount == 0, 600, "the hit finishes");
        AssertThat("pause, lock and attacker are given back", Look(v).LockMoveCount == 0 && Motion(v).PauseDecisionMovementCount == 0 && Damage(v).Attacker is null);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A victim of mass 10 (of 100) spins a turn in 0.32 s; the rebound base sets how far, so how long, it rolls:
    /// half a turn lands it on its back, a whole turn on its feet.
    /// </summary>
    [Theory]
    [InlineData(0.457, true)]
    [InlineData(0.914, false)]
    public void A_roll_spins_about_the_middle_and_the_animal_gets_up_at_once_or_after_lying_turned_over(double springBackMax, bool turnedOver)
    {
        (Entity a, Entity v) = Pair();
        // A ratio of 1.4 turns the base into the distance, at a quarter second a unit: 0.457 gives
        // 0.64 units and 0.16 s, half of the 0.32 s turn; 0.914 gives 1.28 units and 0.32 s, a
        // whole turn.
        SetMass(a, 14);
        SetMass(v, 10);
        EntityDataComponent vd = Data(v);
        vd.AddProperty(eEntityProperty.SPRINGBACK_MAX, springBackMax - vd.GetProperty(eEntityProperty.SPRINGBACK_MAX));
        Transform skeleton = Model(v).SkeletonRoot!.transform;
        Touch(a, v);
        Host.RunFrames(3);
        AssertThat("the skeleton is raised to turn about its middle, and turning", skeleton.localPosition.y > 0.1f && skeleton.localRotation != Quaternion.identity);
        AssertThat("the halo is off while it rolls", !Look(v).EnableFooHalo);

        // Keeps a state only when it differs from the last one, so the list is the order of states
        // passed through, not one entry a frame.
        var seen = new List<int>();
        float lay = 0f;
        bool takesHitsBeforeUp = false;
        Host.RunUntil(() =>
        {
            int s = State(v);
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            if (s == eEntityAnimation.Turnover) lay += 1f / 60f;
            // An empty Attacker with the count still at 1 means the hit is open but no longer
            // shuts out others; one such frame is enough.
            takesHitsBeforeUp |= Damage(v).Attacker is null && Damage(v).DamageCount == 1;
            return Damage(v).DamageCount == 0;
        }, 900, "the roll ends with the animal up");
        AssertThat("the skeleton is put back", skeleton.localPosition == Vector3.zero && skeleton.localRotation == Quaternion.identity);
        Assert.Equal(turnedOver, seen.Contains(eEntityAnimation.Turnover));
        if (turnedOver) Assert.Equal(EntityDamageComponent.TurnoverSeconds, lay, 1);
        AssertThat("it got up", seen.Contains(eEntityAnimation.FlipUp));
        AssertThat("new hits were taken again before the get-up ended", takesHitsBeforeUp);
        AssertThat("the halo is back", Look(v).EnableFooHalo);
    }

    [Fact]
    public void A_new_hit_while_lying_turned_over_lets_the_old_hit_finish_and_plays_its_own()
    {
        (Entity a, Entity v) = Pair();
        (Entity other, _) = Create(7002, 6, new Vector3(20, 0, 20));
        Model(other).Forward = Vector3.right;
        SetMass(a, 14);
        SetMass(other, 8);
        SetMass(v, 10);
        EntityDataComponent vd = Data(v);
        vd.AddProperty(eEntityProperty.SPRINGBACK_MAX, 0.457 - vd.GetProperty(eEntityProperty.SPRINGBACK_MAX));
        Touch(a, v);
        Host.RunUntil(() => State(v) == eEntityAnimation.Turnover, 120, "it lies turned over");
        AssertThat("one turnover timer runs and new hits are taken", Damage(v).TurnoverTimers == 1 && Damage(v).Attacker is null);

        Touch(other, v);
        // Each hit holds its own lock and count here, so the old one's ending must take away one
        // of each and leave the Attacker that the new hit has set.
        AssertThat("the new hit plays on top of the old", Damage(v).DamageCount == 2 && Damage(v).Attacker == other && Look(v).LockMoveCount == 2);
        Host.RunFrames(2);
        AssertThat("the interrupted hit has finished, the new one has not", Damage(v).DamageCount == 1 && Damage(v).Attacker == other);
        Host.RunUntil(() => Damage(v).DamageCount == 0, 600, "the new hit finishes");
        AssertThat("all given back", Look(v).LockMoveCount == 0 && Motion(v).PauseDecisionMovementCount == 0 && Damage(v).TurnoverTimers == 0);
    }

    [Fact]
    public void A_victim_in_its_dash_is_rebounded_not_rolled_and_its_attack_breaks_off_with_a_failure_and_no_charge()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        (Entity a, Entity v) = Pair(gap: 12);
        SetMass(a, 12);
        SetMass(v, 10);
        Model(v).Forward = Vector3.back;
        FillCharge(v);
        int? code = null;
        Attack(v).SkillAttack(c => code = c);
        int frames = 0;
        // The first half of the condition is true on each check; its use is to count the frames,
        // which bound the regained charge below.
        Host.RunUntil(() => ++frames > 0 && State(v) == eEntityAnimation.Attacking, 120, "the victim dashes");
        Touch(a, v);

        AssertThat("the attack broke off with a failure", code is EntityAttackComponent.FAILED or EntityAttackComponent.BREAK);
        Assert.Equal(EntityAttackComponent.StateNone, Attack(v).AttackStateCode);
        // Masses 12 and 10 give a ratio of 1.2 and would otherwise roll; in the dash the capped
        // push is multiplied by 0.4 instead, so a base of 4 would store 0.4 × 4.8 = 1.92.
        Assert.Equal(0.4 * Math.Min(10, 1.2 * Data(v).GetProperty(eEntityProperty.SPRINGBACK_MAX)), Data(v).GetProperty(eEntityProperty.SPRINGBACK), 3);
        // A refund would leave a full charge; this bound allows one unit a second, plus one frame,
        // since the attack began.
        AssertThat("the charge stays spent: only what the frames since brought", Data(v).GetProperty(eEntityProperty.CHARGE) <= (frames + 1) / 60.0 + 1e-6);
        AssertThat("the warning says why", Log.Entries.Any(e => e.Text.Contains("正在攻击中受到攻击，打断自身攻击")));
        Host.RunUntil(() => Damage(v).DamageCount == 0, 600, "the rebound ends");
        AssertThat("the broken dash gave its lock and pause back too", Look(v).LockMoveCount == 0 && Motion(v).PauseDecisionMovementCount == 0 && Attack(v).OpenAttacks == 0);
    }

    [Fact]
    public void A_hit_costs_experience_that_falls_as_crumbs_largest_first_within_three_units()
    {
        // Starts the scene with no items, so what Shown holds afterwards are the crumbs of this
        // hit.
        SceneItemMgr.InitCurSceneItems(Array.Empty<uint>(), Array.Empty<uint>());
        (Entity a, Entity v) = Pair();
        EntityDataComponent vd = Data(v);
        vd.AddProperty(eEntityProperty.EXP, 25 - vd.GetProperty(eEntityProperty.EXP));
        // Must follow the change of EXP, which rewrites the mass: 25 experience is mass 12, so the
        // attacker gets 13, too little above to kill.
        SetMass(a, vd.GetProperty(eEntityProperty.MASS) + 1);
        Vector3 at = Model(v).Position;

        Touch(a, v);
        // 6 experience (2 per range of the 25): one crumb of 5 (item 4) and one of 1 (item 1).
        Assert.Equal(19, vd.GetProperty(eEntityProperty.EXP));
        Host.RunUntil(() => SceneItemMgr.WaitingCount == 0, 60, "the crumbs show");
        var crumbs = SceneItemMgr.Shown.Values.Select(d => (d.cfg!.id, d.trans!.pos)).OrderBy(c => c.id).ToList();
        Assert.Equal(new uint[] { 1, 4 }, crumbs.Select(c => c.id));
        foreach ((_, Vector3 pos) in crumbs)
        {
            AssertThat("within 3 units of where it was hit", Math.Abs(pos.x - at.x) <= 3.001f && Math.Abs(pos.z - at.z) <= 3.001f);
        }
        AssertThat("apart from each other", (crumbs[0].pos - crumbs[1].pos).magnitude >= 0.3f);
    }

    [Fact]
    public void A_much_heavier_attacker_kills_with_sound_effect_and_announcement_and_is_paid_the_kill_experience()
    {
        (Entity a, Entity v) = Pair();
        // Six above the victim is past the margin of 5, so this hit kills instead of rolling.
        SetMass(a, 16);
        SetMass(v, 10);
        // Read after SetMass, since a change of mass rewrites the experience too.
        double before = Data(a).GetProperty(eEntityProperty.EXP);
        Touch(a, v);

        AssertThat("the victim is dead", Data(v).IsDead);
        Assert.Equal(new (ulong, string?, double)[] { (v.EntityID, a.EntityName, 10.0) }, _deaths);
        Assert.Equal(before + EntityExtensions.GetKillExp(10), Data(a).GetProperty(eEntityProperty.EXP));
        // Unlike a survivor, the dead do not give these back, so waiting for the count to fall to
        // 0 would not end here.
        AssertThat("the dead keep their pause, lock and count", Damage(v).DamageCount == 1 && Look(v).LockMoveCount == 1);
        Vector3 at = Model(v).Position;
        string? death = Table<tEffectRes>.FindItemByID(EntityDamageComponent.DeathEffectId)!.path;
        var effects = new List<Effect>();
        Host.RunUntil(() =>
        {
            effects.Clear();
            EffectRoot.Instance.gameObject.GetComponentsInChildren(false, effects);
            return effects.Any(e => e.path == death && (e.transform.position - at).magnitude < 0.01f);
        }, 120, "the death effect stands where it died");
        Touch(a, v);
        Assert.Single(_deaths);
    }

    [Fact]
    public void A_death_by_mass_is_announced_once_with_no_attacker()
    {
        (_, Entity v) = Pair();
        // The large loss stops at mass 0, as the announced 0.0 shows. The next change, of another
        // property, finds the mass still 0 and must not announce again.
        Data(v).AddProperty(eEntityProperty.MASS, -1000);
        Data(v).AddProperty(eEntityProperty.MOVE_SPEED, 1);
        Assert.Equal(new (ulong, string?, double)[] { (v.EntityID, null, 0.0) }, _deaths);
    }

    [Fact]
    public void An_entity_without_an_attack_component_hurts_nobody_even_with_an_attack_collider()
    {
        (Entity a, Entity v) = Pair();
        // 40 against 10 would be a sure kill, so the lack of any effect can only come from the
        // removed component.
        SetMass(a, 40);
        SetMass(v, 10);
        a.RemoveComponent(typeof(EntityAttackComponent));
        Touch(a, v);
        AssertThat("no hit, no death", Damage(v).DamageCount == 0 && !Data(v).IsDead && _deaths.Count == 0);
    }
}
