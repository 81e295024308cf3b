using ContentBuilder.Creatures;

namespace ContentBuilder;

/// <summary>Runs every step over the source tree; sources no step claims are shipped unchanged.</summary>
public static class Build
{
    /// <summary>The steps, in the order they are asked; the first that claims a source builds it.</summary>
    public static IReadOnlyList<IContentStep> DefaultSteps() => DefaultSteps(new FontLibrary());

    /// <param name="fonts">The fonts pictures are set in, shared by the steps that draw.</param>
    public static IReadOnlyList<IContentStep> DefaultSteps(FontLibrary fonts) => new IContentStep[]
    {
        // Atlas folders first: their sprite recipes are drawn into the atlas, never as pictures of their own.
        new AtlasStep(fonts),
        // Before the picture recipes, which would claim every ".recipe.json".
        new SoundStep(),
        new RecipeStep(fonts),
        new RawFilesStep(),
        new LanguageStep(),
        new AttachMetaStep(),
        new FilterStep(),
        new TweenPathStep(),
        new TableStep(),
        new SceneBakeStep(),
        new CreatureStep(),
    };

    /// <returns>The number of sources that failed; each failure is printed with its file.</returns>
    public static int Run(string sourceRoot, string catalogueRoot, string rawFilesRoot, IReadOnlyList<IContentStep> steps, TextWriter log)
    {
        var context = new ContentContext(sourceRoot);
        var output = new ContentOutput(catalogueRoot, rawFilesRoot);
        int failures = 0;
        foreach (string file in Directory.EnumerateFiles(context.SourceRoot, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(context.SourceRoot, file).Replace('\\', '/');
            if (rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase) && rel.Contains("README", StringComparison.Ordinal)) continue;
            IContentStep? step = steps.FirstOrDefault(s => s.Claims(rel));
            try
            {
                if (step is null) output.WriteAsset(rel, File.ReadAllBytes(file));
                else step.Build(rel, context, output);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures++;
                log.WriteLine($"content: {rel}: {(step is null ? "copy" : step.Name)} failed: {e.Message}");
            }
        }
        return failures;
    }
}
