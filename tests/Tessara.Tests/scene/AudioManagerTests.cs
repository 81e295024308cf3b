/*
 * Checks AudioManager on the silent backend: its sources, sound ids, end callbacks, muting, clip
 * references and failures. A typical test starts a sound through the static API, steps the host
 * frame by frame, and compares Events, which the Note callbacks fill, with the expected codes and
 * frame numbers. Exact frames are possible because AudioTest fixes the step at 1/64 s, so the
 * half-second clip lasts 32 frames and the quarter-second clip 16. AudioManager answers for the
 * current world, so a test that creates a second host has to make its own world current again.
 */
using Engine;

namespace Tessara.Tests.scene;

public class AudioManagerTests : AudioTest
{
    /// <summary>
    /// Formatted as hexadecimal because Note writes its codes that way, so the two can be compared
    /// as text.
    /// </summary>
    private static readonly string Break = AudioManager.BREAK.ToString("X");

    [Fact]
    public void Init_builds_a_root_per_channel_with_one_idle_2d_source_and_takes_the_event_systems_listener()
    {
        GameObject group = AudioManager.AudioGroup!;
        Assert.Same(SingletonRoot.Root.transform, group.transform.parent);
        foreach (AudioChannel channel in Enum.GetValues<AudioChannel>())
        {
            Transform root = group.transform.Find(channel.ToString())!;
            // Init makes one source per channel ahead of time; further ones appear only when
            // sounds overlap. Being idle as well means that no sound has claimed it yet.
            AudioSource source = Assert.Single(AudioManager.ChannelSources(channel));
            Assert.Same(source, Assert.Single(AudioManager.IdleSources(channel)));
            Assert.Equal(channel + "1", source.gameObject.name);
            Assert.Same(root, source.transform.parent);
            Assert.Equal((0f, false, false, 1f), (source.spatialBlend, source.playOnAwake, source.loop, source.volume));
        }
        Assert.Same(GameObject.Find(StartupScene.EventSystemName)!.GetComponent<AudioListener>(), AudioManager.DefaultAudioListener);
        // Nothing has called SetChannelActivate here, so this pins the default answer for a
        // channel without a recorded switch.
        AssertThat("channels never switched count as on", AudioManager.ChannelIsActivated(AudioChannel.Background));
    }

