/*
 * Pins the JSON form of the engine's value types in both directions, so that saved data stays
 * readable. Most tests go through JsonConvert with the converters that the constructor registers;
 * others pass their own settings or call a converter directly. Json and Read wrap a single value
 * in JsonSamples.Box under the member v, and AssertSame compares whole samples after a round trip.
 * Registration changes process-wide settings, which is why Dispose resets it after each test.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;

namespace Tessara.Tests.core;

/// <summary>The JSON shapes of engine value types: what is written, what reads back, and how bad input fails.</summary>
public class JsonConverterTests : IDisposable
{
    public JsonConverterTests() => JsonConverters.RegisterDefaults();

    public void Dispose()
    {
        JsonConverters.ResetForTests();
        GC.SuppressFinalize(this);
    }

    private static string Json<T>(T value) => JsonConvert.SerializeObject(new JsonSamples.Box<T> { v = value });

    /// <summary>
    /// Takes the bare JSON of the value and adds the box around it, so callers pass [1,2] and not
    /// an object.
    /// </summary>
    private static T Read<T>(string json) => JsonConvert.DeserializeObject<JsonSamples.Box<T>>("{\"v\":" + json + "}")!.v;

    /// <summary>
    /// Compares member by member, so a failure points at a small group of values. A member added to
    /// Everything needs a line here, or its round trip goes unchecked.
    /// </summary>
    private static void AssertSame(JsonSamples.Everything a, JsonSamples.Everything b)
    {
        Assert.Equal((a.v2, a.v3, a.v4), (b.v2, b.v3, b.v4));
        Assert.True(a.q.Equals(b.q), $"rotation {a.q} came back as {b.q}");
        Assert.Equal((a.c, a.c32, a.r, a.m, a.k), (b.c, b.c32, b.r, b.m, b.k));
        Assert.Equal(a.curve.keys, b.curve.keys);
        Assert.Equal((a.curve.preWrapMode, a.curve.postWrapMode), (b.curve.preWrapMode, b.curve.postWrapMode));
        Assert.Equal(a.noise!.name, b.noise!.name);
        Assert.Equal(a.noise.PositionNoise, b.noise.PositionNoise);
        Assert.Equal(a.noise.OrientationNoise, b.noise.OrientationNoise);
        Assert.Equal(a.ints, b.ints);
        Assert.Equal(a.points, b.points);
    }

    [Fact]
    public void Every_value_type_comes_back_unchanged_through_JSON_text_and_through_BSON()
    {
        JsonSamples.Everything sample = JsonSamples.Sample();

        AssertSame(sample, JsonConvert.DeserializeObject<JsonSamples.Everything>(JsonConvert.SerializeObject(sample))!);
        AssertSame(sample, JsonConvert.DeserializeObject<JsonSamples.Everything>(JsonConvert.SerializeObject(sample, Formatting.Indented))!);

        var ms = new MemoryStream();
        // The writer is disposed before the bytes are taken, so everything has been flushed. That
        // closes the stream too, but ToArray still works on a closed MemoryStream, and the reader
        // gets a fresh stream that starts at 0.
        using (var w = new BsonDataWriter(ms)) JsonSerializer.CreateDefault().Serialize(w, sample);
        using var r = new BsonDataReader(new MemoryStream(ms.ToArray()));
        AssertSame(sample, JsonSerializer.CreateDefault().Deserialize<JsonSamples.Everything>(r)!);
    }

    /// <summary>
    /// The element order is the contract. A rotation puts w first: (0.1, 0.2, 0.3, 0.9) becomes
    /// [0.9,0.1,0.2,0.3]. A matrix goes row by row, so m01 is element 1 and m30 is element 3 * 4 +
    /// 0 = 12. A key follows neither its constructor nor its members: the first argument, 7, ends
    /// up as element 6, and 4 and 3 change places. Enum values are written as numbers.
    /// </summary>
    public static TheoryData<object, string> WrittenShapes() => new()
    {
        { new Vector2(1, 2), "[1.0,2.0]" },
        { new Vector3(1, 2, 3), "[1.0,2.0,3.0]" },
        { new Vector4(1, 2, 3, 4), "[1.0,2.0,3.0,4.0]" },
        { Quaternion.identity, "[1.0,0.0,0.0,0.0]" },
        { new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), "[0.9,0.1,0.2,0.3]" },
        { new Color(1, 0.5f, 0, 0.25f), "[1.0,0.5,0.0,0.25]" },
        { new Color32(1, 2, 3, 255), "[1,2,3,255]" },
        { new Rect(1, 2, 3, 4), "[1.0,2.0,3.0,4.0]" },
        { Matrix4x4.identity, "[1.0,0.0,0.0,0.0,0.0,1.0,0.0,0.0,0.0,0.0,1.0,0.0,0.0,0.0,0.0,1.0]" },
        { new Matrix4x4 { m01 = 2, m30 = 5 }, "[0.0,2.0,0.0,0.0,0.0,0.0,0.0,0.0,0.0,0.0,0.0,0.0,5.0,0.0,0.0,0.0]" },
        { new Keyframe(7, 1, 2, 4, 3, 5) { tangentMode = 6, weightedMode = WeightedMode.Out }, "[1.0,2.0,3.0,4.0,5.0,6,7.0,2]" },
        { new HashSet<int> { 4, 2 }, "[4,2]" },
    };

    [Theory]
    [MemberData(nameof(WrittenShapes))]
    public void Values_are_written_as_positional_arrays(object value, string expected)
    {
        Assert.Equal(expected, JsonConvert.SerializeObject(value));
    }

    [Fact]
    public void A_curve_holds_its_modes_its_key_count_and_each_key_as_indented_JSON_text()
    {
        JsonSamples.Everything s = JsonSamples.Sample();
        var shape = Newtonsoft.Json.Linq.JArray.Parse(JsonConvert.SerializeObject(s.curve));

        // Five elements: two wrap modes, the key count and one text for each of the two keys. The
        // check below reads the first three as 4, 2 and 2, the last being the count.
        Assert.Equal(5, shape.Count);
        Assert.Equal(new[] { 4, 2, 2 }, shape.Take(3).Select(t => (int)t));
        string key = (string)shape[3]!;
        // The line break shows that the key is stored as indented text inside a string, not as a
        // nested array.
        Assert.Contains("\n", key);
        // Parsing the text and printing it without formatting removes the white space, so only the
        // eight values and their order are compared.
        Assert.Equal("[1.0,0.5,0.2,-0.5,0.3,34,0.0,3]", Newtonsoft.Json.Linq.JArray.Parse(key).ToString(Formatting.None));
    }

    [Fact]
    public void A_noise_profile_holds_its_name_then_each_layer_list_as_a_count_and_indented_9_element_texts()
    {
        var shape = Newtonsoft.Json.Linq.JArray.Parse(JsonConvert.SerializeObject(JsonSamples.Shake()));

        // The name and two counts make 3, then one text for the first list and two for the second.
        // The positions are therefore name 0, count 1, text 2, count 3, texts 4 and 5.
        Assert.Equal(3 + 1 + 2, shape.Count);
        Assert.Equal("Shake", (string)shape[0]!);
        Assert.Equal(1, (int)shape[1]);
        // Nine elements are three groups of two numbers and a flag.
        Assert.Equal("[0.5,2.0,false,0.25,3.0,true,0.0,1.5,false]", Newtonsoft.Json.Linq.JArray.Parse((string)shape[2]!).ToString(Formatting.None));
        Assert.Equal(2, (int)shape[3]);
        Assert.Equal("[0.0,0.0,false,0.0,0.0,false,9.0,8.0,true]", Newtonsoft.Json.Linq.JArray.Parse((string)shape[5]!).ToString(Formatting.None));
    }

    [Fact]
    public void Other_accepted_read_forms_and_nulls()
    {
        Assert.Equal(new Vector3(1, 2, 3), Read<Vector3>("{\"x\":1,\"y\":2,\"z\":3}"));
        // Surplus elements are ignored: the 3 is dropped. Too few elements are an error instead.
        Assert.Equal(new Vector2(1, 2), Read<Vector2>("[1,2,3]"));
        Assert.Equal(Vector2.zero, Read<Vector2>("null"));
        // With three elements alpha becomes 1, whereas a null colour two checks down gives the
        // fully clear one.
        Assert.Equal(new Color(1, 0, 0, 1), Read<Color>("[1,0,0]"));
        // Three bytes read with alpha byte 1, the element's own unit, not 255.
        Assert.Equal(new Color32(1, 0, 0, 1), Read<Color32>("[1,0,0]"));
        Assert.Equal(Color.clear, Read<Color>("null"));
        Assert.Equal(Matrix4x4.zero, Read<Matrix4x4>("null"));
        Assert.Equal(default, Read<Keyframe>("null"));
        // A null curve reads as an empty curve, while a null noise profile stays null, so callers
        // must check only the latter.
        AnimationCurve empty = Read<AnimationCurve>("null");
        Assert.NotNull(empty);
        Assert.Equal(0, empty.length);
        Assert.Null(Read<NoiseSettings?>("null"));
        // Json returns the boxed text. The range [5..^1] drops the five characters {"v": in front
        // and the closing brace, which leaves the bare array that Read wraps again.
        Assert.Equal(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity), Read<Vector3>(Json(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity))[5..^1]));
    }

    [Fact]
    public void The_vector_converter_claims_only_switched_on_vectors_and_never_rotations()
    {
        // The second switch is the one for Vector3, as the next two checks show.
        var off3 = new VectorConverter(true, false, true, true);
        Assert.False(off3.CanConvert(typeof(Vector3)));
        Assert.True(off3.CanConvert(typeof(Vector2)));
        // Rotations are declined so that the separate QuaternionConverter gets them when both are
        // registered.
        Assert.False(new VectorConverter().CanConvert(typeof(Quaternion)));

        // Switched off, the package's own handling reads the object form and rejects the array form.
        var plain = JsonSerializer.Create(new JsonSerializerSettings { Converters = { off3 } });
        // The serializer comes from Create, which ignores JsonConvert.DefaultSettings. The
        // registered converters therefore cannot step in and hide what the switched-off one leaves
        // alone.
        Assert.Equal(new Vector3(1, 2, 3), plain.Deserialize<Vector3>(new JsonTextReader(new StringReader("{\"x\":1,\"y\":2,\"z\":3}"))));
        Assert.Throws<JsonSerializationException>(() => plain.Deserialize<Vector3>(new JsonTextReader(new StringReader("[1,2,3]"))));

        // Called directly for a rotation it writes Euler angles, and reads them back the same way.
        var sw = new StringWriter();
        // The writer must be disposed before the text is read, so that nothing stays in its
        // buffer.
        using (var w = new JsonTextWriter(sw)) new VectorConverter().WriteJson(w, Quaternion.identity, plain);
        Assert.Equal("[0.0,0.0,0.0]", sw.ToString());
        Assert.True((Quaternion)ReadDirect("[0,90,0]") == Quaternion.Euler(0, 90, 0));
        Assert.True((Quaternion)ReadDirect("null") == Quaternion.identity);

        object ReadDirect(string json)
        {
            var r = new JsonTextReader(new StringReader(json));
            // ReadJson expects the reader to stand on the first token of the value, while a new
            // reader stands before it.
            r.Read();
            return new VectorConverter().ReadJson(r, typeof(Quaternion), null, plain);
        }
    }

    /// <summary>
    /// The set starts with a 3, so that filling it in place can be told apart from replacing it.
    /// </summary>
    public sealed class SetHolder
    {
        public HashSet<int>? set = new() { 3 };
    }

    /// <summary>
    /// Reading [1,2] into the set that holds 3 gives 1, 2, 3 when the object is reused and 1, 2
    /// when it is replaced. A null follows the same split: Auto keeps the existing set untouched,
    /// Replace assigns null.
    /// </summary>
    [Theory]
    [InlineData(ObjectCreationHandling.Auto, "[1,2]", new[] { 1, 2, 3 })]
    [InlineData(ObjectCreationHandling.Reuse, "[1,2]", new[] { 1, 2, 3 })]
    [InlineData(ObjectCreationHandling.Replace, "[1,2]", new[] { 1, 2 })]
    [InlineData(ObjectCreationHandling.Auto, "null", new[] { 3 })]
    [InlineData(ObjectCreationHandling.Replace, "null", null)]
    public void A_hash_set_is_filled_in_place_unless_objects_are_replaced(ObjectCreationHandling creation, string json, int[]? expected)
    {
        SetHolder h = JsonConvert.DeserializeObject<SetHolder>("{\"set\":" + json + "}", new JsonSerializerSettings { ObjectCreationHandling = creation })!;
        // Both sides are sorted because a hash set promises no order.
        if (expected is null) Assert.Null(h.set);
        else Assert.Equal(expected.Order(), h.set!.Order());
    }

    [Fact]
    public void Hash_set_elements_go_through_the_registered_converters()
    {
        // One element uses the array form and one the object form. Only the vector converter
        // accepts both, so the set must hand its elements to the serializer.
        HashSet<Vector3> set = Read<HashSet<Vector3>>("[[1,2,3],{\"x\":4,\"y\":5,\"z\":6}]");
        Assert.Equal(new HashSet<Vector3> { new(1, 2, 3), new(4, 5, 6) }, set);
    }

    [Fact]
    public void A_vector_sequence_reads_into_lists_arrays_and_interfaces()
    {
        // This converter is not among the registered ones, so it has to be passed in the settings
        // of each call.
        var settings = new JsonSerializerSettings { Converters = { new EnumerableVectorConverter<Vector2>() } };
        var items = new List<Vector2> { new(1, 2), new(3, 4) };
        string json = JsonConvert.SerializeObject(items, settings);

        Assert.Equal("[[1.0,2.0],[3.0,4.0]]", json);
        Assert.Equal(items, JsonConvert.DeserializeObject<List<Vector2>>(json, settings));
        Assert.Equal(items, JsonConvert.DeserializeObject<Vector2[]>(json, settings));
        Assert.Equal(items, JsonConvert.DeserializeObject<IReadOnlyList<Vector2>>(json, settings));
        Assert.Null(JsonConvert.DeserializeObject<List<Vector2>>("null", settings));
        // An element type that is no vector is refused at construction, before any JSON is
        // touched.
        Assert.Throws<ArgumentException>(() => new EnumerableVectorConverter<int>());
    }

    [Fact]
    public void Animation_events_keep_their_integer_parameter_and_time()
    {
        var settings = new JsonSerializerSettings { Converters = { new AnimationEventConverter() } };
        string json = JsonConvert.SerializeObject(new AnimationEvent { intParameter = 7, time = 0.5f, functionName = "Hit" }, settings);
        // Only the integer and the time are written. The function name "Hit" is lost, so an event
        // read back does not carry it.
        Assert.Equal("[7,0.5]", json);
        AnimationEvent e = JsonConvert.DeserializeObject<AnimationEvent>(json, settings)!;
        Assert.Equal((7, 0.5f), (e.intParameter, e.time));
        Assert.Null(JsonConvert.DeserializeObject<AnimationEvent>("null", settings));
    }
}
