/*
 * Checks how one entity's properties hold together: experience and mass rewrite each other, values
 * stop at their maximum, and mass 0 leads to one death. Entities are built with the data component
 * alone, so a damage handler is added only where death is the subject. The formulas are checked by
 * number and read their tuning from the shared tGlobal table, which the last test replaces before
 * it calls one.
 */
using Tessara;
using TestSupport;

namespace Game.Tests.battle;

/// <summary>Properties, their clamping, the coupling of experience and mass, death at mass 0 and the mass formulas, on the shipped tuning (D 10, S 2, K 5).</summary>
public class EntityDataComponentTests : BattleTest
{
    /// <summary>A damage stand-in: counts deaths and marks the entity dead as the real one does.</summary>
    public sealed class CountingDamage : EntityComponent, IEntityDeathHandler
    {
        public int Deaths;
        public void HandDead()
        {
            Deaths++;
            Self!.GetComponent<EntityDataComponent>()!.IsDead = true;
        }
    }

    private Entity WithData(eEntityType kind, ulong id = 5)
    {
        Entity e = Entity.Alloc(id, "Data" + id, kind, true, null);
        e.AddComponent(typeof(EntityDataComponent), null);
        return e;
    }

    /// <summary>
    /// Masses 1 to 10 cost 2 experience each to leave and 11 to 20 cost 4, so 19 is still mass 10
    /// and 20 reaches 11. An experience of 25 falls in the third block of ten and drops 3 × 2 = 6.
    /// </summary>
    [Theory]
    [InlineData("exp to mass", 0, 1)]
    [InlineData("exp to mass", 19, 10)]
    [InlineData("exp to mass", 20, 11)]
    [InlineData("exp to mass", -5, 1)]
    [InlineData("mass to exp", 11, 20)]
    [InlineData("mass to exp", 1, 0)]
    [InlineData("mass to exp", 0, 0)]
    [InlineData("kill exp", 11, 4)]
    [InlineData("drop exp", 25, 6)]
    [InlineData("drop exp", 0, 0)]
    [InlineData("range", 10, 1)]
    [InlineData("range", 11, 2)]
    [InlineData("next mass cost", 11, 4)]
    public void The_mass_and_experience_formulas(string formula, int input, int expected)
    {
        int actual = formula switch
        {
            "exp to mass" => EntityExtensions.GetExpToMass(input),
            "mass to exp" => EntityExtensions.GetMassToExp(input),
            "kill exp" => EntityExtensions.GetKillExp(input),
            "drop exp" => EntityExtensions.GetDropExp(input),
            "range" => EntityExtensions.GetMassRangeValue(input),
            _ => EntityExtensions.GetUpNextMassExp(input),
        };
        Assert.Equal(expected, actual);
        // Going from a mass to its experience and back must land on the same mass, across the
        // block edges at 10, 20 and on up to 59.
        for (int m = 1; m < 60; m++) Assert.Equal(m, EntityExtensions.GetExpToMass(EntityExtensions.GetMassToExp(m)));
    }

    [Fact]
    public void Set_up_copies_the_kinds_row_and_every_key_exists()
    {
        Entity e = WithData(eEntityType.NPC_COMBAT);
        EntityDataComponent d = Data(e);
        Assert.Equal(30, d.GetProperty(eEntityProperty.MASS));
        // Mass 30 starts at 114: ten steps of 2, ten of 4 and nine of 6.
        Assert.Equal(114, d.GetProperty(eEntityProperty.EXP));
        Assert.Equal(4.5, d.GetProperty(eEntityProperty.MOVE_SPEED));
        Assert.Equal(0, d.GetProperty(eEntityProperty.CHARGE));
        Assert.False(d.IsDead);
    }

    [Fact]
    public void Experience_and_mass_follow_each_other_within_their_bounds_and_maximum_keys_are_never_bounded()
    {
        EntityDataComponent d = Data(WithData(eEntityType.Leopard));

        // Experience stops at 0 while the mass it gives stops at 1, so losing experience alone
        // does not bring the mass of 0 that means death.
        Step("a loss far below nothing", () => d.AddProperty(eEntityProperty.EXP, -1000));
        Assert.Equal((0.0, 1.0), (d.GetProperty(eEntityProperty.EXP), d.GetProperty(eEntityProperty.MASS)));

        Step("a gain to mass 11", () => d.AddProperty(eEntityProperty.EXP, 20));
        Assert.Equal(11, d.GetProperty(eEntityProperty.MASS));

        // The mass keeps its fraction, 11 + 1.7 = 12.7, but experience is taken for the whole mass
        // 12: 20 + 4 = 24.
        Step("setting the mass rounds the experience down to that mass's start", () => d.AddProperty(eEntityProperty.MASS, 1.7));
        Assert.Equal((12.7, 24.0), (d.GetProperty(eEntityProperty.MASS), d.GetProperty(eEntityProperty.EXP)));

        Step("a gain past the experience cap stops at the cap, and the mass follows it past its own cap", () => d.AddProperty(eEntityProperty.EXP, 1e6));
        Assert.Equal(5000, d.GetProperty(eEntityProperty.EXP));
        Assert.Equal(EntityExtensions.GetExpToMass(5000), d.GetProperty(eEntityProperty.MASS));
        AssertThat("beyond MASS_MAX", d.GetProperty(eEntityProperty.MASS) > d.GetProperty(eEntityProperty.MASS_MAX));

        double mass = d.GetProperty(eEntityProperty.MASS);
        // The maximum goes from 100 to -400, and the mass already held is not pulled down to it.
        Step("a maximum key takes any change", () => d.AddProperty(eEntityProperty.MASS_MAX, -500));
        Assert.Equal((-400.0, mass), (d.GetProperty(eEntityProperty.MASS_MAX), d.GetProperty(eEntityProperty.MASS)));

        d.AddProperty(eEntityProperty.CHARGE, 1.2);
        AssertThat("a charge equal to its maximum is full", d.ChargeIsFull());
    }

