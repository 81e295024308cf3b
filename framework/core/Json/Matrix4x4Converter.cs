using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>Writes 4×4 matrices as 16 floats row by row (m00, m01, … m33) and reads them back.</summary>
public sealed class Matrix4x4Converter : JsonConverter
{
    /// <inheritdoc />
    public override bool CanConvert(Type objectType) => objectType == typeof(Matrix4x4);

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
            case Matrix4x4 m:
                writer.WriteStartArray();
                for (int i = 0; i < 16; i++) writer.WriteValue(m[i >> 2, i & 3]);
                writer.WriteEndArray();
                return;
            default:
                throw new JsonSerializationException($"Matrix4x4Converter cannot write a {value.GetType().Name} at '{writer.Path}'");
        }
    }

    /// <summary>Reads 16 floats row by row; a JSON null reads as the all-zero matrix (not the identity).</summary>
    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return Matrix4x4.zero;
        Span<float> e = stackalloc float[16];
        JsonShape.ReadArray(reader, e, 16, "4x4 matrix");
        Matrix4x4 m = default;
        for (int i = 0; i < 16; i++) m[i >> 2, i & 3] = e[i];
        return m;
    }
}