    [Fact]
    public void A_2d_sound_ends_with_code_0_two_timer_passes_after_its_clip_has_run_out()
    {
        // Reading newID uses up an id, so the sound that follows must get exactly the next one.
        ulong before = UUID.newID;
        ulong id = 0;
        int called = Frame;
        Step("play the half-second clip once on Ui", () => id = AudioManager.PlaySound(Half, AudioChannel.Ui, 1, Note("end")));
        Assert.Equal(before + 1, id);
        AudioSource source = SourceOf(AudioChannel.Ui);
        // The id is valid as soon as PlaySound returns, before the clip has arrived, and the
        // source is already taken from the idle list so that no second sound can claim it.
        AssertThat("registered while its clip loads", AudioManager.SoundIsPlaying(id) && !source.isPlaying);
        Assert.Empty(AudioManager.IdleSources(AudioChannel.Ui));

        int started = RunUntilPlaying(source);
        // The clip needs two frames to load, so playback starts two frames after the call and the
        // end must be counted from this frame, not from the call.
        Assert.Equal(called + 2, started);
        // Stops one frame short of the clip's 32, so the next single frame is the one in which the
        // source runs out.
        Host.RunFrames(HalfSteps - 1);
        AssertThat("the source plays the whole clip", source.isPlaying);
        Host.RunFrame();
        // The source and the registration end separately: the source stops at started + 32, while
        // the callback and the clean-up come one frame later, at started + 33.
        AssertThat("the source has finished, the sound is still registered", !source.isPlaying && AudioManager.SoundIsPlaying(id));
        Host.RunFrame();
        Assert.Equal(new[] { $"end:0@{started + HalfSteps + 1}" }, Events);
        AssertThat("unregistered, the source idle again and its clip cleared", !AudioManager.SoundIsPlaying(id) && source.clip is null);
        Assert.Same(source, Assert.Single(AudioManager.IdleSources(AudioChannel.Ui)));
        // The sound's reference on the clip must go back when it ends by itself, not only on an
        // explicit stop.
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(Half)!.reference);
    }

    /// <summary>
    /// The frame count scales with the inverse of the time scale, plus one frame for the timer. The
    /// half-second clip ends after 32 + 1 = 33 frames at scale 1, 64 + 1 = 65 at 0.5, and 16 + 1 =
    /// 17 at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, HalfSteps + 1)]
    [InlineData(0.5f, 2 * HalfSteps + 1)]
    [InlineData(2f, HalfSteps / 2 + 1)]
    public void The_end_is_timed_in_game_time_by_the_clips_length_whatever_the_source_does(float timeScale, int endAfter)
    {
        Time.timeScale = timeScale;
        AudioManager.PlaySound(Half, AudioChannel.Ui, 1, Note("end"));
        int started = RunUntilPlaying(SourceOf(AudioChannel.Ui));
        Host.RunUntil(() => Events.Count > 0, 200, "the end callback");
        Assert.Equal(new[] { $"end:0@{started + endAfter}" }, Events);
    }

    /// <summary>
    /// Zero and -2 both count as one play; only -1 is tested as endless, in the test after this
    /// one. With three plays the end comes at started + 17 + 2 * 18, that is 53 frames after the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-2, 1)]
    public void A_loop_count_plays_the_clip_that_many_times_at_least_once_and_ends_once(int loop, int plays)
    {
        AudioManager.PlaySound(Quarter, AudioChannel.Player, loop, Note("end"));
        int started = RunUntilPlaying(SourceOf(AudioChannel.Player));
        Host.RunUntil(() => Events.Count > 0, 200, "the end callback");
        // The first play's ticker starts outside the timer pass, each repeat's inside it, one pass later.
        int end = started + QuarterSteps + 1 + (plays - 1) * (QuarterSteps + 2);
        Assert.Equal(new[] { $"end:0@{end}" }, Events);
        Assert.Equal(plays, Silent.PlayCount);
        // Forty frames are longer than two more rounds of 18, so an extra repeat or a second
        // callback would show up.
        Host.RunFrames(40);
        Assert.Single(Events);
    }

    /// <summary>
    /// The code column is the expected report, with null for no callback at all. An attribute
    /// accepts only constants, so BREAK is passed as a word and swapped for the real code in the
    /// test. When runCallback is false, isBreak makes no difference.
    /// </summary>
    [Theory]
    [InlineData(true, true, "BREAK")]
    [InlineData(true, false, "0")]
    [InlineData(false, true, null)]
    [InlineData(false, false, null)]
    public void An_endless_sound_repeats_until_stopped_and_the_stop_reports_as_asked(bool runCallback, bool isBreak, string? code)
    {
        ulong id = AudioManager.PlaySound(Quarter, AudioChannel.Npc, -1, Note("end"));
        RunUntilPlaying(SourceOf(AudioChannel.Npc));
        Host.RunFrames(10 * QuarterSteps);
        // In these 160 frames the second play starts after 17 frames and each later one 18 after
        // that, so the ninth starts at 17 + 7 * 18 = 143 and the tenth would need 161.
        AssertThat("still registered after many rounds", AudioManager.SoundIsPlaying(id) && Silent.PlayCount >= 9 && Events.Count == 0);
        AudioManager.Stop(id, runCallback, isBreak);
        // The frame is read after Stop without stepping the host, so the callback has to run
        // inside the Stop call itself.
        string[] expected = code is null ? Array.Empty<string>() : new[] { $"end:{(code == "BREAK" ? Break : code)}@{Frame}" };
        Assert.Equal(expected, Events);
        AssertThat("stopped at once", !AudioManager.SoundIsPlaying(id) && !SourceOf(AudioChannel.Npc).isPlaying);
        int plays = Silent.PlayCount;
        Host.RunFrames(3 * QuarterSteps);
        AssertThat("no ticker is left to start it again", Silent.PlayCount == plays && Events.Count == expected.Length);
        // Stopping an id that is no longer registered must do nothing, even when a callback is
        // asked for.
        AudioManager.Stop(id, true, true);
        Assert.Equal(expected.Length, Events.Count);
    }

    [Fact]
    public void Two_sounds_at_once_on_one_channel_use_two_sources_which_the_next_two_reuse()
    {
        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 1, Note("a"));
        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 1, Note("b"));
        // The first sound holds its source from the moment of the call, even though its clip is
        // still loading, so the second needs a new one. Names count from 1, hence Ui2 at index 1.
        Assert.Equal(2, AudioManager.ChannelSources(AudioChannel.Ui).Count);
        Assert.Equal("Ui2", AudioManager.ChannelSources(AudioChannel.Ui)[1].gameObject.name);
        Host.RunUntil(() => Events.Count == 2, 60, "both end");
        AudioSource[] idle = AudioManager.IdleSources(AudioChannel.Ui).ToArray();
        Assert.Equal(2, idle.Length);

        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 1, null);
        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 1, null);
        // Leaves time for the clip to load again, since its references went back when the first
        // two sounds ended.
        Host.RunFrames(3);
        Assert.Equal(2, AudioManager.ChannelSources(AudioChannel.Ui).Count);
        AssertThat("both reused sources play", idle.All(s => s.isPlaying));
    }

    [Fact]
    public void Stopping_a_channel_breaks_its_sounds_in_start_order_and_leaves_the_others_playing()
    {
        ulong other = AudioManager.PlaySound(Half, AudioChannel.Player, -1, Note("player"));
        AudioManager.PlaySound(Half, AudioChannel.SkillEffect, 1, Note("skill1"));
        // The endless sound is started second and the single one first, so the expected order can
        // come only from the order of the calls.
        AudioManager.PlaySound(Quarter, AudioChannel.SkillEffect, -1, Note("skill2"));
        Host.RunFrames(5);
        AudioManager.StopChannel(AudioChannel.SkillEffect, true);
        // Both callbacks run inside StopChannel, in the current frame, and both receive the BREAK
        // code.
        Assert.Equal(new[] { $"skill1:{Break}@{Frame}", $"skill2:{Break}@{Frame}" }, Events);
        Assert.Empty(AudioManager.PlayingIds(AudioChannel.SkillEffect));
        AssertThat("the player's sound plays on", AudioManager.SoundIsPlaying(other) && SourceOf(AudioChannel.Player).isPlaying);
    }

    [Fact]
    public void A_callback_that_plays_again_on_the_stopped_channel_keeps_its_new_sound()
    {
        ulong again = 0;
        // The callback runs while StopChannel is still working through the channel, and it
        // registers a new sound there. The stop may cover only the sounds present when it began;
        // otherwise the new one would be lost or the stopping might not end.
        AudioManager.PlaySound(Half, AudioChannel.Guide, 1, _ => again = AudioManager.PlaySound(Half, AudioChannel.Guide, 1, null));
        AudioManager.StopChannel(AudioChannel.Guide, true);
        AssertThat("the sound started by the callback is registered", again != 0 && AudioManager.SoundIsPlaying(again));
        Assert.Equal(new[] { again }, AudioManager.PlayingIds(AudioChannel.Guide));
    }

    [Fact]
    public void A_muted_channel_plays_loops_and_ends_at_volume_0_and_its_new_sources_start_muted()
    {
        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 2, Note("end"));
        RunUntilPlaying(SourceOf(AudioChannel.Ui));
        AudioManager.SetChannelActivate(AudioChannel.Ui, false);
        AssertThat("the switch is recorded", !AudioManager.ChannelIsActivated(AudioChannel.Ui) && AudioManager.ChannelIsActivated(AudioChannel.Npc));
        // The volume changes within the call, but EffectiveGain is read only after a further frame
        // has run.
        Assert.Equal(0f, SourceOf(AudioChannel.Ui).volume);
        Host.RunFrame();
        AssertThat("silent but playing", SourceOf(AudioChannel.Ui).EffectiveGain == 0f && SourceOf(AudioChannel.Ui).isPlaying);
        // The first sound still occupies its source, so this one forces a new source at index 1.
        // That source must take over the channel's muted state when it is created.
        AudioManager.PlaySound(Quarter, AudioChannel.Ui, 1, Note("second"));
        Assert.Equal(0f, SourceOf(AudioChannel.Ui, 1).volume);
        Assert.Equal(1f, SourceOf(AudioChannel.Npc).volume);
        // Muting changes the volume only; timing, the second loop and the callbacks go on as
        // usual.
        Host.RunUntil(() => Events.Count == 2, 100, "both end while muted");

        AudioManager.SetChannelActivate(AudioChannel.Ui, true);
        AssertThat("switched on again: every source at volume 1", AudioManager.ChannelSources(AudioChannel.Ui).All(s => s.volume == 1f));
    }

    /// <summary>
    /// Taken from the enum, so a channel added later is covered without touching the test.
    /// </summary>
    public static TheoryData<AudioChannel> Channels => new(Enum.GetValues<AudioChannel>());

    [Theory]
    [MemberData(nameof(Channels))]
    public void Muting_one_channel_silences_its_sources_only_and_switching_it_on_restores_them(AudioChannel muted)
    {
        foreach (AudioChannel c in Enum.GetValues<AudioChannel>()) AudioManager.PlaySound(Half, c, -1, null);
        Host.RunFrames(3);
        AudioManager.SetChannelActivate(muted, false);
        Host.RunFrame();
        foreach (AudioChannel c in Enum.GetValues<AudioChannel>())
        {
            AudioSource s = SourceOf(c);
            // The gain must be zero exactly when the channel is the muted one, so a mute that
            // leaks into another channel fails as surely as one that has no effect.
            AssertThat($"{c}: {(c == muted ? "silent" : "heard")} and playing", s.isPlaying && (s.EffectiveGain == 0f) == (c == muted));
            Assert.Equal(c != muted, AudioManager.ChannelIsActivated(c));
        }
        AudioManager.SetChannelActivate(muted, true);
        Host.RunFrame();
        AssertThat("every channel heard again", Enum.GetValues<AudioChannel>().All(c => SourceOf(c).EffectiveGain == 1f));
    }

    [Fact]
    public void A_clip_that_is_missing_logs_its_address_and_reports_the_loaders_failure_code()
    {
        ulong id = AudioManager.PlaySound("Sound/missing.wav", AudioChannel.Ui, 1, Note("end"));
        Host.RunUntil(() => Events.Count > 0, 10, "the failure is reported");
        // RunUntil returns in the frame of the callback, so Frame still equals the frame that Note
        // recorded.
        Assert.Equal(new[] { $"end:{(int)LocalCode.FAILED:X}@{Frame}" }, Events);
        Assert.Contains(Log.Errors, e => e.Contains("AudioManager", StringComparison.Ordinal) && e.Contains("Sound/missing.wav", StringComparison.Ordinal));
        AssertThat("unregistered, its source idle again", !AudioManager.SoundIsPlaying(id) && AudioManager.IdleSources(AudioChannel.Ui).Count == 1);
    }

    [Fact]
    public void An_asset_that_is_not_a_clip_is_a_failure_and_its_reference_goes_back()
    {
        // The file exists and loads, so the failure comes from the type check after the load, when
        // a reference is already held. The endless loop count must not keep the failed sound
        // alive.
        AudioManager.PlaySound("Data/note.bytes", AudioChannel.Ui, -1, Note("end"));
        Host.RunUntil(() => Events.Count > 0, 10, "the failure is reported");
        Assert.Equal(new[] { $"end:{(int)LocalCode.OBJECT_CAST_ERR:X}@{Frame}" }, Events);
        Assert.Contains(Log.Errors, e => e.Contains("Data/note.bytes", StringComparison.Ordinal) && e.Contains("not a sound clip", StringComparison.Ordinal));
        Assert.Equal(0u, LoaderMgr.GetAssetInfo("Data/note.bytes")!.reference);
    }

    [Fact]
    public void A_sound_stopped_while_its_clip_loads_never_plays_and_gives_the_loads_reference_back()
    {
        ulong id = AudioManager.PlaySound(Half, AudioChannel.Ui, 1, Note("end"));
        // One frame is less than the two that the clip needs, so the stop arrives in the middle of
        // the load.
        Host.RunFrame();
        AudioManager.Stop(id, true, false);
        Assert.Equal(new[] { $"end:0@{Frame}" }, Events);
        // Lets the load finish after its sound is gone. The late clip must neither start the
        // source nor keep its reference, and with no reference left it is dropped from the cache.
        Host.RunFrames(5);
        AssertThat("nothing played", Silent.PlayCount == 0 && Events.Count == 1);
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(Half)!.reference);
        AssertThat("and the clip was unloaded", !LoaderMgr.IsCached(Half));
    }

    [Fact]
    public void Each_sound_holds_one_reference_on_its_clip_until_it_stops()
    {
        ulong a = AudioManager.PlaySound(Half, AudioChannel.Ui, -1, null);
        Host.RunFrames(3);
        ulong b = AudioManager.PlaySound(Half, AudioChannel.Npc, -1, null);
        // No frame runs between the call and this check: a cached clip starts inside PlaySound,
        // without the two-frame wait.
        AssertThat("the cached clip serves the second at once", SourceOf(AudioChannel.Npc).isPlaying);
        Assert.Equal(2u, LoaderMgr.GetAssetInfo(Half)!.reference);
        // The two sounds are on different channels but share one clip, so each stop may lower the
        // count by just one: 2, 1, 0.
        AudioManager.Stop(a);
        Assert.Equal(1u, LoaderMgr.GetAssetInfo(Half)!.reference);
        AudioManager.Stop(b);
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(Half)!.reference);
    }

    [Fact]
    public void Operations_before_init_say_what_to_do()
    {
        // A new host brings its own world, in which AudioManager.Init has not run, although the
        // fixture has already set up the service in the test's world.
        var other = new HeadlessHost();
        try
        {
            InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => AudioManager.PlaySound(Half, AudioChannel.Ui, 1, null));
            Assert.Contains("call AudioManager.Init", e.Message);
            // Queries must not throw before Init: an unknown id is simply not playing, and a
            // channel counts as on.
            AssertThat("queries answer without a service", !AudioManager.SoundIsPlaying(2023) && AudioManager.ChannelIsActivated(AudioChannel.Ui));
        }
        finally
        {
            other.Dispose();
            // Disposing the second host is not enough; the static API has to point at the test's
            // own world again for whatever runs next.
            World.MakeCurrent();
        }
    }
}
