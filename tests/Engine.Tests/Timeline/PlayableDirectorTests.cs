/*
 * Plays small timelines on a headless host and compares what happened with what the clip times
 * predict at 60 frames a second. Rig builds a director with one probe track whose clips write
 * their starts and ends, with the frame number, into a static journal. Tests then call Play, step
 * the host and read that journal or the director's state. Because the journal is shared by all
 * probe tracks, it is cleared before each test and again wherever a second director takes over.
 * Play evaluates time zero at once, so a clip at 0 starts before the next frame runs.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Timeline;

/// <summary>Directors stepped frame by frame (1/60 s each): clip starts and ends on the right frames, wrapping, bindings and tracks.</summary>
public class PlayableDirectorTests : HostTest
{
    private readonly List<string> _journal = ProbeTrack.Journal;

    public PlayableDirectorTests()
    {
        // These are statics that outlive a test, so lines or a Quiet flag left by an earlier one
        // would spoil the expected journal.
        _journal.Clear();
        ProbeTrack.Quiet = false;
        ProbeTrack.Starts = 0;
    }

    /// <summary>
    /// Clips are numbered from 1 in the order given, and that number is what the journal shows.
    /// playOnAwake is turned off before any frame runs, so that each test decides when playing
    /// begins.
    /// </summary>
    private static (PlayableDirector Director, TimelineAsset Asset, ProbeTrack Track) Rig(params (double Start, double Duration)[] clips)
    {
        var asset = new TimelineAsset("probe");
        ProbeTrack track = (ProbeTrack)asset.AddTrack(new ProbeTrack { name = "probe" });
        for (int i = 0; i < clips.Length; i++) track.CreateClip(clips[i].Start, clips[i].Duration, null, new Newtonsoft.Json.Linq.JObject { ["number"] = i + 1 });
        PlayableDirector director = new GameObject("director").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.playableAsset = asset;
        return (director, asset, track);
    }

    [Fact]
    public void Clips_start_in_the_frame_the_play_head_reaches_them_and_end_in_the_frame_it_leaves()
    {
        // 0.5 s is 30 frames; 0.2 s more is 12.
        (PlayableDirector d, _, ProbeTrack track) = Rig((0.0, 0.2), (0.5, 0.2), (1.0, 0.0));
        // This frame brings the frame count to 1 before Play, so the expected frames are offset by
        // one: 0.5 s is 30 frames and gives 31, and 0.2 s is 12 frames and gives 13.
        Host.RunFrame();
        d.Play();
        AssertThat("the mixer hook was asked for this director", track.BuiltFor == d && track.MixersMade == 1);
        Host.RunFrames(70);
        // The third clip has no length, yet it must still report both a start and an end, in the
        // same frame.
        Assert.Equal(new[] { "start 1@1", "end 1@13", "start 2@31", "end 2@43", "start 3@61", "end 3@61" }, _journal);
        // The duration comes from the latest clip end: 0.2, 0.7 and 1.0 give 1.0.
        Assert.Equal(1.0, d.duration, 6);
    }

    [Fact]
    public void A_clip_that_one_long_frame_jumps_over_still_starts_and_ends_in_order()
    {
        // Raising the limit lets the 0.6 s step through whole; a clamped frame would not jump over
        // both clips. The third clip at 2.0 s stays out of reach and must not appear.
        World.MaximumDeltaTime = 10f;
        (PlayableDirector d, _, _) = Rig((0.2, 0.1), (0.4, 0.1), (2.0, 0.5));
        d.Play();
        Host.Clock.Advance(0.6);
        Host.RunFrame();
        Assert.Equal(new[] { "start 1@1", "end 1@1", "start 2@1", "end 2@1" }, _journal);
    }

    [Fact]
    public void A_looping_director_plays_its_clips_again_each_round_and_a_holding_one_stays_at_the_end()
    {
        (PlayableDirector loop, _, _) = Rig((0.0, 0.1), (0.3, 0.1));
        loop.extrapolationMode = DirectorWrapMode.Loop;
        loop.Play();
        Host.RunFrames(60);
        // One round lasts 0.4 s, or 24 frames. Sixty frames make two full rounds and 12 frames
        // (0.2 s) of a third, which is past clip 1 but short of clip 2 at 0.3 s. The text from '@'
        // on is cut off because only the order matters.
        Assert.Equal(new[] { "start 1", "end 1", "start 2", "end 2", "start 1", "end 1", "start 2", "end 2", "start 1", "end 1" }, _journal.Select(j => j[..j.IndexOf('@')]));
        _journal.Clear();
        (PlayableDirector hold, _, _) = Rig((0.0, 0.5));
        // Both directors write to the same journal, so the looping one is stopped first and the
        // journal cleared after that, which also discards any line the stop itself adds.
        loop.Stop();
        _journal.Clear();
        hold.Play();
        Host.RunFrames(60);
        Assert.Equal(new[] { "start 1", "end 1" }, _journal.Select(j => j[..j.IndexOf('@')]));
        AssertThat("held at the end, still playing", hold.time == 0.5 && hold.state == PlayState.Playing);
    }

    [Fact]
    public void A_director_without_wrapping_stops_at_the_end_and_goes_back_to_its_initial_time()
    {
        (PlayableDirector d, _, _) = Rig((0.1, 0.2));
        d.extrapolationMode = DirectorWrapMode.None;
        d.initialTime = 0.05;
        int stops = 0;
        d.stopped += _ => stops++;
        // Playing starts at 0.05 and the last clip ends at 0.3, so 0.25 s or 15 frames reach the
        // end; the 30 frames run below leave a margin.
        d.time = 0.05;
        d.Play();
        Host.RunFrames(30);
        Assert.Equal((1, PlayState.Paused, 0.05), (stops, d.state, d.time));
        Assert.Equal(2, _journal.Count);
        // Stopping by itself also releases the mixers, unlike a pause.
        Assert.Equal(0, d.MixerCount);
    }

    [Fact]
    public void Pausing_keeps_clips_started_and_resuming_goes_on_without_starting_them_again()
    {
        (PlayableDirector d, _, _) = Rig((0.0, 1.0));
        d.Play();
        Host.RunFrames(10);
        d.Pause();
        double at = d.time;
        Host.RunFrames(10);
        Assert.Equal(at, d.time);
        d.Resume();
        Host.RunFrames(10);
        // The single line shows that pausing writes no end and resuming no second start. Frame 0
        // is right because Play starts the clip before any frame has run.
        Assert.Equal(new[] { "start 1@0" }, _journal);
        Assert.True(d.time > at);
    }

    [Fact]
    public void A_time_control_target_that_sends_the_play_head_back_replays_its_span_until_told_to_go_on()
    {
        var asset = new TimelineAsset();
        ControlTrack control = asset.CreateTrack<ControlTrack>("loop span");
        control.CreateClip(0.5, 0.5);
        // The fixed duration leaves room after the span, which ends at 1.0; otherwise the play
        // head could not go past it once released.
        asset.FixedDuration = 2.0;
        var go = new GameObject("director");
        PlayableDirector d = go.AddComponent<PlayableDirector>();
        // The looper is not bound to the track: sitting on the director's own object is enough for
        // the control clip to drive it.
        SpanLooper looper = go.AddComponent<SpanLooper>();
        d.playOnAwake = false;
        d.Play(asset);
        // The first pass reaches the span's end after about 60 frames, and each replay of its 0.5
        // s takes about 30 more, so two loops fit into 90.
        Host.RunFrames(60 + 30);
        Assert.True(looper.Loops >= 2, $"the span played again: {looper.Loops}");
        Assert.InRange(d.time, 0.5, 1.0);
        // SetTime receives time measured from the clip's start, so it stays within 0 to 0.5 while
        // the director stands between 0.5 and 1.0.
        Assert.InRange(looper.LastTime, 0.0, 0.5);
        looper.Next = true;
        int loops = looper.Loops;
        // Forty frames are about 0.67 s, longer than the whole span, so the play head passes 1.0
        // from wherever it stood. The looper clears Next when it uses it.
        Host.RunFrames(40);
        Assert.Equal(loops, looper.Loops);
        Assert.True(d.time > 1.0, $"went on past the span: {d.time}");
    }

    [Fact]
    public void An_activation_track_shows_its_bound_object_only_inside_its_clips_and_puts_it_back_when_stopped()
    {
        var asset = new TimelineAsset();
        ActivationTrack show = asset.CreateTrack<ActivationTrack>("show");
        show.CreateClip(0.25, 0.25);
        var logo = new GameObject("logo");
        PlayableDirector d = new GameObject("director").AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.playableAsset = asset;
        d.SetGenericBinding(show, logo);
        Assert.Same(logo, d.GetGenericBinding(show));
        d.Play();
        // The clip covers frames 15 to 30. The checks fall at frames 5, 20 and 40: before, inside
        // and after it.
        Host.RunFrames(5);
        Assert.False(logo.activeSelf);
        Host.RunFrames(15);
        Assert.True(logo.activeSelf);
        Host.RunFrames(20);
        Assert.False(logo.activeSelf);
        d.Stop();
        // The object was active before playing, and Stop restores that state, although the track
        // had it hidden at this moment.
        Assert.True(logo.activeSelf);
    }

    [Fact]
    public void Deleting_a_track_stops_it_playing_and_the_director_rebuilds_with_the_rest()
    {
        (PlayableDirector d, TimelineAsset asset, ProbeTrack track) = Rig((0.0, 1.0));
        ProbeTrack other = (ProbeTrack)asset.AddTrack(new ProbeTrack { name = "other" });
        other.CreateClip(0.5, 0.1, null, new Newtonsoft.Json.Linq.JObject { ["number"] = 9 });
        d.Play();
        Host.RunFrames(5);
        Assert.True(asset.DeleteTrack(track));
        Assert.False(asset.DeleteTrack(track));
        Assert.Equal(1, asset.outputTrackCount);
        Assert.Same(other, asset.GetOutputTrack(0));
        Assert.Null(asset.GetOutputTrack(1));
        Host.RunFrames(40);
        // Only 45 frames (0.75 s) have run, so clip 1, due to last until 1.0 s, was ended by the
        // deletion and not by its own time. Clip 9 still plays on time, from 0.5 to 0.6.
        Assert.Equal(new[] { "start 1", "end 1", "start 9", "end 9" }, _journal.Select(j => j[..j.IndexOf('@')]));
        Assert.Equal(1, d.MixerCount);
    }

    [Fact]
    public void A_manual_director_moves_only_when_advanced_and_an_unscaled_one_ignores_the_time_scale()
    {
        (PlayableDirector manual, _, _) = Rig((0.1, 0.1));
        manual.timeUpdateMode = DirectorUpdateMode.Manual;
        manual.Play();
        Host.RunFrames(30);
        Assert.Equal(0.0, manual.time);
        // One step of 0.15 lands inside the clip, which runs from 0.1 to 0.2, so there is a start
        // and no end yet.
        manual.Advance(0.15);
        Assert.Equal(new[] { "start 1" }, _journal.Select(j => j[..j.IndexOf('@')]));
        (PlayableDirector unscaled, _, _) = Rig((5.0, 1.0));
        unscaled.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        unscaled.Play();
        World.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.Equal(0.5, unscaled.time, 3);
    }

    [Fact]
    public void Play_on_awake_starts_a_director_that_has_a_timeline_at_its_first_frame()
    {
        var asset = new TimelineAsset();
        asset.AddTrack(new ProbeTrack()).CreateClip(0.0, 1.0);
        var go = new GameObject("director");
        // The object is inactive while the timeline is assigned, so the director already has
        // something to play when it wakes.
        go.SetActive(false);
        PlayableDirector d = go.AddComponent<PlayableDirector>();
        d.playableAsset = asset;
        go.SetActive(true);
        Host.RunFrame();
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Single(_journal);
    }

    [Fact]
    public void Warm_frames_of_a_looping_director_allocate_nothing()
    {
        (PlayableDirector d, TimelineAsset asset, _) = Rig((0.0, 0.1), (0.2, 0.0), (0.3, 0.2));
        ActivationTrack show = asset.CreateTrack<ActivationTrack>("show");
        show.CreateClip(0.1, 0.2);
        d.SetGenericBinding(show, new GameObject("shown"));
        d.extrapolationMode = DirectorWrapMode.Loop;
        d.Play();
        // Two full rounds of 0.5 s run first, so that one-time allocations are over before
        // measuring. Journal lines are strings and would allocate, hence Quiet from here on.
        Host.RunFrames(60);
        ProbeTrack.Quiet = true;
        int starts = ProbeTrack.Starts;
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long allocated = Allocations.Of(Host.RunFrame);
            if (allocated != 0) bad.Add($"frame {i}: {allocated}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // Guards against a false pass by an idle director: 300 frames are 10 rounds of 3 probe
        // clips, about 30 starts, and 25 leaves some slack.
        Assert.True(ProbeTrack.Starts - starts >= 25, $"the clips kept starting: {ProbeTrack.Starts - starts}");
    }
}
