using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Writes animation keys as [value, inTangent, inWeight, outTangent, outWeight, tangentMode, time, weightedMode]
/// (the two modes as integers, the rest as floats) and reads them back.
/// </summary>
public sealed class KeyframeConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(Keyframe);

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
            case Keyframe k:
                WriteKey(writer, k);
                return;
            default:
                throw new JsonSerializationException($"KeyframeConverter cannot write a {value.GetType().Name} at '{writer.Path}'");
        }
    }

    /// <summary>Reads the 8-element key; a JSON null reads as the all-zero key; another requested type gives null after consuming the array.</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return default(Keyframe);
        JArray a = JsonShape.LoadArray(reader, "animation key", out string path);
        if (objectType != typeof(Keyframe)) return null;
        return FromArray(a, path);
    }

    /// <summary>Writes one key in its 8-element shape.</summary>
    public static void WriteKey(JsonWriter writer, Keyframe k)
    {
        writer.WriteStartArray();
        writer.WriteValue(k.value);
        writer.WriteValue(k.inTangent);
        writer.WriteValue(k.inWeight);
        writer.WriteValue(k.outTangent);
        writer.WriteValue(k.outWeight);
        writer.WriteValue(k.tangentMode);
        writer.WriteValue(k.time);
        writer.WriteValue((int)k.weightedMode);
        writer.WriteEndArray();
    }

    internal static Keyframe FromArray(JArray a, string path)
    {
        const string what = "animation key";
        JsonShape.Require(a, 8, what, path);
        return new Keyframe
        {
            value = JsonShape.Float(a, 0, what, path),
            inTangent = JsonShape.Float(a, 1, what, path),
            inWeight = JsonShape.Float(a, 2, what, path),
            outTangent = JsonShape.Float(a, 3, what, path),
            outWeight = JsonShape.Float(a, 4, what, path),
            tangentMode = JsonShape.Int(a, 5, what, path),
            time = JsonShape.Float(a, 6, what, path),
            weightedMode = (WeightedMode)JsonShape.Int(a, 7, what, path),
        };
    }
}
