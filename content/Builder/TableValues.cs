/*
 * Converts one JSON value into the boxed .NET value of its column type, as TableSource asks for
 * each field of a row. Convert calls itself for array elements, sends numbers through Whole or
 * Real for a range check before any narrowing cast, and leaves types it does not handle itself to
 * the serializer. Refusals are InvalidDataExceptions that start with the caller's "where" text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// Turns source values into the typed values a row class holds. Scalars are checked strictly (no rounding, no
/// numbers in strings, no out-of-range values); engine value types are read by the runtime's registered converters,
/// so a source accepts exactly what the game accepts.
/// </summary>
internal sealed class TableValues
{
    private readonly JsonSerializer _serializer;

    public TableValues(JsonSerializer serializer) { _serializer = serializer; }

    public object Convert(JToken v, ColumnType type, string where)
    {
        // Array elements come through here as well, so a null inside a list is refused just like a
        // null field.
        if (v.Type == JTokenType.Null) throw new InvalidDataException($"{where} is null; leave the field out to keep the row class's default");
        if (type.Element is ColumnType element)
        {
            if (v is not JArray items) throw Expected(v, type, where);
            Array array = Array.CreateInstance(element.ClrType, items.Count);
            // The index is appended to the location, so a bad second element is reported as field
            // "x"[1]. An empty list gives an array of length zero.
            for (int i = 0; i < items.Count; i++) array.SetValue(Convert(items[i], element, $"{where}[{i}]"), i);
            return array;
        }
        Type t = type.ClrType;
        if (t == typeof(string)) return v.Type == JTokenType.String ? (string)v! : throw Expected(v, type, where);
        if (t == typeof(bool)) return v.Type == JTokenType.Boolean ? (bool)v : throw Expected(v, type, where);
        if (t == typeof(int)) return (int)Whole(v, type, where, int.MinValue, int.MaxValue);
        if (t == typeof(uint)) return (uint)Whole(v, type, where, uint.MinValue, uint.MaxValue);
        if (t == typeof(long)) return (long)Whole(v, type, where, long.MinValue, long.MaxValue);
        if (t == typeof(double)) return Real(v, type, where, double.MaxValue);
        // The limit is tested on the double, before the cast: 1e39 is a finite double but lies
        // above the largest float, about 3.4e38, and would become infinity.
        if (t == typeof(float)) return (float)Real(v, type, where, float.MaxValue);
        // Only the shape is tested here; the four elements are left to the serializer.
        if (t == typeof(Color32) && (v is not JArray c || c.Count != 4))
        {
            throw new InvalidDataException($"{where} must be [r, g, b, a] with four bytes: a 32-bit colour of three elements would read with alpha byte 1, nearly transparent");
        }
        try
        {
            return v.ToObject(t, _serializer) ?? throw Expected(v, type, where);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where} is no {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// BigInteger bounds let one comparison serve int, uint and long. For a uint, 4294967296 is one
    /// above the maximum and fails here, so the caller's cast cannot wrap it to 0. A value written
    /// 1.0 is a float token and is refused.
    /// </summary>
    private static BigInteger Whole(JToken v, ColumnType type, string where, BigInteger min, BigInteger max)
    {
        if (v.Type != JTokenType.Integer) throw Expected(v, type, where);
        // Json.NET holds integers too large for a long as BigInteger, so both forms are brought to
        // one type.
        BigInteger n = ((JValue)v).Value switch
        {
            BigInteger b => b,
            object o => new BigInteger(System.Convert.ToInt64(o, CultureInfo.InvariantCulture)),
            null => throw Expected(v, type, where),
        };
        if (n < min || n > max) throw new InvalidDataException($"{where} is {n}, outside the range of a {type.Name} ({min} to {max})");
        return n;
    }

    private static double Real(JToken v, ColumnType type, string where, double limit)
    {
        if (v.Type != JTokenType.Integer && v.Type != JTokenType.Float) throw Expected(v, type, where);
        double d = System.Convert.ToDouble(((JValue)v).Value, CultureInfo.InvariantCulture);
        // NaN compares false with any limit, so the finite test is needed to catch it.
        if (!double.IsFinite(d) || Math.Abs(d) > limit) throw new InvalidDataException($"{where} is {d.ToString(CultureInfo.InvariantCulture)}, which no {type.Name} holds");
        return d;
    }

    private static InvalidDataException Expected(JToken v, ColumnType type, string where) =>
        new($"{where} must be a {type.Name}, found {Describe(v)}");

    /// <summary>
    /// A .NET bool prints as "True", so it is lowered to match the JSON spelling.
    /// </summary>
    private static string Describe(JToken v) => v.Type switch
    {
        JTokenType.String => $"the string \"{(string)v!}\"",
        JTokenType.Integer or JTokenType.Float => $"the number {((JValue)v).ToString(CultureInfo.InvariantCulture)}",
        JTokenType.Boolean => $"{(bool)v}".ToLowerInvariant(),
        _ => "an " + v.Type.ToString().ToLowerInvariant(),
    };
}
