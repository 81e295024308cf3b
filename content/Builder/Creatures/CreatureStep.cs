/*
 * Turns one claimed source into shipped assets, or only checks it. Build picks its route by
 * suffix: a shared motion or controller file is parsed and the result dropped, while an animal
 * recipe is read, joined with the two shared files it names and handed to CreatureBuild.Make,
 * whose address and byte pairs go to the output. Addresses named inside a source pass through
 * Shared before they are read. No state is kept between builds.
 */
namespace ContentBuilder.Creatures;

/// <summary>
/// Builds the animals: each "Appearence/{resType}/{rootDir}/{rootDir}.animal.json" becomes its skeleton and skin
/// templates, meshes, materials, coat textures, clips and controllers (<see cref="CreatureBuild"/>). The shared
/// motion ("*.motions.json") and controller ("*.controllers.json") files under "Appearence/" do not ship; they are
/// checked on their own so a mistake in one is reported against it.
/// </summary>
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
            // Reading is the whole check: a mistake leaves as an exception. The callback fetches a
            // 'base' file, which the reader refuses to do without.
            MotionReader.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath, a => SourceText.Decode(Shared(context, a, relativePath, "motion")));
            return;
        }
        if (relativePath.EndsWith(ControllerLibrary.Suffix, StringComparison.Ordinal))
        {
            ControllerLibrary.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath);
            return;
        }
        AnimalRecipe recipe = AnimalRecipeReader.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath);
        // A shared file that cannot be found is reported against this recipe, even when its
        // address came from the 'base' of a motion file.
        string Load(string address, string what) => SourceText.Decode(Shared(context, address, relativePath, what));
        MotionLibrary motions = MotionReader.Read(Load(recipe.MotionsFile, "motion"), recipe.MotionsFile, a => Load(a, "motion"));
        if (motions.Plan != recipe.Body.Plan)
        {
            throw new RecipeException($"{relativePath}: a {Word(recipe.Body.Plan)} animal cannot use the motions of '{recipe.MotionsFile}', which are for the {Word(motions.Plan)} plan");
        }
        ControllerLibrary controllers = ControllerLibrary.Read(Load(recipe.ControllersFile, "controller"), recipe.ControllersFile);
        foreach ((string address, byte[] bytes) in CreatureBuild.Make(recipe, motions, controllers)) output.WriteAsset(address, bytes);
    }

    private static string Word(BodyPlan plan) => plan.ToString().ToLowerInvariant();

    private static byte[] Shared(ContentContext context, string address, string recipe, string what)
    {
        // The prefix alone would accept "Appearence/../other.json", so an address containing ".."
        // is refused too. Exists is asked only after both text tests pass.
        if (!address.StartsWith(Root, StringComparison.Ordinal) || address.Contains("..", StringComparison.Ordinal) || !context.Exists(address))
        {
            throw new RecipeException($"{recipe}: the shared {what} file '{address}' is not a source under {Root}");
        }
        return context.ReadBytes(address);
    }
}
