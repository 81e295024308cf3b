/*
 * Turns a JToken tree into text by recursion over one shared StringBuilder. The private Write
 * picks a one-line or an indented layout for each token, with Flat and Plain as its tests, and the
 * public entry points add the final newline and the encoding.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// JSON laid out for reading and for diffs: objects of plain values and lists of plain values stay on one line,
/// everything else is indented, so a clip shows one key per line and a template one component per line.
/// </summary>
public static class CompactJson
{
    public static string Write(JToken token)
    {
        var sb = new StringBuilder();
        Write(sb, token, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// UTF-8 without a byte order mark, so the output begins directly with the JSON.
    /// </summary>
    public static byte[] Bytes(JToken token) => new UTF8Encoding(false).GetBytes(Write(token));

    private static bool Plain(JToken t) => t is JValue;

    private static bool Flat(JToken t) => t switch
    {
        JValue => true,
        JArray a => a.All(Plain),
        JObject o => o.Properties().All(p => Plain(p.Value) || p.Value is JArray { Count: <= 4 } a && a.All(Plain)) && o.Count <= 10,
        _ => false,
    };

    private static void Write(StringBuilder sb, JToken t, int depth)
    {
        // Case order matters: the one-line cases must precede the general array and object cases.
        // An empty array passes All and gives [].
        switch (t)
        {
            case JValue v:
                sb.Append(v.ToString(Formatting.None));
                return;
            case JArray a when a.All(Plain):
                sb.Append('[').AppendJoin(", ", a.Select(x => x.ToString(Formatting.None))).Append(']');
                return;
            // The 140 limit measures the compact form, without indentation or added spaces:
            // {"a":1,"b":2} counts as 13 but prints as 18 characters.
            case JObject o when Flat(o) && o.ToString(Formatting.None).Length <= 140:
                sb.Append("{ ");
                bool first = true;
                foreach (JProperty p in o.Properties())
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(JsonConvert.ToString(p.Name)).Append(": ");
                    // Flat admits only plain values and plain arrays here, so this call never
                    // breaks the line.
                    Write(sb, p.Value, depth + 1);
                }
                sb.Append(" }");
                return;
            case JArray a:
                sb.Append("[\n");
                for (int i = 0; i < a.Count; i++)
                {
                    Indent(sb, depth + 1);
                    Write(sb, a[i], depth + 1);
                    sb.Append(i + 1 < a.Count ? ",\n" : "\n");
                }
                // Only the closing bracket is indented, as the opening one follows the key or
                // indentation the caller wrote.
                Indent(sb, depth);
                sb.Append(']');
                return;
            case JObject o:
                sb.Append("{\n");
                int n = 0;
                foreach (JProperty p in o.Properties())
                {
                    Indent(sb, depth + 1);
                    sb.Append(JsonConvert.ToString(p.Name)).Append(": ");
                    Write(sb, p.Value, depth + 1);
                    sb.Append(++n < o.Count ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append('}');
                return;
        }
    }

    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
