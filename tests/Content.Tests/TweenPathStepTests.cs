/*
 * Checks how JSON path sources become the binary table that the runtime loads. Some tests call
 * Compile on a single source in memory, which shows the parsed record or the exception directly.
 * Others write sources into a BuildSandbox, run the whole build and look at its result, its log
 * and the output file. The binary is read back with TweenPath.ParsePathData, so the writer and the
 * reader are tested against each other.
 */
using System.Text;
using ContentBuilder;
using Engine;
using Tessara;

namespace Content.Tests;

public class TweenPathStepTests
{
    private static TweenPathData Compile(string json) => TweenPathStep.Compile(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Takes the JSON from the source tree, so an edit to a shipped route is checked by these
    /// tests.
    /// </summary>
    private static string ShippedSource(string file) => Encoding.UTF8.GetString(SourceTree.ReadSource(TweenPathStep.Folder + file));

    [Fact]
    public void The_shipped_routes_build_into_a_file_the_runtime_reads_with_every_waypoint_on_the_zoo_s_ground()
    {
        using var box = new BuildSandbox(withFont: false);
        foreach (string file in new[] { "SquareLoop.json", "FigureEight.json", "TourGroup.json" }) box.Write(TweenPathStep.Folder + file, ShippedSource(file));
        // Run returns the number of failed sources: 0 here, 1 for a single broken file and 3 in
        // the duplicate id test below.
        Assert.Equal(0, box.Run());
        Dictionary<uint, TweenPathData> table = TweenPath.ParsePathData(File.ReadAllBytes(box.AssetPath(TweenPath.TweenPathBinaryPath)), "built");
        // The keys are sorted first because a dictionary promises no order.
        Assert.Equal(new uint[] { 1001, 1002, 2001 }, table.Keys.Order());
        foreach (TweenPathData d in table.Values)
        {
            // Event ids run parallel to the waypoints: entry i belongs to waypoint i, so the two
            // lengths must match.
            Assert.Equal(d.wps.Length, d.eventIds!.Length);
            // The zoo: 25 m either side of its main path, from the road before the gate (z -47) to a few tiles in.
            Assert.All(d.wps, p => Assert.True(p.y == 0f && MathF.Abs(p.x) <= 25f && p.z >= -47f && p.z <= 60f, $"path {d.id}: {p} is on the zoo's ground"));
        }
        TweenPathData square = table[1001];
        Assert.Equal((PathType.Linear, true, -1, true), (square.pathType, square.isClosedPath, square.loops, square.isSpeedBased));
        Assert.Equal(new[] { 0, 2, 0, 8 }, square.eventIds);
        // The loop is closed, so the side from the last waypoint back to the first counts: four
        // sides adding up to 80 m, compared to three decimals.
        Assert.Equal(80f, Perimeter(square), 3);
        Assert.Equal((false, 1), (table[2001].isClosedPath, table[2001].loops));
        AssertThat("the sources are not shipped beside the file", !Directory.Exists(box.AssetPath(TweenPathStep.Folder)));
    }

    [Fact]
    public void The_figure_eight_crosses_itself_at_the_origin_and_stays_inside_its_box_between_waypoints()
    {
        TweenPathData d = Compile(ShippedSource("FigureEight.json"));
        // The crossing is two separate waypoints at the same point, one for each pass through the
        // origin.
        Assert.Equal(2, d.wps.Count(p => p == Vector3.zero));
        var g = new PathGeometry(d.pathType, d.resolution);
        g.Build(d.wps, Enumerable.Range(0, d.wps.Length).ToArray(), d.isClosedPath);
        // Samples the built path at 400 fractions from 0 to 0.9975, because a path can swing
        // outside the box between waypoints that all lie within it.
        for (int k = 0; k < 400; k++)
        {
            Vector3 p = g.PointAt(k / 400f);
            Assert.True(MathF.Abs(p.x) <= 25f && MathF.Abs(p.z) <= 25f && p.y == 0f, $"{p} stays within 25 m on the ground");
        }
    }

    [Fact]
    public void Every_member_of_a_source_reaches_the_file_and_reads_back_as_written()
    {
        // The id is above int.MaxValue (2147483647), so it survives only if it is handled as
        // unsigned all the way. The source also mixes enum spellings: pathMode is the number 2,
        // the others are names, and lockRotation is a list whose entries are combined into flags.
        TweenPathData d = Compile("""
            {
              "id": 4000000000, "note": "all members",
              "waypoints": [ { "at": [1, 0, 2], "event": 5 }, { "at": [3.5, 1, -2] }, { "at": [0, 0, 9], "event": 101 } ],
              "isClosedPath": false, "lockRotation": ["X", "Z"], "pathType": "CubicBezier", "pathMode": 2, "resolution": 12,
              "duration": 2.5, "isSpeedBased": true, "delay": 0.5, "easeType": "InOutSine", "loops": 3, "loopType": "Yoyo",
              "updateType": "Normal", "isLocal": true, "orientType": "LookAtPosition", "lookAhead": 0.2, "lookAtPosition": [5.61, 0, 2]
            }
            """);
        // Compiles, writes and parses in turn; the lookup by id throws if the id changed on the
        // way.
        TweenPathData back = TweenPath.ParsePathData(TweenPath.WritePathData(new[] { d }), "round trip")[4000000000];
        Assert.Equal(new[] { new Vector3(1, 0, 2), new Vector3(3.5f, 1, -2), new Vector3(0, 0, 9) }, back.wps);
        // The middle waypoint names no event and gets 0, which keeps the list aligned with the
        // waypoints.
        Assert.Equal(new[] { 5, 0, 101 }, back.eventIds);
        Assert.Equal((false, AxisConstraint.X | AxisConstraint.Z, PathType.CubicBezier, PathMode.TopDown2D, 12, 2.5f, true, 0.5f),
            (back.isClosedPath, back.lockRotation, back.pathType, back.pathMode, back.resolution, back.duration, back.isSpeedBased, back.delay));
        Assert.Equal((Ease.InOutSine, 3, LoopType.Yoyo, UpdateType.Normal, true, TweenPathOrient.LookAtPosition, 0.2f, new Vector3(5.61f, 0, 2)),
            (back.easeType, back.loops, back.loopType, back.updateType, back.isLocal, back.orientType, back.lookAhead, back.lookAtPosition));
    }

    [Fact]
    public void A_source_that_leaves_members_out_gets_the_record_defaults()
    {
        TweenPathData d = Compile("""{ "id": 7, "waypoints": [ { "at": [0, 0, 0] } ] }""");
        // The expected values come from a fresh record, so a changed default needs no edit here.
        var defaults = new TweenPathData();
        Assert.Equal((defaults.isClosedPath, defaults.pathType, defaults.loops, defaults.duration, defaults.orientType, defaults.lockRotation),
            (d.isClosedPath, d.pathType, d.loops, d.duration, d.orientType, d.lockRotation));
        Assert.Equal(new[] { 0 }, d.eventIds);
    }

    [Theory]
    [InlineData("""{ "waypoints": [ { "at": [0, 0, 0] } ] }""", "no \"id\"")]
    [InlineData("""{ "id": 0, "waypoints": [ { "at": [0, 0, 0] } ] }""", "line 1: \"id\" must be a whole number")]
    [InlineData("""{ "id": 1 }""", "path 1 has no \"waypoints\"")]
    [InlineData("""{ "id": 1, "waypoints": [] }""", "at least one")]
    [InlineData("{ \"id\": 1,\n \"waypoints\": [ { \"at\": [0, 0] } ] }", "line 2: waypoint 0 needs \"at\": [x, y, z]")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0], "evnt": 2 } ] }""", "unknown member \"evnt\"")]
    [InlineData("{ \"id\": 1, \"waypoints\": [ { \"at\": [0, 0, 0] } ],\n \"loop\": 2 }", "line 2: unknown member \"loop\"")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "pathType": "Spline" }""", "\"pathType\" cannot be read as PathType")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "pathType": 5 }""", "5 is not a value of \"pathType\"")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "lookAtTransform": "Gate" }""", "cannot hold")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "wps": [[0, 0, 0]] }""", "comes from the waypoint list")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "duration": 0 }""", "\"duration\" must be above 0")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ], "easeType": "Custom" }""", "needs a \"customCurve\"")]
    [InlineData("""{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ] } { }""", "not a JSON object")]
    public void A_broken_source_is_refused_with_the_line_and_the_reason(string json, string reason)
    {
        // Throws accepts only this exact type, so a JSON parser exception that escaped unconverted
        // would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => Compile(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_broken_source_fails_only_its_own_build_and_keeps_the_file_from_being_written()
    {
        using var box = new BuildSandbox(withFont: false);
        box.Write(TweenPathStep.Folder + "a.json", """{ "id": 1, "waypoints": [ { "at": [0, 0, 0] } ] }""");
        // The broken source sits between two good ones by name, and its waypoints are a string
        // where a list is needed.
        box.Write(TweenPathStep.Folder + "b.json", """{ "id": 2, "waypoints": "none" }""");
        box.Write(TweenPathStep.Folder + "c.json", """{ "id": 3, "waypoints": [ { "at": [0, 0, 0] } ] }""");
        Assert.Equal(1, box.Run());
        Assert.Contains("b.json", box.Log);
        Assert.DoesNotContain("a.json", box.Log);
        // One bad source holds back the whole table, so a build never leaves a binary that
        // silently lacks a path.
        Assert.False(File.Exists(box.AssetPath(TweenPath.TweenPathBinaryPath)));
    }

    [Fact]
    public void Two_sources_with_one_id_both_fail_naming_each_other()
    {
        using var box = new BuildSandbox(withFont: false);
        box.Write(TweenPathStep.Folder + "a.json", """{ "id": 5, "waypoints": [ { "at": [0, 0, 0] } ] }""");
        box.Write(TweenPathStep.Folder + "b.json", """{ "id": 5, "waypoints": [ { "at": [1, 0, 0] } ] }""");
        // A file that is not a path source counts as a failure of its own, which makes three
        // together with the two clashing sources.
        box.Write(TweenPathStep.Folder + "notes.txt", "stray");
        Assert.Equal(3, box.Run());
        // Both failures carry the same sentence, with the two paths in the same order, so the
        // count of 2 shows that each source was reported.
        Assert.Equal(2, box.Log.Split('\n').Count(l => l.Contains("path id 5 is used by both Data/TweenPaths/a.json and Data/TweenPaths/b.json")));
        Assert.Contains("notes.txt", box.Log);
        Assert.False(File.Exists(box.AssetPath(TweenPath.TweenPathBinaryPath)));
    }

    /// <summary>
    /// Adds the closing side too: with four waypoints, i = 3 pairs with (3 + 1) % 4 = 0. The sum is
    /// the path's length only when the path is closed.
    /// </summary>
    private static float Perimeter(TweenPathData d)
    {
        float sum = 0f;
        for (int i = 0; i < d.wps.Length; i++) sum += Vector3.Distance(d.wps[i], d.wps[(i + 1) % d.wps.Length]);
        return sum;
    }

    private static void AssertThat(string what, bool condition) => Assert.True(condition, what);
}
