/*
 * Converts maps to and from JSON objects by way of an ordinary Dictionary of key/value pairs,
 * which the serializer handles without this converter. WriteJson and ReadJson settle null and
 * wrong tokens first, then ask ShapeOf for the pair of delegates that fits the concrete map type.
 * ShapeOf finds the Map base through MapBase, closes the matching generic helpers over its type
 * arguments by reflection, and keeps the delegates in Shapes, which all instances of the converter
 * share.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// The JSON shape of <see cref="Map{K,V1,V2}"/> and <see cref="Map{K,V1,V2,V3}"/>: an object whose member names are
/// the keys as the JSON package writes dictionary keys (numbers in decimal, enumeration members by name) and whose
/// values are {"Key": first, "Value": second}; a three-value map nests its last two values the same way,
/// {"Key": first, "Value": {"Key": second, "Value": third}}. The values go through the serializer, so registered
/// converters apply to them. A JSON null reads as none; entries come out in the map's own (hash) order.
/// </summary>
public sealed class MapConverter : JsonConverter
{
    /// <summary>
    /// Keyed by the concrete type rather than its Map base, so a subclass has an entry of its own
    /// and reflection is needed only when a type is first used.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (Action<JsonWriter, object, JsonSerializer> Write, Func<JsonReader, Type, JsonSerializer, object> Read)> Shapes = new();

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => MapBase(objectType) is not null;

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        ShapeOf(value.GetType()).Write(writer, value, serializer);
    }

    /// <inheritdoc />
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw new JsonSerializationException($"map at '{reader.Path}' must be an object, found {JsonShape.Describe(reader.TokenType, reader.Value)}");
        }
        return ShapeOf(objectType).Read(reader, objectType, serializer);
    }

    private static Type? MapBase(Type? t)
    {
        // Climbs the base classes so that a class derived from a constructed Map is accepted too;
        // levels that are not constructed generics are stepped over.
        for (; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!t.IsConstructedGenericType) continue;
            Type d = t.GetGenericTypeDefinition();
            if (d == typeof(Map<,,>) || d == typeof(Map<,,,>)) return t;
        }
        return null;
    }

    /// <summary>
    /// Threads that race on a new type may both run the factory, but only one result is stored and
    /// either would do the same work.
    /// </summary>
    private static (Action<JsonWriter, object, JsonSerializer> Write, Func<JsonReader, Type, JsonSerializer, object> Read) ShapeOf(Type objectType) =>
        Shapes.GetOrAdd(objectType, static t =>
        {
            Type map = MapBase(t) ?? throw new JsonSerializationException($"{t} is no map");
            Type[] args = map.GetGenericArguments();
            // The key counts among the type arguments, so three arguments mean two values and
            // select Write2 and Read2, while four select Write3 and Read3. The helpers are found
            // by these strings, so renaming one, or changing its parameters, fails at run time and
            // not at compile time.
            string suffix = args.Length == 3 ? "2" : "3";
            MethodInfo write = typeof(MapConverter).GetMethod("Write" + suffix, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
            MethodInfo read = typeof(MapConverter).GetMethod("Read" + suffix, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
            return (write.CreateDelegate<Action<JsonWriter, object, JsonSerializer>>(), read.CreateDelegate<Func<JsonReader, Type, JsonSerializer, object>>());
        });

    private static void Write2<K, V1, V2>(JsonWriter writer, object value, JsonSerializer serializer) where K : notnull
    {
        var map = (Map<K, V1, V2>)value;
        // Serializing the map itself would come back to this converter, whereas CanConvert does
        // not claim a Dictionary. Key 7 with the values (1, 2) comes out as "7": {"Key": 1,
        // "Value": 2}.
        var entries = new Dictionary<K, KeyValuePair<V1, V2>>(map.Count);
        foreach (KeyValuePair<K, (V1, V2)> e in map) entries[e.Key] = new KeyValuePair<V1, V2>(e.Value.Item1, e.Value.Item2);
        serializer.Serialize(writer, entries);
    }

    private static object Read2<K, V1, V2>(JsonReader reader, Type objectType, JsonSerializer serializer) where K : notnull
    {
        var entries = serializer.Deserialize<Dictionary<K, KeyValuePair<V1, V2>>>(reader);
        // Creates the requested type, not the Map base, so a subclass is read back as itself; it
        // must have a public parameterless constructor.
        var map = (Map<K, V1, V2>)Activator.CreateInstance(objectType)!;
        if (entries is not null)
        {
            foreach (KeyValuePair<K, KeyValuePair<V1, V2>> e in entries) map[e.Key] = (e.Value.Key, e.Value.Value);
        }
        return map;
    }

    private static void Write3<K, V1, V2, V3>(JsonWriter writer, object value, JsonSerializer serializer) where K : notnull
    {
        var map = (Map<K, V1, V2, V3>)value;
        var entries = new Dictionary<K, KeyValuePair<V1, KeyValuePair<V2, V3>>>(map.Count);
        foreach (KeyValuePair<K, (V1, (V2, V3))> e in map)
        {
            // The nesting follows the tuple: key 7 with (1, (2, 3)) becomes "7": {"Key": 1,
            // "Value": {"Key": 2, "Value": 3}}.
            entries[e.Key] = new KeyValuePair<V1, KeyValuePair<V2, V3>>(e.Value.Item1, new KeyValuePair<V2, V3>(e.Value.Item2.Item1, e.Value.Item2.Item2));
        }
        serializer.Serialize(writer, entries);
    }

    private static object Read3<K, V1, V2, V3>(JsonReader reader, Type objectType, JsonSerializer serializer) where K : notnull
    {
        var entries = serializer.Deserialize<Dictionary<K, KeyValuePair<V1, KeyValuePair<V2, V3>>>>(reader);
        var map = (Map<K, V1, V2, V3>)Activator.CreateInstance(objectType)!;
        if (entries is not null)
        {
            foreach (KeyValuePair<K, KeyValuePair<V1, KeyValuePair<V2, V3>>> e in entries) map[e.Key] = (e.Value.Key, (e.Value.Value.Key, e.Value.Value.Value));
        }
        return map;
    }
}
