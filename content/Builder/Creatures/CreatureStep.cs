namespace ContentBuilder.Creatures;

/// <summary>
/// Builds the animals: each "Appearence/{resType}/{rootDir}/{rootDir}.animal.json" becomes its skeleton and skin
/// templates, meshes, materials, coat textures, clips and controllers (<see cref="CreatureBuild"/>). The shared
/// motion ("*.motions.json") and controller ("*.controllers.json") files under "Appearence/" do not ship; they are
/// checked on their own so a mistake in one is reported against it.
/// </summary>
/// <remarks>
/// An animal whose outputs all exist and whose textures carry the stamp of its current sources (the recipe, the
/// shared files it names and this builder's code) is not made again: its files are left as they are.
/// </remarks>
public sealed class CreatureStep : IContentStep
{
    private const string Root = "Appearence/";

    /// <inheritdoc />
    public string Name => "animal";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath.StartsWith(Root, StringComparison.Ordinal) &&
        (relativePath.EndsWith(AnimalRecipeReader.Suffix, StringComparison.Ordinal) || relativePath.EndsWith(MotionReader.Suffix, StringComparison.Ordinal)
         || relativePath.EndsWith(ControllerLibrary.Suffix, StringComparison.Ordinal));

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        if (relativePath.EndsWith(MotionReader.Suffix, StringComparison.Ordinal))
        {
            MotionReader.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath, a => SourceText.Decode(Shared(context, a, relativePath, "motion")));
            return;
        }
        if (relativePath.EndsWith(ControllerLibrary.Suffix, StringComparison.Ordinal))
        {
            ControllerLibrary.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath);
            return;
        }
        byte[] recipeBytes = context.ReadBytes(relativePath);
        AnimalRecipe recipe = AnimalRecipeReader.Read(SourceText.Decode(recipeBytes), relativePath);
        var sources = new List<(string, byte[])> { (relativePath, recipeBytes) };
        string Load(string address, string what)
        {
            byte[] bytes = Shared(context, address, relativePath, what);
            sources.Add((address, bytes));
            return SourceText.Decode(bytes);
        }
        MotionLibrary motions = MotionReader.Read(Load(recipe.MotionsFile, "motion"), recipe.MotionsFile, a => Load(a, "motion"));
        if (motions.Plan != recipe.Body.Plan)
        {
            throw new RecipeException($"{relativePath}: a {Word(recipe.Body.Plan)} animal cannot use the motions of '{recipe.MotionsFile}', which are for the {Word(motions.Plan)} plan");
        }
        ControllerLibrary controllers = ControllerLibrary.Read(Load(recipe.ControllersFile, "controller"), recipe.ControllersFile);
        string stamp = Stamp.Of(sources, Array.Empty<string>());

        if (Current(recipe, motions, controllers, stamp, output) is { } kept)
        {
            foreach ((string address, byte[] bytes) in kept) output.WriteAsset(address, bytes);
            return;
        }
        foreach ((string address, byte[] bytes) in CreatureBuild.Make(recipe, motions, controllers, stamp)) output.WriteAsset(address, bytes);
    }

    /// <summary>The outputs of an earlier build when every one is there and the textures carry <paramref name="stamp"/>; else null.</summary>
    private static Dictionary<string, byte[]>? Current(AnimalRecipe recipe, MotionLibrary motions, ControllerLibrary controllers, string stamp, ContentOutput output)
    {
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string address in CreatureBuild.Outputs(recipe, motions, controllers))
        {
            if (output.ReadAsset(address) is not byte[] bytes) return null;
            kept[address] = bytes;
        }
        foreach (SkinRecipe skin in recipe.Skins)
        {
            if (ImageEncoder.ReadStamp(kept[CreatureBuild.TextureAddress(recipe, skin.Id)]) != stamp) return null;
        }
        return kept;
    }

    private static string Word(BodyPlan plan) => plan.ToString().ToLowerInvariant();

    private static byte[] Shared(ContentContext context, string address, string recipe, string what)
    {
        if (!address.StartsWith(Root, StringComparison.Ordinal) || address.Contains("..", StringComparison.Ordinal) || !File.Exists(context.SourcePath(address)))
        {
            throw new RecipeException($"{recipe}: the shared {what} file '{address}' is not a source under {Root}");
        }
        return context.ReadBytes(address);
    }
}
