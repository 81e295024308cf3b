/*
 * Feeds small scenes and settings, written as JSON text, through BakeFixture.Bake and checks the
 * message of the InvalidDataException that comes back. Two theory tables pair a broken input with
 * a piece of the message it must give; Scene wraps nodes into a scene file and Fails runs the bake
 * and returns the message. Two facts cover probes and links, which are checked against the baked
 * ground. The last fact runs the whole build over a scratch source tree and compares its files
 * with a direct bake.
 */
using System.Text;
using ContentBuilder;

namespace Content.Tests;

/// <summary>Scenes and settings the bake must refuse, each with an error that names the file, the object or the setting.</summary>
public class SceneBakeErrorTests
{
    /// <summary>
    /// The box is one unit high and centred at y = -0.5, so its top lies at y = 0, and it reaches
    /// from -10 to 10 along x and z, just filling the map of Settings. A scene that tests some
    /// other mistake includes it, because a scene without a BoxCollider on the Terrain layer is
    /// refused for that alone.
    /// </summary>
    private const string Ground = """{ "name": "Ground", "layer": "Terrain", "transform": { "position": [0, -0.5, 0] }, "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] }""";

    /// <summary>
    /// The valid settings that Fails falls back on: a map of 20 by 20 units, two tiles each way.
    /// </summary>
    private const string Settings = """{ "halfSize": [10, 10], "tileSize": 10 }""";

    private static string Scene(params string[] nodes) => "{ \"roots\": [ { \"name\": \"@Scene_Root\", \"children\": [ " + string.Join(", ", nodes) + " ] } ] }";

    /// <summary>
    /// Assert.Throws accepts only InvalidDataException itself, so a bake that succeeds, or that
    /// fails with another exception type, fails the test here before a message is compared.
    /// </summary>
    private static string Fails(string scene, string settings = Settings) =>
        Assert.Throws<InvalidDataException>(() => BakeFixture.Bake(scene, settings)).Message;

