/*
 * Checks the step that compiles the JSON red point map into the binary file RedPointIDMapFile
 * reads. One test runs the real source through the whole build; the others call Compile directly,
 * reading valid input back and matching the error text for bad input.
 */
using ContentBuilder;
using Tessara;

namespace Content.Tests;

public class RedPointIDMapStepTests
{
    [Fact]
    public void The_shipped_source_builds_into_a_map_the_runtime_reads()
    {
        // The map draws no text, so the sandbox can do without the font.
        using var box = new BuildSandbox(withFont: false);
        box.Write(RedPointIDMapStep.SourcePath, SourceTree.ReadSource(RedPointIDMapStep.SourcePath));
        Assert.Equal(0, box.Run());
        var map = RedPointIDMapFile.Read(File.ReadAllBytes(box.AssetPath(RedPointIDMapFile.Address)), "built");
        Assert.NotNull(map);
        Assert.False(File.Exists(box.AssetPath(RedPointIDMapStep.SourcePath)), "the source is not shipped beside the map");
    }

    [Fact]
    public void Events_keys_and_dot_paths_keep_their_values_including_keys_past_the_signed_range()
    {
        byte[] bytes = RedPointIDMapStep.Compile("""
            { "OnItemChangedEvent": { "1": [ ["Store/Skin", 0, 1], ["Home/Store", 2, 0] ], "18446744073709551615": [] },
              "RefreshPlayerInfoEvent": { } }
            """);
        var map = RedPointIDMapFile.Read(bytes, "built");
        // The paths come back in source order. The second key, 18446744073709551615, is the
        // largest unsigned 64-bit value, so reading keys as signed would fail. Empty lists and
        // empty events stay as entries and are not dropped.
        Assert.Equal(new[] { ("Store/Skin", 0, 1), ("Home/Store", 2, 0) }, map["OnItemChangedEvent"][1]);
        Assert.Empty(map["OnItemChangedEvent"][ulong.MaxValue]);
        Assert.Empty(map["RefreshPlayerInfoEvent"]);
    }

    /// <summary>
    /// Keys must be plain decimal without a sign or leading zero. A dot path needs all three parts,
    /// a non-empty id and indexes that are not negative. The last case repeats an event name, which
    /// is refused rather than merged.
    /// </summary>
    [Theory]
    [InlineData("""{ "E": [ ] }""", "line 1: the keys of E must be an object")]
    [InlineData("""{ "E": { "07": [] } }""", "line 1: \"07\" is not a key")]
    [InlineData("""{ "E": { "-1": [] } }""", "line 1: \"-1\" is not a key")]
    [InlineData("""{ "E": { "1": { } } }""", "line 1: the dot paths of E/1 must be a list")]
    [InlineData("""{ "E": { "1": [ ["dot", 1] ] } }""", "a dot path is [dot id, matcher index, pair index]")]
    [InlineData("""{ "E": { "1": [ ["", 1, 2] ] } }""", "a dot path is [dot id, matcher index, pair index]")]
    [InlineData("""{ "E": { "1": [ ["dot", -1, 2] ] } }""", "a dot path is [dot id, matcher index, pair index]")]
    [InlineData("""{ "E": { }, "E": { } }""", "line 1")]
    public void A_map_of_the_wrong_shape_fails_with_its_line(string source, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => RedPointIDMapStep.Compile(source));
        Assert.Contains(message, e.Message);
    }
}
