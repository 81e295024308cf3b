/*
 * Reads timeline JSON both through the asset catalogue and directly through the importer, and
 * checks the resulting tracks, clips and refusals. The custom probe track kind must be registered
 * before a file names it, so the constructor does that for each test. One shared JSON text covers
 * four track kinds, and a director then plays it to show that the read values drive real
 * behaviours. Bad input must end in an InvalidDataException that says where and why.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Timeline;

/// <summary>Timeline files (".playable"): what they read into, custom track kinds, and files that are refused.</summary>
public class TimelineImporterTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public TimelineImporterTests()
    {
        ProbeTrack.Journal.Clear();
        ProbeTrack.Quiet = false;
        // The importer finds a track's class by its "type" text, so "Probe" in the JSON below
        // would be refused without this registration.
        TimelineTrackTypes.Register("Probe", static () => new ProbeTrack());
    }

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The authored duration of 3 exceeds the last clip end, 2.5, so a duration worked out from the
    /// clips would show. The last probe clip leaves out both its duration and its data to exercise
    /// the defaults.
    /// </summary>
    private const string Intro = """
        {
          "name": "Intro",
          "duration": 3,
          "tracks": [
            { "type": "Activation", "name": "Logo", "clips": [ { "start": 0, "duration": 1.5, "name": "show" } ] },
            { "type": "Control", "name": "Loop span", "muted": true, "clips": [ { "start": 1, "duration": 1 } ] },
            { "type": "Animation", "name": "Bow", "clips": [ { "start": 2, "duration": 0.5, "data": { "state": "Base Layer.Perform" } } ] },
            { "type": "Probe", "name": "Events", "clips": [ { "start": 0.5, "duration": 0.25, "data": { "number": 41 } }, { "start": 1 } ] }
          ]
        }
        """;

    [Fact]
    public void A_timeline_file_loads_through_the_catalogue_with_its_tracks_clips_and_their_authored_values()
    {
        _files.Write("Timeline/Intro.playable", Intro);
        var asset = (TimelineAsset)AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Timeline/Intro.playable", typeof(TimelineAsset)).WaitForCompletion()!;
        Assert.Equal(("Intro", 3.0, 4), (asset.name, asset.duration, asset.outputTrackCount));
        Assert.Equal(new[] { typeof(ActivationTrack), typeof(ControlTrack), typeof(AnimationTrack), typeof(ProbeTrack) }, asset.Tracks.Select(t => t.GetType()));
        Assert.Equal(new[] { "Logo", "Loop span", "Bow", "Events" }, asset.Tracks.Select(t => t.name));
        Assert.True(asset.Tracks[1].muted);
        Assert.Equal("show", asset.Tracks[0].Clips[0].displayName);
        Assert.Equal("Base Layer.Perform", ((AnimationTrack.AnimationClipAsset)asset.Tracks[2].Clips[0].asset).State);
        TimelineClip probe = asset.Tracks[3].Clips[0];
        Assert.Equal((0.5, 0.25, 0.75, 41), (probe.start, probe.duration, probe.end, ((ProbeTrack.ProbeClip)probe.asset).Number));
        Assert.Same(asset.Tracks[3], probe.parentTrack);
        // A clip without a "duration" gets length 0.
        Assert.Equal((1.0, 0.0), (asset.Tracks[3].Clips[1].start, asset.Tracks[3].Clips[1].duration));
    }

    [Fact]
    public void A_loaded_timeline_plays_its_custom_clips_on_a_director_with_the_director_object_as_their_owner()
    {
        TimelineAsset asset = TimelineImporter.Read(Intro, "Intro.playable");
        var go = new GameObject("Director");
        PlayableDirector d = go.AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.Play(asset);
        Host.RunFrames(70);
        // No frame runs before Play, so frame numbers are simply seconds times 60: 0.5 gives 30,
        // 0.75 gives 45 and 1.0 gives 60. The clip without data carries number 0 and, having no
        // length, starts and ends in one frame.
        Assert.Equal(new[] { "start 41@30", "end 41@45", "start 0@60", "end 0@60" }, ProbeTrack.Journal);
        Assert.Same(go, ((ProbeTrack.ProbeClip)asset.Tracks[3].Clips[0].asset).Owner);
        // The track at index 1 is muted in the file, and a muted track gets no mixer.
        Assert.Null(d.GetMixer(asset.Tracks[1]));
    }

    /// <summary>
    /// The number in brackets is the line in the JSON, which is why the second row contains a line
    /// break and expects (2). The list of known kinds includes Probe only through the registration
    /// above. In the "many" row the track's own conversion to a number fails, and that must surface
    /// as the importer's exception too.
    /// </summary>
    [Theory]
    [InlineData("{ \"tracks\": [ { \"type\": \"Dance\" } ] }", "(1): no track kind is called \"Dance\" (kinds: Activation, Animation, Control, Probe")]
    [InlineData("{ \"tracks\": [\n { \"name\": \"x\" } ] }", "(2): a track has no \"type\"")]
    [InlineData("{ \"tracks\": [ { \"type\": \"Probe\", \"clips\": [ { \"start\": -1 } ] } ] }", "negative start")]
    [InlineData("{ \"tracks\": [ { \"type\": \"Probe\", \"clips\": [ { \"start\": \"soon\" } ] } ] }", "\"start\" must be a number of seconds")]
    [InlineData("{ \"tracks\": [ { \"type\": \"Probe\", \"clips\": [ { \"data\": { \"number\": \"many\" } } ] } ] }", "has data its kind cannot read")]
    [InlineData("{ \"tracks\": 3 }", "\"tracks\" must be a list")]
    [InlineData("[ 1, 2 ]", "not a timeline")]
    public void A_file_that_is_not_a_timeline_is_refused_naming_the_file_the_line_and_the_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => TimelineImporter.Read(json, "Bad.playable"));
        Assert.StartsWith("Bad.playable(", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
