/*
 * Turns the JSON text of a recipe into a checked Recipe that RecipeRenderer can draw. Read takes
 * the picture kind from the file name and everything else from the text, and a value that breaks a
 * rule ends the reading with an exception. EnsureAllRead has to stay behind the last field lookup,
 * since it can only judge what has been asked for by then.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>Reads recipe files (the format is described in content/WorkDir/README-recipes.md).</summary>
public static class RecipeReader
{
    /// <summary>
    /// OutputName cuts off this many characters without looking at them, so a path must already end
    /// with the suffix; RecipeStep.Claims tests for that.
    /// </summary>
    public const string Suffix = ".recipe.json";

    /// <summary>The picture a recipe makes: its path less ".recipe.json" ("a/b.png.recipe.json" makes "a/b.png").</summary>
    public static string OutputName(string recipePath) => recipePath[..^Suffix.Length];

    /// <summary>
    /// Judges by the extension left under the suffix, in any casing: "a/b.JPG.recipe.json" leaves
    /// ".jpg" and gives Jpeg.
    /// </summary>
    public static ImageKind KindOf(string recipePath)
    {
        string ext = Path.GetExtension(OutputName(recipePath)).ToLowerInvariant();
        return ext switch
        {
            ".png" => ImageKind.Png,
            ".jpg" or ".jpeg" => ImageKind.Jpeg,
            _ => throw new RecipeException($"{recipePath}: a recipe makes a .png or .jpg picture, not '{ext}'"),
        };
    }

    /// <param name="sprite">Whether the recipe is a sprite of an atlas, which may state its border and pivot.</param>
    public static Recipe Read(string text, string file, bool sprite = false)
    {
        ImageKind kind = KindOf(file);
        JsonFields f = JsonFields.Parse(text, file, "recipe");
        float[] size = f.Numbers("size", 2) ?? throw f.Fail(null, "recipe: 'size' [width, height] is missing");
        int w = (int)size[0], h = (int)size[1];
        // The cast drops fractions, so comparing back refuses 12.5, which became 12.
        if (w != size[0] || h != size[1] || w < 1 || h < 1 || w > 8192 || h > 8192)
        {
            throw f.Fail(f.Token("size"), "recipe: 'size' must be two whole numbers from 1 to 8192");
        }
        PaintPlan? background = f.Token("background") is JToken bg ? PaintPlan.Read(f, bg, "background") : null;
        int quality = 90;
        if (f.Has("quality"))
        {
            if (kind != ImageKind.Jpeg) throw f.Fail(f.Token("quality"), "recipe: 'quality' applies to .jpg pictures only");
            quality = (int)f.Number("quality");
            if (quality < 1 || quality > 100) throw f.Fail(f.Token("quality"), "recipe: 'quality' must lie from 1 to 100");
        }
        // Sprite fields are looked up only for an atlas sprite; in any other recipe they are still
        // unread when EnsureAllRead runs.
        SpriteInfo? info = sprite ? ReadSprite(f, w, h) : null;
        // One set goes to the layer reader and into the recipe, so fonts added while reading
        // layers show up in Recipe.Fonts.
        var fonts = new HashSet<string>(StringComparer.Ordinal);
        var reader = new LayerReader(f, w, h, fonts);
        IReadOnlyList<Layer> layers = reader.List(f.Token("layers"), "");
        f.EnsureAllRead();
        return new Recipe(file, kind, w, h, background, layers, quality, info, fonts);
    }

    private static SpriteInfo ReadSprite(JsonFields f, int w, int h)
    {
        float[] border = f.Numbers("border", 4) ?? new float[4];
        // Opposite sides share an axis: left and right of 32 each just fit a sprite 64 wide, 32
        // and 33 do not.
        if (border.Any(b => b < 0f) || border[0] + border[2] > w || border[1] + border[3] > h)
        {
            throw f.Fail(f.Token("border"), $"recipe: 'border' [left, bottom, right, top] must fit inside the {w}x{h} sprite");
        }
        float[] pivot = f.Numbers("pivot", 2) ?? new[] { 0.5f, 0.5f };
        float? ppu = f.Has("pixelsPerUnit") ? f.Number("pixelsPerUnit") : null;
        // A missing value passes, because comparing null with 0 gives false.
        if (ppu <= 0f) throw f.Fail(f.Token("pixelsPerUnit"), "recipe: 'pixelsPerUnit' must be above 0");
        return new SpriteInfo(border, new Vector2(pivot[0], pivot[1]), ppu);
    }

    /// <summary>Reads "translate", "rotate" (degrees, clockwise on screen), "scale" and "origin" (what rotation and scale turn about).</summary>
    internal static Matrix3x2 Transform(JsonFields owner, JToken? t, string what)
    {
        if (t is null) return Matrix3x2.Identity;
        JsonFields f = owner.Child(t, what + ": transform");
        float[] translate = f.Numbers("translate", 2) ?? new float[2];
        float rotate = f.Number("rotate", 0f);
        float[] scale = f.NumberOrList("scale", 2) ?? new[] { 1f };
        float[] origin = f.Numbers("origin", 2) ?? new float[2];
        f.EnsureAllRead();
        if (scale.Any(s => s == 0f)) throw f.Fail(t, $"{what}: a scale of 0 hides the layer; remove it instead");
        var o = new Vector2(origin[0], origin[1]);
        // The leftmost matrix acts first. With origin (10, 0), scale 2 and translate (5, 0), the
        // point (12, 0) goes to (2, 0), (4, 0), then (19, 0). A single scale number serves both
        // axes through scale[^1].
        return Matrix3x2.CreateTranslation(-o)
            * Matrix3x2.CreateScale(scale[0], scale[^1])
            * Matrix3x2.CreateRotation(rotate * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(o + new Vector2(translate[0], translate[1]));
    }
}
