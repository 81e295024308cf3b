using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Writes colours as [r, g, b, a] and reads them from 3- or 4-element arrays: floats for float colours, bytes for
/// 32-bit colours. A 32-bit colour is written as its four bytes.
/// </summary>
public sealed class ColorConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(Color) || objectType == typeof(Color32);

    public override bool CanRead => true;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case Color c:
                writer.WriteStartArray();
                writer.WriteValue(c.r);
                writer.WriteValue(c.g);
                writer.WriteValue(c.b);
                writer.WriteValue(c.a);
                writer.WriteEndArray();
                break;
            case Color32 c:
                writer.WriteStartArray();
                writer.WriteValue((int)c.r);
                writer.WriteValue((int)c.g);
                writer.WriteValue((int)c.b);
                writer.WriteValue((int)c.a);
                writer.WriteEndArray();
                break;
            default:
                throw new JsonSerializationException($"ColorConverter cannot write a {value.GetType().Name}");
        }
    }

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        bool bytes = objectType == typeof(Color32);
        if (reader.TokenType == JsonToken.Null) return bytes ? default(Color32) : default(Color);
        JArray a = JArray.Load(reader);
        if (a.Count == 3)
        {
            // Without alpha the colour is opaque, as 1 in the element's own unit: 1.0 for floats, the byte 1 for bytes.
            return bytes
                ? new Color32(a[0].Value<byte>(), a[1].Value<byte>(), a[2].Value<byte>(), 1)
                : new Color(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), 1f);
        }
        if (a.Count < 4) throw new JsonSerializationException($"a colour needs 3 or 4 elements, found {a.Count} at {reader.Path}");
        return bytes
            ? new Color32(a[0].Value<byte>(), a[1].Value<byte>(), a[2].Value<byte>(), a[3].Value<byte>())
            : new Color(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
    }
}
