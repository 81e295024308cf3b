using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Writes 2-, 3- and 4-component vectors as compact arrays ([x, y], [x, y, z], [x, y, z, w]) and reads them back from
/// arrays or from the older object form with "x", "y", "z", "w" members. Each vector kind is claimed only while its
/// switch is on; rotations are never claimed, but a direct call writes one as its Euler angles.
/// </summary>
public sealed class VectorConverter : JsonConverter
{
    /// <summary>The 2-component vector type.</summary>
    public static readonly Type V2 = typeof(Vector2);

    /// <summary>The 3-component vector type.</summary>
    public static readonly Type V3 = typeof(Vector3);

    /// <summary>The 4-component vector type.</summary>
    public static readonly Type V4 = typeof(Vector4);

    /// <summary>The rotation type, which this converter writes as Euler angles when called for one directly.</summary>
    public static readonly Type Quaternion = typeof(Engine.Quaternion);

    /// <summary>All four switches on.</summary>
    public VectorConverter() : this(true, true, true, true) { }

    /// <summary>Sets the switches in this order.</summary>
    public VectorConverter(bool enableVector2, bool enableVector3, bool enableVector4, bool enableQuaternion)
    {
        EnableVector2 = enableVector2;
        EnableVector3 = enableVector3;
        EnableVector4 = enableVector4;
        EnableQuaternion = enableQuaternion;
    }

    /// <summary>Claims 2-component vectors while on.</summary>
    public bool EnableVector2 { get; set; }
    /// <summary>Claims 3-component vectors while on.</summary>
    public bool EnableVector3 { get; set; }
    /// <summary>Claims 4-component vectors while on.</summary>
    public bool EnableVector4 { get; set; }
    /// <summary>Kept for callers that set it; rotations are never claimed (they belong to <see cref="QuaternionConverter"/>).</summary>
    public bool EnableQuaternion { get; set; }

    /// <inheritdoc />
    public override bool CanConvert(Type objectType) =>
        (objectType == V2 && EnableVector2) || (objectType == V3 && EnableVector3) || (objectType == V4 && EnableVector4);

    /// <summary>Writes the vector's array; a rotation as its Euler angles; null or any other value as null.</summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case Vector2 v:
                WriteVector(writer, v.x, v.y);
                break;
            case Vector3 v:
                WriteVector(writer, v.x, v.y, v.z);
                break;
            case Vector4 v:
                WriteVector(writer, v.x, v.y, v.z, v.w);
                break;
            case Engine.Quaternion q:
                Vector3 e = q.eulerAngles;
                WriteVector(writer, e.x, e.y, e.z);
                break;
            default:
                writer.WriteNull();
                break;
        }
    }

    /// <summary>Writes an array of x and y, then z when given and, only after z, w when given.</summary>
    public static void WriteVector(JsonWriter writer, float x, float y, float? z = null, float? w = null)
    {
        writer.WriteStartArray();
        writer.WriteValue(x);
        writer.WriteValue(y);
        if (z is float zv)
        {
            writer.WriteValue(zv);
            if (w is float wv) writer.WriteValue(wv);
        }
        writer.WriteEndArray();
    }

    /// <summary>Reads the requested vector; any other requested type reads as a rotation from Euler angles.</summary>
    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (objectType == V2) return PopulateVector2(reader);
        if (objectType == V3) return PopulateVector3(reader);
        if (objectType == V4) return PopulateVector4(reader);
        return PopulateQuaternion(reader);
    }

    /// <summary>Reads [x, y] or {"x", "y"}; any other token (null included) reads as zero without consuming more.</summary>
    public static Vector2 PopulateVector2(JsonReader reader)
    {
        Span<float> c = stackalloc float[2];
        return ReadComponents(reader, c) ? new Vector2(c[0], c[1]) : Vector2.zero;
    }

    /// <summary>Reads [x, y, z] or {"x", "y", "z"}; any other token reads as zero.</summary>
    public static Vector3 PopulateVector3(JsonReader reader)
    {
        Span<float> c = stackalloc float[3];
        return ReadComponents(reader, c) ? new Vector3(c[0], c[1], c[2]) : Vector3.zero;
    }

    /// <summary>Reads [x, y, z, w] or {"x", "y", "z", "w"}; any other token reads as zero.</summary>
    public static Vector4 PopulateVector4(JsonReader reader)
    {
        Span<float> c = stackalloc float[4];
        return ReadComponents(reader, c) ? new Vector4(c[0], c[1], c[2], c[3]) : Vector4.zero;
    }

    /// <summary>Reads Euler angles in degrees as a 3-component vector; a JSON null reads as the identity rotation.</summary>
    public static Engine.Quaternion PopulateQuaternion(JsonReader reader) => Engine.Quaternion.Euler(PopulateVector3(reader));

    private static readonly string[] Members = { "x", "y", "z", "w" };

    private static bool ReadComponents(JsonReader reader, Span<float> into)
    {
        string what = into.Length switch { 2 => "2-component vector", 3 => "3-component vector", _ => "4-component vector" };
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
            {
                string path = reader.Path;
                JObject o = JObject.Load(reader);
                for (int i = 0; i < into.Length; i++)
                {
                    JToken t = o[Members[i]] ?? throw new JsonSerializationException($"{what} at '{path}' has no member \"{Members[i]}\"");
                    into[i] = JsonShape.Float(t, what, $"{path}.{Members[i]}");
                }
                return true;
            }
            case JsonToken.StartArray:
                JsonShape.ReadArray(reader, into, into.Length, what);
                return true;
            default:
                return false;
        }
    }
}
