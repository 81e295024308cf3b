namespace ContentBuilder;

/// <summary>
/// Draws "&lt;name&gt;.png.recipe.json" and "&lt;name&gt;.jpg.recipe.json" into "&lt;name&gt;.png" / ".jpg" at the same place:
/// under the raw-files folder for recipes under "Raw/", in the catalogue otherwise. A picture whose stamp still
/// matches its sources is not drawn again.
/// </summary>
public sealed class RecipeStep : IContentStep
{
    private readonly FontLibrary _fonts;
    private readonly RecipeRenderer _renderer;

    public RecipeStep(FontLibrary fonts)
    {
        _fonts = fonts;
        _renderer = new RecipeRenderer(fonts);
    }

    public string Name => "picture";

    public bool Claims(string relativePath) => relativePath.EndsWith(RecipeReader.Suffix, StringComparison.OrdinalIgnoreCase);

    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        byte[] source = context.ReadBytes(relativePath);
        Recipe recipe = RecipeReader.Read(System.Text.Encoding.UTF8.GetString(source), relativePath);
        string stamp = Stamp.Of(new[] { (relativePath, source) }, recipe.Fonts.Select(f => _fonts.Hash(context, f)));
        string target = RecipeReader.OutputName(relativePath);
        bool raw = RawFilesStep.IsRaw(target);
        string place = raw ? RawFilesStep.RawPath(target) : target;

        byte[]? existing = raw ? output.ReadRaw(place) : output.ReadAsset(place);
        byte[] bytes = existing is not null && ImageEncoder.ReadStamp(existing) == stamp ? existing : Draw(recipe, stamp, context);
        if (raw) output.WriteRaw(place, bytes);
        else output.WriteAsset(place, bytes);
    }

    private byte[] Draw(Recipe recipe, string stamp, ContentContext context)
    {
        Canvas canvas = _renderer.Render(recipe, context);
        return recipe.Kind == ImageKind.Jpeg ? ImageEncoder.Jpeg(canvas, recipe.Quality, stamp) : ImageEncoder.Png(canvas, stamp);
    }
}
