/*
 * Reads timelines with one generic clip from text and plays them, to check the clip's type and id
 * and its begin callback. Read registers the track type and runs the importer; the import tests
 * look at the clip's template, and the playing tests hang callbacks on the clip and step
 * directors. The clip is shared by the directors that play it, while a playback runs a copy of the
 * template behaviour that still points back to the clip.
 */
using Engine;

namespace Tessara.Tests.scene;

public class GenericClipTests : TimelineTest
{
    private static TimelineAsset Read(string clipData)
    {
        // Registered before the import, which has to know the "Generic" type to build its track.
        GenericTrack.Register();
        return TimelineImporter.Read($$"""{ "tracks": [ { "type": "Generic", "clips": [ { "start": 0, "duration": 0.5, "data": {{clipData}} } ] } ] }""", "Timeline/Test.playable");
    }

    /// <summary>
    /// A missing figure reads as 0; the last row takes the lowest signed 32-bit type and the
    /// highest unsigned 32-bit id.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": 7, "id": 9 }""", 7, 9u)]
    [InlineData("""{ }""", 0, 0u)]
    [InlineData("""{ "type": -2147483648, "id": 4294967295 }""", int.MinValue, uint.MaxValue)]
    public void A_clip_carries_the_type_and_id_written_in_its_data(string data, int type, uint id)
    {
        var clip = (GenericClip)Read(data).Tracks[0].Clips[0].asset;
        Assert.Equal(type, clip.template.type);
        Assert.Equal(id, clip.template.id);
        Assert.Same(clip, clip.template.clip);
        Assert.Equal(ClipCaps.Looping, clip.clipCaps);
        Assert.IsType<GenericTrack>(clip.track);
    }

    /// <summary>
    /// The rows cover figures of the wrong kind and figures out of range, such as 4294967296, one
    /// above the largest id.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "three" }""", "\"type\" must be a whole number")]
    [InlineData("""{ "type": 1.5 }""", "\"type\" must be a whole number")]
    [InlineData("""{ "id": -1 }""", "\"id\" must lie in")]
    [InlineData("""{ "id": 4294967296 }""", "\"id\" must lie in")]
    [InlineData("""{ "type": 99999999999999999999999 }""", "\"type\" must lie in")]
    public void A_clip_with_figures_out_of_shape_is_refused_naming_the_file_and_the_figure(string data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Read(data));
        Assert.Contains("Timeline/Test.playable", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Every_playback_plays_its_own_copy_and_a_shared_clip_reports_to_each_director_every_time_it_starts()
    {
        TimelineAsset asset = Read("""{ "type": 1, "id": 2 }""");
        // The clip ends at 0.5 s; a length of 1 s makes a looping director start it anew once a
        // second.
        asset.FixedDuration = 1.0;
        var clip = (GenericClip)asset.Tracks[0].Clips[0].asset;
        var heard = new List<string>();
        clip.onBegin += (d, c, t, i) => heard.Add($"{d!.name} {t} {i}");
        PlayableDirector a = NewDirector("A"), b = NewDirector("B");
        a.extrapolationMode = DirectorWrapMode.Loop;
        a.Play(asset);
        b.Play(asset);

        // 61 frames run just past one second, so the looping A begins the clip twice and B, which
        // is not set to loop, once.
        Passes(61);

        Assert.Equal(new[] { "A 1 2", "B 1 2", "A 1 2" }, heard);
        var mixer = (ClipMixer)a.GetMixer(asset.Tracks[0])!;
        AssertThat("the playback runs a copy, not the stored behaviour", !ReferenceEquals(mixer.Behaviours[0], clip.template));
        Assert.Same(clip, ((GenericTimelineBehaviour)mixer.Behaviours[0]).clip);
    }

    [Fact]
    public void A_removed_callback_is_not_called_and_a_clip_without_callbacks_plays_quietly()
    {
        TimelineAsset asset = Read("""{ "type": 1 }""");
        var clip = (GenericClip)asset.Tracks[0].Clips[0].asset;
        int calls = 0;
        // Kept in a variable so that the removal names the same delegate that was added; two
        // separately written lambdas would not match.
        GenericClip.GenericPlayableCallBack count = (_, _, _, _) => calls++;
        clip.onBegin += count;
        clip.onBegin -= count;
        Assert.False(clip.HasCallbacks);

        NewDirector().Play(asset);
        Passes(5);
        Assert.Equal(0, calls);
    }
}
