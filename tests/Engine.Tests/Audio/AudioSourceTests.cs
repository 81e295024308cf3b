/*
 * Plays clips on AudioSource components in a headless host and checks playing state, clip time,
 * gain and pan after counted frames. A test makes a source with NewSource, sets its fields, calls
 * Play and steps the host, whose frames last 1/60 s, so expected times are frame counts over 60.
 * The silent backend makes no sound but counts plays, ends, stops and loop wraps, which tells a
 * clip that ran out from one that was stopped. Gain and pan also depend on the world's active
 * listener.
 */
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioSourceTests : HostTest
{
    /// <summary>
    /// The cast holds only while the test host runs the silent backend; any other backend makes it
    /// throw.
    /// </summary>
    private SilentAudioBackend Silent => (SilentAudioBackend)AudioSystem.Of(World).Backend;

    private static AudioSource NewSource(AudioClip clip, Vector3 at = default, string name = "speaker")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Half a second is 30 frames at pitch 1. Pitch 2 uses up the clip in 15 frames and pitch 0.5
    /// stretches it to 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void A_clip_that_does_not_loop_stops_playing_at_its_end(float pitch, int frames)
    {
        AudioSource s = NewSource(TestClips.Tone(0.5f));
        s.pitch = pitch;
        Step("play a half-second clip", s.Play);
        Host.RunFrames(frames - 1);
        AssertThat("still playing one frame before its end", s.isPlaying);
        // Time is the position in the clip, not time on the clock: at pitch 2, 14 frames give 14 /
        // 60 * 2 = 0.467 s.
        Assert.Equal((frames - 1) / 60f * pitch, s.time, 3);
        Host.RunFrame();
        AssertThat("stopped at its end, time back at 0", !s.isPlaying && s.time == 0f);
        // A clip that runs out counts as an end and not as a stop, so the two ways of finishing
        // stay apart.
        Assert.Equal((1, 1, 0), (Silent.PlayCount, Silent.EndCount, Silent.StopCount));
    }

    [Fact]
    public void A_looping_clip_goes_round_and_keeps_playing()
    {
        AudioSource s = NewSource(TestClips.Tone(0.25f));
        s.loop = true;
        s.Play();
        Host.RunFrames(40);
        AssertThat("still playing after two and a half rounds", s.isPlaying);
        // 40 frames are 0.667 s. Two full rounds of 0.25 s come off, which leaves 0.167 s into the
        // third.
        Assert.Equal(40 / 60f - 0.5f, s.time, 3);
        Assert.Equal(2, Silent.WrapCount);
        Step("switch looping off mid-round", () => s.loop = false);
        // About 0.083 s of the round is left, or 5 frames, so the limit of 20 leaves room.
        Host.RunUntil(() => !s.isPlaying, 20, "the last round ends");
        Assert.Equal(0, s.time);
    }

    [Fact]
    public void Pause_holds_the_time_stop_rewinds_and_play_restarts()
    {
        AudioSource s = NewSource(TestClips.Tone(1f));
        s.Play();
        Host.RunFrames(12);
        s.Pause();
        Host.RunFrames(30);
        // The 12 frames before the pause make 0.2 s; the 30 paused frames must add nothing.
        AssertThat("paused: not playing, time held", !s.isPlaying && MathF.Abs(s.time - 0.2f) < 1e-3f);
        s.UnPause();
        Host.RunFrames(6);
        Assert.Equal(0.3f, s.time, 3);
        s.Stop();
        AssertThat("stopped: time 0", !s.isPlaying && s.time == 0f);
        s.Play();
        // One frame short of the full second. Had Play gone on from 0.3 s, the clip would have
        // ended after 42 frames.
        Host.RunFrames(59);
        AssertThat("a fresh play runs the whole clip", s.isPlaying);
    }

    [Fact]
    public void A_disabled_source_stops_and_refuses_to_play_with_a_warning()
    {
        AudioSource s = NewSource(TestClips.Tone(1f));
        s.Play();
        Host.RunFrames(3);
        s.enabled = false;
        AssertThat("disabling stops it", !s.isPlaying && s.time == 0f);
        s.Play();
        AssertThat("a disabled source does not play", !s.isPlaying);
        Assert.Contains(Log.Warnings, w => w.Contains("'speaker' is disabled", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Enabling_a_source_plays_its_clip_only_with_play_on_awake(bool playOnAwake, bool plays)
    {
        var go = new GameObject("later");
        // The object is inactive before the component is added, so clip and playOnAwake are set by
        // the time SetActive(true) enables the source.
        go.SetActive(false);
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = TestClips.Tone(1f);
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        Assert.Equal(plays, s.isPlaying);
    }

    /// <summary>
    /// With a range of 3 to 10, distance 6.5 gives (10 - 6.5) / 7 = 0.5 and distance 4 gives 6/7.
    /// The blend mixes that with the flat 2D sound: at distance 10 and blend 0.5 the gain is
    /// halfway between 1 and 0, and the pan is half of the full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.5f, 0f, 1f, 0f)]
    [InlineData(1f, 6.5f, 0f, 0.5f, 1f)]
    [InlineData(1f, -4f, 0f, 6f / 7f, -1f)]
    [InlineData(1f, 0f, 20f, 0f, 0f)]
    [InlineData(0.5f, 10f, 0f, 0.5f, 0.5f)]
    public void A_sound_fades_and_pans_by_where_it_is_from_the_ears_as_far_as_its_blend_is_3d(float blend, float x, float z, float gain, float pan)
    {
        // The default ears sit on the event system at the origin, facing +z.
        AudioSource s = NewSource(TestClips.Tone(2f), new Vector3(x, 0f, z));
        s.spatialBlend = blend;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 3f;
        s.maxDistance = 10f;
        s.volume = 0.8f;
        s.Play();
        Host.RunFrame();
        Assert.Equal(0.8f * gain, s.EffectiveGain, 4);
        Assert.Equal(pan, s.EffectivePan, 4);
    }

    [Fact]
    public void The_listener_enabled_last_is_the_ears_and_turning_it_changes_the_pan()
    {
        // The source lies between the origin and the player at z = 4, so it is behind the player's
        // ears but in front of the default ones.
        AudioSource s = NewSource(TestClips.Tone(5f), new Vector3(0f, 0f, 2f));
        s.spatialBlend = 1f;
        s.Play();
        var player = new GameObject("player");
        player.transform.position = new Vector3(0f, 0f, 4f);
        AudioListener ears = player.AddComponent<AudioListener>();
        Host.RunFrame();
        AssertThat("the player's ears are the active ones", ears.IsActiveListener);
        // Straight behind pans to the centre just as straight ahead does.
        Assert.Equal(0f, s.EffectivePan, 4);
        Step("the player turns to face +x", () => player.transform.rotation = Quaternion.Euler(0f, 90f, 0f));
        Host.RunFrame();
        AssertThat("facing +x, a sound towards -z is on the right", s.EffectivePan > 0.999f);
        // Moving the ears to the origin puts the source at z = 2 on their other side, so the pan
        // changes sign without a turn.
        player.transform.position = Vector3.zero;
        Host.RunFrame();
        AssertThat("facing +x, a sound at +z is on the left", s.EffectivePan < -0.999f);

        // With the player's listener off, the one on the event system takes over again; turning
        // that off too leaves none.
        ears.enabled = false;
        Host.RunFrame();
        Assert.Equal(StartupScene.EventSystemName, AudioSystem.Of(World).ActiveListener!.gameObject.name);
        GameObject.Find(StartupScene.EventSystemName)!.GetComponent<AudioListener>()!.enabled = false;
        Host.RunFrame();
        // Five frames have run by now, about 0.083 s, so a time above 0.04 shows that the clip
        // went on without a listener.
        AssertThat("with no ears nothing is heard, yet the clip keeps time", s.EffectiveGain == 0f && s.isPlaying && s.time > 0.04f);
    }

    [Fact]
    public void Mute_and_the_master_volume_scale_the_gain_while_the_clip_plays_on()
    {
        AudioSource s = NewSource(TestClips.Tone(1f));
        s.volume = 0.5f;
        s.Play();
        AudioListener.volume = 0.5f;
        Host.RunFrame();
        // Source volume times master volume: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, s.EffectiveGain, 5);
        s.mute = true;
        Host.RunFrames(10);
        // Eleven frames make 0.183 s. A clip held still by the mute would have stayed at 1/60 s.
        AssertThat("muted: silent but playing", s.EffectiveGain == 0f && s.isPlaying && s.time > 0.15f);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        AudioSource s = NewSource(TestClips.Tone(1f));
        s.Play();
        s.clip = TestClips.Tone(1f, "other");
        AssertThat("stopped", !s.isPlaying);
        Assert.Equal(1, Silent.StopCount);
    }

    /// <summary>
    /// Carries the ears round a circle of radius 5 at one radian a second, so distance and
    /// direction to the sources keep changing from frame to frame.
    /// </summary>
    private sealed class Orbit : Behaviour
    {
        public float Angle;
        protected override void Update()
        {
            Angle += Time.deltaTime;
            transform.position = new Vector3(MathF.Cos(Angle) * 5f, 0f, MathF.Sin(Angle) * 5f);
        }
    }

    [Fact]
    public void A_warm_frame_with_twenty_playing_3d_sources_and_moving_ears_allocates_nothing()
    {
        for (int i = 0; i < 20; i++)
        {
            // Lengths run from 0.05 s to 1 s. Sources with an even index loop, while those with an
            // odd index play once and end.
            AudioSource s = NewSource(TestClips.Tone(0.05f * (i + 1), "t" + i), new Vector3(i, 0f, 3f), "s" + i);
            s.loop = i % 2 == 0;
            s.spatialBlend = 1f;
            s.Play();
        }
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<Orbit>();
        // Warm-up, so that one-time allocations fall outside the measured frames.
        Host.RunFrames(60);
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long bytes = Allocations.Of(Host.RunFrame);
            // The text is built after the measurement and only for a frame that allocated, so it
            // does not count against the frame it reports.
            if (bytes != 0) bad.Add($"frame {i}: {bytes}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // The ten looping sources remain; the longest of the others lasts 1 s and ended long
        // before.
        Assert.Equal(10, AudioSystem.Of(World).PlayingCount);
    }
}
