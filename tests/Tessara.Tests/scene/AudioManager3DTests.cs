/*
 * Covers sounds played on a target object: AudioManager gives the target an AudioSource, registers
 * it with the sound's channel and leaves it there idle when the sound ends, ready for the next
 * sound of that channel. Tests start a sound, run frames until the source plays, and read its
 * settings or the Events that Note callbacks record. The last tests move the listener, whose
 * distance from the source sets the gain.
 */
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
        // The three zeros ask for the defaults, which the check below shows to be full spatial
        // blend, minimum distance 4 and maximum distance 12.
        AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 0f, 0f, 0f, Note("end"));
        AudioSource source = animal.GetComponent<AudioSource>()!;
        Assert.Equal((1f, 4f, 12f, AudioRolloffMode.Linear), (source.spatialBlend, source.minDistance, source.maxDistance, source.rolloffMode));
        Assert.Contains(source, AudioManager.ChannelSources(AudioChannel.Player));
        // A source on a target is listed with its channel but not among the channel's idle
        // sources, so an ordinary sound cannot pick it up.
        Assert.DoesNotContain(source, AudioManager.IdleSources(AudioChannel.Player));
        RunUntilPlaying(source);
        Host.RunFrame();
        // Linear rolloff between 4 and 12 at distance 8 gives (12 - 8) / (12 - 4) = 0.5.
        Assert.Equal(0.5f, source.EffectiveGain, 4);

        // The first sound still occupies its source, so this one needs a second source on the same
        // target. Non-zero values are used as given.
        AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 0.5f, 1f, 20f, null);
        var sources = new List<AudioSource>();
        animal.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.Equal((0.5f, 1f, 20f), (sources[1].spatialBlend, sources[1].minDistance, sources[1].maxDistance));

        // Only the first sound has a Note, so one event means the first has ended. The second,
        // started later with the same clip, is still playing, which leaves exactly one idle
        // source.
        Host.RunUntil(() => Events.Count == 1, 60, "the first ends");
        Host.RunFrame();
        AssertThat("an ended 3D sound's source stays on its target, idle, still the channel's", EngineObject.Alive(source) && !source.isPlaying && source.clip is null
            && AudioManager.ChannelSources(AudioChannel.Player).Contains(source) && !AudioManager.IdleSources(AudioChannel.Player).Contains(source));
        Assert.Equal(1, AudioManager.IdleSpatialSources(animal));
    }

    [Fact]
    public void One_shot_sounds_one_after_another_on_a_target_reuse_its_one_source_with_each_sounds_settings()
    {
        GameObject animal = Animal(new Vector3(0f, 0f, 8f));
        AudioManager.PlaySound(animal, Quarter, AudioChannel.Player, 1, 0f, 0f, 0f, Note("first"));
        AudioSource source = animal.GetComponent<AudioSource>()!;
        Host.RunUntil(() => Events.Count == 1, 60, "the first ends");

        AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 0.5f, 2f, 30f, Note("second"));
        var sources = new List<AudioSource>();
        animal.GetComponents(sources);
        Assert.Equal(new[] { source }, sources);
        // All settings are written again on reuse; otherwise the second sound would keep the first
        // one's blend and distances.
        Assert.Equal((0.5f, 2f, 30f, AudioRolloffMode.Linear), (source.spatialBlend, source.minDistance, source.maxDistance, source.rolloffMode));
        RunUntilPlaying(source);
        // A length of 0.5 shows that the reused source now holds the second sound's clip.
        Assert.Equal(0.5f, source.clip!.length, 3);
        Assert.Equal(0, AudioManager.IdleSpatialSources(animal));

        // An idle source of another channel is not taken: that channel's switch sets its volume.
        AudioManager.PlaySound(animal, Quarter, AudioChannel.Npc, 1, 0f, 0f, 0f, Note("npc"));
        Host.RunUntil(() => Events.Count == 3, 120, "both end");
        // Mutes the Npc source while it is idle. If the next Player sound took it regardless of
        // channel, that sound would play at volume 0.
        AudioManager.SetChannelActivate(AudioChannel.Npc, false);
        AudioManager.PlaySound(animal, Quarter, AudioChannel.Player, 1, 0f, 0f, 0f, null);
        animal.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        AudioSource player = AudioManager.ChannelSources(AudioChannel.Player).Single(s => s.gameObject == animal);
        AudioSource npc = AudioManager.ChannelSources(AudioChannel.Npc).Single(s => s.gameObject == animal);
        RunUntilPlaying(player);
        AssertThat("the Player sound took the Player source back, the Npc one waits muted", player.clip is not null && npc.clip is null && npc.volume == 0f && player.volume == 1f);
    }

    [Fact]
    public void A_destroyed_target_takes_its_idle_sources_along_and_a_new_object_starts_afresh()
    {
        GameObject animal = Animal(Vector3.zero);
        AudioManager.PlaySound(animal, Quarter, AudioChannel.Player, 1, 0f, 0f, 0f, Note("end"));
        AudioSource source = animal.GetComponent<AudioSource>()!;
        Host.RunUntil(() => Events.Count == 1, 60, "it ends");
        EngineObject.Destroy(animal);
        // The destruction takes effect with this frame, and the channel has to forget the source
        // by then.
        Host.RunFrame();
        AssertThat("the source is gone from the channel", !EngineObject.Alive(source) && !AudioManager.ChannelSources(AudioChannel.Player).Contains(source));

        GameObject next = Animal(Vector3.zero);
        ulong id = AudioManager.PlaySound(next, Quarter, AudioChannel.Player, 1, 0f, 0f, 0f, Note("next"));
        RunUntilPlaying(next.GetComponent<AudioSource>()!);
        AssertThat("the next object plays", AudioManager.SoundIsPlaying(id));
    }

    [Fact]
    public void A_target_whose_own_flag_is_off_gets_nothing_but_the_id_is_used_up()
    {
        GameObject animal = Animal(Vector3.zero);
        animal.SetActive(false);
        ulong before = UUID.newID;
        Assert.Equal(0ul, AudioManager.PlaySound(animal, Half, AudioChannel.Player, 1, 1f, 3f, 10f, Note("end")));
        // Reading newID uses up an id itself: if before is 10, the refused sound took 11 and this
        // read gives 12.
        Assert.Equal(before + 2, UUID.newID);
        Host.RunFrames(5);
        AssertThat("no source, no callback", animal.GetComponent<AudioSource>() is null && Events.Count == 0);
    }

    [Fact]
    public void Disabling_the_target_ends_its_sounds_with_code_0_once_and_later_disables_do_nothing()
    {
        GameObject animal = Animal(Vector3.zero);
        // Repeats without end, so only disabling the target can end it.
        ulong id = AudioManager.PlaySound(animal, Half, AudioChannel.Player, -1, 1f, 3f, 10f, Note("first"));
        Host.RunFrames(5);
        animal.SetActive(false);
        // The event carries the current frame, so the callback ran inside SetActive(false) and did
        // not wait for the next frame.
        Assert.Equal(new[] { $"first:0@{Frame}" }, Events);
        AssertThat("unregistered", !AudioManager.SoundIsPlaying(id));

        animal.SetActive(true);
        AudioManager.PlaySound(animal, Half, AudioChannel.Player, -1, 1f, 3f, 10f, Note("second"));
        Host.RunFrames(5);
        animal.SetActive(false);
        animal.SetActive(true);
        animal.SetActive(false);
        // Only five frames ran between the two endings, which puts the first at Frame - 5. The
        // extra off-on-off adds no event, since an ended sound is no longer tied to the target.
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

        // Choosing the object that already has the listener is refused with a logged error and
        // must leave the existing listener in place.
        AudioManager.ChangeAudioListener(player);
        Assert.Contains(Log.Errors, e => e.Contains("ChangeAudioListener Faild,because current audioListener gameObject is the same as the specified gameObject", StringComparison.Ordinal));
        AssertThat("nothing changed", EngineObject.Alive(ears) && ears.enabled && AudioManager.CurrentAudioListener == ears);

        // Null hands hearing back to the default listener. The frame after it lets the destruction
        // of the player's listener take effect.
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
        // At distance 10 the gain is (12 - 10) / (12 - 4) = 0.25.
        Assert.Equal(0.25f, source.EffectiveGain, 4);
        AudioManager.ChangeAudioListener(Animal(new Vector3(0f, 0f, 6f)));
        Host.RunFrame();
        // From z = 6 the bell is 4 away, exactly the minimum distance, so it is heard at full
        // gain.
        Assert.Equal(1f, source.EffectiveGain, 4);
    }
}
