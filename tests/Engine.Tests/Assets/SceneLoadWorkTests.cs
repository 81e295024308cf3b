/*
 * Checks the order in which a loaded scene comes to life: when its objects are made, when they
 * wake, when the loaded event fires and when merged scenery appears. WriteScene and Prop compose a
 * small "Yard" scene, LoadSceneAsync asks for it, and Host.RunFrame moves time on, with checks
 * between the frames. Batches finds merged objects by name among the roots. WakeNote gathers its
 * lines in a static list that outlives a test, so a test using it clears the list first.
 */
using TestSupport;

namespace Engine.Tests.Assets;

/// <summary>Writes down when each object of a loaded scene woke, and the scene-loaded event among them.</summary>
public sealed class WakeNote : Behaviour
{
    /// <summary>
    /// Static, because the test has no hold on the components the loader makes. The loaded event
    /// adds its line here too, so one list shows the order of both.
    /// </summary>
    public static readonly List<string> Heard = new();

    protected override void Awake() => Heard.Add($"{gameObject.name} awake at {Time.frameCount}");
}

/// <summary>
/// What a scene load does away from the frame that builds the scene: its primitives' geometry is built while the file
/// is read, and its still scenery is merged on a pool thread, the batches made at the start of the next frame.
/// </summary>
public class SceneLoadWorkTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Takes JSON objects separated by commas and makes them children of a root marked static,
    /// which the merge tests depend on. Sun stays outside that root.
    /// </summary>
    private void WriteScene(string props)
    {
        _files.Write("Mat/stone.mat", """{ "shader": "R/FlatColor" }""");
        _files.Write("Scenes/Yard/Yard.scene", "{ \"roots\": [ { \"name\": \"Props\", \"static\": true, \"children\": [" + props + "] }, { \"name\": \"Sun\" } ] }");
    }

    /// <summary>
    /// The last argument is a run of JSON members without braces, placed in the PrimitiveMesh entry
    /// beside its class. The material is the one WriteScene writes.
    /// </summary>
    private static string Prop(string name, float x, string primitive) =>
        $$"""{ "name": "{{name}}", "transform": { "position": [{{x}}, 0, 0] }, "components": [ { "class": "PrimitiveMesh", {{primitive}} }, { "class": "MeshRenderer", "sharedMaterial": "Mat/stone.mat" } ] }""";

    /// <summary>
    /// Looks at roots only, so a batch must be a root of its scene to be counted.
    /// </summary>
    private static List<GameObject> Batches(Engine.Scene scene) =>
        scene.GetRootGameObjects().Where(g => g.name == StaticBatching.BatchName).ToList();

    [Fact]
    public void Still_scenery_stops_drawing_on_its_own_when_the_scene_loads_and_its_batches_come_at_the_start_of_the_next_frame()
    {
        WriteScene(Prop("RockA", 0, "\"shape\": \"Box\"") + "," + Prop("RockB", 3, "\"shape\": \"Box\", \"size\": [1, 2, 1]"));
        var heard = new List<string>();
        // Counts the batches at the moment of the event; the expected 0 shows that the event does
        // not wait for the merge.
        SceneManager.sceneLoaded += s => heard.Add($"{s.name} loaded, {Batches(s).Count} batches");

        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        Host.RunFrame();

        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Equal(new[] { "Yard loaded, 0 batches" }, heard);
        MeshRenderer a = GameObject.Find("Props/RockA")!.GetComponent<MeshRenderer>()!, b = GameObject.Find("Props/RockB")!.GetComponent<MeshRenderer>()!;
        AssertThat("the parts stopped drawing with the load", !a.enabled && !b.enabled);
        Assert.Empty(Batches(h.Scene!));

        Host.RunFrame();
        GameObject batch = Assert.Single(Batches(h.Scene!));
        Mesh merged = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        // The lengths count indices, three to a triangle. The parts keep their own meshes after
        // the merge, so their sum can still be taken, and merging must not change the total.
        int parts = a.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length + b.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length;
        Assert.Equal(parts, merged.triangles.Length);
        AssertThat("the batch draws", batch.GetComponent<MeshRenderer>()!.enabled);
    }

    /// <summary>
    /// With window true the background work runs freely and the load is seen halfway; with
    /// waitBetween a blocking wait takes the place of the second frame.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_scenes_objects_wake_together_and_then_the_loaded_event_on_one_frame_in_the_window_a_frame_after_they_were_made(bool window, bool waitBetween)
    {
        World.Background.FreeRunning = window;
        const string noted = "\"components\": [ { \"type\": \"Engine.Tests.Assets.WakeNote\" } ]";
        _files.Write("Scenes/Yard/Yard.scene", "{ \"roots\": [ { \"name\": \"Gate\", " + noted + ", \"children\": [ { \"name\": \"Post\", " + noted + " } ] }, { \"name\": \"Well\", " + noted + " } ] }");
        WakeNote.Heard.Clear();
        SceneManager.sceneLoaded += s => WakeNote.Heard.Add($"{s.name} loaded at {Time.frameCount}");

        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        if (window)
        {
            // Waits up to 30 seconds for the background work, so that the single frame below finds
            // the file already read.
            AssertThat("the worker reads the file", World.Background.Settle(TimeSpan.FromSeconds(30)));
            Host.RunFrame();
            AssertThat("made, not awake: the load is not done and there is no scene yet", !h.IsDone && WakeNote.Heard.Count == 0 && SceneManager.GetSceneByName("Yard") is null);
            AssertThat("nothing of it is found", GameObject.Find("Gate") is null && GameObject.Find("Well") is null);
        }
        // RunFrame moves on to the next frame and the waking happens there. A blocking wait wakes
        // the objects within the current frame, so the extra one is taken off again: at frame 5
        // the first expects 6, the second 5.
        int frame = Time.frameCount + 1;
        if (waitBetween) Step("a blocking wait wakes it at once", () => h.WaitForCompletion());
        else Host.RunFrame();
        if (waitBetween) frame--;

        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        // A parent wakes before its child and roots wake in file order; the event comes last, with
        // the same frame number.
        Assert.Equal(new[] { $"Gate awake at {frame}", $"Post awake at {frame}", $"Well awake at {frame}", $"Yard loaded at {frame}" }, WakeNote.Heard);
        Assert.Equal(new[] { "Gate", "Well" }, h.Scene!.GetRootGameObjects().Select(g => g.name).ToArray());
        // Objects not yet awake wait under a root of the startup scene whose name starts with ~.
        AssertThat("the holder it waited under is gone", World.StartupScene.GetRootGameObjects().All(g => !g.name.StartsWith('~')));
        // One more frame must add nothing: no second waking and no second event.
        Host.RunFrame();
        Assert.Equal(4, WakeNote.Heard.Count);
    }

    [Fact]
    public void A_scene_unloaded_before_its_merge_is_done_gets_no_batches_and_no_error()
    {
        WriteScene(Prop("RockA", 0, "\"shape\": \"Box\"") + "," + Prop("RockB", 3, "\"shape\": \"Box\""));
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        Host.RunFrame();
        Engine.Scene scene = h.Scene!;
        // The unload is asked for before the next frame begins, and it completes at the same frame's start.
        AssetCatalogue.Current.UnloadSceneAsync(scene);
        // The first frame holds both the unload and the point where the batches would have been
        // made; the second would show a late arrival.
        Host.RunFrames(2);

        Assert.Null(SceneManager.GetSceneByName("Yard"));
        // Searches the scenes that remain, since a late batch could end up in one of them.
        foreach (Engine.Scene left in World.LoadedScenes) Assert.Empty(Batches(left));
        Assert.DoesNotContain(Log.Errors, e => e.Contains("Yard", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases vary the shape and its settings. The expected mesh comes from the same component
    /// made by hand, so no vertex numbers are written down here.
    /// </summary>
    [Theory]
    [InlineData("\"shape\": \"Box\", \"size\": [2, 1, 0.5], \"colorJitter\": 0.1, \"seed\": 4, \"color\": \"#D2C4A6\"")]
    [InlineData("\"shape\": \"Sphere\", \"radius\": 0.7, \"shapeJitter\": 0.05, \"faceted\": true, \"center\": [0, 1, 0]")]
    [InlineData("\"shape\": \"Cylinder\", \"radius\": 0.4, \"topRadius\": 0.2, \"height\": 2, \"segments\": 7, \"openBottom\": true")]
    [InlineData("\"shape\": \"Plane\", \"size\": [6, 0, 4], \"segments\": 3, \"rings\": 2, \"colorTexture\": true, \"color\": \"#6FA24A\"")]
    public void A_primitive_built_while_its_scene_was_read_is_the_one_it_would_build_when_it_wakes(string primitive)
    {
        WriteScene(Prop("Lone", 0, primitive));
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        var loaded = GameObject.Find("Props/Lone")!.GetComponent<PrimitiveMesh>()!;

        var made = new GameObject("Made").AddComponent<PrimitiveMesh>();
        // Copied from the loaded component so both build from the same numbers, and set before the
        // mesh is asked for.
        made.Settings = loaded.Settings;
        Mesh expected = made.mesh!, actual = loaded.mesh!;

        // Checked after the mesh was read, so a rebuild on first use would count too.
        Assert.Equal(1, loaded.BuildCount);
        Assert.Equal(expected.vertices, actual.vertices);
        Assert.Equal(expected.normals, actual.normals);
        Assert.Equal(expected.uv, actual.uv);
        Assert.Equal(expected.colors32, actual.colors32);
        Assert.Equal(expected.triangles, actual.triangles);
        Assert.Equal(expected.name, actual.name);
        // Compares only whether there is a texture, not its pixels.
        Assert.Equal(made.texture is null, loaded.texture is null);
    }
}
