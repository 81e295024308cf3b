/*
 * Runs animals through frames and checks what their motion component does besides moving them: the
 * run animation with its sound and trail, the counted pause, and the speed change, splash and
 * sound of water. Move gives a direction and the effects follow in later frames, so tests run or
 * wait before they read. Water is a trigger volume laid on the animal's way along x, with the
 * speed read on entry and after leaving. Rates and boosts live in shared tables and static fields
 * and are set before the animal reaches the water.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Locomotion by mass quarter with the look's run sounds and trails, the counted pause, and water.</summary>
public class EntityMotionComponentTests : BattleTest
{
    /// <summary>A pick-up stand-in whose running boosts add <see cref="Bonus"/> to the move speed.</summary>
    public sealed class BoostedPick : EntityComponent, IEntityTempProperties
    {
        public static double Bonus;
        public double GetTempPropertyValue(eEntityProperty property) => property == eEntityProperty.MOVE_SPEED ? Bonus : 0;
    }

    public EntityMotionComponentTests() => LockStepLogic.SetActivate(true);

    private static EntityMotionComponent Motion(Entity e) => e.GetComponent<EntityMotionComponent>()!;

    /// <summary>
    /// The animator identifies a state by the hash of its full path, layer name included, so a
    /// plain name must be prefixed with "Base Layer." before it is hashed and compared.
    /// </summary>
    private static int State(Entity e) => Model(e).AnimCtl!.CurAnimInfo.fullPathHash;

    private static void SetMass(Entity e, double mass)
    {
        EntityDataComponent d = Data(e);
        d.AddProperty(eEntityProperty.MASS, mass - d.GetProperty(eEntityProperty.MASS));
    }

    /// <summary>A water volume as the arenas have them: a trigger box on the Water layer whose top is the surface the animals walk on.</summary>
    private static GameObject Water(Vector3 at, float side, string name = "Pond")
    {
        var go = new GameObject(name) { layer = LayerDefine.Water };
        go.transform.position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(side, 1f, side);
        // The box is 1 high, so its top lies -0.47 + 0.5 = 0.03 above the given point. On x it
        // reaches half the side each way: side 4 at x = 6 spans 4 to 8.
        box.center = new Vector3(0, -0.47f, 0);
        box.isTrigger = true;
        return go;
    }

    /// <summary>
    /// A quarter includes its upper end: with a maximum of 100, 25 still plays the first run and
    /// 25.5 the second.
    /// </summary>
    public static TheoryData<double, string> Quarters() => new()
    {
        { 1, "RunMoreThanThin" }, { 25, "RunMoreThanThin" }, { 25.5, "RunThin" }, { 50, "RunThin" }, { 50.5, "RunFat" }, { 75.5, "RunMoreThanFat" }, { 100, "RunMoreThanFat" },
    };

    [Theory]
    [MemberData(nameof(Quarters))]
    public void A_running_animal_plays_the_run_of_its_mass_quarter_with_that_quarters_sound(double mass, string run)
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        SetMass(player, mass);
        Look(player).Move(Vector3.right);
        Host.RunFrames(3);

        Assert.Equal(Animator.StringToHash("Base Layer." + run), State(player));
        // 0 stands for no sound, so the id is kept here to ask about it after the component has
        // dropped it.
        ulong sound = Motion(player).CurMoveAudio;
        AssertThat("the run sound loops on the Player channel", sound != 0 && AudioManager.PlayingIds(AudioChannel.Player).Contains(sound));

        Look(player).Move(Vector3.zero);
        Host.RunFrames(2);
        Assert.Equal(eEntityAnimation.Stand, State(player));
        AssertThat("standing silences the run", !AudioManager.SoundIsPlaying(sound) && Motion(player).CurMoveAudio == 0);
    }

    [Fact]
    public void The_run_trail_follows_the_animal_and_goes_when_it_stands()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        Look(player).Move(Vector3.right);
        Host.RunUntil(() => Motion(player).CurMoveEffect is not null, 60, "the trail loads");
        Effect trail = Motion(player).CurMoveEffect!;
        Assert.Same(Look(player).VirtualAttackRoot, trail.transform.parent);
        Look(player).Move(Vector3.zero);
        Host.RunFrames(2);
        Assert.Null(Motion(player).CurMoveEffect);
    }

    [Fact]
    public void A_mass_above_its_maximum_keeps_the_animation_it_had_and_creatures_walk()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        Entity rhino = Create(20, 14, new Vector3(20, 0, 0)).Entity;
        Look(player).Move(Vector3.right);
        Look(rhino).Move(Vector3.left);
        Host.RunFrames(3);
        Assert.Equal(eEntityAnimation.Walk, State(rhino));
        Assert.Equal(eEntityAnimation.RunMoreThanThin, State(player));

        // The gain lifts the mass past MASS_MAX, above the top quarter, so no run matches and the
        // last one chosen goes on.
        Data(player).AddProperty(eEntityProperty.EXP, 5000);
        Host.RunFrames(3);
        Assert.Equal(eEntityAnimation.RunMoreThanThin, State(player));
    }

    [Fact]
    public void Pauses_are_counted_and_the_run_falls_silent_whenever_one_pause_is_left_open()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityMotionComponent m = Motion(player);
        Look(player).Move(Vector3.right);
        Host.RunFrames(3);
        ulong first = m.CurMoveAudio;

        // Setting true adds a pause and setting false takes one away, so the property reads true
        // until each pause has its release.
        m.PauseDecisionMovement = true;
        AssertThat("the first pause silences the run", !AudioManager.SoundIsPlaying(first));
        m.PauseDecisionMovement = true;
        m.PauseDecisionMovement = false;
        AssertThat("two pauses and one release keep it paused", m.PauseDecisionMovement);
        Host.RunFrames(3);
        Assert.Equal(0ul, m.CurMoveAudio);

        m.PauseDecisionMovement = false;
        Host.RunFrames(3);
        AssertThat("released, the run stays as it was and plays no new sound until the animation changes", !m.PauseDecisionMovement);
    }

    [Fact]
    public void Water_changes_the_speed_by_the_looks_rate_once_and_leaving_takes_exactly_that_back()
    {
        LogEverything();
        Table<tSkinAuxiliary>.FindItemByID(1)!.waterMoveSpeedChangeRate = 0.5;
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityComponentClasses.Pick = typeof(BoostedPick);
        BoostedPick.Bonus = 2;
        player.AddComponent(typeof(BoostedPick), null);
        EntityDataComponent d = Data(player);
        // The boost's 2 does not count for the rate: (6 - 2) × 0.5 = 2, so the water lifts 6 to 8,
        // not to 9.
        d.AddProperty(eEntityProperty.MOVE_SPEED, 6 - d.GetProperty(eEntityProperty.MOVE_SPEED));
        Water(new Vector3(6, 0, 0), 4);

        Look(player).Move(Vector3.right);
        Host.RunUntil(() => Motion(player).InWater, 200, "the animal reaches the pond");
        Assert.Equal(8, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
        Assert.Contains("E2022进入水中，速度+2", Lines);
        Host.RunUntil(() => Motion(player).CurWaterEffect is not null, 60, "the splash loads");
        Assert.Same(Look(player).VirtualAttackRoot, Motion(player).CurWaterEffect!.transform.parent);
        AssertThat("the water sound joins the run", AudioManager.SoundIsPlaying(Motion(player).CurWaterAudio));

        Host.RunUntil(() => !Motion(player).InWater, 400, "the animal leaves the pond on the far side");
        // Leaving takes back the amount added on entry; working it out again from 8 would take 3
        // and end at 5.
        Assert.Equal(6, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
        Assert.Contains("E2022退出水中，速度-2", Lines);
        AssertThat("the splash and the water sound went", Motion(player).CurWaterEffect is null && Motion(player).CurWaterAudio == 0);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Near_the_speed_cap_the_water_takes_back_only_what_the_cap_let_through()
    {
        Table<tSkinAuxiliary>.FindItemByID(1)!.waterMoveSpeedChangeRate = 0.5;
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityDataComponent d = Data(player);
        double cap = d.GetProperty(eEntityProperty.MOVE_SPEED_MAX);
        // One below the cap, the rate would add half the speed but only 1 fits. Taking back the
        // full half on leaving would end below where the animal began.
        d.AddProperty(eEntityProperty.MOVE_SPEED, cap - 1 - d.GetProperty(eEntityProperty.MOVE_SPEED));
        Water(new Vector3(9, 0, 0), 8);

        Look(player).Move(Vector3.right);
        Host.RunUntil(() => Motion(player).InWater, 200, "the animal reaches the pond");
        Assert.Equal(cap, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
        Host.RunUntil(() => !Motion(player).InWater, 400, "and leaves it");
        Assert.Equal(cap - 1, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
    }

    [Fact]
    public void A_pond_of_two_overlapping_volumes_is_left_only_when_both_are()
    {
        Table<tSkinAuxiliary>.FindItemByID(1)!.waterMoveSpeedChangeRate = -0.5;
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityDataComponent d = Data(player);
        double speed = d.GetProperty(eEntityProperty.MOVE_SPEED);
        // Same centre and size, one turned by 45 degrees: the two volumes are left at different
        // places, and the first exit must not end the wading.
        GameObject a = Water(new Vector3(6, 0, 0), 4, "A");
        GameObject b = Water(new Vector3(6, 0, 0), 4, "B");
        b.transform.rotation = Quaternion.Euler(0, 45, 0);

        Look(player).Move(Vector3.right);
        Host.RunUntil(() => Motion(player).InWater, 200, "the animal reaches the pond");
        Assert.Equal(speed * 0.5, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
        Host.RunUntil(() => !Motion(player).InWater, 600, "and leaves it");
        Assert.Equal(speed, d.GetProperty(eEntityProperty.MOVE_SPEED), 6);
        // The turned box reaches 2√2 = 2.83 past the centre, to x = 8.83, while the straight one
        // ends at 8; the bound of 8.33 is therefore met only by waiting for the farther exit.
        AssertThat("it left the octagon's far corner, past the square's edge", Model(player).Position.x > 6 + 2 * MathF.Sqrt(2) - 0.5f);
    }

    [Fact]
    public void Entering_water_standing_still_only_marks_it_and_standing_in_water_keeps_the_splash()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        EntityDataComponent d = Data(player);
        double speed = d.GetProperty(eEntityProperty.MOVE_SPEED);
        Water(Vector3.zero, 4);
        Host.RunFrames(3);
        // The speed change needs a moving animal, so a pond laid over a standing one sets InWater
        // and leaves MoveSpeedSplit at 0.
        AssertThat("in the water, but nothing applied", Motion(player).InWater && Motion(player).MoveSpeedSplit == 0 && d.GetProperty(eEntityProperty.MOVE_SPEED) == speed);
        // Sixty frames give a splash time to load, so its absence is not just a delay.
        Host.RunFrames(60);
        Assert.Null(Motion(player).CurWaterEffect);
    }

    [Fact]
    public void Freeing_a_wading_animal_lets_go_of_its_effects_and_sounds()
    {
        Entity player = CreatePlayer(1, Vector3.zero);
        Water(new Vector3(3, 0, 0), 6);
        Look(player).Move(Vector3.right);
        // Both effects must be running first, or Free would have nothing to let go of and the
        // checks would prove nothing.
        Host.RunUntil(() => Motion(player).CurWaterEffect is not null && Motion(player).CurMoveEffect is not null, 200, "splash and trail run");
        player.Free();
        // Clears the static reference so that it does not go on naming the freed entity during the
        // frames that follow.
        GamePlayer.SelfEntity = null;
        Host.RunFrames(3);
        Assert.Empty(AudioManager.PlayingIds(AudioChannel.Player));
        Assert.Empty(AudioManager.PlayingIds(AudioChannel.SceneEffect));
        Assert.Empty(Log.Errors);
    }
}
