/*
 * Build step that claims recipe files by their suffix, reads each one, draws it and writes the
 * encoded picture under the recipe's path less that suffix. RecipeReader does the parsing and
 * RecipeRenderer the drawing, while this class picks the encoder and the destination.
 */
namespace ContentBuilder;

/// <summary>
/// Draws "&lt;name&gt;.png.recipe.json" and "&lt;name&gt;.jpg.recipe.json" into "&lt;name&gt;.png" / ".jpg" at the same place:
/// under the raw-files folder for recipes under "Raw/", in the catalogue otherwise.
/// </summary>
public sealed class RecipeStep : IContentStep
{
    private readonly RecipeRenderer _renderer;

    public RecipeStep(FontLibrary fonts)
    {
        _renderer = new RecipeRenderer(fonts);
    }

    public string Name => "picture";

    public bool Claims(string relativePath) => relativePath.EndsWith(RecipeReader.Suffix, StringComparison.OrdinalIgnoreCase);

    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        byte[] source = context.ReadBytes(relativePath);
        // Read without the sprite flag, so Recipe.Sprite is null here.
        Recipe recipe = RecipeReader.Read(System.Text.Encoding.UTF8.GetString(source), relativePath);
        string target = RecipeReader.OutputName(relativePath);
        // Decided on the picture's path, not the recipe's; RawPath is applied only to paths that
        // pass this test.
        bool raw = RawFilesStep.IsRaw(target);
        string place = raw ? RawFilesStep.RawPath(target) : target;
        byte[] bytes = Draw(recipe, context);
        if (raw) output.WriteRaw(place, bytes);
        else output.WriteAsset(place, bytes);
    }

    private byte[] Draw(Recipe recipe, ContentContext context)
    {
        Canvas canvas = _renderer.Render(recipe, context);
        // Quality matters to Jpeg alone; the reader refuses the field for other kinds.
        return recipe.Kind == ImageKind.Jpeg ? ImageEncoder.Jpeg(canvas, recipe.Quality) : ImageEncoder.Png(canvas);
    }
}
