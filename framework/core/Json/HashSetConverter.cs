using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Reads any closed generic hash set from a JSON array, each element through the serializer (so the registered
/// converters apply to elements). Writing is left to the JSON package, which writes the elements as an array.
/// Without object replacement, a set that already exists keeps its elements and gains the read ones.
/// </summary>
public sealed class HashSetConverter : JsonConverter
{
    private static readonly ConcurrentDictionary<Type, Action<object, JArray, JsonSerializer>> Fillers = new();

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType.IsConstructedGenericType && objectType.GetGenericTypeDefinition() == typeof(HashSet<>);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <summary>False: the JSON package writes hash sets itself.</summary>
    public override bool CanWrite => false;

    /// <summary>Not called (<see cref="CanWrite"/> is false).</summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
    }

    /// <summary>
    /// Fills the existing set, or a new one under object replacement (or when there is none). A JSON null gives null
    /// under replacement, else the existing set unchanged.
    /// </summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool replace = serializer.ObjectCreationHandling == ObjectCreationHandling.Replace;
        if (reader.TokenType == JsonToken.Null) return replace ? null : existingValue;
        object target = existingValue is null || replace ? Activator.CreateInstance(objectType)! : existingValue;
        JArray items = JsonShape.LoadArray(reader, "hash set", out _);
        Fillers.GetOrAdd(objectType.GetGenericArguments()[0], MakeFiller)(target, items, serializer);
        return target;
    }

    private static Action<object, JArray, JsonSerializer> MakeFiller(Type element) =>
        typeof(HashSetConverter).GetMethod(nameof(Fill), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Action<object, JArray, JsonSerializer>>();

    private static void Fill<T>(object target, JArray items, JsonSerializer serializer)
    {
        var set = (HashSet<T>)target;
        foreach (JToken item in items) set.Add(item.ToObject<T>(serializer)!);
    }
}
