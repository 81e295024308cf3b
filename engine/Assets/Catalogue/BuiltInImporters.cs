using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>The engine's own asset kinds: data files, images, atlases, fonts, templates, shaders.</summary>
internal static class BuiltInImporters
{
    public static object? Text(ImportContext ctx) => new TextAsset(ctx.Name, ctx.Bytes);

    /// <summary>PNG, JPEG and the like: a texture, or a sprite of the whole texture (pivot at the centre, 100 pixels a unit).</summary>
    public static object? Image(ImportContext ctx)
    {
        Texture2D tex = ctx.Prepared is DecodedImage pixels
            ? ImageFiles.Decode(pixels, ctx.Name, runtime: false)
            : ImageFiles.Decode(ctx.Bytes, ctx.Name, runtime: false);
        if (ctx.RequestedType == typeof(Sprite))
        {
            Sprite s = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f);
            s.name = ctx.Name;
            return s;
        }
        return tex;
    }

    /// <summary>
    /// A sprite atlas: { "name": "Loading", "texture": "UI/Atlas/Loading.png", "sprites": [ { "name", "rect": [x, y, w, h]
    /// (pixels from the bottom-left), "pivot": [x, y], "border": [left, bottom, right, top], "pixelsPerUnit" } ] }.
    /// </summary>
    public static object? Atlas(ImportContext ctx)
    {
        JObject o = ctx.Prepared as JObject ?? ParseObject(ctx.Bytes, ctx.Address);
        string name = (string?)o["name"] ?? ctx.Name;
        string texAddress = (string?)o["texture"] ?? throw new InvalidDataException($"atlas '{ctx.Address}' names no texture");
        Texture2D tex = ctx.LoadDependency<Texture2D>(texAddress) ?? throw new InvalidDataException($"atlas '{ctx.Address}': texture '{texAddress}' is missing");
        var sprites = new List<Sprite>();
        foreach (JToken s in o["sprites"] as JArray ?? new JArray())
        {
            float[] r = Floats(s["rect"], 4, ctx);
            float[] pivot = s["pivot"] is null ? new[] { 0.5f, 0.5f } : Floats(s["pivot"], 2, ctx);
            float[] border = s["border"] is null ? new float[4] : Floats(s["border"], 4, ctx);
            float ppu = (float?)s["pixelsPerUnit"] ?? 100f;
            Sprite sprite = Sprite.Create(tex, new Rect(r[0], r[1], r[2], r[3]), new Vector2(pivot[0], pivot[1]), ppu, new Vector4(border[0], border[1], border[2], border[3]));
            sprite.name = (string?)s["name"] ?? throw new InvalidDataException($"atlas '{ctx.Address}': a sprite has no name");
            sprites.Add(sprite);
        }
        return new SpriteAtlas(name, sprites);
    }

    /// <summary>
    /// A TrueType or OpenType font. A sidecar "&lt;font file&gt;.font.json" may name fallback fonts, { "fallbacks":
    /// ["UI/Font/other.ttf"] }, whose glyphs serve the characters the font lacks.
    /// </summary>
    public static object? FontFile(ImportContext ctx)
    {
        var font = new Font(ctx.Name, ctx.Bytes, ctx.Address);
        string sidecar = ctx.Path + ".font.json";
        if (!File.Exists(sidecar)) return font;
        // A damaged description costs the font its fallbacks, not the font itself: its own glyphs still draw.
        string description = ctx.Address + ".font.json";
        JArray fallbacks;
        try
        {
            JToken listed = JObject.Parse(File.ReadAllText(sidecar))["fallbacks"] ?? new JArray();
            fallbacks = listed as JArray ?? throw new InvalidDataException("\"fallbacks\" is not a list of font addresses");
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonReaderException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The font description cannot be read ({e.Message}); the font is used without its fallback fonts: {description}");
            return font;
        }
        foreach (JToken f in fallbacks)
        {
            string? address = f.Type == JTokenType.String ? (string?)f : null;
            Font? fallback = address is null ? null : TryLoadFallback(ctx, address, description);
            if (address is null) EngineLog.Error($"The font description names a fallback by something other than its address ({f.ToString(Newtonsoft.Json.Formatting.None)}); it is left out: {description}");
            if (fallback is not null) font.AddFallback(fallback);
        }
        return font;
    }

    private static Font? TryLoadFallback(ImportContext ctx, string address, string description)
    {
        Font? fallback = ctx.LoadDependency<Font>(address);
        if (fallback is null) EngineLog.Error($"The fallback font '{address}' of the font description cannot be loaded; it is left out: {description}");
        return fallback;
    }

    public static object? Template(ImportContext ctx)
    {
        TemplateNode root = ctx.Prepared as TemplateNode ?? PrepareTemplate(ctx.Bytes, ctx.Address);
        var assets = new TemplateAssets(ctx.Catalogue, ctx.Address);
        return new Prefab(ctx.Name, ctx.Address, root, assets);
    }

    /// <summary>A shader asset: { "name": "UI/Nembo/Default" }.</summary>
    public static object? ShaderFile(ImportContext ctx)
    {
        JObject o = ParseObject(ctx.Bytes, ctx.Address);
        return new Shader((string?)o["name"] ?? throw new InvalidDataException($"shader '{ctx.Address}' has no name"));
    }

    /// <summary>A shader-variant collection: { "shaders": ["name", ...] }.</summary>
    public static object? Variants(ImportContext ctx)
    {
        JObject o = ParseObject(ctx.Bytes, ctx.Address);
        var names = (o["shaders"] as JArray)?.Select(t => (string?)t ?? string.Empty).ToArray() ?? Array.Empty<string>();
        return new ShaderVariantCollection(ctx.Name, names);
    }

    private static JObject ParseObject(byte[] bytes, string address)
    {
        try
        {
            return JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (Newtonsoft.Json.JsonReaderException e)
        {
            throw new InvalidDataException($"{address}({e.LineNumber}): not valid JSON: {e.Message}");
        }
    }

    private static TemplateNode PrepareTemplate(byte[] bytes, string address) =>
        TemplateReader.ReadTemplate(bytes, address);

    // Preparers: what the import worker may do ahead of the imports above (plain data only, no engine objects).

    public static object? PrepareImage(PrepareContext ctx) => ImageFiles.DecodePixels(ctx.Bytes, ctx.Name);

    /// <summary>The atlas's description, and its picture decoded on the way.</summary>
    public static object? PrepareAtlas(PrepareContext ctx)
    {
        JObject o = ParseObject(ctx.Bytes, ctx.Address);
        if ((string?)o["texture"] is string texture) ctx.PrepareDependency(texture);
        return o;
    }

    /// <summary>The parsed template, and the assets its components name (meshes, materials, pictures) prepared on the way.</summary>
    public static object? PrepareTemplateFile(PrepareContext ctx)
    {
        TemplateNode root = PrepareTemplate(ctx.Bytes, ctx.Address);
        PrepareReferences(ctx, root, new HashSet<string>(StringComparer.Ordinal));
        Instantiator.PrepareComponents(root, ctx.Address);
        return root;
    }

    /// <summary>Prepares, on the same worker, the assets the nodes' components name (meshes, materials, pictures); other templates are left to their own loads.</summary>
    internal static void PrepareReferences(PrepareContext ctx, TemplateNode node, HashSet<string> seen)
    {
        foreach (TemplateComponent c in node.Components)
        {
            foreach (JToken t in c.Fields.Descendants())
            {
                if (t is not JValue { Type: JTokenType.String } v || (string?)v is not string address || !seen.Add(address)) continue;
                string ext = Path.GetExtension(address);
                // Other templates are left to their own loads: preparing them here would cascade through every template named.
                if (ext.Length > 1 && !ext.Equals(".prefab", StringComparison.OrdinalIgnoreCase) && AssetImporters.FindPreparer(ext) is not null) ctx.PrepareDependency(address);
            }
        }
        foreach (TemplateNode child in node.Children) PrepareReferences(ctx, child, seen);
    }

    private static float[] Floats(JToken? t, int n, ImportContext ctx)
    {
        if (t is not JArray a || a.Count != n) throw new InvalidDataException($"'{ctx.Address}': expected a list of {n} numbers, found {t}");
        return a.Select(x => (float)x).ToArray();
    }
}
