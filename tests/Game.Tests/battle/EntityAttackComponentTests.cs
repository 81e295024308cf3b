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
        Data(a).ResetProperty(eEntityProperty.CHARGE);
        AssertThat("the leopard needs a charge", max > 0);
        Assert.False(Attack(a).ChargeIsFull);
        int frames = (int)Math.Ceiling(max * 60) - 3;
        Host.RunFrames(frames);
        AssertThat("not full a little before its time", !Attack(a).ChargeIsFull && Attack(a).ChargeRatio > 0.9f);
        Host.RunFrames(10);
        AssertThat("full in its time", Attack(a).ChargeIsFull && Attack(a).ChargeRatio == 1f);
        Assert.Equal(max, Data(a).GetProperty(eEntityProperty.CHARGE));
    }

    [Fact]
    public void A_charge_just_below_its_maximum_refuses_the_skill_attack_and_spends_nothing()
    {
        (Entity a, _) = Pair();
        EntityDataComponent d = Data(a);
        d.ResetProperty(eEntityProperty.CHARGE);
        d.AddProperty(eEntityProperty.CHARGE, d.GetProperty(eEntityProperty.CHARGE_MAX) - 0.001);
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.FAILED, code);
        Assert.Equal(EntityAttackComponent.StateNone, Attack(a).AttackStateCode);
        Assert.Equal(d.GetProperty(eEntityProperty.CHARGE_MAX) - 0.001, d.GetProperty(eEntityProperty.CHARGE), 6);
        Assert.Equal(0, Look(a).LockMoveCount);
    }

    [Fact]
    public void A_full_charge_winds_up_dashes_its_skill_distance_and_brakes_then_everything_is_given_back()
    {
        (Entity a, _) = Pair(gap: 30);
        FillCharge(a);
        float start = Model(a).Position.z;
        var seen = new List<int>();
        int? code = null;
        Attack(a).SkillAttack(c => code = c);
        Assert.Equal(EntityAttackComponent.StateSkill, Attack(a).AttackStateCode);
        Assert.Equal(0, Data(a).GetProperty(eEntityProperty.CHARGE));
        AssertThat("the attack holds one lock and one pause", Look(a).LockMoveCount == 1 && Motion(a).PauseDecisionMovement);
        Host.RunUntil(() =>
        {
            int s = State(a);
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            return code is not null;
        }, 600, "the skill attack ends");

        Assert.Equal(0, code);
        Assert.Equal(new[] { eEntityAnimation.AttackCharge, eEntityAnimation.Attacking, eEntityAnimation.AttackBrake }, seen.Where(s => s != eEntityAnimation.Stand).Distinct());
        double distance = Data(a).GetProperty(eEntityProperty.SKILLDISTANCE);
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
        FillCharge(a);
        int? second = null;
        Attack(a).SkillAttack(c => second = c);
        Assert.Equal(EntityAttackComponent.FAILED, second);

        FillCharge(v);
        Damage(v).Damaging = true;
        int? hit = null;
        Attack(v).SkillAttack(c => hit = c);
        Assert.Equal(EntityAttackComponent.FAILED, hit);
        Damage(v).Damaging = false;

        v.Enable = false;
        int? disabled = null;
        Attack(v).SkillAttack(c => disabled = c);
        Assert.Equal(EntityAttackComponent.FAILED, disabled);
        AssertThat("refusals spend no charge", Data(v).ChargeIsFull());
    }
}
