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
            MotionReader.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath);
            return;
        }
        if (relativePath.EndsWith(ControllerLibrary.Suffix, StringComparison.Ordinal))
        {
            ControllerLibrary.Read(SourceText.Decode(context.ReadBytes(relativePath)), relativePath);
            return;
        }
        byte[] recipeBytes = context.ReadBytes(relativePath);
        AnimalRecipe recipe = AnimalRecipeReader.Read(SourceText.Decode(recipeBytes), relativePath);
        byte[] motionBytes = Shared(context, recipe.MotionsFile, relativePath, "motion");
        byte[] controllerBytes = Shared(context, recipe.ControllersFile, relativePath, "controller");
        MotionLibrary motions = MotionReader.Read(SourceText.Decode(motionBytes), recipe.MotionsFile);
        ControllerLibrary controllers = ControllerLibrary.Read(SourceText.Decode(controllerBytes), recipe.ControllersFile);
        foreach ((string address, byte[] bytes) in CreatureBuild.Make(recipe, motions, controllers)) output.WriteAsset(address, bytes);
    }

    private static byte[] Shared(ContentContext context, string address, string recipe, string what)
    {
        if (!address.StartsWith(Root, StringComparison.Ordinal) || address.Contains("..", StringComparison.Ordinal) || !context.Exists(address))
        {
            throw new RecipeException($"{recipe}: the shared {what} file '{address}' is not a source under {Root}");
        }
        return context.ReadBytes(address);
    }
}
