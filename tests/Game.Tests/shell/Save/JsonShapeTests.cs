/*
 * Pins the exact text that JsonExtensions writes and what it accepts back, for the player's
 * basics, the smaller shapes used by other keys, dates, vectors and BSON.
 * JsonConvert.DefaultSettings is shared by the whole process, so the constructor clears it and
 * registers the game's converters, and Dispose puts the former settings back. FirstRunLike and
 * FirstRunLikeText are the same data as object and as text, and have to be changed together.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Game.Tests.shell.Save;

/// <summary>
/// The saved JSON is a file format: these texts are what the store holds, written through the converters start-up
/// registers. A change here breaks every save already on a player's disk.
/// </summary>
public class JsonShapeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the settings the
    /// constructor is about to clear.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _before = JsonConvert.DefaultSettings;

    public JsonShapeTests()
    {
        JsonConverters.ResetForTests();
        // Cleared before registering, so the tests see what RegisterDefaults sets up and nothing
        // left over from other code in the process.
        JsonConvert.DefaultSettings = null;
        JsonConverters.RegisterDefaults();
    }

    public void Dispose()
    {
        JsonConverters.ResetForTests();
        // Put back after the reset, so that whatever the reset leaves in DefaultSettings is
        // replaced.
        JsonConvert.DefaultSettings = _before;
        GC.SuppressFinalize(this);
    }

    /// <summary>A record of the shapes the feature keys use beside the basics.</summary>
    public sealed class Dated
    {
        /// <summary>
        /// The field names go into the JSON as they are, so renaming one would change the expected
        /// text of the date test.
        /// </summary>
        public DateTime dataTime;
        public uint[] ids = [];
        public Vector3 pos;
    }

    internal static PlayerBasicData FirstRunLike()
    {
        var data = new PlayerBasicData
        {
            UserName = "小花豹",
            DeviceID = "0123456789abcdef0123456789abcdef",
            UseAnimalEntityType = eEntityType.Leopard,
            UseAnimalSkinId = 1,
            UseCopyID = 2,
            PVP_HighestWeightScore = 37,
        };
        // The ids are added out of numeric order (1, 2, 1001, 30), and the text lists them the
        // same way: entries are written as inserted, not sorted. Whole counts get a decimal, 100
        // becoming 100.0, because they are doubles.
        data.Items[1] = 100;
        data.Items[2] = 0;
        data.Items[1001] = 1;
        data.Items[30] = 1.5;
        data.ObtainZooPanelWithLevel[1] = 0;
        data.ObtainZooPanelWithLevel[7] = 3;
        return data;
    }

    /// <summary>
    /// Member order, number format and names are all part of the comparison. The levels stay
    /// integers (0 and 3) beside the double counts, and Leopard appears as 1.
    /// </summary>
    public const string FirstRunLikeText =
        "{\"UserName\":\"小花豹\",\"DeviceID\":\"0123456789abcdef0123456789abcdef\",\"Items\":{\"1\":100.0,\"2\":0.0,\"1001\":1.0,\"30\":1.5}," +
        "\"ObtainZooPanelWithLevel\":{\"1\":0,\"7\":3},\"UseAnimalEntityType\":1,\"UseAnimalSkinId\":1,\"UseCopyID\":2,\"PVP_HighestWeightScore\":37}";

    [Fact]
    public void The_basics_are_eight_members_in_order_with_decimal_keys_double_counts_and_the_animal_as_its_number()
    {
        Assert.Equal(FirstRunLikeText, JsonExtensions.ToJson(FirstRunLike()));
        Assert.Equal(
            "{\"UserName\":null,\"DeviceID\":null,\"Items\":{},\"ObtainZooPanelWithLevel\":{},\"UseAnimalEntityType\":0,\"UseAnimalSkinId\":0,\"UseCopyID\":0,\"PVP_HighestWeightScore\":0}",
            JsonExtensions.ToJson(new PlayerBasicData()));
    }

    [Fact]
    public void The_basics_read_back_to_the_same_text()
    {
        PlayerBasicData back = JsonExtensions.ToObject<PlayerBasicData>(FirstRunLikeText)!;
        Assert.Equal("小花豹", back.UserName);
        Assert.Equal(eEntityType.Leopard, back.UseAnimalEntityType);
        Assert.Equal(1.5, back.GetItemCount(30));
        // Writing the result again compares all members at once, including the order of the map
        // entries, which the single checks above leave out.
        Assert.Equal(FirstRunLikeText, JsonExtensions.ToJson(back));
    }

    [Fact]
    public void Saved_basics_of_an_older_shape_keep_the_defaults_of_what_they_leave_out_and_null_maps_read_as_empty()
    {
        PlayerBasicData partial = JsonExtensions.ToObject<PlayerBasicData>("{\"UserName\":\"狼\",\"Items\":null}")!;
        Assert.Equal("狼", partial.UserName);
        // An explicit null and a missing member both end as an empty map, so code using the basics
        // can index or count without a null check.
        Assert.Empty(partial.Items);
        Assert.Empty(partial.ObtainZooPanelWithLevel);
        Assert.Equal(0u, partial.UseCopyID);
    }

    /// <summary>
    /// Enum keys are written by name ("Background"), whereas an enum value such as the animal type
    /// in the basics is written as its number. Integer keys become decimal strings, and empty
    /// collections are written out as [] or {}, not as null.
    /// </summary>
    public static TheoryData<string, object?> SharedShapes() => new()
    {
        { "null", null },
        { "{\"3\":-1,\"1001\":2}", new Dictionary<uint, int> { [3] = -1, [1001] = 2 } },
        { "{\"Background\":true,\"Ui\":false,\"SceneEffect\":true}", new Dictionary<AudioChannel, bool> { [AudioChannel.Background] = true, [AudioChannel.Ui] = false, [AudioChannel.SceneEffect] = true } },
        { "{\"12\":{\"Key\":1001,\"Value\":3}}", MapOf(12, 1001, 3) },
        { "[4,1,9]", new uint[] { 4, 1, 9 } },
        { "[]", Array.Empty<uint>() },
        { "{}", new Dictionary<uint, int>() },
    };

    /// <summary>
    /// Builds a map with one entry; MapOf(12, 1001, 3) is expected as key 12 holding an object
    /// whose Key is 1001 and Value is 3.
    /// </summary>
    private static Map<uint, uint, uint> MapOf(uint key, uint path, uint step)
    {
        var map = new Map<uint, uint, uint>();
        map.TryAdd(key, path, step);
        return map;
    }

    [Theory]
    [MemberData(nameof(SharedShapes))]
    public void The_shared_shapes_are_written_exactly_so(string text, object? value)
    {
        Assert.Equal(text, JsonExtensions.ToJson(value));
    }

    [Fact]
    public void A_date_is_written_in_ISO_8601_local_time_with_its_offset_and_reads_back_as_the_same_local_time()
    {
        var when = new DateTime(2026, 3, 1, 8, 30, 5, DateTimeKind.Local);
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(when);
        // The offset is taken from the machine for that very date, so the test holds in whatever
        // time zone it runs. The custom TimeSpan format drops the sign, which is therefore added
        // by hand: minus 3 h 30 min gives "-03:30".
        string zone = (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString("hh\\:mm", CultureInfo.InvariantCulture);
        var dated = new Dated { dataTime = when, ids = [1, 2], pos = new Vector3(1, 2.5f, -3) };

        string text = JsonExtensions.ToJson(dated);
        // The vector is written as a bare array of three numbers, without member names.
        Assert.Equal("{\"dataTime\":\"2026-03-01T08:30:05" + zone + "\",\"ids\":[1,2],\"pos\":[1.0,2.5,-3.0]}", text);

        Dated back = JsonExtensions.ToObject<Dated>(text)!;
        Assert.Equal(when, back.dataTime);
        // Checked separately because DateTime equality compares ticks and ignores Kind.
        Assert.Equal(DateTimeKind.Local, back.dataTime.Kind);
        Assert.Equal(new uint[] { 1, 2 }, back.ids);
    }

    [Fact]
    public void Calls_from_many_threads_at_once_each_get_their_own_text()
    {
        string[][] results = new string[8][];
        Parallel.For(0, 8, t =>
        {
            results[t] = new string[200];
            // Each pair of t and i has its own text, for instance {"3":17} for thread 3 and step
            // 17, so a writer or buffer shared between threads would show as a wrong or mixed
            // string.
            for (int i = 0; i < 200; i++) results[t][i] = JsonExtensions.ToJson(new Dictionary<uint, int> { [(uint)t] = i });
        });
        for (int t = 0; t < 8; t++)
        {
            for (int i = 0; i < 200; i++) Assert.Equal($"{{\"{t}\":{i}}}", results[t][i]);
        }
    }

    /// <summary>
    /// In order: text after the end, a map key that is not a number, an array in place of a map, a
    /// text cut off, and an array in place of the whole object.
    /// </summary>
    [Theory]
    [InlineData("{\"UserName\":\"a\"} trailing")]
    [InlineData("{\"Items\":{\"coins\":1}}")]
    [InlineData("{\"Items\":[1,2]}")]
    [InlineData("{\"UserName\":")]
    [InlineData("[1,2]")]
    public void A_text_that_is_not_of_the_basics_shape_fails_with_a_JSON_error(string text)
    {
        // ThrowsAny also accepts subclasses, so reader and serialisation errors of the JSON
        // library both pass; a caller can catch JsonException for them all.
        Assert.ThrowsAny<JsonException>(() => JsonExtensions.ToObject<PlayerBasicData>(text));
    }

    [Fact]
    public void BSON_round_trips_and_a_file_written_over_a_longer_one_holds_only_the_new_document()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("bson").FullName, "data.bytes");
        try
        {
            // The first document is over 500 bytes and the second far shorter. Were the file not
            // cut to length, old bytes would follow the new document and the comparison with the
            // in-memory bytes would fail.
            var big = new Dictionary<string, string> { ["a"] = new string('x', 500) };
            JsonExtensions.ToBson(big, file);
            var small = new Dictionary<string, uint> { ["id"] = 7 };
            JsonExtensions.ToBson(small, file);
            byte[] bytes = File.ReadAllBytes(file);
            Assert.Equal(JsonExtensions.ToBson(small), bytes);
            var back = (Dictionary<string, uint>)JsonExtensions.ToObject(bytes, typeof(Dictionary<string, uint>), null)!;
            Assert.Equal(7u, back["id"]);

            // The top level of BSON is a document, and an array is stored there with its indexes
            // as keys. This call passes the array type as third argument, where the map above
            // passes null.
            byte[] list = JsonExtensions.ToBson(new uint[] { 3, 4 });
            Assert.Equal(new uint[] { 3, 4 }, (uint[])JsonExtensions.ToObject(list, typeof(uint[]), typeof(uint[]))!);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }
}
