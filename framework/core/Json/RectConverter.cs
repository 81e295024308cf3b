using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>Writes rectangles as [x, y, width, height] and reads them back from that array.</summary>
public sealed class RectConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(Rect);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not Rect r) throw new JsonSerializationException($"RectConverter cannot write {(value is null ? "null" : "a " + value.GetType().Name)} at '{writer.Path}'");
        writer.WriteStartArray();
        writer.WriteValue(r.x);
        writer.WriteValue(r.y);
        writer.WriteValue(r.width);
        writer.WriteValue(r.height);
        writer.WriteEndArray();
    }

    /// <summary>Reads [x, y, width, height]; a JSON null or a shorter array fails.</summary>
    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        const string what = "rectangle";
        JArray a = JsonShape.LoadArray(reader, what, out string path);
        JsonShape.Require(a, 4, what, path);
        return new Rect(JsonShape.Float(a, 0, what, path), JsonShape.Float(a, 1, what, path), JsonShape.Float(a, 2, what, path), JsonShape.Float(a, 3, what, path));
    }
}
