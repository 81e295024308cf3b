/*
 * Checks how a JSON list of attach points per skeleton becomes the binary table that
 * AppearenceMeta.Parse reads. Two tests run a whole sandbox build and judge it by its failure
 * count, log and written files. The others call AttachMetaStep.Compile directly, and either read
 * its bytes back through the game's parser or expect an InvalidDataException.
 */
using System.Text;
using ContentBuilder;
using Tessara;

namespace Content.Tests;

public class AttachMetaStepTests
{
    [Fact]
    public void The_shipped_source_builds_into_the_table_the_runtime_reads_with_its_points_in_order()
    {
        using var box = new BuildSandbox(withFont: false);
        box.Write(AttachMetaStep.SourcePath, SourceTree.ReadSource(AttachMetaStep.SourcePath));
        Assert.Equal(0, box.Run());
        Dictionary<string, AppearenceMeta.AttachMetaData> table = AppearenceMeta.Parse(File.ReadAllBytes(box.AssetPath(AppearenceMeta.AttachMetaPath)), "built");
        AppearenceMeta.AttachMetaData leopard = table["Appearence/Animal/Leopard/Prefabs/Leopard_Skeleton.prefab"];
        // Compared as sequences, so the order counts as well as the content; Keys and Values
        // enumerate in step, which ties id 1 to the head path and id 3 to VirtualAttackRoot.
        Assert.Equal(new[] { 1, 2, 3 }, leopard.Id2Skeletons.Keys);
        Assert.Equal(new[] { "Root/Hips/Spine/Chest/Neck/Head", "Root/Hips/Spine/Chest", "VirtualAttackRoot" }, leopard.Id2Skeletons.Values);
        Assert.False(File.Exists(box.AssetPath(AttachMetaStep.SourcePath)), "the source is not shipped beside the table");
    }

    [Fact]
    public void Several_skeletons_keep_their_own_points_and_a_skeleton_without_points_is_listed_with_none()
    {
        // Id 30 is written before 4, so a table sorted by number would fail the key check below;
        // source order has to survive the round trip.
        byte[] bytes = AttachMetaStep.Compile("""
            { "A/Fox_Skeleton.prefab": { "30": "Root/Tail", "4": "Root/Head" },
              "A/Owl_Skeleton.prefab": { } }
            """);
        Dictionary<string, AppearenceMeta.AttachMetaData> table = AppearenceMeta.Parse(bytes, "built");
        Assert.Equal(new[] { 30, 4 }, table["A/Fox_Skeleton.prefab"].Id2Skeletons.Keys);
        Assert.Empty(table["A/Owl_Skeleton.prefab"].Id2Skeletons);
    }

    /// <summary>
    /// An id must be a positive whole number in its plain form, so "07" is refused although it
    /// would parse as 7. A repeated key and text after the closing brace fail as bad JSON, with the
    /// general message instead of one naming a point.
    /// </summary>
    [Theory]
    [InlineData("""{ "A/Fox.json": { "1": "Root" } }""", "line 1: \"A/Fox.json\" is not a skeleton template address")]
    [InlineData("""{ "A/Fox.prefab": [ "Root" ] }""", "the points of A/Fox.prefab must be an object")]
    [InlineData("""{ "A/Fox.prefab": { "0": "Root" } }""", "\"0\" of A/Fox.prefab is not a point id")]
    [InlineData("""{ "A/Fox.prefab": { "-2": "Root" } }""", "\"-2\" of A/Fox.prefab is not a point id")]
    [InlineData("""{ "A/Fox.prefab": { "07": "Root" } }""", "\"07\" of A/Fox.prefab is not a point id")]
    [InlineData("""{ "A/Fox.prefab": { "head": "Root" } }""", "\"head\" of A/Fox.prefab is not a point id")]
    [InlineData("""{ "A/Fox.prefab": { "1": 5 } }""", "point 1 of A/Fox.prefab must name its path as a string")]
    [InlineData("""{ "A/Fox.prefab": { "1": "" } }""", "point 1 of A/Fox.prefab has the path \"\"")]
    [InlineData("""{ "A/Fox.prefab": { "1": "Root//Head" } }""", "has the path \"Root//Head\"")]
    [InlineData("""{ "A/Fox.prefab": { "1": "Root", "2": "Root" } }""", "point 2 of A/Fox.prefab repeats the path \"Root\"")]
    [InlineData("""{ "A/Fox.prefab": { "1": "Root", "1": "Head" } }""", "not a JSON object of skeleton addresses")]
    [InlineData("""{ "A/Fox.prefab": { } } { }""", "not a JSON object of skeleton addresses")]
    public void A_source_that_does_not_describe_attach_points_fails_with_the_reason_and_its_line(string source, string reason)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => AttachMetaStep.Compile(source));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_source_fails_the_build_and_ships_no_table()
    {
        using var box = new BuildSandbox(withFont: false);
        // Id 0 breaks this sandbox's one source, so the failure count is exactly 1. The step's
        // exception does not reach the test here; the build turns it into a log line.
        box.Write(AttachMetaStep.SourcePath, Encoding.UTF8.GetBytes("""{ "A/Fox.prefab": { "0": "Root" } }"""));
        Assert.Equal(1, box.Run());
        Assert.Contains("attach points failed", box.Log, StringComparison.Ordinal);
        Assert.False(File.Exists(box.AssetPath(AppearenceMeta.AttachMetaPath)));
    }
}
