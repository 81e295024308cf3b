/*
 * Checks how JsonConverters.RegisterDefaults adds its converters to JsonConvert.DefaultSettings:
 * in a fixed order, without duplicates, and on top of a factory that is already there. That
 * factory is shared by the whole process, so each test starts with it set to null and Dispose
 * restores the one found before. Order is the expected list that most tests compare with. The last
 * tests cover the serializer that works without registration and the comparer that treats
 * converters of one class as equal.
 */
using Engine;
using Newtonsoft.Json;

namespace Tessara.Tests.core;

public class JsonRegistrationTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this captures the factory before it
    /// is cleared.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _before = JsonConvert.DefaultSettings;

    public JsonRegistrationTests()
    {
        JsonConverters.ResetForTests();
        JsonConvert.DefaultSettings = null;
    }

    public void Dispose()
    {
        // Reset comes first and the saved factory is assigned last, so the value found at the
        // start is what remains.
        JsonConverters.ResetForTests();
        JsonConvert.DefaultSettings = _before;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The order is part of the contract, since Json.NET uses the first converter in the list that
    /// accepts a type.
    /// </summary>
    private static readonly Type[] Order =
    {
        typeof(VectorConverter), typeof(HashSetConverter), typeof(Matrix4x4Converter), typeof(QuaternionConverter), typeof(ColorConverter),
        typeof(RectConverter), typeof(AnimationCurveConverter), typeof(KeyframeConverter), typeof(NoiseSettingConverter),
    };

    /// <summary>
    /// Stands for a converter the application had installed earlier. It claims Vector3, which
    /// VectorConverter claims too, and its output "mine" reveals which of the two was used.
    /// </summary>
    private sealed class Earlier : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(Vector3);
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => writer.WriteValue("mine");
        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
    }

    [Fact]
    public void Registration_appends_the_nine_converters_in_order_once_however_often_it_is_called()
    {
        JsonConverters.RegisterDefaults();
        Func<JsonSerializerSettings> installed = JsonConvert.DefaultSettings!;
        JsonConverters.RegisterDefaults();

        // The same delegate must still be installed: a second call neither replaces the factory
        // nor wraps it in another layer.
        Assert.Same(installed, JsonConvert.DefaultSettings);
        Assert.True(JsonConverters.IsRegistered);
        Assert.Equal(Order, JsonConvert.DefaultSettings!().Converters.Select(c => c.GetType()));
        var v = (VectorConverter)JsonConvert.DefaultSettings!().Converters[0];
        Assert.True(v.EnableVector2 && v.EnableVector3 && v.EnableVector4 && v.EnableQuaternion);
    }

    [Fact]
    public void The_previous_factory_keeps_its_settings_and_its_earlier_converters_win_but_type_names_stay_off()
    {
        // The lambda below returns this one object on every call, so converters added to it
        // directly would pile up from call to call.
        var shared = new JsonSerializerSettings { Formatting = Formatting.Indented, TypeNameHandling = TypeNameHandling.All, Converters = { new Earlier() } };
        JsonConvert.DefaultSettings = () => shared;
        JsonConverters.RegisterDefaults();

        JsonSerializerSettings s = JsonConvert.DefaultSettings!();
        Assert.Equal(Formatting.Indented, s.Formatting);
        // The earlier factory asked for All, but registration overrides this one setting with None
        // while the formatting is kept.
        Assert.Equal(TypeNameHandling.None, s.TypeNameHandling);
        Assert.Equal(new[] { typeof(Earlier) }.Concat(Order), s.Converters.Select(c => c.GetType()));
        Assert.Equal("\"mine\"", JsonConvert.SerializeObject(Vector3.one));
        // The indentation comes from the earlier factory and the array shape from the new
        // converters, so both take effect in one call. Removing \r makes the check independent of
        // the platform's line ending.
        Assert.Equal("[\n  1.0,\n  0.0,\n  0.0,\n  0.0\n]", JsonConvert.SerializeObject(Quaternion.identity).Replace("\r", ""));

        // A factory that hands out one settings object each time does not collect copies.
        _ = JsonConvert.DefaultSettings!();
        // One earlier converter plus nine registered ones, still 10 after the factory has run
        // several times.
        Assert.Equal(10, JsonConvert.DefaultSettings!().Converters.Count);
    }

    [Fact]
    public void Chaining_over_an_installed_factory_adds_no_second_copy()
    {
        JsonConverters.RegisterDefaults();
        Func<JsonSerializerSettings> ours = JsonConvert.DefaultSettings!;
        // The installed factory is now hidden inside another delegate, so registration cannot
        // recognise it by reference. The nine converters must still appear once, and MaxDepth 32
        // shows that the outer delegate keeps running.
        JsonConvert.DefaultSettings = () => { JsonSerializerSettings s = ours(); s.MaxDepth = 32; return s; };
        JsonConverters.RegisterDefaults();

        JsonSerializerSettings result = JsonConvert.DefaultSettings!();
        Assert.Equal(32, result.MaxDepth);
        Assert.Equal(Order, result.Converters.Select(c => c.GetType()));
    }

    [Fact]
    public void Files_keep_their_shapes_even_before_start_up_registers_the_converters()
    {
        // The precondition of this test: nothing is registered, so the table file has to bring the
        // converters itself.
        Assert.Null(JsonConvert.DefaultSettings);
        byte[] bytes = TableFile.Write(new[] { new TableRow(1, new KeyValuePair<string, object?>[] { new("pos", new Vector3(1, 2, 3)) }) }, Array.Empty<string>());

        Assert.Equal("[1.0,2.0,3.0]", TableFile.ReadContents(bytes, "t")!.Table![1]["pos"]!.ToString(Formatting.None));
        Assert.Equal(Order, JsonConverters.CreateSerializer().Converters.Select(c => c.GetType()));
        JsonConverters.RegisterDefaults();
        // Checked again after registration, when default settings hold the same nine: a serializer
        // that simply added its own would now list 18.
        Assert.Equal(Order, JsonConverters.CreateSerializer().Converters.Select(c => c.GetType()));
    }

    [Fact]
    public void Converters_are_equal_by_class()
    {
        // The switches differ and the two still count as equal, so only the class decides.
        Assert.True(JConverterEquality.Default.Equals(new VectorConverter(), new VectorConverter(false, false, false, false)));
        Assert.False(JConverterEquality.Default.Equals(new VectorConverter(), new ColorConverter()));
        // Equal converters must give equal hash codes, or a hash-based lookup with this comparer
        // would miss duplicates.
        Assert.Equal(JConverterEquality.Default.GetHashCode(new RectConverter()), JConverterEquality.Default.GetHashCode(new RectConverter()));
    }
}
