using ContentBuilder;

namespace Content.Tests;

/// <summary>The animals' content step: a recipe and the shared motion and state-machine files become a whole animal.</summary>
public class CreatureStepTests
{
    private const string Recipe = "Appearence/Animal/Leopard/Leopard.animal.json";
    private const string Motions = "Appearence/Shared/Quadruped.motions.json";
    private const string Controllers = "Appearence/Shared/Quadruped.controllers.json";

    private static string Text(string source) => System.Text.Encoding.UTF8.GetString(SourceTree.ReadSource(source));

    private static BuildSandbox Leopard(string? recipe = null)
    {
        var box = new BuildSandbox(withFont: false);
        box.Write(Recipe, recipe ?? Text(Recipe));
        box.Write(Motions, Text(Motions));
        box.Write(Controllers, Text(Controllers));
        return box;
    }

    [Fact]
    public void A_recipe_becomes_the_templates_mesh_coat_clips_and_controllers_and_an_unchanged_one_is_not_made_again()
    {
        using BuildSandbox box = Leopard();
        Assert.Equal(0, box.Run());
        string[] expected =
        {
            "Appearence/Animal/Leopard/Prefabs/Leopard_Skeleton.prefab",
            "Appearence/Animal/Leopard/Prefabs/Leopard_Skin_1.prefab",
            "Appearence/Animal/Leopard/Meshes/Leopard_Skin_1.mesh",
            "Appearence/Animal/Leopard/Animators/Leopard_show.controller",
            "Appearence/Animal/Leopard/Animators/Leopard_fight.controller",
            "Appearence/Animal/Leopard/Animations/Leopard_Walk.anim",
            "Appearence/Animal/Leopard/Animations/Leopard_Perform.anim",
        };
        foreach (string address in expected) Assert.True(File.Exists(box.AssetPath(address)), address);
        Assert.False(File.Exists(box.AssetPath(Motions)), "the shared motions do not ship");

        string mesh = box.AssetPath(expected[2]);
        DateTime written = File.GetLastWriteTimeUtc(mesh);
        Assert.Equal(0, box.Run());
        Assert.Equal(new[] { Controllers, Recipe, Motions }.Order(StringComparer.Ordinal), box.Report.Kept);
        Assert.Empty(box.Report.Built);
        Assert.Equal(written, File.GetLastWriteTimeUtc(mesh));
    }

    [Theory]
    [InlineData("\"hipHeight\": 0.42", "\"hipHieght\": 0.42", "hipHieght")]
    [InlineData("\"hipHeight\": 0.42", "\"hipHeight\": 42", "'hipHeight' is 42")]
    [InlineData("\"Appearence/Shared/Quadruped.motions.json\"", "\"Appearence/Shared/Missing.motions.json\"", "Missing.motions.json")]
    [InlineData("\"texture\": 512", "\"texture\": 500", "power of two")]
    public void A_broken_recipe_fails_the_build_naming_the_file_and_what_is_wrong(string from, string to, string named)
    {
        string source = Text(Recipe);
        Assert.Contains(from, source);
        using BuildSandbox box = Leopard(source.Replace(from, to));
        Assert.Equal(1, box.Run());
        Assert.Contains(Recipe, box.Log);
        Assert.Contains(named, box.Log);
        Assert.False(File.Exists(box.AssetPath("Appearence/Animal/Leopard/Prefabs/Leopard_Skeleton.prefab")));
    }
}
