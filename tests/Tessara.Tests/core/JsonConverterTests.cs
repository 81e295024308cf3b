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

    public sealed class Box<T>
    {
        public T v = default!;
    }

    public sealed class Everything
    {
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q;
        public Color c;
        public Color32 c32;
        public Rect r;
        public Matrix4x4 m;
        public Keyframe k;
        public AnimationCurve curve = new();
        public NoiseSettings? noise;
        public HashSet<int> ints = new();
        public Vector3[] points = Array.Empty<Vector3>();
    }

    private static string Json<T>(T value) => JsonConvert.SerializeObject(new Box<T> { v = value });

    private static T Read<T>(string json) => JsonConvert.DeserializeObject<Box<T>>("{\"v\":" + json + "}")!.v;

    private static NoiseSettings Shake() => new()
    {
        name = "Shake",
        PositionNoise = new[]
        {
            new NoiseSettings.TransformNoiseParams(new(0.5f, 2f, false), new(0.25f, 3f, true), new(0f, 1.5f, false)),
        },
        OrientationNoise = new[]
        {
            new NoiseSettings.TransformNoiseParams(new(1f, 0.1f, true), new(2f, 0.2f, false), new(3f, 0.3f, true)),
            new NoiseSettings.TransformNoiseParams(default, default, new(9f, 8f, true)),
        },
    };

    private static Everything Sample()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0.5f, -0.5f, 0.2f, 0.3f) { tangentMode = 34, weightedMode = WeightedMode.Both },
            new Keyframe(2.5f, -3f));
        curve.preWrapMode = WrapMode.PingPong;
        curve.postWrapMode = WrapMode.Loop;
        return new Everything
        {
            v2 = new Vector2(1.5f, -2f),
            v3 = new Vector3(0.1f, 1e-7f, -3.25f),
            v4 = new Vector4(1, 2, 3, 4),
            q = Quaternion.Euler(10f, 20f, 30f),
            c = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            c32 = new Color32(1, 128, 254, 255),
            r = new Rect(-1f, 2f, 30f, 40.5f),
            m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 2)),
            k = new Keyframe(1f, 2f, 3f, 4f, 5f, 6f) { tangentMode = 7, weightedMode = WeightedMode.In },
            curve = curve,
            noise = Shake(),
            ints = new HashSet<int> { 5, -1, 9 },
            points = new[] { Vector3.one, new Vector3(4, 5, 6) },
        };
    }

    private static void AssertSame(Everything a, Everything b)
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
        Everything sample = Sample();

        AssertSame(sample, JsonConvert.DeserializeObject<Everything>(JsonConvert.SerializeObject(sample))!);
        AssertSame(sample, JsonConvert.DeserializeObject<Everything>(JsonConvert.SerializeObject(sample, Formatting.Indented))!);

        var ms = new MemoryStream();
        using (var w = new BsonDataWriter(ms)) JsonSerializer.CreateDefault().Serialize(w, sample);
        using var r = new BsonDataReader(new MemoryStream(ms.ToArray()));
        AssertSame(sample, JsonSerializer.CreateDefault().Deserialize<Everything>(r)!);
    }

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
        Everything s = Sample();
        var shape = Newtonsoft.Json.Linq.JArray.Parse(JsonConvert.SerializeObject(s.curve));

        Assert.Equal(5, shape.Count);
        Assert.Equal(new[] { 4, 2, 2 }, shape.Take(3).Select(t => (int)t));
        string key = (string)shape[3]!;
        Assert.Contains("\n", key);
        Assert.Equal("[1.0,0.5,0.2,-0.5,0.3,34,0.0,3]", Newtonsoft.Json.Linq.JArray.Parse(key).ToString(Formatting.None));
    }

    [Fact]
    public void A_noise_profile_holds_its_name_then_each_layer_list_as_a_count_and_indented_9_element_texts()
    {
        var shape = Newtonsoft.Json.Linq.JArray.Parse(JsonConvert.SerializeObject(Shake()));

        Assert.Equal(3 + 1 + 2, shape.Count);
        Assert.Equal("Shake", (string)shape[0]!);
        Assert.Equal(1, (int)shape[1]);
        Assert.Equal("[0.5,2.0,false,0.25,3.0,true,0.0,1.5,false]", Newtonsoft.Json.Linq.JArray.Parse((string)shape[2]!).ToString(Formatting.None));
        Assert.Equal(2, (int)shape[3]);
        Assert.Equal("[0.0,0.0,false,0.0,0.0,false,9.0,8.0,true]", Newtonsoft.Json.Linq.JArray.Parse((string)shape[5]!).ToString(Formatting.None));
    }

    [Fact]
    public void Other_accepted_read_forms_and_nulls()
    {
        Assert.Equal(new Vector3(1, 2, 3), Read<Vector3>("{\"x\":1,\"y\":2,\"z\":3}"));
        Assert.Equal(new Vector2(1, 2), Read<Vector2>("[1,2,3]"));
        Assert.Equal(Vector2.zero, Read<Vector2>("null"));
        Assert.Equal(new Color(1, 0, 0, 1), Read<Color>("[1,0,0]"));
        // Three bytes read with alpha byte 1, the element's own unit, not 255.
        Assert.Equal(new Color32(1, 0, 0, 1), Read<Color32>("[1,0,0]"));
        Assert.Equal(Color.clear, Read<Color>("null"));
        Assert.Equal(Matrix4x4.zero, Read<Matrix4x4>("null"));
        Assert.Equal(default, Read<Keyframe>("null"));
        AnimationCurve empty = Read<AnimationCurve>("null");
        Assert.NotNull(empty);
        Assert.Equal(0, empty.length);
        Assert.Null(Read<NoiseSettings?>("null"));
        Assert.Equal(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity), Read<Vector3>(Json(new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity))[5..^1]));
    }

    [Fact]
    public void The_vector_converter_claims_only_switched_on_vectors_and_never_rotations()
    {
        var off3 = new VectorConverter(true, false, true, true);
        Assert.False(off3.CanConvert(typeof(Vector3)));
        Assert.True(off3.CanConvert(typeof(Vector2)));
        Assert.False(new VectorConverter().CanConvert(typeof(Quaternion)));

        // Switched off, the package's own handling reads the object form and rejects the array form.
        var plain = JsonSerializer.Create(new JsonSerializerSettings { Converters = { off3 } });
        Assert.Equal(new Vector3(1, 2, 3), plain.Deserialize<Vector3>(new JsonTextReader(new StringReader("{\"x\":1,\"y\":2,\"z\":3}"))));
        Assert.Throws<JsonSerializationException>(() => plain.Deserialize<Vector3>(new JsonTextReader(new StringReader("[1,2,3]"))));

        // Called directly for a rotation it writes Euler angles, and reads them back the same way.
        var sw = new StringWriter();
        using (var w = new JsonTextWriter(sw)) new VectorConverter().WriteJson(w, Quaternion.identity, plain);
        Assert.Equal("[0.0,0.0,0.0]", sw.ToString());
        Assert.True((Quaternion)ReadDirect("[0,90,0]") == Quaternion.Euler(0, 90, 0));
        Assert.True((Quaternion)ReadDirect("null") == Quaternion.identity);

        object ReadDirect(string json)
        {
            var r = new JsonTextReader(new StringReader(json));
            r.Read();
            return new VectorConverter().ReadJson(r, typeof(Quaternion), null, plain);
        }
    }

    public sealed class SetHolder
    {
        public HashSet<int>? set = new() { 3 };
    }

    [Theory]
    [InlineData(ObjectCreationHandling.Auto, "[1,2]", new[] { 1, 2, 3 })]
    [InlineData(ObjectCreationHandling.Reuse, "[1,2]", new[] { 1, 2, 3 })]
    [InlineData(ObjectCreationHandling.Replace, "[1,2]", new[] { 1, 2 })]
    [InlineData(ObjectCreationHandling.Auto, "null", new[] { 3 })]
    [InlineData(ObjectCreationHandling.Replace, "null", null)]
    public void A_hash_set_is_filled_in_place_unless_objects_are_replaced(ObjectCreationHandling creation, string json, int[]? expected)
    {
        SetHolder h = JsonConvert.DeserializeObject<SetHolder>("{\"set\":" + json + "}", new JsonSerializerSettings { ObjectCreationHandling = creation })!;
        if (expected is null) Assert.Null(h.set);
        else Assert.Equal(expected.Order(), h.set!.Order());
    }

    [Fact]
    public void Hash_set_elements_go_through_the_registered_converters()
    {
        HashSet<Vector3> set = Read<HashSet<Vector3>>("[[1,2,3],{\"x\":4,\"y\":5,\"z\":6}]");
        Assert.Equal(new HashSet<Vector3> { new(1, 2, 3), new(4, 5, 6) }, set);
    }

    [Fact]
    public void A_vector_sequence_reads_into_lists_arrays_and_interfaces()
    {
        var settings = new JsonSerializerSettings { Converters = { new EnumerableVectorConverter<Vector2>() } };
        var items = new List<Vector2> { new(1, 2), new(3, 4) };
        string json = JsonConvert.SerializeObject(items, settings);

        Assert.Equal("[[1.0,2.0],[3.0,4.0]]", json);
        Assert.Equal(items, JsonConvert.DeserializeObject<List<Vector2>>(json, settings));
        Assert.Equal(items, JsonConvert.DeserializeObject<Vector2[]>(json, settings));
        Assert.Equal(items, JsonConvert.DeserializeObject<IReadOnlyList<Vector2>>(json, settings));
        Assert.Null(JsonConvert.DeserializeObject<List<Vector2>>("null", settings));
        Assert.Throws<ArgumentException>(() => new EnumerableVectorConverter<int>());
    }

    [Fact]
    public void Animation_events_keep_their_integer_parameter_and_time()
    {
        var settings = new JsonSerializerSettings { Converters = { new AnimationEventConverter() } };
        string json = JsonConvert.SerializeObject(new AnimationEvent { intParameter = 7, time = 0.5f, functionName = "Hit" }, settings);
        Assert.Equal("[7,0.5]", json);
        AnimationEvent e = JsonConvert.DeserializeObject<AnimationEvent>(json, settings)!;
        Assert.Equal((7, 0.5f), (e.intParameter, e.time));
        Assert.Null(JsonConvert.DeserializeObject<AnimationEvent>("null", settings));
    }

    public static TheoryData<Type, string, string> BadInput() => new()
    {
        { typeof(Quaternion), "null", "rotation at 'v' must be an array, found null" },
        { typeof(Quaternion), "[1,0,0]", "rotation at 'v' needs 4 elements, found 3" },
        { typeof(Rect), "null", "rectangle at 'v' must be an array, found null" },
        { typeof(Color), "[1,2]", "colour at 'v' needs 3 elements, found 2" },
        { typeof(Color32), "[1,0,300,255]", "32-bit colour at 'v[2]' must be an integer from 0 to 255, found the number 300" },
        { typeof(Color32), "[1,0,0.5,255]", "32-bit colour at 'v[2]' must be an integer from 0 to 255" },
        { typeof(Matrix4x4), "[1,2,3,4,5,6,7,8,9,10,11,12,13,14,15]", "4x4 matrix at 'v' needs 16 elements, found 15" },
        { typeof(Keyframe), "[1,2,3,4,5,\"six\",7,8]", "animation key at 'v[5]' must be a 32-bit integer, found the string \"six\"" },
        { typeof(Vector3), "{\"x\":1,\"y\":2}", "3-component vector at 'v' has no member \"z\"" },
        { typeof(Vector3), "[1,[2],3]", "3-component vector at 'v[1]' must be a number, found an array" },
        { typeof(Vector2), "[1]", "2-component vector at 'v' needs 2 elements, found 1" },
        { typeof(AnimationCurve), "[0,0,2,\"[1,2,3,4,5,6,7,8]\"]", "animation curve at 'v' counts 2 keys but holds 1" },
        { typeof(AnimationCurve), "[0,0,-1]", "counts -1 keys" },
        { typeof(AnimationCurve), "[0,0,1,\"[1,2,3\"]", "animation key at 'v[3]' holds text that is no valid JSON" },
        { typeof(AnimationCurve), "[0,0,1,\"[1,2,3]\"]", "animation key at 'v[3]' needs 8 elements, found 3" },
        { typeof(AnimationCurve), "[0,0,1,7]", "animation curve at 'v[3]' must be a string, found the number 7" },
        { typeof(NoiseSettings), "[\"n\",1,\"[1,2,0,1,2,false,1,2,false]\",0]", "noise layer at 'v[2][2]' must be true or false, found the number 0" },
        { typeof(NoiseSettings), "[\"n\",0,3]", "camera noise profile at 'v' counts 3 layers at element 2 but holds 0 more elements" },
        { typeof(NoiseSettings), "[\"n\",0]", "camera noise profile at 'v' needs 3 elements, found 2" },
        { typeof(HashSet<int>), "{\"a\":1}", "hash set at 'v' must be an array, found an object" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_fails_with_a_package_error_that_names_the_value_and_its_place(Type type, string json, string message)
    {
        Type box = typeof(Box<>).MakeGenericType(type);
        JsonException e = Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject("{\"v\":" + json + "}", box));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Writing_a_missing_rotation_or_rectangle_or_a_wrong_type_fails_with_a_package_error()
    {
        using var w = new JsonTextWriter(new StringWriter());
        var s = JsonSerializer.CreateDefault();
        Assert.Throws<JsonSerializationException>(() => new QuaternionConverter().WriteJson(w, null, s));
        Assert.Throws<JsonSerializationException>(() => new RectConverter().WriteJson(w, null, s));
        Assert.Throws<JsonSerializationException>(() => new KeyframeConverter().WriteJson(w, Vector3.one, s));
        Assert.Throws<JsonSerializationException>(() => new ColorConverter().WriteJson(w, "red", s));
        Assert.Equal("null", JsonConvert.SerializeObject(null, new Matrix4x4Converter()));
    }

    [Fact]
    public void Hundreds_of_damaged_saves_fail_only_with_package_errors_that_say_where()
    {
        string json = JsonConvert.SerializeObject(Sample());
        const string noise = "[]{},:\"-.0123456789eE tfnxyz";
        var random = new Random(133);
        int failures = 0;
        for (int i = 0; i < 300; i++)
        {
            var text = new System.Text.StringBuilder(json);
            switch (i % 3)
            {
                case 0:
                    text.Length = random.Next(1, json.Length);
                    break;
                case 1:
                    for (int n = random.Next(1, 4); n > 0; n--) text[random.Next(text.Length)] = noise[random.Next(noise.Length)];
                    break;
                default:
                    for (int n = random.Next(1, 4); n > 0; n--) text.Insert(random.Next(text.Length + 1), noise[random.Next(noise.Length)]);
                    break;
            }
            try
            {
                _ = JsonConvert.DeserializeObject<Everything>(text.ToString());
            }
            catch (JsonException e)
            {
                failures++;
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
        Assert.True(failures > 150, $"only {failures} of 300 damaged saves failed");
    }

    [Fact]
    public void Shared_converters_give_the_same_answers_from_many_threads_at_once()
    {
        string json = JsonConvert.SerializeObject(Sample());
        var results = new string[64];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = JsonConvert.SerializeObject(JsonConvert.DeserializeObject<Everything>(json)));
        Assert.All(results, r => Assert.Equal(json, r));
    }
}
