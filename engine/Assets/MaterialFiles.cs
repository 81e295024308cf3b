/*
 * Turns the JSON of a material into a Material in two steps. Prepare parses the bytes and asks for
 * the named textures to be prepared; Import takes that parsed document, checks it strictly and
 * fills the material. The shader is resolved first, since a Material cannot be made without one,
 * and the remaining settings are then applied to it. Content that breaks a rule ends in an
 * InvalidDataException that starts with the material's address, and nearly always its line. The
 * table of shaders known only by name is shared between imports and used under its own lock.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Material assets (".mat"): { "name": "Grass", "shader": "R/FlatColor" (a shader name, or the address of a
/// ".shader" asset), "color": [r, g, b, a] or "#RRGGBBAA" (the "_Color" property), "renderQueue": 2000,
/// "properties": { "_AlbedoColor": [r, g, b, a], "_Glossiness": 0.2, "_Offset": [x, y, z, w], "_MainTex":
/// "Scenes/Common/Textures/Grass.png" } }. In "properties", a number is a float, true and false are 1 and 0, a list
/// of three or four numbers is a colour when the name holds "Color" (else a vector), a "#" text is a colour, and
/// any other text is the address of a texture.
/// </summary>
internal static class MaterialFiles
{
    /// <summary>
    /// Matching is case-sensitive, so "Color" is refused as unknown while "color" passes. "comment"
    /// is let through and read by nothing.
    /// </summary>
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal) { "name", "shader", "color", "renderQueue", "properties", "comment" };
    /// <summary>
    /// Grows by one entry for each new name and is never emptied, so a shader made here lives as
    /// long as the process.
    /// </summary>
    private static readonly Dictionary<string, Shader> NamedShaders = new(StringComparer.Ordinal);

    public static object? Import(ImportContext ctx)
    {
        // Without a prepared document the bytes are parsed here, so a syntax error is thrown from
        // this call with its line.
        JObject o = ctx.Prepared as JObject ?? Parse(ctx.Bytes, ctx.Address);
        foreach (JProperty p in o.Properties())
        {
            if (!Keys.Contains(p.Name)) throw Bad(ctx, p, $"unknown setting '{p.Name}' (name, shader, color, renderQueue, properties)");
        }
        Shader shader = ReadShader(ctx, o["shader"]);
        var material = new Material(shader) { name = o["name"] is JToken n ? Text(ctx, n, "name") : ctx.Name };
        if (o["renderQueue"] is JToken q)
        {
            // The type is tested before the casts, so 2000.0, which JSON reads as a float, is
            // refused rather than rounded.
            if (q.Type != JTokenType.Integer || (int)q < -1 || (int)q > 5000) throw Bad(ctx, q, "\"renderQueue\" is a whole number from -1 (the shader's own) to 5000");
            material.renderQueue = (int)q;
        }
        // Runs before "properties", so a "_Color" given there replaces this one.
        if (o["color"] is JToken c) material.color = ReadColor(ctx, c, "color");
        if (o["properties"] is JToken props)
        {
            if (props is not JObject po) throw Bad(ctx, props, "\"properties\" is an object of property names and values");
            foreach (JProperty p in po.Properties()) ReadProperty(ctx, material, p);
        }
        return material;
    }

    /// <summary>
    /// A name ending in ".shader" is loaded as an asset. Any other name goes to Shader.Find first
    /// and to the shared table only when that finds nothing.
    /// </summary>
    private static Shader ReadShader(ImportContext ctx, JToken? t)
    {
        if (t is null) throw new InvalidDataException($"{ctx.Address}: a material names its \"shader\"");
        string name = Text(ctx, t, "shader");
        if (name.EndsWith(".shader", StringComparison.OrdinalIgnoreCase))
        {
            return ctx.LoadDependency<Shader>(name) ?? throw Bad(ctx, t, $"shader asset '{name}' could not be loaded");
        }
        if (Shader.Find(name) is Shader builtIn) return builtIn;
        // A shader known only by name: one object per name, so materials of one shader compare equal.
        lock (NamedShaders)
        {
            // Lookup and insert sit under one lock, so two imports naming the same unknown shader
            // cannot each make their own.
            if (!NamedShaders.TryGetValue(name, out Shader? s)) NamedShaders[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>
    /// The JSON type of the value picks the setter. Null, an object or any other type falls to the
    /// default case and is refused.
    /// </summary>
    private static void ReadProperty(ImportContext ctx, Material m, JProperty p)
    {
        string name = p.Name;
        JToken v = p.Value;
        switch (v.Type)
        {
            case JTokenType.Integer:
            case JTokenType.Float:
                m.SetFloat(name, (float)v);
                return;
            case JTokenType.Boolean:
                m.SetFloat(name, (bool)v ? 1f : 0f);
                return;
            // Has to stand before the plain string case, which would take "#FF8000" for a texture
            // address.
            case JTokenType.String when ((string)v!).StartsWith('#'):
                m.SetColor(name, ReadColor(ctx, v, name));
                return;
            case JTokenType.String:
                string address = (string)v!;
                Texture2D tex = ctx.LoadDependency<Texture2D>(address) ?? throw Bad(ctx, v, $"property '{name}': texture '{address}' could not be loaded");
                m.SetTexture(name, tex);
                return;
            // With "Color" or "Colour" in the name, in any case, [1, 0, 0] becomes opaque red;
            // under "_Offset" the same list is the vector (1, 0, 0, 0). A two-number list is
            // refused here but accepted as a vector.
            case JTokenType.Array when name.Contains("Color", StringComparison.OrdinalIgnoreCase) || name.Contains("Colour", StringComparison.OrdinalIgnoreCase):
                m.SetColor(name, ReadColor(ctx, v, name));
                return;
            case JTokenType.Array:
                float[] f = Numbers(ctx, v, name, 2, 4);
                m.SetVector(name, new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0f, f.Length > 3 ? f[3] : 0f));
                return;
            default:
                throw Bad(ctx, v, $"property '{name}' is a number, true or false, a list of numbers, a \"#RRGGBB\" colour or a texture address");
        }
    }

    private static Color ReadColor(ImportContext ctx, JToken t, string what)
    {
        if (t.Type == JTokenType.String)
        {
            // The "#" is optional for the top-level "color"; in "properties" only a text that has
            // it gets here.
            string s = ((string)t!).TrimStart('#');
            if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint x))
            {
                throw Bad(ctx, t, $"'{what}': a colour text is #RRGGBB or #RRGGBBAA");
            }
            // Six digits get an opaque alpha appended: FF8000 becomes FF8000FF, which the next
            // line splits into 1, 0.502, 0 and 1.
            if (s.Length == 6) x = x << 8 | 0xFF;
            return new Color((x >> 24) / 255f, (x >> 16 & 0xFF) / 255f, (x >> 8 & 0xFF) / 255f, (x & 0xFF) / 255f);
        }
        float[] f = Numbers(ctx, t, what, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// The result is as long as the list, anywhere from min to max, so callers test its length
    /// before reading the optional last numbers.
    /// </summary>
    private static float[] Numbers(ImportContext ctx, JToken t, string what, int min, int max)
    {
        if (t is not JArray a || a.Count < min || a.Count > max) throw Bad(ctx, t, $"'{what}' needs {min} to {max} numbers");
        var f = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            // Json.NET would convert a text such as "1" or a true in the cast below; the type test
            // refuses them instead.
            if (a[i].Type is not (JTokenType.Integer or JTokenType.Float)) throw Bad(ctx, a[i], $"'{what}' needs numbers, not {a[i]}");
            f[i] = (float)a[i];
        }
        return f;
    }

    private static string Text(ImportContext ctx, JToken t, string what) =>
        t.Type == JTokenType.String && ((string)t!).Length > 0 ? (string)t! : throw Bad(ctx, t, $"\"{what}\" is a text");

    /// <summary>The import worker's part: the parsed file, and the pictures it names decoded on the way.</summary>
    public static object? Prepare(PrepareContext ctx)
    {
        // A file that does not parse throws here, before any texture is asked for.
        JObject o = Parse(ctx.Bytes, ctx.Address);
        if (o["properties"] is JObject po)
        {
            foreach (JProperty p in po.Properties())
            {
                // Picks the same texts that ReadProperty takes for texture addresses. Values of a
                // wrong type are passed over in silence, as Import reports them.
                if (p.Value is JValue { Type: JTokenType.String } v && (string?)v is string address && !address.StartsWith('#')) ctx.PrepareDependency(address);
            }
        }
        return o;
    }

    private static JObject Parse(byte[] bytes, string address)
    {
        try
        {
            // Line numbers are kept because Bad puts them in its messages.
            JToken t = JToken.Parse(System.Text.Encoding.UTF8.GetString(bytes), new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, CommentHandling = CommentHandling.Ignore });
            return t as JObject ?? throw new InvalidDataException($"{address}(1): a material file holds one object");
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{address}({e.LineNumber}): not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "?? throw Bad(...)"
    /// in an expression.
    /// </summary>
    private static InvalidDataException Bad(ImportContext ctx, IJsonLineInfo where, string message) =>
        new($"{ctx.Address}({where.LineNumber}): {message}");
}
