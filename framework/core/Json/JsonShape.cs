using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// Strict element reads for the positional JSON shapes of engine value types. Every bad element fails with a
/// <see cref="JsonSerializationException"/> that names the value, its place in the document and what was found, so a
/// broken save or table says where it broke. Thread-safe (no state).
/// </summary>
internal static class JsonShape
{
    /// <summary>Loads the array at the reader's current token; a null or any other token fails.</summary>
    public static JArray LoadArray(JsonReader reader, string what, out string path)
    {
        path = reader.Path;
        if (reader.TokenType != JsonToken.StartArray)
        {
            throw new JsonSerializationException($"{what} at '{path}' must be an array, found {Describe(reader.TokenType, reader.Value)}");
        }
        return JArray.Load(reader);
    }

    /// <summary>How <see cref="ReadArray"/> takes each element.</summary>
    public enum Element
    {
        /// <summary>Any number (or the writer's "NaN", "Infinity", "-Infinity").</summary>
        Float,

        /// <summary>A whole number from 0 to 255.</summary>
        Byte,
    }

    /// <summary>
    /// Streams the array at the reader's current token into <paramref name="into"/> without building a token tree:
    /// fails unless it is an array of at least <paramref name="required"/> elements of the given kind; elements past
    /// the span are skipped. Returns the number stored. Errors name the element or array where they were found.
    /// </summary>
    public static int ReadArray(JsonReader reader, Span<float> into, int required, string what, Element kind = Element.Float)
    {
        if (reader.TokenType != JsonToken.StartArray)
        {
            throw new JsonSerializationException($"{what} at '{reader.Path}' must be an array, found {Describe(reader.TokenType, reader.Value)}");
        }
        int n = 0;
        while (true)
        {
            if (!reader.Read()) throw new JsonSerializationException($"{what} at '{reader.Path}' ends before its array closes");
            if (reader.TokenType == JsonToken.EndArray) break;
            if (n < into.Length) into[n++] = kind == Element.Byte ? ByteOf(reader, what) : FloatOf(reader, what);
            else reader.Skip();
        }
        if (n < required) throw new JsonSerializationException($"{what} at '{reader.Path}' needs {required} elements, found {n}");
        return n;
    }

    private static float FloatOf(JsonReader r, string what)
    {
        switch (r.TokenType)
        {
            case JsonToken.Integer:
            case JsonToken.Float:
                return Convert.ToSingle(r.Value, CultureInfo.InvariantCulture);
            case JsonToken.String:
                switch ((string?)r.Value)
                {
                    case "NaN": return float.NaN;
                    case "Infinity": return float.PositiveInfinity;
                    case "-Infinity": return float.NegativeInfinity;
                }
                break;
        }
        throw new JsonSerializationException($"{what} at '{r.Path}' must be a number, found {Describe(r.TokenType, r.Value)}");
    }

    private static float ByteOf(JsonReader r, string what)
    {
        if (r.TokenType is JsonToken.Integer or JsonToken.Float)
        {
            double d = Convert.ToDouble(r.Value, CultureInfo.InvariantCulture);
            if (d >= 0 && d <= 255 && Math.Floor(d) == d) return (float)d;
        }
        throw new JsonSerializationException($"{what} at '{r.Path}' must be an integer from 0 to 255, found {Describe(r.TokenType, r.Value)}");
    }

    /// <summary>Fails unless the array holds at least <paramref name="count"/> elements.</summary>
    public static void Require(JArray a, int count, string what, string path)
    {
        if (a.Count < count) throw new JsonSerializationException($"{what} at '{path}' needs {count} elements, found {a.Count}");
    }

