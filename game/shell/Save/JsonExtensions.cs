using System.Collections;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;
using Tessara;

namespace Game;

/// <summary>
/// The game's JSON and BSON conversions of saved objects. JSON goes through the JSON package's default settings,
/// where start-up registers the converters of engine value types, and is written compact: members in declaration
/// order, dictionary keys in decimal or by enumeration member name, enumeration values as numbers, dates in ISO 8601
/// with their offset, none as null.
/// </summary>
public static class JsonExtensions
{
    /// <summary>The text builder of the main thread (the one the debug settings name).</summary>
    private static readonly StringBuilder mainThreadBuilder;

    /// <summary>The text builder every other thread shares, one call at a time.</summary>
    private static readonly StringBuilder subThreadBuilder;

    // One serializer per builder, remade when the default settings' factory changes, so a call allocates the text
    // it returns and little else. Each is used only under its builder's lock.
    private static readonly SerializerSlot MainSlot = new();
    private static readonly SerializerSlot SubSlot = new();

    static JsonExtensions()
    {
        mainThreadBuilder = new StringBuilder(1024);
        subThreadBuilder = new StringBuilder(1024);
    }

    /// <summary>
    /// The compact JSON text of <paramref name="obj"/> ("null" for none). Any thread may call it: the builder of
    /// the calling thread is locked for the whole call and cleared first.
    /// </summary>
    public static string ToJson(object? obj)
    {
        bool main = Environment.CurrentManagedThreadId == (DebugSetting.Instance?.MainThreadID ?? -1);
        StringBuilder builder = main ? mainThreadBuilder : subThreadBuilder;
        SerializerSlot slot = main ? MainSlot : SubSlot;
        lock (builder)
        {
            builder.Clear();
            using (var text = new StringWriter(builder, CultureInfo.InvariantCulture))
            using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, CloseOutput = false })
            {
                slot.Get().Serialize(writer, obj);
            }
            string json = builder.ToString();
            // A save of a large record must not keep its whole text alive in the shared builder.
            if (builder.Capacity > 64 * 1024) builder.Capacity = 1024;
            return json;
        }
    }

    /// <summary>Reads <paramref name="json"/> as <paramref name="type"/> with the default settings, replacing created objects.</summary>
    /// <exception cref="JsonException">The text is no JSON, or not of the type's shape.</exception>
    public static object? ToObject(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        JsonSerializer serializer = JsonSerializer.CreateDefault();
        serializer.ObjectCreationHandling = ObjectCreationHandling.Replace;
        // Text after the value means the stored text was not one JSON value.
        serializer.CheckAdditionalContent = true;
        using var reader = new JsonTextReader(new StringReader(json));
        return serializer.Deserialize(reader, type);
    }

    /// <summary>Reads <paramref name="json"/> as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The result is of another class.</exception>
    public static T? ToObject<T>(string json)
    {
        object? o = ToObject(json, typeof(T));
        return o is null ? default : (T)o;
    }

    /// <summary>BSON of <paramref name="obj"/>, written with the JSON package's own defaults (no registered converters).</summary>
    public static byte[] ToBson(object obj)
    {
        var bytes = new MemoryStream();
        using (var writer = new BsonDataWriter(bytes))
        {
            new JsonSerializer().Serialize(writer, obj);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The same BSON written into the file at <paramref name="savePath"/>, which is created when absent and
    /// otherwise replaced whole (a shorter document never leaves the end of a longer one behind).
    /// </summary>
    public static void ToBson(object obj, string savePath)
    {
        byte[] bytes = ToBson(obj);
        using var file = new FileStream(savePath, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// Reads BSON as <paramref name="type"/> with the default settings. <paramref name="containerType"/> says what
    /// the document's root holds: a list or array type reads the root as an array.
    /// </summary>
    public static object? ToObject(byte[] bson, Type type, Type? containerType)
    {
        ArgumentNullException.ThrowIfNull(bson);
        bool rootArray = containerType is not null && containerType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(containerType)
            && !typeof(IDictionary).IsAssignableFrom(containerType);
        using var reader = new BsonDataReader(new MemoryStream(bson)) { ReadRootValueAsArray = rootArray };
        return JsonSerializer.CreateDefault().Deserialize(reader, type);
    }

    private sealed class SerializerSlot
    {
        private Func<JsonSerializerSettings>? _factory;
        private JsonSerializer? _serializer;

        public JsonSerializer Get()
        {
            Func<JsonSerializerSettings>? factory = JsonConvert.DefaultSettings;
            if (_serializer is null || !ReferenceEquals(factory, _factory))
            {
                _serializer = JsonSerializer.CreateDefault();
                _serializer.Formatting = Formatting.None;
                _factory = factory;
            }
            return _serializer;
        }
    }
}
