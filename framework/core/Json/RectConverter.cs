using Engine;
using Newtonsoft.Json;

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
        Span<float> e = stackalloc float[4];
        JsonShape.ReadArray(reader, e, 4, "rectangle");
        return new Rect(e[0], e[1], e[2], e[3]);
    }
}
