/*
 * Runs the whole program inside the test process through ProgramRunner.Run and reads the results
 * from its exit code, its standard error and the hierarchy dump. Loading takes real time, so the
 * tests of scenes pass a condition with a description: the run goes on until the condition holds
 * and only then plays the number of frames given by --frames. The conditions mostly look for log
 * text, so they rely on the same wording as the assertions. CultureTests runs the program the same
 * way, but for the culture it leaves behind.
 */
using Desktop;
using Engine;

namespace Desktop.Tests;

public class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-run").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_leaves_its_log_and_the_hierarchy_dump()
    {
        string dump = Path.Combine(_dir, "dump.txt");
        var stderr = new StringWriter();
        // The data directory is a folder below the test's own, so the dump is written beside the
        // program's data and not among it.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "600", "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--seed", "3" }, stderr);

        Assert.Equal(0, code);
        string text = File.ReadAllText(dump);
        Assert.Contains("/#UICamera  self=on hierarchy=on layer=5", text);
        Assert.Contains("/#SingletonRoot/GlobalAdaptor", text);
        // The log goes to two places, the file in the data directory and standard error, and each
        // is checked for the same word.
        Assert.Contains("started", File.ReadAllText(Path.Combine(_dir, "data", "log.txt")));
        Assert.Contains("started", stderr.ToString());
    }

    [Theory]
    [InlineData("Zoo")]
    [InlineData("Arena1")]
    public void A_shipped_scene_loads_beside_the_start_up_scene_with_its_baked_height_map_and_navigation(string scene)
    {
        string dump = Path.Combine(_dir, "scene-dump.txt");
        var stderr = new StringWriter();
        // The scene worker reads the baked files in real time: the run waits for the view to be shown, then a frame.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--scene", scene }, stderr,
            (() => stderr.ToString().Contains($"--scene {scene}: shown from ", StringComparison.Ordinal), "the scene is shown"));
        Assert.Equal(0, code);
        string text = File.ReadAllText(dump);
        Assert.Contains("/@Scene_Root/Map", text);
        Assert.Contains("/@Scene_Root/DynamicObjectRoot", text);
        Assert.Contains("/#UICamera", text);
        Assert.Contains($"--scene {scene}: shown from ", stderr.ToString());
        // Being shown is not enough: this text also tells that both the height map and the
        // navigation came in with the scene.
        Assert.Contains("(height map in, navigation in, loaded in ", stderr.ToString());
    }

    [Fact]
    public void Leopards_put_together_as_world_objects_roam_a_scene_with_navigation_along_searched_paths()
    {
        var stderr = new StringWriter();
        // Half a minute of roaming once the four are in, however long the scene took to load.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "1800", "--data-dir", Path.Combine(_dir, "data"), "--scene", "Arena1", "--animals", "4", "--seed", "5" }, stderr,
            (() => stderr.ToString().Contains("--scene Arena1: 4 leopards roam the scene.", StringComparison.Ordinal), "the leopards come"));
        Assert.Equal(0, code);
        string log = stderr.ToString();
        Assert.Contains("--scene Arena1: 4 leopards roam the scene.", log);
        Assert.Contains("--scene Arena1: the camera follows DevLeopard0.", log);
        System.Text.RegularExpressions.Match walked = System.Text.RegularExpressions.Regex.Match(log, @"the leopards walked to the end of (\d+) paths");
        Assert.True(walked.Success, log);
        // Four is the total over the four leopards, not one path for each, so a leopard still on a
        // long path does not fail the test.
        Assert.True(int.Parse(walked.Groups[1].Value) >= 4, walked.Value);
        // The Chinese text says that playing an animation failed; together with the next check it
        // shows that the animals were both assembled and animated.
        Assert.DoesNotContain("播放动画失败", log);
        Assert.DoesNotContain("could not be put together", log);
    }

    [Fact]
    public void Outside_the_arena_a_leopard_tours_a_route_of_the_path_table_and_rests_on_its_way()
    {
        var stderr = new StringWriter();
        // The 1800 frames begin once the leopard has set off, so loading time does not eat into
        // the time it has to reach waypoints.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "1800", "--data-dir", Path.Combine(_dir, "data"), "--scene", "Zoo", "--animals", "1" }, stderr,
            (() => stderr.ToString().Contains("--scene Zoo: a leopard tours path 1001.", StringComparison.Ordinal), "the touring leopard sets off"));
        Assert.Equal(0, code);
        string log = stderr.ToString();
        Assert.Contains("--scene Zoo: 1 leopard roams the scene.", log);
        Assert.Contains("--scene Zoo: a leopard tours path 1001.", log);
        System.Text.RegularExpressions.Match reached = System.Text.RegularExpressions.Regex.Match(log, @"the touring leopard reached (\d+) waypoints");
        Assert.True(reached.Success, log);
        // Two waypoints prove that the leopard went on along the route after the first one it
        // reached.
        Assert.True(int.Parse(reached.Groups[1].Value) >= 2, reached.Value);
    }

    [Theory]
    [InlineData("LeopardClose", "Leopard")]
    [InlineData("LeopardPoses", "Leopard")]
    [InlineData("AnimalsMatch", "Leopard Eagle Crocodile Wolf Dinosaur Lion Bear Giraffe Hippo Pig Cow Zebra Snake Rhino Rabbit")]
    [InlineData("SnakePoses", "Snake")]
    public void The_development_scenes_put_their_animals_together_through_the_world_object_chain(string scene, string kinds)
    {
        string dump = Path.Combine(_dir, "dev-dump.txt");
        var stderr = new StringWriter();
        // The scene and the animals' parts load through the loader: the run waits until every animal of the scene is
        // put together (or one says it could not be), then a few frames more.
        int code = ProgramRunner.Run(new[] { "--headless", "--frames", "10", "--data-dir", Path.Combine(_dir, "data"), "--dump", dump, "--scene", scene }, stderr,
            (() => EveryDevAnimalIsPutTogether() || stderr.ToString().Contains("DevAnimal '", StringComparison.Ordinal), "the scene's animals are put together"));
        Assert.Equal(0, code);
        // The wait also ends when an animal reports that it could not be put together, so a
        // failure shows up here at once with its message instead of using up the waiting time.
        Assert.DoesNotContain("DevAnimal", stderr.ToString());
        string text = File.ReadAllText(dump);
        foreach (string kind in kinds.Split(' '))
        {
            // Each kind must have left a skeleton with its chest bone and its first skin in the
            // dump. A kind is looked for once, however many animals of it the scene holds.
            Assert.Contains($"Animal/{kind}_Skeleton/ChestStable", text);
            Assert.Contains($"Animal/{kind}_Skin_1", text);
        }
    }

    /// <summary>The development scene is in and each of its animals has its body.</summary>
    private static bool EveryDevAnimalIsPutTogether()
    {
        var animals = new List<Game.DevAnimal>();
        var found = new List<Game.DevAnimal>();
        foreach (Scene scene in World.Require().LoadedScenes)
        {
            foreach (GameObject root in scene.GetRootGameObjects())
            {
                // Inactive objects are searched too, so an animal that is still switched off holds
                // the wait open. The list found is reused for each root, and its content is copied
                // into animals before the next call.
                root.GetComponentsInChildren(true, found);
                animals.AddRange(found);
            }
        }
        // All is true for an empty list, so without the count the wait would end before the scene
        // has brought in any animal.
        return animals.Count > 0 && animals.All(a => a.Animal is not null);
    }

    [Fact]
    public void A_missing_scene_is_named_in_the_log()
    {
        var stderr = new StringWriter();
        // The development view starts once the launch has handed over to the game.
        ProgramRunner.Run(new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--scene", "Nope" }, stderr,
            (() => stderr.ToString().Contains("--scene Nope: ", StringComparison.Ordinal), "the development view says what became of the scene"));
        // The wait accepts anything said about this scene, so another outcome fails here with the
        // log text rather than by waiting in vain. The exit code is not looked at.
        Assert.Contains("--scene Nope: no 'Nope.scene' file under the catalogue", stderr.ToString());
    }

    [Fact]
    public void A_bad_flag_prints_the_usage_and_exits_2()
    {
        var stderr = new StringWriter();
        // Exit code 2 means that the command line could not be carried out; an --input file with a
        // mistake ends with the same code.
        Assert.Equal(2, ProgramRunner.Run(new[] { "--nope" }, stderr));
        Assert.Contains("unknown flag '--nope'", stderr.ToString());
        Assert.Contains("usage: zoo-dash", stderr.ToString());
    }
}

/// <summary>
/// The culture belongs to the process and its threads rather than to a run, so this test changes it
/// on purpose and has to put it back.
/// </summary>
public class CultureTests
{
    [Fact]
    public void The_program_runs_in_the_games_culture_whatever_the_machine_says()
    {
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        string dir = Directory.CreateTempSubdirectory("zoo-dash-culture").FullName;
        try
        {
            // German swaps both separators, writing 1.234,50, so the number format below can only
            // come out right if the run has replaced this culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(0, ProgramRunner.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir }, new StringWriter()));
            Assert.Equal("zh-CN", System.Globalization.CultureInfo.CurrentCulture.Name);
            Assert.Equal("1,234.50", 1234.5.ToString("N2", System.Globalization.CultureInfo.CurrentCulture));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
            // Null returns new threads to the system's culture. Left set, these defaults would
            // reach tests that run later in the same process.
            System.Globalization.CultureInfo.DefaultThreadCurrentCulture = null;
            System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = null;
            Directory.Delete(dir, recursive: true);
        }
    }
}
