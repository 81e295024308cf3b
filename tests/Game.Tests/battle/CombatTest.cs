using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>A battle test with the combat components: entities are made through battle creation and meet through their colliders.</summary>
public abstract class CombatTest : BattleTest
{
    protected CombatTest() => LockStepLogic.SetActivate(true);

    protected static EntityAttackComponent Attack(Entity e) => e.GetComponent<EntityAttackComponent>()!;

    protected static EntityDamageComponent Damage(Entity e) => e.GetComponent<EntityDamageComponent>()!;

    protected static EntityMotionComponent Motion(Entity e) => e.GetComponent<EntityMotionComponent>()!;

    protected static int State(Entity e) => Model(e).AnimCtl!.CurAnimInfo.fullPathHash;

    /// <summary>The model's collider adaptor of a logic id: 0 the body, 1 the attack collider.</summary>
    protected static WorldEventAdaptor ColliderOf(Entity e, int logicId) => Model(e).PhysicsCtl!.GetPhysicAdaptorTransformByLogicID(logicId)[0];

    /// <summary>Sets the mass (and so the experience that goes with it).</summary>
    protected static void SetMass(Entity e, double mass)
    {
        EntityDataComponent d = Data(e);
        d.AddProperty(eEntityProperty.MASS, mass - d.GetProperty(eEntityProperty.MASS));
    }

    protected static void FillCharge(Entity e)
    {
        EntityDataComponent d = Data(e);
        d.AddProperty(eEntityProperty.CHARGE, d.GetProperty(eEntityProperty.CHARGE_MAX));
    }

    /// <summary>
    /// The attacker's attack collider touches the victim's body, reported as the physics would: to the attacker's
    /// model first when <paramref name="attackerFirst"/>, else to the victim's first (the order the two reports come
    /// in must not matter).
    /// </summary>
    protected static void Touch(Entity attacker, Entity victim, bool attackerFirst = true)
    {
        WorldEventAdaptor attack = ColliderOf(attacker, 1), body = ColliderOf(victim, 0);
        Collider attackCollider = attack.GetComponent<Collider>()!, bodyCollider = body.GetComponent<Collider>()!;
        if (attackerFirst)
        {
            CombatContacts.Report(attack, bodyCollider);
            CombatContacts.Report(body, attackCollider);
        }
        else
        {
            CombatContacts.Report(body, attackCollider);
            CombatContacts.Report(attack, bodyCollider);
        }
    }

    /// <summary>Two animals facing +z, the victim <paramref name="gap"/> metres ahead of the attacker.</summary>
    protected (Entity Attacker, Entity Victim) Pair(uint attackerLook = 1, uint victimLook = 4, float gap = 6f)
    {
        Entity a = CreatePlayer(attackerLook, new Vector3(0, 0, -10));
        (Entity v, int code) = Create(7001, victimLook, new Vector3(0, 0, -10 + gap));
        Assert.Equal(0, code);
        Model(a).Forward = Vector3.forward;
        Model(v).Forward = Vector3.forward;
        return (a, v);
    }
}
