/*
 * Gives the importers typed access to parsed JSON. ParseObject makes the tree with line positions;
 * the other readers take values from it and use those positions when they build an error. The Opt
 * readers return a fallback or null for a missing key but throw for a value of the wrong kind, so
 * a mistake is not taken for an omission.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reading helpers for the animation data files: strict about keys and types, and every error names the file and
/// the line ("Anim/Walk.anim(12): ...").
/// </summary>
internal static class JsonData
{
    public static JObject ParseObject(byte[] bytes, string file, string what)
    {
        JToken root;
        try
        {
            // Without LineInfoHandling.Load the tokens would carry no positions and Error would
            // have to leave out the line.
            root = JToken.Parse(System.Text.Encoding.UTF8.GetString(bytes),
                new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, CommentHandling = CommentHandling.Ignore });
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{file}({e.LineNumber}): not valid JSON: {e.Message}");
        }
        return root as JObject ?? throw Error(file, root, $"{what} is one JSON object");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions. Without a known position, the message names only the file.
    /// </summary>
    public static InvalidDataException Error(string file, JToken? at, string message)
    {
        int line = at is IJsonLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;
        return new InvalidDataException(line > 0 ? $"{file}({line}): {message}" : $"{file}: {message}");
    }

    /// <summary>Refuses keys outside <paramref name="known"/>: a misspelt key would otherwise be silently ignored.</summary>
    public static void AllowOnly(JObject o, string file, string what, params string[] known)
    {
        foreach (JProperty p in o.Properties())
        {
            if (Array.IndexOf(known, p.Name) < 0) throw Error(file, p, $"unknown {what} setting \"{p.Name}\" (known: {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// A JSON null counts as missing here, unlike in the number, bool and list readers, where it is
    /// an error. Numbers are not converted to text.
    /// </summary>
    public static string? OptString(JObject o, string key, string file) => o[key] switch
    {
        null or { Type: JTokenType.Null } => null,
        JValue { Type: JTokenType.String } v => (string)v!,
        JToken t => throw Error(file, t, $"\"{key}\" is a text"),
    };

    public static string ReqString(JObject o, string key, string file, string what)
    {
        string? s = OptString(o, key, file);
        // Points at the offending value if there is one, otherwise at the object that lacks it.
        if (string.IsNullOrEmpty(s)) throw Error(file, (JToken?)o[key] ?? o, $"{what} needs a \"{key}\"");
        return s;
    }

    public static float OptFloat(JObject o, string key, float fallback, string file) => o[key] is JToken t ? Number(t, file, key) : fallback;

    public static int OptInt(JObject o, string key, int fallback, string file)
    {
        if (o[key] is not JToken t) return fallback;
        // Goes by how the number is written: 3.0 is refused although it is whole, and 3000000000
        // passes here but overflows in the cast below.
        if (t.Type != JTokenType.Integer) throw Error(file, t, $"\"{key}\" is a whole number");
        try { return (int)t; }
        catch (OverflowException) { throw Error(file, t, $"\"{key}\" does not fit in 32 bits"); }
    }

    public static bool OptBool(JObject o, string key, bool fallback, string file) => o[key] switch
    {
        null => fallback,
        JValue { Type: JTokenType.Boolean } v => (bool)v,
        JToken t => throw Error(file, t, $"\"{key}\" is true or false"),
    };

    /// <summary>
    /// Keeps a missing key (null) apart from a written false.
    /// </summary>
    public static bool? OptNullableBool(JObject o, string key, string file) => o[key] is null ? null : OptBool(o, key, false, file);

    public static JArray? OptArray(JObject o, string key, string file) => o[key] switch
    {
        null => null,
        JArray a => a,
        JToken t => throw Error(file, t, $"\"{key}\" is a list"),
    };

    public static JObject Obj(JToken t, string file, string what) => t as JObject ?? throw Error(file, t, $"{what} is an object");

    public static float Number(JToken t, string file, string what)
    {
        if (t.Type is not (JTokenType.Integer or JTokenType.Float)) throw Error(file, t, $"{what}: expected a number, found {t.Type}");
        float f = Convert.ToSingle(((JValue)t).Value, CultureInfo.InvariantCulture);
        // Checked after narrowing to float: 1e39 is a valid double but becomes infinity as a
        // float, and is refused.
        if (!float.IsFinite(f)) throw Error(file, t, $"{what}: {t} is not a finite number");
        return f;
    }
}
