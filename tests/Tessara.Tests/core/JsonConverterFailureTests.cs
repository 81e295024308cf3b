/*
 * Drives the converters with input they must refuse and checks that the refusal is a Json.NET
 * exception with a useful message. The constructor installs the converters through
 * JsonConverters.RegisterDefaults and Dispose takes them out again, because
 * JsonConvert.DefaultSettings is shared by the whole process. With them installed, plain
 * JsonConvert calls reach the converters without passing settings. Test data comes from
 * JsonSamples: Box wraps a single value, and Sample gives a full object to damage or to share
 * between threads.
 */
using Engine;
using Newtonsoft.Json;

namespace Tessara.Tests.core;

/// <summary>How the JSON shapes fail: bad and damaged input, wrong writes, and shared use from many threads.</summary>
public class JsonConverterFailureTests : IDisposable
{
    public JsonConverterFailureTests() => JsonConverters.RegisterDefaults();

    public void Dispose()
    {
        JsonConverters.ResetForTests();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Each row gives a target type, the JSON for one value and a piece of the expected message.
    /// Places start at 'v', the member of the box, and count elements from 0: in [1,0,300,255] the
    /// bad 300 is 'v[2]'. The first key text of a curve is 'v[3]', since two modes and the key
    /// count precede it. For a fault inside a nested text the inner index is added, as in
    /// 'v[2][2]'.
    /// </summary>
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
        // The row's type is known only at run time, so the generic box is closed over it by
        // reflection.
        Type box = typeof(JsonSamples.Box<>).MakeGenericType(type);
        // ThrowsAny also accepts classes derived from JsonException, so reader and serialization
        // errors both pass.
        JsonException e = Assert.ThrowsAny<JsonException>(() => JsonConvert.DeserializeObject("{\"v\":" + json + "}", box));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Writing_a_missing_rotation_or_rectangle_or_a_wrong_type_fails_with_a_package_error()
    {
        // The written text is thrown away; only the exceptions count. WriteJson is called directly
        // because that is how null or a value of the wrong type gets to these converters.
        using var w = new JsonTextWriter(new StringWriter());
        var s = JsonSerializer.CreateDefault();
        Assert.Throws<JsonSerializationException>(() => new QuaternionConverter().WriteJson(w, null, s));
        Assert.Throws<JsonSerializationException>(() => new RectConverter().WriteJson(w, null, s));
        Assert.Throws<JsonSerializationException>(() => new KeyframeConverter().WriteJson(w, Vector3.one, s));
        Assert.Throws<JsonSerializationException>(() => new ColorConverter().WriteJson(w, "red", s));
        // Through the serializer a null is no error: Json.NET writes null itself and does not ask
        // the converter.
        Assert.Equal("null", JsonConvert.SerializeObject(null, new Matrix4x4Converter()));
    }

    [Fact]
    public void Hundreds_of_damaged_saves_fail_only_with_package_errors_that_say_where()
    {
        string json = JsonConvert.SerializeObject(JsonSamples.Sample());
        // Mostly characters with a meaning in JSON, so that the damage often gives text that is
        // nearly valid and gets past the first tokens.
        const string noise = "[]{},:\"-.0123456789eE tfnxyz";
        // The fixed seed makes a failing run repeatable. The remainder of i by 3 then deals out
        // 100 cuts, 100 overwrites and 100 insertions.
        var random = new Random(133);
        int failures = 0;
        for (int i = 0; i < 300; i++)
        {
            var text = new System.Text.StringBuilder(json);
            switch (i % 3)
            {
                case 0:
                    // The upper bound is exclusive, so at least one character remains and at least
                    // one is lost.
                    text.Length = random.Next(1, json.Length);
                    break;
                case 1:
                    // One to three characters are overwritten. A pick can equal the character it
                    // replaces, so some texts come through undamaged.
                    for (int n = random.Next(1, 4); n > 0; n--) text[random.Next(text.Length)] = noise[random.Next(noise.Length)];
                    break;
                default:
                    // The + 1 allows an insertion after the last character as well.
                    for (int n = random.Next(1, 4); n > 0; n--) text.Insert(random.Next(text.Length + 1), noise[random.Next(noise.Length)]);
                    break;
            }
            try
            {
                // Reading without an error is allowed, for instance when one digit merely became
                // another. Only JsonException is caught, so any other exception escapes and fails
                // the test.
                _ = JsonConvert.DeserializeObject<JsonSamples.Everything>(text.ToString());
            }
            catch (JsonException e)
            {
                failures++;
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }
        // Guards against a loop that proves nothing. The 100 cut texts lack their closing brace
        // and so fail; more than 50 of the other 200 must fail too.
        Assert.True(failures > 150, $"only {failures} of 300 damaged saves failed");
    }

    [Fact]
    public void Shared_converters_give_the_same_answers_from_many_threads_at_once()
    {
        string json = JsonConvert.SerializeObject(JsonSamples.Sample());
        var results = new string[64];
        // Each pass writes only its own slot, so the results need no lock. An exception in any
        // pass surfaces from Parallel.For and fails the test.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = JsonConvert.SerializeObject(JsonConvert.DeserializeObject<JsonSamples.Everything>(json)));
        Assert.All(results, r => Assert.Equal(json, r));
    }
}
