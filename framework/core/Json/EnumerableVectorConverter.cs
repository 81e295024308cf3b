using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// Writes a sequence of 2-, 3- or 4-component vectors (<typeparamref name="T"/>) as an array of vector shapes and
/// reads it back into a list (or an array when one is asked for). Claims every type usable as a sequence of T.
/// </summary>
public sealed class EnumerableVectorConverter<T> : JsonConverter where T : struct
{
    /// <summary>The vector converter, all switches on, that writes and reads each element.</summary>
    public static readonly VectorConverter VectorConverter = new();

    /// <summary>Fails unless T is a 2-, 3- or 4-component vector.</summary>
    public EnumerableVectorConverter()
    {
        if (typeof(T) != VectorConverter.V2 && typeof(T) != VectorConverter.V3 && typeof(T) != VectorConverter.V4)
        {
            throw new ArgumentException($"EnumerableVectorConverter handles sequences of Vector2, Vector3 or Vector4, not {typeof(T).Name}");
        }
    }

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => typeof(IEnumerable<T>).IsAssignableFrom(objectType);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <summary>Writes the elements in order; null, or a value that is no sequence of T, writes null.</summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not IEnumerable<T> seq)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartArray();
        foreach (T v in seq) VectorConverter.WriteJson(writer, v, serializer);
        writer.WriteEndArray();
    }

    /// <summary>Reads the array element by element; a JSON null gives null.</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        string path = reader.Path;
        if (reader.TokenType != JsonToken.StartArray)
        {
            throw new JsonSerializationException($"vector sequence at '{path}' must be an array, found {JsonShape.Describe(reader.TokenType, reader.Value)}");
        }
        var list = new List<T>();
        while (true)
        {
            if (!reader.Read()) throw new JsonSerializationException($"vector sequence at '{path}' ends before its array closes");
            if (reader.TokenType == JsonToken.EndArray) break;
            list.Add((T)VectorConverter.ReadJson(reader, typeof(T), null, serializer));
        }
        if (objectType.IsAssignableFrom(typeof(List<T>))) return list;
        if (objectType == typeof(T[])) return list.ToArray();
        throw new JsonSerializationException($"vector sequence at '{path}' cannot be read into a {objectType.Name}; ask for an array, a list or an interface of one");
    }
}
