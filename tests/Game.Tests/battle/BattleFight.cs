using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// The twenty entities of a <see cref="BattleCrowd"/> fighting without end: whoever has a full charge starts its skill
/// attack, and every few frames one animal's attack collider meets the next one's body, so hits, rolls, rebounds,
/// turnovers, broken dashes and crumbs keep coming. Masses are evened out now and then, so nobody is killed and the
/// fight stays steady.
/// </summary>
public sealed class BattleFight : IDisposable
{
    private readonly BattleCrowd _crowd;
    private int _frame;
    private int _next;

    public BattleFight()
    {
        _crowd = new BattleCrowd();
        Even();
    }

    public BattleCrowd Crowd => _crowd;

    /// <summary>Hits played since the fight began.</summary>
    public int Hits { get; private set; }

    /// <summary>Skill attacks started since the fight began.</summary>
    public int SkillAttacks { get; private set; }

    /// <summary>One engine frame of the fight.</summary>
    public void Frame()
    {
        Entity[] all = _crowd.Entities;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].GetComponent<EntityAttackComponent>() is { CanSkillAttack: true } attack)
            {
                attack.SkillAttack(null);
                SkillAttacks++;
            }
        }
        if (_frame % 5 == 0)
        {
            // The next attacker that can ram meets the next body that can be hurt.
            for (int tries = 0; tries < all.Length; tries++)
            {
                Entity a = all[_next % all.Length], v = all[(_next + 7) % all.Length];
                _next++;
                if (a.GetComponent<EntityAttackComponent>() is null || v.GetComponent<EntityDamageComponent>() is not { } damage) continue;
                uint before = damage.DamageCount;
                Touch(a, v);
                if (damage.DamageCount > before) Hits++;
                break;
            }
        }
        if (_frame % 120 == 0) Even();
        _frame++;
        _crowd.Frame();
    }

    /// <summary>Every entity back to mass 10, within the kill margin of each other.</summary>
    private void Even()
    {
        foreach (Entity e in _crowd.Entities)
        {
            EntityDataComponent d = BattleWorld.Data(e);
            d.AddProperty(eEntityProperty.MASS, 10 - d.GetProperty(eEntityProperty.MASS));
        }
    }

    private static void Touch(Entity attacker, Entity victim)
    {
        WorldEventAdaptor attack = Adaptor(attacker, 1), body = Adaptor(victim, 0);
        CombatContacts.Report(attack, body.GetComponent<Collider>()!);
        CombatContacts.Report(body, attack.GetComponent<Collider>()!);
    }

    private static WorldEventAdaptor Adaptor(Entity e, int logicId)
    {
        CapList<WorldEventAdaptor> list = BattleWorld.Model(e).PhysicsCtl!.PhysicsAdaptors!;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].logicId == logicId) return list[i];
        }
        throw new InvalidOperationException($"{e} has no collider of logic id {logicId}");
    }

    public void Dispose() => _crowd.Dispose();
}