    public static float Float(JToken t, string what, string path)
    {
        switch (t.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                return Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture);
            case JTokenType.String:
                // The JSON writer spells non-finite floats as these strings.
                switch ((string?)((JValue)t).Value)
                {
                    case "NaN": return float.NaN;
                    case "Infinity": return float.PositiveInfinity;
                    case "-Infinity": return float.NegativeInfinity;
                }
                break;
        }
        throw Bad(t, what, path, "a number");
    }

    public static int Int(JToken t, string what, string path)
    {
        if (t is JValue v && TryWhole(v, out double d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        throw Bad(t, what, path, "a 32-bit integer");
    }

    public static byte Byte(JToken t, string what, string path)
    {
        if (t is JValue v && TryWhole(v, out double d) && d >= 0 && d <= 255) return (byte)d;
        throw Bad(t, what, path, "an integer from 0 to 255");
    }

    public static bool Bool(JToken t, string what, string path)
    {
        if (t.Type == JTokenType.Boolean) return (bool)((JValue)t).Value!;
        throw Bad(t, what, path, "true or false");
    }

    /// <summary>A string element; a JSON null reads as the empty string.</summary>
    public static string String(JToken t, string what, string path)
    {
        if (t.Type == JTokenType.String) return (string)((JValue)t).Value!;
        if (t.Type == JTokenType.Null) return string.Empty;
        throw Bad(t, what, path, "a string");
    }

    public static float Float(JArray a, int i, string what, string path) => Float(a[i], what, $"{path}[{i}]");
    public static int Int(JArray a, int i, string what, string path) => Int(a[i], what, $"{path}[{i}]");
    public static byte Byte(JArray a, int i, string what, string path) => Byte(a[i], what, $"{path}[{i}]");
    public static bool Bool(JArray a, int i, string what, string path) => Bool(a[i], what, $"{path}[{i}]");
    public static string String(JArray a, int i, string what, string path) => String(a[i], what, $"{path}[{i}]");

    /// <summary>Parses the JSON array text held inside a string element (curve keys, noise layers).</summary>
    public static JArray LoadNestedArray(string text, string what, string path)
    {
        try
        {
            using var r = new JsonTextReader(new StringReader(text));
            if (!r.Read()) throw new JsonSerializationException($"{what} at '{path}' holds no JSON text");
            JArray a = LoadArray(r, what, out _);
            if (r.Read()) throw new JsonSerializationException($"{what} at '{path}' holds text after its array");
            return a;
        }
        catch (JsonReaderException e)
        {
            throw new JsonSerializationException($"{what} at '{path}' holds text that is no valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Writes JSON text in the writer's indented form into a string, for shapes that nest JSON inside strings.</summary>
    public static string Indented<TState>(TState state, Action<JsonWriter, TState> write)
    {
        var sw = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.Indented })
        {
            write(w, state);
        }
        return sw.ToString();
    }

    private static bool TryWhole(JValue v, out double d)
    {
        d = 0;
        if (v.Type != JTokenType.Integer && v.Type != JTokenType.Float) return false;
        try
        {
            d = Convert.ToDouble(v.Value, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            return false;
        }
        return !double.IsNaN(d) && Math.Floor(d) == d;
    }

    private static JsonSerializationException Bad(JToken t, string what, string path, string expected) =>
        new($"{what} at '{path}' must be {expected}, found {Describe(t)}");

    private static string Describe(JToken t) => t switch
    {
        JValue v => Describe(ToToken(v.Type), v.Value),
        JArray => "an array",
        JObject => "an object",
        _ => t.Type.ToString().ToLowerInvariant(),
    };

    private static JsonToken ToToken(JTokenType t) => t switch
    {
        JTokenType.Integer => JsonToken.Integer,
        JTokenType.Float => JsonToken.Float,
        JTokenType.String => JsonToken.String,
        JTokenType.Boolean => JsonToken.Boolean,
        JTokenType.Null => JsonToken.Null,
        _ => JsonToken.Raw,
    };

    public static string Describe(JsonToken token, object? value) => token switch
    {
        JsonToken.Null => "null",
        JsonToken.String => $"the string \"{Clip(value as string)}\"",
        JsonToken.Integer or JsonToken.Float => $"the number {Convert.ToString(value, CultureInfo.InvariantCulture)}",
        JsonToken.Boolean => $"the boolean {value}",
        JsonToken.StartObject => "an object",
        JsonToken.StartArray => "an array",
        _ => token.ToString().ToLowerInvariant(),
    };

    private static string Clip(string? s) => s is null ? string.Empty : s.Length <= 40 ? s : s[..40] + "…";
}
