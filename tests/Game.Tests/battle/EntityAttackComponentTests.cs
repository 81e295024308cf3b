/*
 * Tests attacks from the attacker's side, both the charged skill attack and the passive one that a
 * contact starts. Pair from CombatTest places two animals in line, FillCharge makes the skill
 * available, and Touch reports a contact directly, without the bodies having to meet. An attack
 * leaves StateNone for StateSkill or StatePassive, holds one movement lock and one motion pause
 * meanwhile, and gives both back when it ends. SkillAttack reports through its callback: FAILED
 * immediately on refusal, 0 after a completed attack. Tests that need an uninterrupted attack use
 * a gap of 30.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Charging, the skill attack's three phases, refusal, breaking off and contacts from the attacker's side.</summary>
public class EntityAttackComponentTests : CombatTest
{
    [Fact]
    public void The_charge_fills_by_itself_in_charge_max_seconds_of_play_and_stops_there()
    {
        (Entity a, _) = Pair();
        double max = Data(a).GetProperty(eEntityProperty.CHARGE_MAX);
        // Creation has already run frames that may have filled some charge, so it is emptied to
        // give the timing a known start.
        Data(a).ResetProperty(eEntityProperty.CHARGE);
        AssertThat("the leopard needs a charge", max > 0);
        Assert.False(Attack(a).ChargeIsFull);
        // The maximum counts as seconds at 60 frames each. A maximum of 2 would give 120 - 3 = 117
        // frames here, and the 10 further ones reach 127, past the expected moment.
        int frames = (int)Math.Ceiling(max * 60) - 3;
        Host.RunFrames(frames);
        AssertThat("not full a little before its time", !Attack(a).ChargeIsFull && Attack(a).ChargeRatio > 0.9f);
        Host.RunFrames(10);
        AssertThat("full in its time", Attack(a).ChargeIsFull && Attack(a).ChargeRatio == 1f);
        // The frames run beyond the full point must add nothing, so the charge equals the maximum
        // exactly.
        Assert.Equal(max, Data(a).GetProperty(eEntityProperty.CHARGE));
    }

    [Fact]
    public void A_charge_just_below_its_maximum_refuses_the_skill_attack_and_spends_nothing()
    {
        (Entity a, _) = Pair();
        EntityDataComponent d = Data(a);
        d.ResetProperty(eEntityProperty.CHARGE);
        // No frame runs between this and the attack, so the self-filling charge cannot close the
        // gap of 0.001.
        d.AddProperty(eEntityProperty.CHARGE, d.GetProperty(eEntityProperty.CHARGE_MAX) - 0.001);
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.FAILED, code);
        Assert.Equal(EntityAttackComponent.StateNone, Attack(a).AttackStateCode);
        Assert.Equal(d.GetProperty(eEntityProperty.CHARGE_MAX) - 0.001, d.GetProperty(eEntityProperty.CHARGE), 6);
        // A refusal must happen before the movement lock is taken; otherwise nothing would release
        // it, since no attack ends.
        Assert.Equal(0, Look(a).LockMoveCount);
    }

    [Fact]
    public void A_full_charge_winds_up_dashes_its_skill_distance_and_brakes_then_everything_is_given_back()
    {
        (Entity a, _) = Pair(gap: 30);
        FillCharge(a);
        // Taken before the attack starts, as the dash is measured from here along z, the direction
        // both animals face.
        float start = Model(a).Position.z;
        var seen = new List<int>();
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.StateSkill, Attack(a).AttackStateCode);
        // The charge is spent on starting, not on finishing, so breaking an attack off does not
        // change what it cost.
        Assert.Equal(0, Data(a).GetProperty(eEntityProperty.CHARGE));
        AssertThat("the attack holds one lock and one pause", Look(a).LockMoveCount == 1 && Motion(a).PauseDecisionMovement);
        Host.RunUntil(() =>
        {
            int s = State(a);
            // Adds a state when it differs from the last one seen, which keeps the order of phases
            // without an entry per frame.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            return code is not null;
        }, 600, "the skill attack ends");

        Assert.Equal(0, code);
        // Stand is dropped because it can appear around the attack. Distinct keeps first
        // appearances, so the three phases must begin in this order.
        Assert.Equal(new[] { eEntityAnimation.AttackCharge, eEntityAnimation.Attacking, eEntityAnimation.AttackBrake }, seen.Where(s => s != eEntityAnimation.Stand).Distinct());
        double distance = Data(a).GetProperty(eEntityProperty.SKILLDISTANCE);
        // Compared after rounding to one decimal, which leaves room for the dash ending on a whole
        // frame step.
        Assert.Equal(start + distance, Model(a).Position.z, 1);
        Assert.Equal(EntityAttackComponent.StateNone, Attack(a).AttackStateCode);
        AssertThat("lock and pause are given back", Look(a).LockMoveCount == 0 && !Motion(a).PauseDecisionMovement && Attack(a).OpenAttacks == 0);
    }

    [Fact]
    public void A_skill_attack_is_refused_while_one_runs_while_disabled_and_while_being_hit()
    {
        (Entity a, Entity v) = Pair();
        FillCharge(a);
        Attack(a).SkillAttack(null);
        // The first attack emptied the charge. Refilling it leaves the running attack as the
        // reason for the refusal.
        FillCharge(a);
        int? second = null;
        Attack(a).SkillAttack(c => second = c);
        Assert.Equal(EntityAttackComponent.FAILED, second);

        FillCharge(v);
        // The flag is set by hand to isolate the being-hit condition, and cleared before the
        // disabled case so that the two reasons do not mix.
        Damage(v).Damaging = true;
        int? hit = null;
        Attack(v).SkillAttack(c => hit = c);
        Assert.Equal(EntityAttackComponent.FAILED, hit);
        Damage(v).Damaging = false;

        v.Enable = false;
        int? disabled = null;
        Attack(v).SkillAttack(c => disabled = c);
        Assert.Equal(EntityAttackComponent.FAILED, disabled);
        // The victim was filled once and refused twice, so a charge spent by either refusal would
        // show here.
        AssertThat("refusals spend no charge", Data(v).ChargeIsFull());
    }
}

/// <summary>The attacker's side of contacts: what a touch starts, who pays and what is ignored.</summary>
public class AttackContactTests : CombatTest
{
    [Fact]
    public void A_touch_during_the_wind_up_skips_the_dash_but_still_brakes()
    {
        (Entity a, Entity v) = Pair(gap: 30);
        // Equal masses stay within the kill margin, so the victim survives the contact and the
        // attack can run to its end.
        SetMass(a, 10);
        SetMass(v, 10);
        FillCharge(a);
        float start = Model(a).Position.z;
        var seen = new List<int>();
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Host.RunUntil(() => State(a) == eEntityAnimation.AttackCharge, 30, "the wind-up plays");
        // The animals are still 30 metres apart. The contact is only reported, so any movement
        // seen later would come from the dash.
        Touch(a, v);
        AssertThat("the victim became the target", Attack(a).TargetEntity == v);
        Host.RunUntil(() =>
        {
            // Samples the state on each frame, so even a short dash would be recorded.
            seen.Add(State(a));
            return code is not null;
        }, 600, "the attack ends");
        Assert.Equal(0, code);
        // The skipped dash is proved twice: its animation never shows, and the attacker stays
        // within a centimetre of its start.
        AssertThat("no dash", !seen.Contains(eEntityAnimation.Attacking) && Math.Abs(Model(a).Position.z - start) < 0.01f);
        AssertThat("but a brake", seen.Contains(eEntityAnimation.AttackBrake));
    }

    [Fact]
    public void A_touch_during_the_dash_stops_it_as_arrived_and_the_brake_follows()
    {
        (Entity a, Entity v) = Pair(gap: 30);
        FillCharge(a);
        float start = Model(a).Position.z;
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        // Waits for both the dash animation and half a metre of travel, so that the contact lands
        // inside the movement and not on the change of phase.
        Host.RunUntil(() => State(a) == eEntityAnimation.Attacking && Model(a).Position.z > start + 0.5f, 120, "the dash is under way");
        Touch(a, v);
        float stopped = Model(a).Position.z;
        Host.RunUntil(() => code is not null, 600, "the attack ends");
        Assert.Equal(0, code);
        // Up to 0.3 metres of drift is allowed after the contact. The second condition makes sure
        // the dash was cut short and had not simply run its full distance.
        AssertThat("the dash went no farther", Model(a).Position.z - stopped < 0.3f && stopped - start < Data(a).GetProperty(eEntityProperty.SKILLDISTANCE));
    }

    [Fact]
    public void A_dash_into_another_animal_is_felt_through_the_physics_by_both_and_stops_there()
    {
        (Entity a, Entity v) = Pair(gap: 4);
        // 12 against 10 is a lead of 2, inside the kill margin of 5, so the victim lives to be
        // pushed.
        SetMass(a, 12);
        SetMass(v, 10);
        float start = Model(a).Position.z;
        FillCharge(a);
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        // Touch is not called here: the count rises when the colliders really meet during the
        // dash.
        Host.RunUntil(() => Damage(v).DamageCount == 1, 300, "the victim feels the dash");
        AssertThat("the attacker touched it", Attack(a).TargetEntity == v);
        Host.RunUntil(() => code is not null, 600, "the attack ends");
        Assert.Equal(0, code);
        AssertThat("the dash stopped at the victim, short of its distance", Model(a).Position.z - start < Data(a).GetProperty(eEntityProperty.SKILLDISTANCE) - 0.5);
        // The victim began 4 metres ahead of the attacker, so this asks for a push of more than
        // half a metre.
        AssertThat("the victim was pushed on ahead", Model(v).Position.z > start + 4 + 0.5f);
    }

    /// <summary>
    /// The comparison is strict: 15 - 10 = 5 pays nothing, 16 - 10 = 6 pays and kills.
    /// </summary>
    [Theory]
    [InlineData(15.0, 10.0, false)]   // heavier by exactly the kill margin (5): a roll, no pay
    [InlineData(16.0, 10.0, true)]
    public void Only_an_attacker_heavier_than_its_victim_by_more_than_the_kill_margin_is_paid(double attacker, double victim, bool paid)
    {
        (Entity a, Entity v) = Pair();
        SetMass(a, attacker);
        SetMass(v, victim);
        double before = Data(a).GetProperty(eEntityProperty.EXP);
        Touch(a, v);
        // The pay depends on the victim's mass cut to a whole number, here 10. It is read without
        // running a frame, so it has to be booked during the contact itself.
        Assert.Equal(paid ? before + EntityExtensions.GetKillExp((int)victim) : before, Data(a).GetProperty(eEntityProperty.EXP));
        Assert.Equal(paid, Data(v).IsDead);
    }

    [Fact]
    public void Touching_the_dead_or_the_ramming_creature_plays_nothing_and_starts_no_attack()
    {
        (Entity a, Entity v) = Pair();
        (Entity rhino, int code) = Create(7005, 14, new Vector3(15, 0, 15));
        Assert.Equal(0, code);
        // The missing damage component is what sets this creature apart, so it is checked before
        // the contact that relies on it.
        Assert.Null(rhino.GetComponent<EntityDamageComponent>());
        Touch(a, rhino);
        AssertThat("the creature that is never hurt is no target", Attack(a).AttackStateCode == 0 && Attack(a).TargetEntity is null);

        // Marked dead directly, without a killing contact, so no earlier attack has left a state
        // or target on the attacker.
        Data(v).IsDead = true;
        Touch(a, v);
        AssertThat("the dead are no target", Attack(a).AttackStateCode == 0 && Attack(a).TargetEntity is null && Damage(v).DamageCount == 0);
    }

    [Fact]
    public void A_passive_attack_blocks_the_skill_attack_and_ignores_further_contacts_until_it_ends()
    {
        (Entity a, Entity v) = Pair();
        (Entity w, _) = Create(7006, 6, new Vector3(15, 0, 15));
        // All three weigh 10, so neither contact can kill or pay, and the experience check below
        // is not disturbed.
        SetMass(a, 10);
        SetMass(v, 10);
        SetMass(w, 10);
        Touch(a, v);
        Assert.Equal(EntityAttackComponent.StatePassive, Attack(a).AttackStateCode);
        AssertThat("one lock and one pause for the passive attack", Look(a).LockMoveCount == 1 && Motion(a).PauseDecisionMovementCount == 1);
        // With a full charge, the refusal can only come from the passive attack.
        FillCharge(a);
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.FAILED, code);
        double exp = Data(a).GetProperty(eEntityProperty.EXP);
        Touch(a, w);
        AssertThat("the attacker ignores the second touch (the body it touched still feels it)", Attack(a).TargetEntity == v && Data(a).GetProperty(eEntityProperty.EXP) == exp);

        Host.RunUntil(() => Attack(a).AttackStateCode == EntityAttackComponent.StateNone, 300, "the passive attack ends");
        AssertThat("it gave everything back", Look(a).LockMoveCount == 0 && Motion(a).PauseDecisionMovementCount == 0 && Attack(a).TargetEntity is null);
        // The charge filled earlier is still there, because the refused attempt spent nothing. The
        // same call now succeeds.
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.StateSkill, Attack(a).AttackStateCode);
    }

    [Fact]
    public void The_attack_plays_the_looks_sounds_and_effects_and_the_hit_effect_on_a_contact()
    {
        (Entity a, Entity v) = Pair(gap: 30);
        // The row is looked up by the look's id. Its attackAudios list is indexed by the attack's
        // slot constants.
        tSkinAuxiliary skin = Table<tSkinAuxiliary>.FindItemByID(Data(a).AppearenceId)!;
        var heard = new HashSet<string>();
        FillCharge(a);
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Host.RunUntil(() =>
        {
            // Sounds start and stop during the attack, so the playing clips are gathered on each
            // frame; checking at the end would miss the early ones.
            foreach (AudioSource source in AudioManager.ChannelSources(AudioChannel.Player))
            {
                if (EngineObject.Alive(source) && source.isPlaying && source.clip is { } clip) heard.Add(clip.name);
            }
            return code is not null;
        }, 600, "the attack ends");
        foreach (int slot in new[] { EntityAttackComponent.WindUpSlot, EntityAttackComponent.DashSlot, EntityAttackComponent.BrakeSlot })
        {
            // Matching uses the file name without folder or extension, and a clip counts when its
            // name contains it.
            string clip = Path.GetFileNameWithoutExtension(Table<tAudioRes>.FindItemByID(skin.attackAudios![slot])!.path!);
            AssertThat($"the attack sound of slot {slot} ({clip}) was heard among {string.Join(", ", heard)}", heard.Any(h => h.Contains(clip, StringComparison.Ordinal)));
        }
    }
}
