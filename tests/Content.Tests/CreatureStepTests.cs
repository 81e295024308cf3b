/*
 * Builds animals in a sandbox from the shipped recipes and the shared motion and controller files,
 * then inspects the JSON and files that come out. Animals sets up the tree, Leopard is its
 * shortcut for one recipe, and Json and Names read the results. The failure tests edit one piece
 * of a shipped source and look for the file and the reason in the build log.
 */
using ContentBuilder;
using Newtonsoft.Json.Linq;

namespace Content.Tests;

/// <summary>The animals' content step: a recipe and the shared motion and state-machine files become a whole animal.</summary>
public class CreatureStepTests
{
    private const string Recipe = "Appearence/Animal/Leopard/Leopard.animal.json";
    /// <summary>
    /// Ends in a slash because file names are appended to it directly.
    /// </summary>
    private const string Shared = "Appearence/Shared/";

    private static string Text(string source) => System.Text.Encoding.UTF8.GetString(SourceTree.ReadSource(source));

    /// <summary>A sandbox with the shared motions and controllers and the given recipes (shipped ones unless replaced).</summary>
    private static BuildSandbox Animals(params (string Path, string? Text)[] recipes)
    {
        // The shared files go in before the recipes, whole, since recipes and motion files refer
        // to them by address. A recipe given with null text is copied from the shipped source.
        var box = new BuildSandbox(withFont: false);
        foreach (string file in Directory.GetFiles(Path.Combine(BuildSandbox.ShippedSources, "Appearence", "Shared")))
        {
            box.Write(Shared + Path.GetFileName(file), File.ReadAllBytes(file));
        }
        foreach ((string path, string? text) in recipes) box.Write(path, text ?? Text(path));
        return box;
    }

    private static BuildSandbox Leopard(string? recipe = null) => Animals((Recipe, recipe));

    private static JObject Json(BuildSandbox box, string address) => JObject.Parse(File.ReadAllText(box.AssetPath(address)));

    /// <summary>Every object's name in a template, depth first.</summary>
    private static IEnumerable<string> Names(JToken node)
    {
        // An object without a name is skipped, but its children are still visited; a missing
        // "children" counts as an empty list, which ends the recursion at the leaves.
        if (node["name"] is JValue name) yield return (string)name!;
        foreach (JToken child in node["children"] as JArray ?? new JArray())
        {
            foreach (string n in Names(child)) yield return n;
        }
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
        Assert.False(File.Exists(box.AssetPath(Shared + "Quadruped.motions.json")), "the shared motions do not ship");

        string mesh = box.AssetPath(expected[2]);
        // The time is taken before the second run, so a rewrite of the mesh would show as a later
        // time even if the bytes came out the same.
        DateTime written = File.GetLastWriteTimeUtc(mesh);
        Assert.Equal(0, box.Run());
        Assert.Contains(Recipe, box.Report.Kept);
        Assert.Empty(box.Report.Built);
        Assert.Equal(written, File.GetLastWriteTimeUtc(mesh));
    }

    /// <summary>
    /// The last two names differ by body plan: legs for the eagle and the dinosaur, tongue and tail
    /// for the snake. The names in the loop below must exist in all three.
    /// </summary>
    [Theory]
    [InlineData("Eagle", "FrontUpper_L", "HindPaw_R")]
    [InlineData("Dinosaur", "FrontPaw_R", "HindUpper_L")]
    [InlineData("Snake", "Tongue", "Tail8")]
    public void Each_body_plan_builds_its_skeleton_with_the_points_the_game_looks_up(string kind, string limb, string other)
    {
        string recipe = $"Appearence/Animal/{kind}/{kind}.animal.json";
        using BuildSandbox box = Animals((recipe, null));
        Assert.Equal(0, box.Run());
        string[] names = Names(Json(box, $"Appearence/Animal/{kind}/Prefabs/{kind}_Skeleton.prefab")).ToArray();
        foreach (string name in new[] { "Root", "Hips", "Spine", "Chest", "Neck", "Head", "Jaw", "ChestStable", "VirtualAttackRoot", "BodyCollider", "AttackCollider", limb, other })
        {
            Assert.Contains(name, names);
        }
        // The snake must lack hind legs altogether, not just have its own extra parts.
        if (kind == "Snake") Assert.DoesNotContain("HindUpper_L", names);
        JObject fight = Json(box, $"Appearence/Animal/{kind}/Animators/{kind}_fight.controller");
        Assert.Contains("FlipUp", fight["layers"]![0]!["states"]!.Select(s => (string)s["name"]!));
    }

    [Fact]
    public void A_creature_that_never_rams_has_a_body_trigger_and_no_attack_trigger()
    {
        using BuildSandbox box = Animals(("Appearence/Animal/Rabbit/Rabbit.animal.json", null));
        Assert.Equal(0, box.Run());
        string[] names = Names(Json(box, "Appearence/Animal/Rabbit/Prefabs/Rabbit_Skeleton.prefab")).ToArray();
        Assert.Contains("BodyCollider", names);
        Assert.DoesNotContain("AttackCollider", names);
    }