    [Fact]
    public void A_mass_of_zero_is_one_death_and_only_when_the_entity_can_be_hurt()
    {
        Entity e = WithData(eEntityType.Wolf);
        EntityDataComponent d = Data(e);
        // A reset takes the mass to 0, but death is handled by the damage component, and none is
        // attached yet.
        d.ResetProperty(eEntityProperty.MASS);
        AssertThat("without a damage component nobody dies of mass", !d.IsDead);

        EntityComponentClasses.Damage = typeof(CountingDamage);
        e.AddComponent(typeof(CountingDamage), null);
        CountingDamage damage = e.GetComponent<CountingDamage>()!;
        // Three changes in a row find the mass at 0; the handler sets IsDead on the first, and the
        // count of 1 shows that the later ones stop there.
        d.ResetProperty(eEntityProperty.MASS);
        d.AddProperty(eEntityProperty.SKILLDISTANCE, 1);
        d.AddProperty(eEntityProperty.MOVE_SPEED, -1);

        Assert.Equal(1, damage.Deaths);
        Assert.True(d.IsDead);
    }

    [Fact]
    public void The_mass_range_has_its_margin_on_the_heavier_side()
    {
        EntityDataComponent a = Data(WithData(eEntityType.Leopard, 1));
        EntityDataComponent b = Data(WithData(eEntityType.Lion, 2));
        (double attacker, eMassRange expected)[] cases = { (5, eMassRange.Normal), (5.5, eMassRange.Big), (0, eMassRange.Normal), (-0.5, eMassRange.Small), (-5, eMassRange.Small), (-5.5, eMassRange.LessThanSmall) };
        foreach ((double diff, eMassRange expected) in cases)
        {
            // Both masses go to 0 first so the additions give absolute values: a difference of 5.5
            // makes 15.5 against 10, Big, while exactly 5 stays Normal and exactly -5 stays Small.
            a.ResetProperty(eEntityProperty.MASS);
            b.ResetProperty(eEntityProperty.MASS);
            b.AddProperty(eEntityProperty.MASS, 10);
            a.AddProperty(eEntityProperty.MASS, 10 + diff);
            Assert.True(expected == EntityExtensions.GetMassRange(a, b), $"difference {diff}");
        }
    }

    [Fact]
    public void The_maximum_of_a_maximum_key_and_a_kind_without_a_row_are_logged()
    {
        EntityDataComponent d = Data(WithData(eEntityType.Leopard));
        // The maximum is looked up by adding _MAX to the key's name, so a maximum key asks for
        // MASS_MAX_MAX, gets 0 and leaves an error.
        Assert.Equal(0, d.GetPropertyMax(eEntityProperty.MASS_MAX));
        Assert.Contains("获取属性值上限失败，因为没有定义:MASS_MAX_MAX", Log.Errors);

        Entity stranger = WithData(eEntityType.None, 9);
        Assert.Contains(Log.Errors, l => l.StartsWith("实体:Data9没有类型None(0)的tEntity配置", StringComparison.Ordinal));
        Assert.Equal(0, Data(stranger).GetProperty(eEntityProperty.MASS_MAX));
    }

    [Theory]
    [InlineData(eEntityType.Giraffe, "AI/AnimalAI.tree")]
    [InlineData(eEntityType.NPC_COMBAT, "AI/NpcCombatAI.tree")]
    [InlineData(eEntityType.NPC_EATEN, "AI/NpcEatenAI.tree")]
    public void The_behaviour_tree_is_the_match_rows_entry_for_the_kind(eEntityType kind, string path)
    {
        // GetBehaviorTree takes its path from the current match row, so the row must be in the
        // model before the call.
        GamePlayer.GetModel<PVPFightModel>()!.tPvpFight = Table<tPvpFight>.FindItemByID(1);
        EntityDataComponent d = Data(WithData(kind));
        d.GetBehaviorTree();
        Assert.Equal(path, d.BehaviorPath);
    }

    [Fact]
    public void Tuning_rows_of_zero_are_logged_and_read_as_one_so_no_rule_divides_by_zero_or_loops()
    {
        Table<tGlobal>.TableData = Built<tGlobal>(new[] { Row(5, ("doubleValue", 5.0)), Row(6, ("intValue", 0)), Row(7, ("intValue", -2)) });
        // Both bad rows read as 1, so each mass is a block of its own and the steps cost 1, 2, 3
        // and 4: 10 experience ends at mass 5.
        Assert.Equal(5, EntityExtensions.GetExpToMass(10));
        Assert.Contains("tGlobal row 6 must be above 0 for the mass rules, not 0; 1 is used", Log.Errors);
        Assert.Contains("tGlobal row 7 must be above 0 for the mass rules, not -2; 1 is used", Log.Errors);
    }
}
