/*
 * Pins the JSON forms that VectorConverter and ColorConverter write and accept, since stored
 * settings must stay readable. Read and Write run Json.NET with both converters unless a test
 * passes its own. The tests cover bare arrays, the object form of vectors, null, and inputs that
 * are too long, too short or of the wrong type. Rotations are tested by calling the converter
 * directly, because it does not claim them through CanConvert.
 */
using Engine;
using Newtonsoft.Json;

namespace Tessara.Tests.core;

/// <summary>The vector and colour shapes that the settings assets are stored in.</summary>
public class SettingsJsonShapeTests
{
    private static readonly JsonConverter[] Both = { new VectorConverter(), new ColorConverter() };

    /// <summary>
    /// An empty params array selects both converters, so a caller cannot use these helpers to run
    /// without any converter.
    /// </summary>
    private static T Read<T>(string json, params JsonConverter[] converters) =>
        JsonConvert.DeserializeObject<T>(json, converters.Length == 0 ? Both : converters)!;

    private static string Write(object value, params JsonConverter[] converters) =>
        JsonConvert.SerializeObject(value, converters.Length == 0 ? Both : converters);

    [Fact]
    public void Vectors_are_written_as_bare_arrays()
    {
        Assert.Equal("[1.0,2.0]", Write(new Vector2(1f, 2f)));
        Assert.Equal("[1.0,2.0,3.0]", Write(new Vector3(1f, 2f, 3f)));
        Assert.Equal("[1.0,2.0,3.0,4.5]", Write(new Vector4(1f, 2f, 3f, 4.5f)));
    }

    /// <summary>
    /// Surplus elements are dropped, and a null or string token in place of the whole vector gives
    /// zero instead of an error.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]", 1f, 2f, 3f)]
    [InlineData("{ \"x\": 1, \"y\": 2, \"z\": 3 }", 1f, 2f, 3f)]
    [InlineData("[1, 2, 3, 4]", 1f, 2f, 3f)]
    [InlineData("null", 0f, 0f, 0f)]
    [InlineData("\"text\"", 0f, 0f, 0f)]
    public void A_three_component_vector_reads_from_an_array_the_older_object_form_or_nothing(string json, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), Read<Vector3>(json));
    }

    [Fact]
    public void A_two_component_vector_ignores_extra_elements_and_reads_null_as_zero()
    {
        Assert.Equal(new Vector2(1f, 2f), Read<Vector2>("[1, 2, 3]"));
        Assert.Equal(Vector2.zero, Read<Vector2>("null"));
        // A vector read from a string token consumes only that token, so the fields after it still read.
        SystemSetting s = JsonConvert.DeserializeObject<SystemSetting>("{ \"camRotationOffset\": \"?\", \"camDistance\": 5 }", Both)!;
        Assert.Equal((Vector2.zero, 5f), (s.camRotationOffset, s.camDistance));
    }

    /// <summary>
    /// Leniency ends inside the value: a string in place of a whole vector reads as zero, but a
    /// string as one element fails, as does any component that is absent.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{ \"x\": 1 }")]
    [InlineData("[1, \"two\"]")]
    public void A_short_array_or_a_missing_member_fails(string json)
    {
        Assert.ThrowsAny<Exception>(() => Read<Vector2>(json));
    }

    [Fact]
    public void Each_vector_kind_is_claimed_only_while_its_switch_is_on_and_rotations_never()
    {
        var all = new VectorConverter();
        // The second switch is the one for Vector3; turning it off leaves the other kinds claimed.
        var noV3 = new VectorConverter(true, false, true, true);

        Assert.True(all.CanConvert(typeof(Vector2)) && all.CanConvert(typeof(Vector3)) && all.CanConvert(typeof(Vector4)));
        Assert.False(all.CanConvert(typeof(Quaternion)));
        Assert.False(noV3.CanConvert(typeof(Vector3)));
        Assert.True(noV3.CanConvert(typeof(Vector2)));
    }

    [Fact]
    public void A_rotation_written_directly_gives_its_euler_angles_and_null_reads_as_identity()
    {
        var sb = new System.Text.StringBuilder();
        using (var w = new JsonTextWriter(new StringWriter(sb)))
        {
            // WriteJson is called directly because a serializer asks CanConvert first, and that
            // refuses Quaternion.
            new VectorConverter().WriteJson(w, Quaternion.identity, JsonSerializer.CreateDefault());
        }
        // Compared as numbers: the engine's Euler conversion may give a negative zero.
        Assert.Equal(new[] { 0f, 0f, 0f }, JsonConvert.DeserializeObject<float[]>(sb.ToString()));

        using var r = new JsonTextReader(new StringReader("null"));
        // A new reader stands before the first token, so it must be advanced onto the null before
        // PopulateQuaternion looks at it.
        r.Read();
        Assert.Equal(Quaternion.identity, VectorConverter.PopulateQuaternion(r));
    }

    /// <summary>
    /// Three elements give alpha 1 and a fifth element is ignored. Null gives zero in every
    /// channel, alpha included, so it is not the same as leaving alpha out.
    /// </summary>
    [Theory]
    [InlineData("[1, 0, 0]", 1f, 0f, 0f, 1f)]
    [InlineData("[0.25, 0.5, 0.75, 0.5]", 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData("[0.25, 0.5, 0.75, 0.5, 9]", 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData("null", 0f, 0f, 0f, 0f)]
    public void A_float_colour_reads_from_three_or_four_elements(string json, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), Read<Color>(json));
    }

    [Fact]
    public void A_32_bit_colour_without_alpha_gets_the_byte_one_not_255()
    {
        Assert.Equal(new Color32(1, 0, 0, 1), Read<Color32>("[1, 0, 0]"));
        Assert.Equal(new Color32(10, 20, 30, 40), Read<Color32>("[10, 20, 30, 40]"));
        // Null gives alpha 0, whereas an array without alpha gives 1.
        Assert.Equal(default, Read<Color32>("null"));
    }

    /// <summary>
    /// A channel must fit a byte, so 256 and -1 fail instead of wrapping round. Unlike a vector, a
    /// colour also rejects a string token.
    /// </summary>
    [Theory]
    [InlineData("[1, 0]")]
    [InlineData("[256, 0, 0, 0]")]
    [InlineData("[-1, 0, 0]")]
    [InlineData("\"red\"")]
    public void A_colour_that_is_too_short_or_out_of_byte_range_fails(string json)
    {
        Assert.ThrowsAny<Exception>(() => Read<Color32>(json));
    }

    [Fact]
    public void A_colour_round_trips_through_its_array_shape()
    {
        var c = new Color(0.95f, 0.25f, 0.2f, 0.85f);
        string json = Write(c);
        Assert.Equal("[0.95,0.25,0.2,0.85]", json);
        // Exact equality holds because the written text, such as 0.95, parses back to the same
        // float.
        Assert.Equal(c, Read<Color>(json));
    }
}