    /// <summary>
    /// A row breaks one thing and otherwise stays valid. 'Deck' has no rotation of its own and is
    /// refused for the 30 degrees about z it inherits from 'Tilt'; its layer is given as the number
    /// 11, which the message calls Terrain. The misspelt rows hold that an unknown name is an
    /// error, not something skipped. 'Sky' leaves Ground out on purpose, and the last two rows
    /// bypass Scene because they break the outer shape of the file.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        {
            Scene("""{ "name": "Ground", "layer": "Terrain", "transform": { "rotation": [5, 0, 0] }, "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] }"""),
            "Scenes/Test.scene(1): object '@Scene_Root/Ground': a BoxCollider on the Terrain layer may only turn about y"
        },
        {
            Scene("""{ "name": "Tilt", "transform": { "rotation": [0, 0, 30] }, "children": [ { "name": "Deck", "layer": 11, "components": [ { "type": "BoxCollider" } ] } ] }"""),
            "object '@Scene_Root/Tilt/Deck': a BoxCollider on the Terrain layer may only turn about y"
        },
        {
            Scene(Ground, """{ "name": "Hill", "layer": "Terrain", "components": [ { "type": "SphereCollider", "radius": 3 } ] }"""),
            "object '@Scene_Root/Hill': only BoxColliders make walkable ground, not a SphereCollider"
        },
        {
            Scene(Ground, """{ "name": "Lake", "layer": "Water", "components": [ { "type": "CapsuleCollider" } ] }"""),
            "object '@Scene_Root/Lake': only BoxColliders make water"
        },
        {
            Scene(Ground, """{ "name": "Statue", "layer": "Obstacle", "components": [ { "type": "MeshCollider" } ] }"""),
            "object '@Scene_Root/Statue': a MeshCollider cannot be baked"
        },
        { Scene(Ground, """{ "name": "Odd", "layer": "Terain" }"""), "unknown layer 'Terain'" },
        { Scene(Ground, """{ "name": "Odd", "transform": { "positon": [1, 2, 3] } }"""), "unknown transform setting 'positon'" },
        { Scene(Ground, """{ "name": "Odd", "layer": "Obstacle", "components": [ { "type": "BoxCollider", "sise": [1, 1, 1] } ] }"""), "unknown BoxCollider setting 'sise'" },
        { Scene(Ground, """{ "name": "Odd", "layer": "Obstacle", "components": [ { "type": "CapsuleCollider", "direction": 3 } ] }"""), "\"direction\" is 0 (x), 1 (y) or 2 (z)" },
        { Scene("""{ "name": "Sky", "layer": "Obstacle", "components": [ { "type": "BoxCollider" } ] }"""), "Scenes/Test.scene: no BoxCollider on the Terrain layer" },
        { "{ \"roots\": 3 }", "a scene file holds an object with a \"roots\" list" },
        { "{ \"roots\": [ ", "Scenes/Test.scene(1): not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_scene_the_bake_cannot_read_fails_with_the_file_and_the_object(string scene, string message)
    {
        // The expected text is a substring, so only the rows that spell out 'Scenes/Test.scene'
        // pin the file name as well.
        Assert.Contains(message, Fails(scene));
    }

    /// <summary>
    /// The numbers sit just outside a rule. A halfSize of 10.1 gives a width of 20.2, which is no
    /// whole number of cells. The edgeError limit 0.323 is the radius 0.5 less half the diagonal of
    /// a 0.25 cell (0.177). Half the diagonal of a 1 unit cell is 0.707, more than the radius 0.5.
    /// The flags value 512 is 0x0200, with no bit set in its low byte. The row with 'cellsize'
    /// holds that setting names are case-sensitive.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { """{ "tileSize": 10 }""", "\"halfSize\": [x, z] (half the map's extent along X and Z) is required" },
        { """{ "halfSize": [10.1, 10] }""", "the map's width (2 × halfSize x) must be a whole number of \"cellSize\" steps" },
        { """{ "halfSize": [10, 10], "nodeSize": 0.3 }""", "must be a whole number of \"nodeSize\" steps" },
        { """{ "halfSize": [10, 10], "edgeError": 0.4 }""", "\"edgeError\" 0.4 must lie in [0, 0.323)" },
        { """{ "halfSize": [10, 10], "cellsize": 0.5 }""", "Scenes/Test.bake.json(1): unknown bake setting 'cellsize'" },
        { """{ "halfSize": [10, 10], "agentRadius": -1 }""", "\"agentRadius\" must be positive" },
        { """{ "halfSize": [10, 10], "cellSize": 1, "agentRadius": 0.5 }""", "\"cellSize\" 1 is too coarse for the agent radius 0.5" },
        { """{ "halfSize": [10, 10], "navAreas": [ { "flags": "FLYING", "min": [0, 0], "max": [1, 1] } ] }""", "'FLYING' is not a flag value" },
        { """{ "halfSize": [10, 10], "navAreas": [ { "flags": 512, "min": [0, 0], "max": [1, 1] } ] }""", "flags 0x0200 carry no walkable kind" },
        { """{ "halfSize": [10, 10], "mapFlags": [ { "flag": "LEGAL", "min": [0, 0], "max": [1, 1] } ] }""", "'LEGAL' is not one of WATER, Battle, REFUGE" },
        { """{ "halfSize": [10, 10], "probes": [ { "from": [0, 0] , "to": [1, 0, 1] } ] }""", "a probe's \"from\" is a list of 3 numbers" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_the_bake_cannot_use_fail_with_the_setting(string settings, string message)
    {
        // The scene is the valid Ground alone, so the settings are the only cause left for the
        // failure.
        Assert.Contains(message, Fails(Scene(Ground), settings));
    }

    [Fact]
    public void A_probe_that_finds_the_ground_cut_fails_the_bake_naming_the_scene_and_the_probe()
    {
        // The wall is one unit thick at x = 0 and spans the ground's full depth, z from -10 to 10,
        // so no way round it remains between the probe's two ends.
        string wall = """{ "name": "Wall", "layer": "Obstacle", "transform": { "position": [0, 1, 0] }, "components": [ { "type": "BoxCollider", "size": [1, 2, 20] } ] }""";
        string settings = "{ \"halfSize\": [10, 10],\n \"probes\": [\n { \"from\": [-5, 0, 0], \"to\": [5, 0, 0] } ] }";

        string message = Fails(Scene(Ground, wall), settings);

        // StartsWith also pins that the message opens with the scene's path, although the probe
        // itself stands in the settings file.
        Assert.StartsWith("Scenes/Test.scene: the probe of line 3 from (-5.00, 0.00, 0.00) to (5.00, 0.00, 0.00) finds no complete path", message);
    }

    [Fact]
    public void A_probe_off_the_ground_or_a_link_without_ground_fails_the_bake()
    {
        // The ground's top is at y = 0, so a start at y = 5 is well beyond the 1.5 search
        // distance.
        Assert.Contains("starts where no polygon lies within 1.5", Fails(Scene(Ground), """{ "halfSize": [10, 10], "probes": [ { "from": [0, 5, 0], "to": [1, 0, 1] } ] }"""));
        // The link starts on the ground but ends 3 units above it, beyond the 0.5 allowed for a
        // link's end.
        Assert.Contains("no ground polygon within 0.5 of its end", Fails(Scene(Ground), """{ "halfSize": [10, 10], "links": [ { "start": [0, 0, 0], "end": [0, 3, 0] } ] }"""));
    }

    [Fact]
    public void The_build_writes_both_files_beside_the_scene_ships_the_scene_and_keeps_the_settings_back()
    {
        using var scratch = new SourceTree.Scratch();
        scratch.Write("ProjectSettings/TagsAndLayers.json", SourceTree.ReadSource("ProjectSettings/TagsAndLayers.json"));
        scratch.Write("Scenes/Yard/Yard.scene", Encoding.UTF8.GetBytes(BakeFixture.Scene("Yard")));
        scratch.Write("Scenes/Yard/Yard.bake.json", Encoding.UTF8.GetBytes(BakeFixture.Settings("Yard")));
        // Settings without a scene of the same name are the one deliberate mistake in this tree.
        // They stand next to a valid scene, so the test also shows that one failed bake does not
        // stop the other.
        scratch.Write("Scenes/Lost.bake.json", Encoding.UTF8.GetBytes(Settings));
        var log = new StringWriter();

        int failures = Build.Run(scratch.Source, scratch.Catalogue, scratch.Raw, Build.DefaultSteps(), log);

        // Exactly one failure: the Yard scene must not add a second.
        Assert.Equal(1, failures);
        Assert.Contains("content: Scenes/Lost.bake.json: scene bake failed: the bake settings have no scene beside them: Scenes/Lost.scene is missing", log.ToString());
        string yard = Path.Combine(scratch.Catalogue, "Scenes/Yard");
        // The files are compared byte for byte with a separate bake of the same fixture, so the
        // bake has to give the same bytes for the same input.
        Assert.Equal(BakeFixture.Bake("Yard").HeightMap, File.ReadAllBytes(Path.Combine(yard, "Yard_HeightMap.bytes")));
        Assert.Equal(BakeFixture.Bake("Yard").Navmesh, File.ReadAllBytes(Path.Combine(yard, "Yard_Navmesh.bytes")));
        Assert.True(File.Exists(Path.Combine(yard, "Yard.scene")));
        // The scene is shipped, but its settings are only an input to the build.
        Assert.False(File.Exists(Path.Combine(yard, "Yard.bake.json")));
    }
}
