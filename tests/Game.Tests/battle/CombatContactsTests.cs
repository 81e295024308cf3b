/*
 * Fights pairs of animals through CombatContacts and checks what each side holds afterwards. Most
 * tests feed contacts in directly with Touch, which reports them synchronously; one instead puts
 * bodies on attack colliders and lets the physics step find them. Resolved and Failures are
 * running totals, so each test reads them beforehand and asserts on the difference. Handlers for
 * OnPlayerDeadEvent run inside the contact that kills, and must therefore be registered before the
 * fight. The last test mixes contacts, skills and experience changes over many frames, then lets
 * everything run out before it looks for leftovers.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// Both sides of a contact: one fixed order whatever the physics reports first, a death that frees the entity inside
/// its own hit, errors kept inside the contact, and every counted lock and pause given back after many random fights.
/// </summary>
public class CombatContactsTests : CombatTest
{
    /// <summary>Frees a dead enemy at once inside the death's dispatch, as the match does.</summary>
    private void FreeTheDeadAtOnce(List<(ulong Id, uint Damage, int Locks, int Pauses)>? seen = null) =>
        EventEmitter.Register(typeof(OnPlayerDeadEvent), e =>
        {
            // An entity no longer in the table is skipped, so it is neither recorded nor freed a
            // second time.
            if (!GamePlayer.Entities.TryGetValue(((OnPlayerDeadEvent)e).EntityId, out Entity? dead)) return;
            // The counts are read before Free, while the entity still has the components they live
            // on.
            seen?.Add((dead.EntityID, Damage(dead).DamageCount, Look(dead).LockMoveCount, Motion(dead).PauseDecisionMovementCount));
            dead.Free();
        });

    /// <summary>
    /// Experience that belongs to a mass; a killer's expected total is this plus the kill's reward.
    /// </summary>
    private static double EntityDataComponentExp(int mass) => EntityExtensions.GetMassToExp(mass);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_killer_is_paid_and_plays_its_hit_whichever_model_hears_the_contact_first(bool attackerFirst)
    {
        (Entity a, Entity v) = Pair();
        SetMass(a, 20);
        SetMass(v, 10);
        // Read after SetMass, because setting the mass changes the experience too.
        double before = Data(a).GetProperty(eEntityProperty.EXP);
        Touch(a, v, attackerFirst);
        Assert.Equal(before + EntityExtensions.GetKillExp(10), Data(a).GetProperty(eEntityProperty.EXP));
        AssertThat("the victim died once", Data(v).IsDead && Damage(v).DamageCount == 1);
        AssertThat("the killer plays its passive attack on the contact", Attack(a).AttackStateCode == EntityAttackComponent.StatePassive && Attack(a).TargetEntity == v);
    }

    [Fact]
    public void A_contact_is_run_once_a_frame_however_often_it_is_reported()
    {
        (Entity a, Entity v) = Pair();
        SetMass(a, 12);
        SetMass(v, 10);
        // The two Touch calls below make four reports in opposite orders with no frame run between
        // them, and the total may rise by one only.
        long before = CombatContacts.Resolved;
        Touch(a, v);
        Touch(a, v, attackerFirst: false);
        Assert.Equal(before + 1, CombatContacts.Resolved);
        Assert.Equal(1u, Damage(v).DamageCount);
    }

    [Fact]
    public void A_death_that_frees_the_victim_inside_its_own_hit_runs_nothing_on_the_removed_components()
    {
        var seen = new List<(ulong, uint, int, int)>();
        FreeTheDeadAtOnce(seen);
        long failures = CombatContacts.Failures;
        (Entity a, Entity v) = Pair();
        // Kept now because the victim is already freed when Touch returns.
        ulong id = v.EntityID;
        SetMass(a, 20);
        SetMass(v, 10);
        Touch(a, v, attackerFirst: false);

        AssertThat("the dead was freed", !GamePlayer.Entities.ContainsKey(id) && !v.IsLive);
        // One record means one death event; its values show one hit, one movement lock and one
        // pause still held at the moment of death.
        Assert.Equal(new[] { (id, 1u, 1, 1) }, seen);
        Assert.Equal(failures, CombatContacts.Failures);
        Host.RunUntil(() => Attack(a).AttackStateCode == EntityAttackComponent.StateNone, 300, "the killer's passive attack ends");
        // Extra frames after the attack has ended, so that a late callback on the freed victim
        // would show up as a logged error.
        Host.RunFrames(120);
        Assert.Empty(Log.Errors);
        AssertThat("the killer gave its lock and pause back", Look(a).LockMoveCount == 0 && Motion(a).PauseDecisionMovementCount == 0);
    }

    [Fact]
    public void The_timers_and_tweens_of_a_victim_freed_in_mid_roll_do_nothing_to_the_entity_that_reuses_it()
    {
        (Entity a, Entity v) = Pair();
        SetMass(a, 14);
        SetMass(v, 10);
        Touch(a, v);
        Host.RunFrames(10);
        // Ten frames after the contact the hit is still playing, so its timers and tweens are
        // pending when the entity goes.
        v.Free();
        // The pooled entity comes back for the next creation.
        (Entity next, _) = Create(7003, 4, new Vector3(10, 0, 10));
        // Long enough for the old hit's callbacks to come due; the new entity stands well away
        // from the attacker, so any count on it would be inherited.
        Host.RunFrames(400);
        Assert.Empty(Log.Errors);
        AssertThat("the new entity holds nothing of the old hit", Damage(next).DamageCount == 0 && Look(next).LockMoveCount == 0 && Motion(next).PauseDecisionMovementCount == 0);
    }

    [Fact]
    public void An_error_in_one_side_of_a_contact_is_logged_and_the_physics_step_goes_on_with_the_others()
    {
        // Two fights meet in one physics step; the first death's announcement throws.
        EventEmitter.Register(typeof(OnPlayerDeadEvent), _ => throw new InvalidOperationException("a reactor that fails"));
        (Entity a, Entity v) = Pair();
        (Entity b, _) = Create(7010, 6, new Vector3(20, 0, -10));
        (Entity w, _) = Create(7011, 4, new Vector3(20, 0, 10));
        // The second pair stands 20 m to the side, which keeps the two fights from mixing.
        foreach (Entity e in new[] { a, v, b, w }) Model(e).Forward = Vector3.forward;
        SetMass(a, 20);
        SetMass(b, 20);
        SetMass(v, 10);
        SetMass(w, 10);
        long failures = CombatContacts.Failures;
        // Each victim's body right on its attacker's attack collider: the physics finds both contacts in the next step.
        Model(v).Position = ColliderOf(a, 1).transform.position;
        Model(w).Position = ColliderOf(b, 1).transform.position;
        Host.RunFrames(3);

        AssertThat("both victims died in the step", Data(v).IsDead && Data(w).IsDead);
        double paid = EntityDataComponentExp(20) + EntityExtensions.GetKillExp(10);
        AssertThat("both killers were paid", Data(a).GetProperty(eEntityProperty.EXP) == paid && Data(b).GetProperty(eEntityProperty.EXP) == paid);
        // The handler throws on every death, not just the first, so two deaths give two failures.
        Assert.Equal(failures + 2, CombatContacts.Failures);
        // Matches the logged message, roughly "error while handling a hit contact"; rewording that
        // message breaks this count.
        AssertThat("each failure is logged with its entity", Log.Errors.Count(e => e.Contains("处理受击接触时出错")) == 2);
    }

    [Fact]
    public void After_many_random_fights_every_living_entity_holds_no_lock_pause_or_hit_and_every_dead_one_was_freed()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        var deaths = new List<(ulong Id, uint Damage, int Locks, int Pauses)>();
        FreeTheDeadAtOnce(deaths);
        long failures = CombatContacts.Failures;
        // A fixed seed repeats the same draws each run; adding or removing a draw shifts all the
        // later ones.
        var random = new System.Random(20261228);
        uint[] looks = { 1, 4, 6, 7, 9, 10, 12, 13, 14, 15, 2, 5 };
        // Entities are pooled: a freed one comes back as a later one, so each is known with its generation.
        Entity player = CreatePlayer(1, new Vector3(-20, 0, -20));
        var all = new List<(Entity E, int Generation)> { (player, player.Generation) };
        // Index 0 is the player's; the others fill a grid four wide at 13 m spacing, so i = 5
        // stands at (-7, -7).
        for (int i = 1; i < looks.Length; i++)
        {
            (Entity e, int code) = Create((ulong)(8000 + i), looks[i], new Vector3(-20 + (i % 4) * 13, 0, -20 + (i / 4) * 13));
            Assert.Equal(0, code);
            all.Add((e, e.Generation));
        }
        foreach ((Entity e, _) in all) SetMass(e, random.Next(6, 14));
        // Evaluated anew at each call. A reused object can be listed several times, and only the
        // entry with its present generation counts.
        IEnumerable<Entity> Living() => all.Where(x => x.E.IsLive && x.E.Generation == x.Generation).Select(x => x.E);
        ulong nextId = 9000;

        for (int frame = 0; frame < 1500; frame++)
        {
            // The dead come back as new entities, as in a match.
            while (Living().Count() < looks.Length)
            {
                (Entity e, _) = Create(nextId++, looks[random.Next(1, looks.Length)], new Vector3(random.Next(-30, 30), 0, random.Next(-30, 30)));
                SetMass(e, random.Next(6, 14));
                all.Add((e, e.Generation));
            }
            List<Entity> live = Living().ToList();
            // The heading turns 0.03 radians a frame, a full circle in about 209 frames, and the
            // id offsets it so the animals do not run in parallel.
            foreach (Entity e in live) Look(e).Move(new Vector3(MathF.Cos(frame * 0.03f + e.EntityID), 0, MathF.Sin(frame * 0.03f + e.EntityID)));
            if (random.NextDouble() < 0.25)
            {
                // Both picks may be the same animal, and some may lack the attack or damage
                // component; such draws are skipped.
                Entity x = live[random.Next(live.Count)], y = live[random.Next(live.Count)];
                if (x != y && x.GetComponent<EntityAttackComponent>() is not null && y.GetComponent<EntityDamageComponent>() is not null) Touch(x, y, random.NextDouble() < 0.5);
            }
            if (random.NextDouble() < 0.05)
            {
                Entity x = live[random.Next(live.Count)];
                if (x.GetComponent<EntityAttackComponent>() is { } attack)
                {
                    FillCharge(x);
                    attack.SkillAttack(null);
                }
            }
            if (random.NextDouble() < 0.02)
            {
                Entity x = live[random.Next(live.Count)];
                // From -10 to 19, so an animal can shrink as well as grow in mid-fight.
                Data(x).AddProperty(eEntityProperty.EXP, random.Next(-10, 20));
            }
            Host.RunFrame();
        }
        foreach (Entity e in Living()) Look(e).Move(Vector3.zero);
        // Nobody is respawned here, so running attacks and hits can finish, and late deaths may
        // leave fewer than twelve alive.
        Host.RunFrames(600);

        int broken = Log.Entries.Count(e => e.Text.Contains("正在攻击中受到攻击"));
        // Guards against an empty pass: the zero counts below prove something only if animals died
        // and attacks were interrupted.
        AssertThat($"there were deaths ({deaths.Count}), broken attacks ({broken}) and survivors", deaths.Count > 0 && broken >= 10 && Living().Count() >= 6);
        AssertThat("the dead kept their counts until they were freed", deaths.All(d => d.Damage >= 1 && d.Locks >= 1 && d.Pauses >= 1));
        foreach (Entity e in Living())
        {
            AssertThat($"{e} is not dead and left in the table", !Data(e).IsDead);
            AssertThat($"{e} holds no movement lock ({Look(e).LockMoveCount})", Look(e).LockMoveCount == 0);
            AssertThat($"{e} holds no pause ({Motion(e).PauseDecisionMovementCount})", Motion(e).PauseDecisionMovementCount == 0);
            if (e.GetComponent<EntityDamageComponent>() is { } damage) AssertThat($"{e} plays no hit ({damage.DamageCount})", damage.DamageCount == 0 && damage.Attacker is null && damage.TurnoverTimers == 0);
            if (e.GetComponent<EntityAttackComponent>() is { } attack) AssertThat($"{e} runs no attack", attack.AttackStateCode == 0 && attack.OpenAttacks == 0);
        }
        // The list only grows, one entry per creation, so whoever is missing must have died
        // exactly once: 42 entries with 9 living need 33 deaths.
        Assert.Equal(deaths.Count, all.Count - Living().Count());
        Assert.Equal(failures, CombatContacts.Failures);
        Assert.Empty(Log.Errors);
    }
}