    [Fact]
    public void A_motion_file_built_on_another_keeps_its_clips_and_replaces_those_of_the_same_name()
    {
        using BuildSandbox box = Animals(("Appearence/Animal/Rabbit/Rabbit.animal.json", null), (Recipe, null));
        Assert.Equal(0, box.Run());
        // Reads the file from disk on every call, so the same call after the second run sees the
        // rebuilt clip.
        JObject Clip(string kind, string clip) => Json(box, $"Appearence/Animal/{kind}/Animations/{kind}_{clip}.anim");
        // The hop replaces the walk; the roll is the quadruped's own, fitted to the rabbit.
        Assert.NotEqual((double)Clip("Leopard", "Walk")["length"]!, (double)Clip("Rabbit", "Walk")["length"]!);
        // The quadruped's roll lasts 0.5 and comes out scaled by 0.8 for the rabbit, so 0.4 is
        // expected, compared to four decimals.
        Assert.Equal(0.5 * 0.8, (double)Clip("Rabbit", "Roll")["length"]!, 4);

        // A change to the file built on is a change to the animals whose motions build on it.
        const string quadruped = Shared + "Quadruped.motions.json";
        // The match runs on into the roll's comment so that no other clip of length 0.5 is
        // touched. If it matched nothing, the 0.48 expected below would not come out.
        box.Write(quadruped, Text(quadruped).Replace("\"length\": 0.5, \"loop\": true, \"comment\": \"Rolling", "\"length\": 0.6, \"loop\": true, \"comment\": \"Rolling"));
        Assert.Equal(0, box.Run());
        // The rabbit's recipe text has not changed, so being listed as built proves that the build
        // tracks the motion files behind it.
        Assert.Contains("Appearence/Animal/Rabbit/Rabbit.animal.json", box.Report.Built);
        Assert.Equal(0.6 * 0.8, (double)Clip("Rabbit", "Roll")["length"]!, 4);
    }

    /// <summary>
    /// The cases cover a misspelt key, a value out of range, a missing or mismatched motion file, a
    /// texture size that is no power of two, an unknown plan, and extras or skins that name an
    /// anchor, colour, bone or part that does not exist.
    /// </summary>
    [Theory]
    [InlineData("\"hipHeight\": 0.42", "\"hipHieght\": 0.42", "hipHieght")]
    [InlineData("\"hipHeight\": 0.42", "\"hipHeight\": 42", "'hipHeight' is 42")]
    [InlineData("\"Appearence/Shared/Quadruped.motions.json\"", "\"Appearence/Shared/Missing.motions.json\"", "Missing.motions.json")]
    [InlineData("\"Appearence/Shared/Quadruped.motions.json\"", "\"Appearence/Shared/Bird.motions.json\"", "which are for the bird plan")]
    [InlineData("\"texture\": 512", "\"texture\": 500", "power of two")]
    [InlineData("\"plan\": \"quadruped\"", "\"plan\": \"octopus\"", "'plan' must be one of")]
    [InlineData("\"skins\": [", "\"extras\": [ { \"name\": \"Horn\", \"anchor\": \"elbow\" } ], \"skins\": [", "'anchor' is one of")]
    [InlineData("\"skins\": [", "\"extras\": [ { \"name\": \"Horn\", \"shape\": \"cone\", \"colour\": \"antler\" } ], \"skins\": [", "has no colour 'antler'")]
    [InlineData("\"skins\": [", "\"extras\": [ { \"name\": \"Horn\", \"shape\": \"cone\", \"bone\": \"Horn_R\" } ], \"skins\": [", "bone 'Horn_R', which the skeleton lacks")]
    [InlineData("\"gloss\": 0.15\n    },", "\"gloss\": 0.15, \"without\": [\"Mane\"]\n    },", "leaves out 'Mane'")]
    public void A_broken_recipe_fails_the_build_naming_the_file_and_what_is_wrong(string from, string to, string named)
    {
        // One case matches across a line break written as LF, so a checkout with CRLF line ends
        // has to be normalised first.
        string source = Text(Recipe).Replace("\r\n", "\n");
        // Stops a case from building the untouched recipe when the shipped text no longer holds
        // what it replaces.
        Assert.Contains(from, source);
        using BuildSandbox box = Leopard(source.Replace(from, to));
        Assert.Equal(1, box.Run());
        Assert.Contains(Recipe, box.Log);
        Assert.Contains(named, box.Log);
        // No skeleton may be left behind by a recipe that failed.
        Assert.False(File.Exists(box.AssetPath("Appearence/Animal/Leopard/Prefabs/Leopard_Skeleton.prefab")));
    }

    /// <summary>
    /// In the second case the quadruped file is built on the hopper file, which itself leads back
    /// to the quadruped file, so neither could be resolved first.
    /// </summary>
    [Theory]
    [InlineData("\"phases\": { \"HL\": 0, \"FL\": 0.25, \"HR\": 0.5, \"FR\": 0.75 }", "\"phases\": { \"HL\": 0, \"FL\": 0.25, \"HR\": 0.5 }", "the gait gives leg FR no phase")]
    [InlineData("\"plan\": \"quadruped\",", "\"plan\": \"quadruped\", \"base\": \"Appearence/Shared/Hopper.motions.json\",", "build on each other in a circle")]
    [InlineData("\"plan\": \"quadruped\",", "\"plan\": \"quadruped\", \"base\": \"Appearence/Shared/Bird.motions.json\",", "builds on 'Appearence/Shared/Bird.motions.json', which is for the bird")]
    public void A_broken_motion_file_fails_the_animals_that_use_it_naming_the_file(string from, string to, string named)
    {
        const string motions = Shared + "Quadruped.motions.json";
        string source = Text(motions).Replace("\r\n", "\n");
        Assert.Contains(from, source);
        using BuildSandbox box = Leopard();
        // Overwrites the copy that Leopard() has just placed, so it must come after that call and
        // before the run.
        box.Write(motions, source.Replace(from, to));
        // Asks for at least one failure, not an exact count; the log checks below tie the failure
        // to the motion file, not to the recipe that uses it.
        Assert.True(box.Run() >= 1);
        Assert.Contains(motions, box.Log);
        Assert.Contains(named, box.Log);
    }
}
