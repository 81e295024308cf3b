using Newtonsoft.Json;
using Quaternion = Engine.Quaternion;

namespace Tessara;

/// <summary>Writes rotations as [w, x, y, z] (w first) and reads them back from that array.</summary>
public sealed class QuaternionConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(Quaternion);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not Quaternion q) throw new JsonSerializationException($"QuaternionConverter cannot write {(value is null ? "null" : "a " + value.GetType().Name)} at '{writer.Path}'");
        writer.WriteStartArray();
        writer.WriteValue(q.w);
        writer.WriteValue(q.x);
        writer.WriteValue(q.y);
        writer.WriteValue(q.z);
        writer.WriteEndArray();
    }

    /// <summary>Reads [w, x, y, z]; a JSON null or a shorter array fails.</summary>
    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        Span<float> e = stackalloc float[4];
        JsonShape.ReadArray(reader, e, 4, "rotation");
        return new Quaternion(e[1], e[2], e[3], e[0]);
    }
}
