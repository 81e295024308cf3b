/*
 * Wraps Json.NET tokens in typed reads that refuse a wrong type instead of converting it. Parse
 * must supply the tokens, because it loads the line numbers that Bad puts into messages. The
 * readers taking an object and a key return a fallback, or an empty list, only when the key is
 * absent; an explicit null is a token and fails the type check.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>Strict reads of the bake sources' JSON values; every error names the file and the line.</summary>
internal sealed class BakeJson
{
    public BakeJson(string file) { File = file; }

    public string File { get; }

    public JToken Parse(string text)
    {
        try
        {
            return JToken.Parse(text, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, CommentHandling = CommentHandling.Ignore });
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{File}({e.LineNumber}): not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "?? throw json.Bad(...)"
    /// inside an expression. A null token or one without line information gives a message with the
    /// file alone.
    /// </summary>
    public InvalidDataException Bad(JToken? at, string message)
    {
        int line = at is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
        return new InvalidDataException(line > 0 ? $"{File}({line}): {message}" : $"{File}: {message}");
    }

    public JObject Object(JToken t, string what) => t as JObject ?? throw Bad(t, $"{what} is an object");

    /// <summary>Fails on any key not in <paramref name="known"/>, so a misspelt setting never passes silently.</summary>
    public void OnlyKeys(JObject o, string what, params string[] known)
    {
        foreach (JProperty p in o.Properties())
        {
            if (Array.IndexOf(known, p.Name) < 0) throw Bad(p, $"unknown {what} setting '{p.Name}' (known: {string.Join(", ", known)})");
        }
    }

    public double Number(JToken t, string what)
    {
        if (t.Type is not (JTokenType.Integer or JTokenType.Float)) throw Bad(t, $"{what} is a number");
        double v = (double)t;
        // Json.NET reads NaN and Infinity as float tokens, so the type check above lets them
        // through.
        if (!double.IsFinite(v)) throw Bad(t, $"{what} is a finite number");
        return v;
    }

    public double Number(JObject o, string key, double fallback, string what) => o[key] is JToken t ? Number(t, what) : fallback;

    public double Positive(JObject o, string key, double fallback, string what)
    {
        double v = Number(o, key, fallback, what);
        // The fallback is checked too. When the key is absent, the error points at the enclosing
        // object instead.
        if (!(v > 0)) throw Bad(o[key] ?? o, $"{what} must be positive, is {v}");
        return v;
    }

    public bool Bool(JObject o, string key, bool fallback, string what)
    {
        if (o[key] is not JToken t) return fallback;
        return t.Type == JTokenType.Boolean ? (bool)t : throw Bad(t, $"{what} is true or false");
    }

    public double[] Numbers(JToken t, int min, int max, string what)
    {
        // Both bounds are inclusive; equal bounds demand an exact length and only change the
        // wording.
        if (t is not JArray a || a.Count < min || a.Count > max) throw Bad(t, min == max ? $"{what} is a list of {min} numbers" : $"{what} is a list of {min} to {max} numbers");
        var v = new double[a.Count];
        for (int i = 0; i < a.Count; i++) v[i] = Number(a[i], what);
        return v;
    }

    public Engine.Vector3 Vector(JToken t, string what)
    {
        double[] v = Numbers(t, 3, 3, what);
        return new Engine.Vector3((float)v[0], (float)v[1], (float)v[2]);
    }

    public JArray List(JObject o, string key, string what)
    {
        // An empty array lets callers loop over an optional list without a test for its absence.
        if (o[key] is not JToken t) return new JArray();
        return t as JArray ?? throw Bad(t, $"{what} is a list");
    }
}
