using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>Writes animation events as [intParameter, time] and reads them back; the other event members are not kept.</summary>
public sealed class AnimationEventConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(AnimationEvent);

    /// <inheritdoc />
    public override bool CanRead => true;

    /// <inheritdoc />
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                return;
            case AnimationEvent e:
                writer.WriteStartArray();
                writer.WriteValue(e.intParameter);
                writer.WriteValue(e.time);
                writer.WriteEndArray();
                return;
            default:
                throw new JsonSerializationException($"AnimationEventConverter cannot write a {value.GetType().Name} at '{writer.Path}'");
        }
    }

    /// <summary>Reads [intParameter, time] into a new event; a JSON null reads as no event (null).</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        const string what = "animation event";
        JArray a = JsonShape.LoadArray(reader, what, out string path);
        JsonShape.Require(a, 2, what, path);
        return new AnimationEvent { intParameter = JsonShape.Int(a, 0, what, path), time = JsonShape.Float(a, 1, what, path) };
    }
}
