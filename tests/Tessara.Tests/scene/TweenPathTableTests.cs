/*
 * Pins down the binary path file by writing records, loading them through the loader and comparing
 * the resulting static table. WritePathData turns records into one BSON document keyed by id, and
 * loading parses it and fills PathDataDict. Hand-built documents cover what the writer would not
 * produce: missing members, wrong shapes and bytes that are no BSON. Failures are judged by the
 * reported code, the log and what remains in the table.
 */
using Engine;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Linq;

namespace Tessara.Tests.scene;

/// <summary>The path data file: its layout, a full round trip, defaults for missing members, and files that fail to load or parse.</summary>
public class TweenPathTableTests : TweenPathTest
{
    /// <summary>
    /// Apart from the empty scene reference, the settings differ from their defaults, so a member
    /// that is dropped on the way shows up in the round trip. The id lies above 2147483647 and
    /// would not fit a signed 32-bit integer.
    /// </summary>
    private static TweenPathData Everything() => new()
    {
        id = 3000000001,
        wps = new[] { new Vector3(1, 2, 3), new Vector3(-4.5f, 0, 6.25f) },
        isClosedPath = false,
        lockRotation = AxisConstraint.Y | AxisConstraint.Z,
        pathType = PathType.CubicBezier,
        pathMode = PathMode.TopDown2D,
        resolution = 24,
        duration = 3.5f,
        isSpeedBased = true,
        delay = 0.25f,
        eventIds = new[] { 2, 101 },
        easeType = Ease.Custom,
        customCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        loops = 4,
        loopType = LoopType.Incremental,
        updateType = UpdateType.Normal,
        isLocal = true,
        orientType = TweenPathOrient.LookAtPosition,
        lookAhead = 0.3f,
        lookAtTransform = null,
        lookAtPosition = new Vector3(5.61f, 0, 2),
    };

    [Fact]
    public void The_file_is_one_document_of_records_by_decimal_id_with_vectors_as_arrays_and_enumerations_as_integers()
    {
        byte[] file = TweenPath.WritePathData(new[] { Everything() });
        using var reader = new BsonDataReader(new MemoryStream(file));
        var doc = (JObject)JToken.ReadFrom(reader);
        JObject record = (JObject)doc["3000000001"]!;
        Assert.Equal(3000000001L, (long)record["id"]!);
        Assert.Equal(new[] { 1f, 2f, 3f }, record["wps"]![0]!.Select(v => (float)v));
        // Y and Z are flags, 4 + 8 = 12. The enumerations are stored as bare numbers, so
        // renumbering their members would change the meaning of files already written.
        Assert.Equal(12, (int)record["lockRotation"]!);
        Assert.Equal(2, (int)record["pathType"]!);
        Assert.Equal(37, (int)record["easeType"]!);
        Assert.Equal(JTokenType.Null, record["lookAtTransform"]!.Type);
        Assert.Equal(JTokenType.Array, record["customCurve"]!.Type);
        // Compares names and order together, so adding, renaming or moving a member fails here
        // until the list is brought into line.
        Assert.Equal(new[] { "id", "wps", "isClosedPath", "lockRotation", "pathType", "pathMode", "resolution", "duration", "isSpeedBased", "delay",
            "eventIds", "easeType", "customCurve", "loops", "loopType", "updateType", "isLocal", "orientType", "lookAhead", "lookAtTransform", "lookAtPosition" },
            record.Properties().Select(p => p.Name));
    }

    [Fact]
    public void Loading_the_file_fills_the_table_with_every_field_as_written_and_releases_the_file()
    {
        TweenPathData written = Everything();
        Assert.Equal(0, LoadPaths(written, Line(1, 3)));
        AssertThat("the file is released after parsing", !LoaderMgr.IsCached(TweenPath.TweenPathBinaryPath));
        TweenPathData read = TweenPath.PathDataDict[3000000001];
        // Arrays are compared element by element, since reading creates new ones.
        Assert.Equal(written.wps, read.wps);
        Assert.Equal(written.eventIds, read.eventIds);
        Assert.Equal((written.isClosedPath, written.lockRotation, written.pathType, written.pathMode, written.resolution, written.duration, written.isSpeedBased, written.delay),
            (read.isClosedPath, read.lockRotation, read.pathType, read.pathMode, read.resolution, read.duration, read.isSpeedBased, read.delay));
        Assert.Equal((written.easeType, written.loops, written.loopType, written.updateType, written.isLocal, written.orientType, written.lookAhead, written.lookAtPosition),
            (read.easeType, read.loops, read.loopType, read.updateType, read.isLocal, read.orientType, read.lookAhead, read.lookAtPosition));
        // The curve that was read is a separate object, so its keys are compared and not the curve
        // itself.
        Assert.Equal(written.customCurve!.keys, read.customCurve!.keys);
        Assert.Null(read.lookAtTransform);
        Assert.Equal(2, TweenPath.PathDataDict.Count);
    }

