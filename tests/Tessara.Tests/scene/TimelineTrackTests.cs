/*
 * Exercises the manager's operations on single tracks: binding an object, skinning, deleting and
 * hooking a play callback. Every test starts from a director that already holds the three-track
 * Intro timeline, where index 0 is generic, 1 animation and 2 activation. Refusals are read from
 * the return value together with the logged message, and successes from the state of the timeline
 * or from frames played.
 */
using Engine;

namespace Tessara.Tests.scene;

public class TimelineTrackTests : TimelineTest
{
    private readonly PlayableDirector _director;

    public TimelineTrackTests()
    {
        _director = NewDirector("Intro");
        Assert.Equal(0, Load(_director, Intro));
    }

    public static TheoryData<string> Operations => new() { "bind", "skin", "delete", "onplay" };

    /// <summary>
    /// Gives the four operations one true-or-false result so that a single theory can cover them;
    /// the last arm takes "onplay" and any other name. For "skin" a false result proves little, as
    /// that call returns null with an animator bound too, so the logged text carries the check.
    /// </summary>
    private static bool Run(string operation, PlayableDirector? director, int index) => operation switch
    {
        "bind" => TimelineManager.SetTimelineBinding(director, index, new GameObject("Prop")),
        "skin" => TimelineManager.SkinningTimelineBinding(director, index, "Appearence/Any.prefab") is not null,
        "delete" => TimelineManager.DeleteTimelineTrack(director, index),
        _ => TimelineManager.SetOnPlay(director, index, static (_, _, _, _) => { }),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_track_operation_refuses_an_empty_director_and_an_index_out_of_range(string operation)
    {
        PlayableDirector empty = NewDirector("Empty");
        Assert.False(Run(operation, empty, 0));
        Assert.Contains(Log.Errors, e => e.Contains("Cant cast to TimelineAsset"));
        Assert.False(Run(operation, null, 0));

        // With three tracks the valid indices are 0 to 2, so 3 is the first one past the end and
        // -1 the first below.
        Assert.False(Run(operation, _director, 3));
        Assert.Contains(Log.Errors, e => e.Contains("Index[3] out of range[3]"));
        Assert.False(Run(operation, _director, -1));
        Assert.Contains(Log.Errors, e => e.Contains("Index[-1] out of range[3]"));
        // Matters most for "delete": a refused index must not take out a track.
        Assert.Equal(3, _director.playableAsset!.outputTrackCount);
    }

    [Fact]
    public void Binding_puts_the_object_on_the_track_and_the_activation_track_then_shows_it()
    {
        var prop = new GameObject("Prop");
        // Starts hidden, so that only the activation clip, which runs from 0 to 1 s, can account
        // for it being shown after one pass.
        prop.SetActive(false);

        Assert.True(TimelineManager.SetTimelineBinding(_director, 2, prop));
        Assert.Same(prop, _director.GetGenericBinding(_director.playableAsset!.GetOutputTrack(2)!));
        _director.Play();
        Pass();
        Assert.True(prop.activeSelf);
    }

    [Fact]
    public void The_skinning_binding_wants_an_animator_on_the_track_and_gives_nothing_back()
    {
        Assert.Null(TimelineManager.SkinningTimelineBinding(_director, 1, "Appearence/Any.prefab"));
        Assert.Contains(Log.Errors, e => e.Contains("Index[1] must bind an animator for [Intro]"));

        Animator animator = new GameObject("Rig").AddComponent<Animator>();
        TimelineManager.SetTimelineBinding(_director, 1, animator);
        // The first call has already logged an error, so the count is noted here and an unchanged
        // count shows that the second call was accepted.
        int errors = Log.Errors.Count;
        Assert.Null(TimelineManager.SkinningTimelineBinding(_director, 1, "Appearence/Any.prefab"));
        Assert.Equal(errors, Log.Errors.Count);
    }

    [Fact]
    public void Deleting_a_track_takes_it_out_of_the_timeline()
    {
        // Taken before the deletion, because afterwards index 1 names the track that followed it.
        TrackAsset moves = _director.playableAsset!.GetOutputTrack(1)!;

        Assert.True(TimelineManager.DeleteTimelineTrack(_director, 1));

        Assert.Equal(2, _director.playableAsset!.outputTrackCount);
        Assert.DoesNotContain(moves, _director.playableAsset.Tracks);
    }

    [Fact]
    public void Hooking_onto_a_track_that_is_not_generic_is_refused_by_its_kind()
    {
        Assert.False(TimelineManager.SetOnPlay(_director, 1, static (_, _, _, _) => { }));
        Assert.Contains(Log.Errors, e => e.Contains("Index[1] is a AnimationTrack, expected a generic track"));
    }

    [Fact]
    public void Hooked_generic_clips_report_the_director_the_clip_and_their_figures_as_they_start()
    {
        // The second clip's figures, -4 and 4294967295, show that the type keeps its sign and the
        // id its full unsigned range.
        var heard = new List<(PlayableDirector? Director, GenericClip Clip, int Type, uint Id, int Frame)>();
        Assert.True(TimelineManager.SetOnPlay(_director, 0, (d, c, t, i) => heard.Add((d, c, t, i, Time.frameCount))));
        int start = Time.frameCount;
        _director.Play();
        // Sixty passes cover the whole one-second timeline, so a clip reporting twice would show
        // up as an extra entry.
        Passes(60);

        Assert.Equal(new[] { (3, 42u), (-4, uint.MaxValue) }, heard.Select(h => (h.Type, h.Id)));
        Assert.All(heard, h => Assert.Same(_director, h.Director));
        GenericTrack track = (GenericTrack)_director.playableAsset!.GetOutputTrack(0)!;
        Step("each report names its own clip, placed on the generic track", () =>
        {
            // The callback receives the clip's asset, not the timed entry on the track; timeClip
            // leads from the asset back to that entry.
            Assert.Same(track.Clips[0].asset, heard[0].Clip);
            Assert.Same(track, heard[0].Clip.track);
            Assert.Same(track.Clips[1], heard[1].Clip.timeClip);
            Assert.Same(_director, track.director);
            Assert.Same(_director.gameObject, heard[0].Clip.Owner);
        });
        // 0.1 s is 6 frames and 0.5 s is 30 at 60 fps.
        Assert.Equal(new[] { 6, 30 }, heard.Select(h => h.Frame - start));
    }
}
