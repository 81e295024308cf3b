using Engine;

namespace Tessara.Tests.scene;

public class AudioManager3DTests : AudioTest
{
    private static GameObject Animal(Vector3 at)
    {
        var go = new GameObject("animal");
        go.transform.position = at;
        return go;
    }

    [Fact]
    public void A_3d_sound_plays_on_a_source_of_its_target_with_the_settings_defaults_for_zero_values()
    {
        GameObject animal = Animal(new Vector3(0f, 0f, 8f));
        AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 0f, 0f, 0f, Note("end"));
        AudioSource source = animal.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 4f, 12f, AudioRolloffMode.Linear), (source.spatialBlend, source.minDistance, source.maxDistance, source.rolloffMode));
        Assert.Contains(source, AudioManager.ChannelSources(AudioChannel.Player));
        Assert.DoesNotContain(source, AudioManager.IdleSources(AudioChannel.Player));
        RunUntilPlaying(source);
        Host.RunFrame();
        Assert.Equal(0.5f, source.EffectiveGain, 4);

        AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 0.5f, 1f, 20f, null);
        var sources = new List<AudioSource>();
        animal.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.Equal((0.5f, 1f, 20f), (sources[1].spatialBlend, sources[1].minDistance, sources[1].maxDistance));

        Host.RunUntil(() => Events.Count == 1, 60, "the first ends");
        Host.RunFrame();
        AssertThat("an ended 3D sound's source is destroyed and forgotten", !EngineObject.Alive(source) && !AudioManager.ChannelSources(AudioChannel.Player).Contains(source));
    }

    [Fact]
    public void A_target_whose_own_flag_is_off_gets_nothing_but_the_id_is_used_up()
    {
        GameObject animal = Animal(Vector3.zero);
        animal.SetActive(false);
        ulong before = UUID.newID;
        Assert.Equal(0ul, AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 1f, 3f, 10f, Note("end")));
        Assert.Equal(before + 2, UUID.newID);
        Host.RunFrames(5);
        AssertThat("no source, no callback", animal.GetComponent<AudioSource>() is null && Events.Count == 0);
    }

    [Fact]
    public void Disabling_the_target_ends_its_sounds_with_code_0_once_and_later_disables_do_nothing()
    {
        GameObject animal = Animal(Vector3.zero);
        ulong id = AudioManager.PlaySound(animal, Half, AudioChannel.Player, -1, 1f, 3f, 10f, Note("first"));
        Host.RunFrames(5);
        animal.SetActive(false);
        Assert.Equal(new[] { $"first:0@{Frame}" }, Events);
        AssertThat("unregistered", !AudioManager.SoundIsPlaying(id));

        animal.SetActive(true);
        AudioManager.PlaySound(animal, Half, AudioChannel.Player, -1, 1f, 3f, 10f, Note("second"));
        Host.RunFrames(5);
        animal.SetActive(false);
        animal.SetActive(true);
        animal.SetActive(false);
        Assert.Equal(new[] { $"first:0@{Frame - 5}", $"second:0@{Frame}" }, Events);
    }

    [Fact]
    public void The_listener_moves_to_the_player_and_back_to_the_event_system()
    {
        AudioListener fallback = AudioManager.DefaultAudioListener!;
        GameObject player = Animal(new Vector3(5f, 0f, 0f));
        AudioManager.ChangeAudioListener(player);
        AudioListener ears = player.GetComponent<AudioListener>()!;
        AssertThat("the player hears, the default is off", AudioSystem.Of(World).ActiveListener == ears && !fallback.enabled);

        AudioManager.ChangeAudioListener(player);
        Assert.Contains(Log.Errors, e => e.Contains("ChangeAudioListener Faild,because current audioListener gameObject is the same as the specified gameObject", StringComparison.Ordinal));
        AssertThat("nothing changed", EngineObject.Alive(ears) && ears.enabled && AudioManager.CurrentAudioListener == ears);

        AudioManager.ChangeAudioListener(null);
        Host.RunFrame();
        AssertThat("the player's listener is destroyed and the default hears again", !EngineObject.Alive(ears) && fallback.enabled && AudioSystem.Of(World).ActiveListener == fallback);
        Assert.Null(AudioManager.CurrentAudioListener);
    }

    [Fact]
    public void A_3d_sound_fades_as_heard_from_the_player_the_listener_moved_to()
    {
        GameObject bell = Animal(new Vector3(0f, 0f, 10f));
        AudioManager.PlaySound(bell, Half, AudioChannel.SceneEffect, -1, 1f, 4f, 12f, null);
        AudioSource source = bell.GetComponent<AudioSource>()!;
        RunUntilPlaying(source);
        Host.RunFrame();
        Assert.Equal(0.25f, source.EffectiveGain, 4);
        AudioManager.ChangeAudioListener(Animal(new Vector3(0f, 0f, 6f)));
        Host.RunFrame();
        Assert.Equal(1f, source.EffectiveGain, 4);
    }
}