    [Fact]
    public void A_record_keeps_the_defaults_of_the_members_it_lacks_and_a_scene_reference_in_the_file_reads_as_none()
    {
        // Record 12 has only its id, two waypoints and a text where the scene reference belongs.
        // Record 13 is empty, and is still found under 13 because the table takes its key from the
        // document.
        var doc = new JObject
        {
            ["12"] = new JObject { ["id"] = 12, ["wps"] = new JArray(new JArray(0, 0, 0), new JArray(1, 0, 0)), ["lookAtTransform"] = "Some/Object" },
            ["13"] = new JObject(),
        };
        WriteFile(Bson(doc));
        Assert.Equal(0, Load());
        TweenPathData d = TweenPath.PathDataDict[12], empty = TweenPath.PathDataDict[13];
        // Supplies the expected lookAtPosition, which the test does not spell out; the other
        // defaults are written as literals so that a change to them is noticed.
        var defaults = new TweenPathData();
        Assert.Equal((true, AxisConstraint.X, PathType.CatmullRom, PathMode.Full3D, 10, 1f, false, 0f), (d.isClosedPath, d.lockRotation, d.pathType, d.pathMode, d.resolution, d.duration, d.isSpeedBased, d.delay));
        Assert.Equal((Ease.Linear, -1, LoopType.Restart, UpdateType.Late, false, TweenPathOrient.ToPath, 0.1f), (d.easeType, d.loops, d.loopType, d.updateType, d.isLocal, d.orientType, d.lookAhead));
        Assert.Null(d.eventIds);
        Assert.Null(d.lookAtTransform);
        // A record without waypoints gets an empty array, not null, while missing event ids stay
        // null.
        Assert.Empty(empty.wps);
        Assert.Equal(defaults.lookAtPosition, d.lookAtPosition);
    }

    [Fact]
    public void A_file_that_does_not_parse_is_logged_with_its_name_reports_a_failure_and_keeps_the_table()
    {
        Assert.Equal(0, LoadPaths(Line(1, 3)));
        // Clears what the good load may have logged, so that Assert.Single counts only the
        // failure's message.
        Log.Clear();
        WriteFile("not a BSON document"u8.ToArray());
        Assert.Equal((int)LocalCode.INVALID_JSON, Load());
        string error = Assert.Single(Log.Errors);
        Assert.Contains(TweenPath.TweenPathBinaryPath, error);
        // Path 1 comes from the earlier load, so a failed parse must leave the table as it was and
        // not empty it first.
        Assert.True(TweenPath.PathDataDict.ContainsKey(1), "the earlier table is kept");
        AssertThat("the file is released after the failure too", !LoaderMgr.IsCached(TweenPath.TweenPathBinaryPath));
    }

    [Fact]
    public void A_record_of_the_wrong_shape_fails_the_whole_file()
    {
        // This is valid BSON, so the failure comes from turning a text into waypoints and not from
        // reading the document.
        WriteFile(Bson(new JObject { ["5"] = new JObject { ["wps"] = "everywhere" } }));
        Assert.Equal((int)LocalCode.INVALID_JSON, Load());
        // No table was loaded before, so an empty one shows that nothing of the failed file was
        // kept.
        Assert.Empty(TweenPath.PathDataDict);
    }

    [Fact]
    public void A_missing_file_is_logged_with_the_loader_code_and_reported_with_it()
    {
        // No path file has been written in this test, so the loader itself fails and its code is
        // passed on unchanged, both to the callback and into the message.
        int code = Load();
        Assert.NotEqual(0, code);
        Assert.Contains(Log.Errors, e => e.Contains($"加载动画路径数据失败，返回值：{code}"));
    }

    [Fact]
    public void Freeing_the_table_leaves_no_path_to_play_and_writing_two_paths_of_one_id_is_refused()
    {
        LoadPaths(Line(1, 3));
        TweenPath.FreePathDictionary();
        Assert.Empty(TweenPath.PathDataDict);
        // With the table freed the id is unknown, and playing it answers false instead of
        // throwing.
        Assert.False(Walker(Vector3.zero).PlayByPathID(1, 0, true));
        // The two records share id 2 and differ in their number of points; the document holds one
        // entry per id, so the writer throws and does not pick one.
        Assert.Throws<ArgumentException>(() => TweenPath.WritePathData(new[] { Line(2, 2), Line(2, 3) }));
    }

    [Fact]
    public void A_clone_copies_every_field_and_shares_the_arrays()
    {
        TweenPathData a = Everything();
        TweenPathData b = a.Clone();
        Assert.NotSame(a, b);
        // The copy is shallow: changing an element of the clone's waypoints changes the original
        // too, whereas assigning a new array to the clone does not.
        Assert.Same(a.wps, b.wps);
        Assert.Same(a.customCurve, b.customCurve);
        Assert.Equal(a.lookAtPosition, b.lookAtPosition);
        Assert.Equal(a.id, b.id);
    }

    private static byte[] Bson(JObject doc)
    {
        var ms = new MemoryStream();
        // The writer has to be disposed before the bytes are taken, so that everything is flushed;
        // ToArray still works on a MemoryStream that was closed with it.
        using (var w = new BsonDataWriter(ms)) doc.WriteTo(w);
        return ms.ToArray();
    }
}
