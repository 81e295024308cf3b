using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Writes animation curves as [preWrapMode, postWrapMode, n, key 1, … key n], each key a string holding the indented
/// JSON text of the key's own 8-element shape, and reads them back.
/// </summary>
public sealed class AnimationCurveConverter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(AnimationCurve);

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
            case AnimationCurve c:
                writer.WriteStartArray();
                writer.WriteValue((int)c.preWrapMode);
                writer.WriteValue((int)c.postWrapMode);
                writer.WriteValue(c.length);
                for (int i = 0; i < c.length; i++) writer.WriteValue(JsonShape.Indented(c[i], KeyframeConverter.WriteKey));
                writer.WriteEndArray();
                return;
            default:
                throw new JsonSerializationException($"AnimationCurveConverter cannot write a {value.GetType().Name} at '{writer.Path}'");
        }
    }

    /// <summary>Reads the curve shape; a JSON null reads as a new empty curve; another requested type gives null after consuming the array.</summary>
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return new AnimationCurve();
        const string what = "animation curve";
        JArray a = JsonShape.LoadArray(reader, what, out string path);
        if (objectType != typeof(AnimationCurve)) return null;
        JsonShape.Require(a, 3, what, path);
        var curve = new AnimationCurve
        {
            preWrapMode = (WrapMode)JsonShape.Int(a, 0, what, path),
            postWrapMode = (WrapMode)JsonShape.Int(a, 1, what, path),
        };
        int n = JsonShape.Int(a, 2, what, path);
        if (n < 0 || n > a.Count - 3) throw new JsonSerializationException($"{what} at '{path}' counts {n} keys but holds {a.Count - 3}");
        var keys = new Keyframe[n];
        for (int i = 0; i < n; i++)
        {
            string at = $"{path}[{3 + i}]";
            string text = JsonShape.String(a[3 + i], what, at);
            keys[i] = KeyframeConverter.FromArray(JsonShape.LoadNestedArray(text, "animation key", at), at);
        }
        curve.keys = keys;
        return curve;
    }
}
