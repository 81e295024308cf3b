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
    public static readonly Type V2 = typeof(Vector2);
    public static readonly Type V3 = typeof(Vector3);
    public static readonly Type V4 = typeof(Vector4);
    public static readonly Type Quaternion = typeof(Engine.Quaternion);

    public VectorConverter() : this(true, true, true, true) { }

    public VectorConverter(bool enableVector2, bool enableVector3, bool enableVector4, bool enableQuaternion)
    {
        EnableVector2 = enableVector2;
        EnableVector3 = enableVector3;
        EnableVector4 = enableVector4;
        EnableQuaternion = enableQuaternion;
    }

    public bool EnableVector2 { get; set; }
    public bool EnableVector3 { get; set; }
    public bool EnableVector4 { get; set; }
    public bool EnableQuaternion { get; set; }

    public override bool CanConvert(Type objectType) =>
        (objectType == V2 && EnableVector2) || (objectType == V3 && EnableVector3) || (objectType == V4 && EnableVector4);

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

    public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (objectType == V2) return PopulateVector2(reader);
        if (objectType == V3) return PopulateVector3(reader);
        if (objectType == V4) return PopulateVector4(reader);
        return PopulateQuaternion(reader);
    }

    public static Vector2 PopulateVector2(JsonReader reader)
    {
        Span<float> c = stackalloc float[2];
        return ReadComponents(reader, c) ? new Vector2(c[0], c[1]) : Vector2.zero;
    }

    public static Vector3 PopulateVector3(JsonReader reader)
    {
        Span<float> c = stackalloc float[3];
        return ReadComponents(reader, c) ? new Vector3(c[0], c[1], c[2]) : Vector3.zero;
    }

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
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
            {
                JObject o = JObject.Load(reader);
                for (int i = 0; i < into.Length; i++)
                {
                    JToken t = o[Members[i]] ?? throw new JsonSerializationException($"vector member \"{Members[i]}\" is missing at {reader.Path}");
                    into[i] = t.Value<float>();
                }
                return true;
            }
            case JsonToken.StartArray:
            {
                JArray a = JArray.Load(reader);
                if (a.Count < into.Length) throw new JsonSerializationException($"a {into.Length}-component vector needs {into.Length} numbers, found {a.Count} at {reader.Path}");
                for (int i = 0; i < into.Length; i++) into[i] = a[i].Value<float>();
                return true;
            }
            default:
                return false;
        }
    }
}
