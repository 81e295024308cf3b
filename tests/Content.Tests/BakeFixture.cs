/*
 * Bakes a named test scene with its settings file, both read from the BakeFixtures folder beside
 * the test assembly, using layers parsed from the project's own settings source.
 */
using ContentBuilder;
using Engine;

namespace Content.Tests;

/// <summary>The bake tests' own scenes (BakeFixtures/), baked with the project's layers.</summary>
internal static class BakeFixture
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "BakeFixtures");

    public static string Scene(string name) => File.ReadAllText(Path.Combine(Folder, name + ".scene"));

    public static string Settings(string name) => File.ReadAllText(Path.Combine(Folder, name + ".bake.json"));

    public static TagsAndLayers Layers => ProjectSettingsFile.Parse(SourceTree.ReadSource(ProjectSettingsFile.TagsAndLayersAddress));

    public static SceneBakeStep.Baked Bake(string name) => Bake(Scene(name), Settings(name));

    /// <summary>
    /// Takes the texts themselves, so a test can bake an altered scene; the two addresses stay the
    /// same whatever is passed.
    /// </summary>
    public static SceneBakeStep.Baked Bake(string scene, string settings) =>
        SceneBakeStep.Bake(scene, "Scenes/Test.scene", settings, "Scenes/Test.bake.json", Layers);
}
