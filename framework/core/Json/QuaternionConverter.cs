using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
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
        const string what = "rotation";
        JArray a = JsonShape.LoadArray(reader, what, out string path);
        JsonShape.Require(a, 4, what, path);
        return new Quaternion(JsonShape.Float(a, 1, what, path), JsonShape.Float(a, 2, what, path), JsonShape.Float(a, 3, what, path), JsonShape.Float(a, 0, what, path));
    }
}
