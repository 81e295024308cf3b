using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// Reads one JSON object of a source file with messages that name the file and line. Every key must be read: a key
/// nothing asked for is reported, so a misspelt option fails the build instead of being silently ignored.
/// </summary>
public sealed class JsonFields
{
    private readonly JObject _o;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public JsonFields(JToken? token, string file, string what)
    {
        File = file;
        What = what;
        _o = token as JObject ?? throw Fail(token, $"{what} must be a JSON object");
    }

    public string File { get; }

    /// <summary>What this object is, for messages ("layer 3", "fill").</summary>
    public string What { get; }

    /// <summary>Parses a whole file into its top-level object.</summary>
    public static JsonFields Parse(string text, string file, string what)
    {
        try
        {
            return new JsonFields(JToken.Parse(text), file, what);
        }
        catch (JsonReaderException e)
        {
            throw new RecipeException($"{file}({e.LineNumber}): not valid JSON: {e.Message}", e);
        }
    }

    public bool Has(string key) => _o.ContainsKey(key);

    public JToken? Token(string key)
    {
        _read.Add(key);
        return _o[key];
    }

    public RecipeException Fail(JToken? at, string message)
    {
        int line = at is IJsonLineInfo info && info.HasLineInfo() ? info.LineNumber : _o is null ? 0 : ((IJsonLineInfo)_o).LineNumber;
        return new RecipeException(line > 0 ? $"{File}({line}): {message}" : $"{File}: {message}");
    }

    public float Number(string key, float fallback)
    {
        JToken? t = Token(key);
        return t is null ? fallback : ToNumber(t, $"{What}: '{key}'");
    }

    public float Number(string key) => Has(key) ? Number(key, 0f) : throw Fail(_o, $"{What}: '{key}' is missing");

    public float ToNumber(JToken t, string what) =>
        t.Type is JTokenType.Integer or JTokenType.Float ? t.Value<float>() : throw Fail(t, $"{what} must be a number, found {t.Type.ToString().ToLowerInvariant()}");

    /// <summary>A list of exactly <paramref name="count"/> numbers, or null when the key is absent.</summary>
    public float[]? Numbers(string key, int count)
    {
        JToken? t = Token(key);
        if (t is null) return null;
        return ToNumbers(t, count, $"{What}: '{key}'");
    }

    public float[] ToNumbers(JToken t, int count, string what)
    {
        if (t is not JArray a || a.Count != count) throw Fail(t, $"{what} must be a list of {count} numbers");
        return a.Select(x => ToNumber(x, what)).ToArray();
    }

    /// <summary>A number, or a list of one to <paramref name="max"/> numbers.</summary>
    public float[]? NumberOrList(string key, int max)
    {
        JToken? t = Token(key);
        if (t is null) return null;
        if (t is JArray a && a.Count >= 1 && a.Count <= max) return a.Select(x => ToNumber(x, $"{What}: '{key}'")).ToArray();
        if (t.Type is JTokenType.Integer or JTokenType.Float) return new[] { t.Value<float>() };
        throw Fail(t, $"{What}: '{key}' must be a number or a list of up to {max} numbers");
    }

    public string? String(string key)
    {
        JToken? t = Token(key);
        if (t is null) return null;
        return t.Type == JTokenType.String ? (string)t! : throw Fail(t, $"{What}: '{key}' must be a string");
    }

    public bool Bool(string key, bool fallback)
    {
        JToken? t = Token(key);
        if (t is null) return fallback;
        return t.Type == JTokenType.Boolean ? (bool)t : throw Fail(t, $"{What}: '{key}' must be true or false");
    }

    /// <summary>One of the given words (matched without regard to case), or the first when absent.</summary>
    public string Choice(string key, params string[] words)
    {
        string? s = String(key);
        if (s is null) return words[0];
        return words.FirstOrDefault(w => string.Equals(w, s, StringComparison.OrdinalIgnoreCase))
            ?? throw Fail(_o[key], $"{What}: '{key}' must be one of {string.Join(", ", words)}, found '{s}'");
    }

    public Rgba Colour(JToken t, string what)
    {
        if (t.Type == JTokenType.String && Rgba.TryParse((string)t!) is Rgba c) return c;
        throw Fail(t, $"{what} must be a colour such as \"#ff8800\" or \"#ff880080\", found {t.ToString(Formatting.None)}");
    }

    public JsonFields Child(JToken? t, string what) => new(t, File, what);

    /// <summary>Reports the first key that nothing read.</summary>
    public void EnsureAllRead()
    {
        foreach (JProperty p in _o.Properties())
        {
            if (!_read.Contains(p.Name)) throw Fail(p, $"{What}: unknown key '{p.Name}'");
        }
    }
}
