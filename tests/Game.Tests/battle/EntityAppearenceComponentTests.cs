/*
 * Checks what a battle entity's appearance component does to its model, mostly by setting the
 * mass, running a frame and reading the renderer, transform or mover. Entities come from battle
 * creation in BattleTest, and the constructor switches the lock-step clock on before a test body
 * runs. The refresh depends on an enabled player entity, so tests that read refreshed values
 * create the player too. Property changes are plain data until Host runs a frame, whereas movement
 * locks and disabling show at once.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>The model of a battle entity following its mass: shape, size, speed, turn rate, the foot halo, the look's bonus and the movement lock.</summary>
public class EntityAppearenceComponentTests : BattleTest
{
    public EntityAppearenceComponentTests() => LockStepLogic.SetActivate(true);

    private static void SetMass(Entity e, double mass)
    {
        // AddProperty adds to the current value, so the difference is passed: going from a mass of
        // 20 to 75 adds 55.
        EntityDataComponent d = Data(e);
        d.AddProperty(eEntityProperty.MASS, mass - d.GetProperty(eEntityProperty.MASS));
    }

    /// <summary>
    /// The thin weight falls from 100 to 0 over the first 0.375 of the mass: 0.1875 is halfway and
    /// gives 50, 0.01 gives 97.33. The fat weight is still 0 at 0.375 and stays at 100 from 0.75
    /// upwards. The scale is 1 plus the share.
    /// </summary>
    [Theory]
    [InlineData(0.375, 0f, 0f, 1.375f)]
    [InlineData(0.75, 0f, 100f, 1.75f)]
    [InlineData(0.1875, 50f, 0f, 1.1875f)]
    [InlineData(0.01, 97.333336f, 0f, 1.01f)]
    [InlineData(0.9, 0f, 100f, 1.9f)]
    [InlineData(1.0, 0f, 100f, 2f)]
    public void The_figure_runs_from_thin_to_fat_and_the_size_from_one_to_two_as_the_mass_grows(double share, float thin, float fat, float scale)
    {
        Entity player = CreatePlayer(1, new Vector3(-20, 0, 0));
        SetMass(player, share * 100);
        Host.RunFrame();

        // Blend shape 0 is the thin figure and 1 the fat one, so reordering the shapes in the mesh
        // would break this reading.
        SkinnedMeshRenderer smr = Model(player).RenderCtl!.smr!;
        Assert.Equal(thin, smr.GetBlendShapeWeight(0), 3);
        Assert.Equal(fat, smr.GetBlendShapeWeight(1), 3);
        Assert.Equal(scale, Model(player).MoveTransform.localScale.x, 4);
    }

    [Fact]
    public void The_creature_that_is_eaten_keeps_its_model_as_loaded()
    {
        // A player is needed even though the rabbit is the subject: without one nothing refreshes,
        // and the scale would stay 1 for the wrong reason.
        CreatePlayer(1, new Vector3(-20, 0, 0));
        Entity rabbit = Create(50, 15, new Vector3(20, 0, 0)).Entity;
        SetMass(rabbit, 80);
        Host.RunFrame();
        Assert.Equal(1f, Model(rabbit).MoveTransform.localScale.x);
    }

    /// <summary>
    /// Speed is 7 times (1 - 0.4 × share) and the turn rate 0.11 less a tenth of the share. At mass
    /// 50 that is 7 × 0.8 = 5.6 and 0.06. The long constant is 0.11 as a float widened to double.
    /// </summary>
    [Theory]
    [InlineData(1.0, 7.0 * (1 - 0.01 * 0.4), 0.10999999940395355 - 0.001)]
    [InlineData(50, 7.0 * (1 - 0.5 * 0.4), 0.10999999940395355 - 0.05)]
    [InlineData(100, 7.0 * (1 - 0.4), 0.10999999940395355 - 0.1)]
    public void Speed_and_turn_rate_fall_with_the_mass(double mass, double speed, double turn)
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        SetMass(player, mass);
        Host.RunFrame();
        MoveController mover = Model(player).MoveCtl!;
        Assert.Equal((float)speed, mover.Speed, 4);
        Assert.Equal((float)turn, mover.AngleSmoothRate, 4);
    }

    [Fact]
    public void A_mass_far_above_its_maximum_stops_the_animal_instead_of_sending_it_backwards()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityDataComponent d = Data(player);
        d.AddProperty(eEntityProperty.EXP_MAX, 20000);
        d.AddProperty(eEntityProperty.EXP, 20000);
        // At 250 the speed formula reaches zero, 7 × (1 - 2.5 × 0.4), and beyond it turns
        // negative. The mass must therefore pass 250 for the zero below to prove a lower bound and
        // not plain arithmetic.
        AssertThat("the mass follows the experience far past its maximum", d.GetProperty(eEntityProperty.MASS) > 250);
        Host.RunFrame();
        Assert.Equal((0f, 0f), (Model(player).MoveCtl!.Speed, Model(player).MoveCtl!.AngleSmoothRate));
        Assert.Equal(2f, Model(player).MoveTransform.localScale.x);
    }

    [Fact]
    public void Nothing_refreshes_while_the_player_has_no_entity_or_it_is_disabled()
    {
        // The wolf is made before any player exists, so its speed is still 0 after a frame
        // although its mass was set.
        Entity wolf = Create(60, 4, new Vector3(10, 0, 0)).Entity;
        SetMass(wolf, 75);
        Host.RunFrame();
        Assert.Equal(0f, Model(wolf).MoveCtl!.Speed);

        Entity player = CreatePlayer(1, Vector3.zero);
        player.Enable = false;
        Host.RunFrame();
        Assert.Equal(0f, Model(wolf).MoveCtl!.Speed);

        player.Enable = true;
        Host.RunFrame();
        AssertThat("with the player back, the wolf's speed follows its mass", Model(wolf).MoveCtl!.Speed > 0f);
    }

    [Fact]
    public void Other_animals_wear_a_halo_coloured_by_their_danger_to_the_player_and_the_player_and_creatures_none()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        Entity wolf = Create(61, 4, new Vector3(10, 0, 0)).Entity;
        Entity rhino = Create(62, 14, new Vector3(-10, 0, 0)).Entity;
        SystemSetting settings = SystemSetting.Instance!;
        // The player's 20 fixes the borders: 25.5 is more than 5 heavier and gets the H colour,
        // exactly 25 and an equal 20 get M, and anything lighter, such as 19.5, gets L.
        SetMass(player, 20);

        (double wolfMass, Color colour)[] cases =
        {
            (25.5, settings.FootHaloColor_H), (25, settings.FootHaloColor_M), (20, settings.FootHaloColor_M), (19.5, settings.FootHaloColor_L), (2, settings.FootHaloColor_L),
        };
        foreach ((double mass, Color colour) in cases)
        {
            // One wolf passes through all the masses, so a halo coloured once and never updated
            // would fail on the second colour.
            SetMass(wolf, mass);
            Host.RunFrame();
            GameObject halo = Look(wolf).FootHalo!;
            Assert.True(colour == halo.GetComponent<Renderer>()!.material!.color, $"a wolf of mass {mass} against the player's 20");
        }
        GameObject made = Look(wolf).FootHalo!;
        AssertThat("the halo lies under the wolf's feet", ReferenceEquals(made.transform.parent, Look(wolf).VirtualAttackRoot) && Math.Abs(made.transform.localPosition.y - 0.05f) < 1e-5f);
        Assert.Equal("R/Unlit/Color", made.GetComponent<Renderer>()!.sharedMaterial!.shader.name);
        AssertThat("the halo colours are visible ones", settings.FootHaloColor_H.a > 0.5f && settings.FootHaloColor_M.a > 0.5f && settings.FootHaloColor_L.a > 0.5f);
        Assert.Null(Look(player).FootHalo);
        Assert.Null(Look(rhino).FootHalo);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Levels 0 and 9 leave the base values of 2.5 and 7. Level 1 adds 1 to the springback, level 2
    /// also adds 1 to the speed, and level 4 adds 2 to both.
    /// </summary>
    [Theory]
    [InlineData(0u, 2.5, 7.0)]
    [InlineData(1u, 3.5, 7.0)]
    [InlineData(2u, 3.5, 8.0)]
    [InlineData(4u, 4.5, 9.0)]
    [InlineData(9u, 2.5, 7.0)]
    public void A_look_adds_its_bonus_for_the_players_pen_level_of_that_kind_to_every_entity_wearing_it(uint pen, double springback, double speed)
    {
        // The level is set before the entity is created, because the properties are read straight
        // after creation with no further frame.
        GamePlayer.GetModel<CommonModel>()!.BasicData!.ObtainZooPanelWithLevel[1] = pen;
        Entity enemy = Create(63, 1, Vector3.zero).Entity;
        Assert.Equal(springback, Data(enemy).GetProperty(eEntityProperty.SPRINGBACK_MAX));
        Assert.Equal(speed, Data(enemy).GetProperty(eEntityProperty.MOVE_SPEED));
    }

    [Fact]
    public void Movement_locks_are_counted()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityAppearenceComponent look = Look(player);
        MoveController mover = Model(player).MoveCtl!;
        // The count goes 2, then 1, then 0, and both flags hold until it reaches 0, so overlapping
        // holders cannot free one another's lock.
        look.LockMovement();
        look.LockMovement();
        look.UnLockMovement();
        AssertThat("two locks and one release keep it locked", mover.MoveLock && mover.DirLock);
        look.UnLockMovement();
        AssertThat("the last release frees it", !mover.MoveLock && !mover.DirLock);
    }

    [Fact]
    public void The_joystick_moves_an_enabled_model_and_disabling_breaks_the_move_off()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        // One call is enough: the direction persists over the 30 frames until something breaks it
        // off.
        Look(player).Move(Vector3.right);
        Host.RunFrames(30);
        AssertThat("the animal ran to the right", Model(player).Position.x > 1f);

        player.Enable = false;
        AssertThat("disabled, it stands", !Model(player).MoveCtl!.Moving);
        Look(player).Move(Vector3.forward);
        AssertThat("and the joystick is ignored", !Model(player).MoveCtl!.Moving);
    }

    [Fact]
    public void A_second_look_wears_its_aura_on_the_effects_point()
    {
        CreatePlayer(101, Vector3.zero);
        Entity player = GamePlayer.SelfEntity!;
        // The aura arrives after creation has finished, hence the wait of up to 120 frames.
        Host.RunUntil(() => Look(player).SkinEffect is not null, 120, "the aura loads");
        Assert.Same(Look(player).VirtualAttackRoot, Look(player).SkinEffect!.transform.parent);

        player.Free();
        // The freed entity is also dropped as the player, so the frames that follow do not run
        // with it as SelfEntity.
        GamePlayer.SelfEntity = null;
        Host.RunFrames(3);
        Assert.Empty(Log.Errors);
    }
}
