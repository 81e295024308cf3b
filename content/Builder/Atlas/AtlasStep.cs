/*
 * Turns a folder of sprite recipes into one texture and a JSON table of sprite rectangles. Build
 * is called with single files, but only the folder's atlas.json starts work: BuildAtlas reads the
 * options and the recipes beside it, then Pack gets positions from SkylinePacker, draws each
 * recipe into a SpriteSheet and writes the table. A recipe path given to Build produces no output;
 * it is only checked for its place, its suffix and an atlas.json beside it.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// Packs an atlas folder "UI/Atlas/&lt;Name&gt;/" (one "&lt;sprite&gt;.png.recipe.json" per sprite beside an atlas.json) into
/// "UI/Atlas/&lt;Name&gt;.png" and "UI/Atlas/&lt;Name&gt;.spriteatlas". The sprite sources are not shipped on their own.
/// </summary>
public sealed class AtlasStep : IContentStep
{
    private const string Root = "UI/Atlas/";
    private const string OptionsFile = "atlas.json";
    private const string SpriteSuffix = ".png" + RecipeReader.Suffix;

    private readonly RecipeRenderer _renderer;

    public AtlasStep(FontLibrary fonts)
    {
        _renderer = new RecipeRenderer(fonts);
    }

    public string Name => "atlas";

    /// <summary>
    /// Needs a non-empty folder name and a slash after the root: "UI/Atlas/Icons/a.png.recipe.json"
    /// is claimed, while "UI/Atlas/a.json" (no further slash, index -1) and "UI/Atlas//a" (empty
    /// name) are not.
    /// </summary>
    public bool Claims(string relativePath) =>
        relativePath.StartsWith(Root, StringComparison.Ordinal) && relativePath.IndexOf('/', Root.Length) > Root.Length;

    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        string[] parts = relativePath[Root.Length..].Split('/');
        string folder = Root + parts[0];
        if (parts.Length != 2) throw new RecipeException($"{relativePath}: an atlas folder holds its sprites directly, not in sub-folders");
        string file = parts[1];
        if (file == OptionsFile)
        {
            BuildAtlas(folder, parts[0], context, output);
            return;
        }
        if (!file.EndsWith(SpriteSuffix, StringComparison.OrdinalIgnoreCase))
        {
            throw new RecipeException($"{relativePath}: an atlas folder holds only sprite recipes (*{SpriteSuffix}) and {OptionsFile}");
        }
        // Without this check a folder lacking its options file would build nothing and report
        // nothing, because only that file triggers the packing.
        if (!context.Exists(folder + "/" + OptionsFile))
        {
            throw new RecipeException($"{relativePath}: the atlas folder '{folder}' has no {OptionsFile}");
        }
        // Sprites are drawn when their atlas.json is built.
    }

    private void BuildAtlas(string folder, string atlasName, ContentContext context, ContentOutput output)
    {
        string optionsPath = folder + "/" + OptionsFile;
        byte[] optionsBytes = context.ReadBytes(optionsPath);
        AtlasOptions options = AtlasOptions.Read(System.Text.Encoding.UTF8.GetString(optionsBytes), optionsPath, atlasName);
        var recipes = new List<Recipe>();
        // The order of this listing is the order of the sprites in the JSON, and it also settles
        // the packer's ties between cells of equal size.
        foreach (string rel in context.ListFiles(folder, "*" + SpriteSuffix))
        {
            recipes.Add(RecipeReader.Read(System.Text.Encoding.UTF8.GetString(context.ReadBytes(rel)), rel, sprite: true));
        }
        if (recipes.Count == 0) throw new RecipeException($"{optionsPath}: the atlas has no sprites (*{SpriteSuffix} beside it)");

        string pngAddress = Root + atlasName + ".png", atlasAddress = Root + atlasName + ".spriteatlas";
        (byte[] png, string json) = Pack(recipes, options, pngAddress, optionsPath, context);
        // Both files are written only after Pack has returned, so a sprite that fails to draw or
        // fit leaves neither of them written here.
        output.WriteAsset(pngAddress, png);
        output.WriteAsset(atlasAddress, System.Text.Encoding.UTF8.GetBytes(json));
    }

    private (byte[] Png, string Json) Pack(List<Recipe> recipes, AtlasOptions options, string pngAddress, string optionsPath, ContentContext context)
    {
        int e = options.Extrude;
        // A cell holds the sprite, its extruded rim on both sides and the padding once, on the
        // right and bottom. With extrude 2 and padding 2, a 32x32 sprite takes a 38x38 cell and
        // starts 2 pixels into it.
        var cells = recipes.Select(r => (r.Width + 2 * e + options.Padding, r.Height + 2 * e + options.Padding)).ToList();
        SkylinePacker.Result packed = SkylinePacker.Pack(cells, options.MaxSize, options.PowerOfTwo)
            ?? throw new RecipeException($"{optionsPath}: the sprites do not fit in {options.MaxSize}x{options.MaxSize} pixels");
        var atlas = new SpriteSheet(packed.Width, packed.Height);
        var sprites = new JArray();
        for (int i = 0; i < recipes.Count; i++)
        {
            Recipe r = recipes[i];
            // Positions come back in the order of the cells, which is the order of the recipes, so
            // one index serves both lists.
            var (cx, cy) = packed.Positions[i];
            atlas.Blit(_renderer.Render(r, context).ToRgba8(), r.Width, r.Height, cx + e, cy + e, e);
            SpriteInfo info = r.Sprite!;
            // Build matches the suffix without regard to case, so it is cut off by length and not
            // by searching for its text.
            string name = Path.GetFileName(r.File)[..^SpriteSuffix.Length];
            sprites.Add(new JObject
            {
                ["name"] = name,
                // The engine reads rectangles from the bottom-left corner of the texture, y up.
                ["rect"] = new JArray(cx + e, packed.Height - (cy + e) - r.Height, r.Width, r.Height),
                ["pivot"] = new JArray(Number(info.Pivot.X), Number(info.Pivot.Y)),
                ["border"] = new JArray(info.Border.Select(Number)),
                ["pixelsPerUnit"] = Number(info.PixelsPerUnit ?? options.PixelsPerUnit),
            });
        }
        // One sprite a line: the file stays short and a changed sprite shows as one changed line.
        string json = "{\n"
            + $"  \"name\": {JsonConvert.ToString(options.Name)},\n"
            + $"  \"texture\": {JsonConvert.ToString(pngAddress)},\n"
            + "  \"sprites\": [\n"
            + string.Join(",\n", sprites.Select(sp => "    " + sp.ToString(Formatting.None)))
            + "\n  ]\n}\n";
        return (atlas.ToPng(), json);
    }

    /// <summary>Whole numbers written without a fraction, as a person would write them.</summary>
    private static JToken Number(float v) => v == MathF.Floor(v) && MathF.Abs(v) < 1e7f ? new JValue((long)v) : new JValue(v);
}
