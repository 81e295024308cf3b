using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// The clips an animal's sounds play stay loaded while the animal lives, held by the components that play them, so a
/// grunt, a run loop or a hit takes the loaded clip; freeing the animal gives every hold back.
/// </summary>
public class BattleSoundTests : CombatTest
{
    private static string PathOf(uint soundId) => Table<tAudioRes>.FindItemByID(soundId)!.path!;

    [Fact]
    public void An_animals_attack_run_water_hit_and_death_clips_are_held_while_it_lives_and_given_back_when_it_is_freed()
    {
        Entity lion = CreatePlayer(6, Vector3.zero);
        (Entity other, _) = Create(7001, 6, new Vector3(5, 0, 5));
        tSkinAuxiliary skin = Table<tSkinAuxiliary>.FindItemByID(6)!;
        string[] clips = skin.attackAudios!.Concat(skin.moveAudios!)
            .Concat(new[] { EntityMotionComponent.WaterAudioId, EntityDamageComponent.HitAudioId, EntityDamageComponent.DeathAudioId })
            .Where(id => id != 0).Select(PathOf).Distinct().ToArray();
        Assert.NotEmpty(clips);
        Host.RunFrames(5);
        foreach (string clip in clips)
        {
            AssertThat($"{clip} is held by both lions", AudioManager.ClipHolders(clip) >= 2);
            AssertThat($"{clip} is loaded", LoaderMgr.IsCached(clip));
        }

        lion.Free();
        other.Free();
        GamePlayer.SelfEntity = null;
        foreach (string clip in clips) Assert.Equal(0, AudioManager.ClipHolders(clip));
        Host.RunFrame();
        foreach (string clip in clips) AssertThat($"{clip} is let go", !LoaderMgr.IsCached(clip));
    }
}
