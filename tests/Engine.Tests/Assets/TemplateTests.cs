/*
 * Checks how JSON templates and scenes become live objects, with their fields, references by path,
 * assets and late-bound sprites, and how errors name the file and line. LoadTemplate writes a
 * template, loads it through the catalogue and returns the Prefab, which Instantiator turns into
 * objects carrying Probe components for the tests to inspect. The scene tests ask for a scene by
 * its short name and run a frame before looking at the result. A fault may come out at the load,
 * through the handle, or at the build, as a TemplateException.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Assets;

/// <summary>
/// Receives the values the templates below write. Speed, Tint and Flags start with values other
/// than those in View, so a field left untouched shows.
/// </summary>
public sealed class Probe : Behaviour
{
    public int Count;
    public float Speed = 1f;
    public string Label = "";
    public GameObject? Target;
    public Camera? Cam;
    public Sprite? Icon;
    public Color Tint = Color.white;
    public CameraClearFlags Flags = CameraClearFlags.Skybox;
    public List<Vector3> Points = new();
    /// <summary>
    /// Holds Count as it was when Awake ran. With View, 7 shows that the fields were set before, 0
    /// that Awake ran too early and -1 that it did not run.
    /// </summary>
    public int SeenAtAwake = -1;
    /// <summary>
    /// Stays null, like LateSprite, until SetAtlasSprite is called, which tells a late-bound sprite
    /// from one put straight into Icon.
    /// </summary>
    public string? LateAtlas;
    public string? LateSprite;
    public byte[] Blob = Array.Empty<byte>();

    protected override void Awake() => SeenAtAwake = Count;

    /// <summary>
    /// The tests never call this themselves: the build does, for an Icon written as atlas text,
    /// instead of setting the field. "atlas:Loading/bar" arrives as "Loading" and "bar".
    /// </summary>
    public void SetAtlasSprite(string atlasName, string spriteName)
    {
        LateAtlas = atlasName;
        LateSprite = spriteName;
    }
}

public class TemplateTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with a catalogue
    /// of its own.
    /// </summary>
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Blocks until the load is done, so no frame has to be run. It is for templates that load: a
    /// failed load ends the test with the handle's error.
    /// </summary>
    private Prefab LoadTemplate(string address, string json)
    {
        _files.Write(address, json);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(Prefab));
        h.WaitForCompletion();
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        return (Prefab)h.Result!;
    }

    /// <summary>
    /// Target and Cam are paths from the template's root, not from Logic, which holds the Probe:
    /// Content is Logic's sibling under View. Cam names an object, and the field receives the
    /// Camera on it.
    /// </summary>
    private const string View = """
        {
          "name": "View", "layer": "UI",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "Canvas", "overrideSorting": true, "sortingOrder": 1000 } ],
          "children": [
            { "name": "Content", "children": [
                { "name": "Eye", "components": [ { "type": "Camera", "depth": 3, "clearFlags": "Depth" } ] },
                { "name": "Hidden", "active": false, "tag": "MapRoot" }
            ] },
            { "name": "Logic", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [ { "type": "Engine.Tests.Assets.Probe", "Count": 7, "Speed": 2.5, "Label": "兔子",
                  "Target": "Content/Hidden", "Cam": "Content/Eye", "Icon": "UI/i.png", "Tint": "#FF000080",
                  "Flags": "SolidColor", "Points": [[0, 0, 0], [1, 2, 3]] } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_builds_its_tree_with_components_fields_references_and_assets()
    {
        _files.Write("UI/i.png", TestFiles.Png(2, 2, 1, 2, 3));
        Prefab p = LoadTemplate("UI/View/View.prefab", View);
        var parent = new GameObject("parent");
        GameObject v = Instantiator.Instantiate(p, parent.transform);

        Assert.Same(parent.transform, v.transform.Parent);
        // The root has a "rect" in the template, which gives it a RectTransform in place of a
        // plain Transform.
        Assert.IsType<RectTransform>(v.transform);
        // The template gives the layer by name, "UI", and the object stores its number, 5.
        Assert.Equal(5, v.layer);
        Assert.Equal(1000, v.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(CameraClearFlags.Depth, v.transform.Find("Content/Eye")!.gameObject.GetComponent<Camera>()!.clearFlags);
        // Find has to reach inactive children too, or this line would fail before the check below.
        GameObject hidden = v.transform.Find("Content/Hidden")!.gameObject;
        AssertThat("an inactive child stays inactive", !hidden.activeSelf && hidden.tag == "MapRoot");

        Transform logic = v.transform.Find("Logic")!;
        Assert.Equal(new Vector3(1, 2, 3), logic.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), logic.localScale);
        Probe probe = logic.gameObject.GetComponent<Probe>()!;
        // The fields have to be filled in before Awake; had it run as soon as the component was
        // added, this would be 0.
        Assert.Equal(7, probe.SeenAtAwake);
        Assert.Equal((2.5f, "兔子"), (probe.Speed, probe.Label));
        // The same object, not merely an equal one: the path has to lead into this instance's own
        // tree.
        Assert.Same(hidden, probe.Target);
        Assert.Same(v.transform.Find("Content/Eye")!.gameObject.GetComponent<Camera>(), probe.Cam);
        Assert.Equal((2f, 2f), (probe.Icon!.rect.width, probe.Icon.rect.height));
        // The last pair of #FF000080 is alpha: 0x80 is 128, and 128 / 255 = 0.502, which equals
        // 0.5 at two decimals.
        Assert.Equal(0.5f, probe.Tint.a, 2);
        Assert.Equal(CameraClearFlags.SolidColor, probe.Flags);
        Assert.Equal(new Vector3(1, 2, 3), probe.Points[1]);
    }

    [Fact]
    public void Two_instances_are_independent_and_unloading_the_template_releases_its_assets()
    {
        _files.Write("UI/i.png", TestFiles.Png(2, 2, 1, 2, 3));
        Prefab p = LoadTemplate("UI/View/View.prefab", View);
        GameObject a = Instantiator.Instantiate(p, null);
        GameObject b = Instantiator.Instantiate(p, null);
        // Changed on one instance only; the other must still show the template's 7.
        a.transform.Find("Logic")!.gameObject.GetComponent<Probe>()!.Count = 99;
        Assert.Equal(7, b.transform.Find("Logic")!.gameObject.GetComponent<Probe>()!.Count);
        Sprite icon = a.transform.Find("Logic")!.gameObject.GetComponent<Probe>()!.Icon!;
        // Both instances still exist, so the icon's life hangs on the template and not on the
        // objects that point to it.
        p.DestroyCore();
        AssertThat("the icon the template held is released", !EngineObject.Alive(icon));
    }

    [Fact]
    public void A_late_bound_sprite_goes_through_the_component()
    {
        // No atlas named Loading is written, yet load and build succeed: the build hands the two
        // names on and does not need to find the sprite.
        Prefab p = LoadTemplate("UI/L.prefab", """{ "components": [ { "type": "Engine.Tests.Assets.Probe", "Icon": "atlas:Loading/bar" } ] }""");
        Probe probe = Instantiator.Instantiate(p, null).GetComponent<Probe>()!;
        Assert.Equal(("Loading", "bar"), (probe.LateAtlas, probe.LateSprite));
    }

    /// <summary>
    /// The last two arguments are the start and the end of the logged line. For the missing sprite
    /// the end names the atlas without its #nope part.
    /// </summary>
    [Theory]
    [InlineData("UI/missing.png", "UI/T.prefab(2): an asset could not be loaded as Sprite (", "the field stays empty: UI/missing.png")]
    [InlineData("UI/A.spriteatlas#nope", "UI/T.prefab(2): the atlas has no sprite 'nope'", "the field stays empty: UI/A.spriteatlas")]
    public void An_asset_the_template_names_that_cannot_be_loaded_leaves_its_field_empty_and_the_rest_is_built(string icon, string start, string end)
    {
        _files.Write("UI/A.png", TestFiles.Png(4, 4, 255, 0, 0));
        // The atlas holds only 'dot', so asking for 'nope' fails at the sprite and not at the
        // file.
        _files.Write("UI/A.spriteatlas", """{ "name": "A", "texture": "UI/A.png", "sprites": [ { "name": "dot", "rect": [0, 0, 4, 4] } ] }""");
        // Icon sits on the template's second line, hence the (2) in the expected messages. Label
        // comes after it and shows that fields behind the failed one are still set.
        Prefab p = LoadTemplate("UI/T.prefab", $$"""
            { "name": "T", "children": [ { "name": "Icon", "components": [ { "type": "Engine.Tests.Assets.Probe",
              "Icon": "{{icon}}", "Label": "kept" } ] } ] }
            """);
        GameObject made = Instantiator.Instantiate(p, null);
        Probe probe = made.transform.Find("Icon")!.gameObject.GetComponent<Probe>()!;
        Assert.Null(probe.Icon);
        Assert.Equal("kept", probe.Label);
        // Exactly one logged line may begin with the template's address; a fault reported twice
        // fails here.
        string line = Assert.Single(Log.Errors, e => e.StartsWith("UI/T.prefab", StringComparison.Ordinal));
        Assert.StartsWith(start, line);
        Assert.EndsWith(end, line);
    }

    /// <summary>
    /// AP8QIA== decodes to 0, 255, 16, 32, the same bytes as the list in the third case, and empty
    /// text gives an empty array.
    /// </summary>
    [Theory]
    [InlineData("\"\"", new byte[0])]
    [InlineData("\"AP8QIA==\"", new byte[] { 0, 255, 16, 32 })]
    [InlineData("[0, 255, 16, 32]", new byte[] { 0, 255, 16, 32 })]
    public void A_byte_field_reads_base64_text_or_a_list_of_numbers(string value, byte[] expected)
    {
        Prefab p = LoadTemplate("UI/Blob.prefab", $$"""{ "components": [ { "type": "Engine.Tests.Assets.Probe", "Blob": {{value}} } ] }""");
        Assert.Equal(expected, Instantiator.Instantiate(p, null).GetComponent<Probe>()!.Blob);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\", ", 1, "not valid JSON")]
    [InlineData("{\n \"components\": [\n { \"type\": \"NoSuchThing\" } ] }", 3, "unknown component type 'NoSuchThing'")]
    [InlineData("{\n \"components\": [ { \"type\": \"Camera\",\n \"depht\": 3 } ] }", 3, "no settable field 'depht'")]
    [InlineData("{\n \"colour\": 1 }", 2, "unknown object setting 'colour'")]
    [InlineData("{\n \"components\": [ { \"type\": \"Camera\",\n \"clearFlags\": \"Sky\" } ] }", 3, "is not one of")]
    [InlineData("{ \"components\": [ { \"type\": \"Engine.Tests.Assets.Probe\",\n\n \"Target\": \"No/Such\" } ] }", 3, "no object at 'No/Such'")]
    [InlineData("{ \"components\": [ { \"type\": \"Engine.Tests.Assets.Probe\",\n \"Label\": \"x\",\n \"Blob\": \"not base64!\" } ] }", 3, "not base64")]
    [InlineData("{ \"transform\": {\n \"positon\": [1, 2, 3] } }", 2, "unknown transform setting 'positon'")]
    [InlineData("{ \"children\": [ { \"transform\": { \"position\": [1, 2, 3],\n\n \"scale\": [2] } } ] }", 3, "expected 2 to 3 numbers")]
    public void A_bad_template_is_refused_with_the_file_and_the_line(string json, int line, string expected)
    {
        _files.Write("UI/Bad.prefab", json);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "UI/Bad.prefab", typeof(Prefab));
        h.WaitForCompletion();
        string? error = h.Error;
        // A load that goes through leaves no error to check, so the build must throw, and its
        // message takes the place of the handle's.
        if (h.Status == AsyncOperationStatus.Succeeded)
        {
            // Reference errors show when the tree is built.
            var e = Assert.Throws<TemplateException>(() => Instantiator.Instantiate((Prefab)h.Result!, null));
            error = e.Message;
        }
        Assert.Contains($"UI/Bad.prefab({line})", error);
        Assert.Contains(expected, error);
        AssertThat("a failed build leaves nothing in the scene", !World.ActiveScene.GetRootGameObjects().Any(g => g.name is "~building" or "GameObject"));
    }

    [Fact]
    public void A_scene_loads_additively_by_name_and_becomes_active_then_unloads()
    {
        _files.Write("Scenes/Zoo/Zoo.scene", """
            { "roots": [ { "name": "@Scene_Root", "children": [ { "name": "Map", "tag": "MapRoot" } ] }, { "name": "Sun" } ] }
            """);
        // The short name "Zoo" finds Scenes/Zoo/Zoo.scene. The request alone does not complete the
        // load; the next frame does.
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Zoo");
        AssertThat("later, not now", !h.IsDone);
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Same(h.Scene, World.ActiveScene);
        Assert.Equal(new[] { "@Scene_Root", "Sun" }, h.Scene!.GetRootGameObjects().Select(g => g.name));
        Assert.NotNull(GameObject.FindWithTag("MapRoot"));

        // The unload also completes in a frame run after the request, so the scene is looked for
        // only then.
        SceneHandle u = AssetCatalogue.Current.UnloadSceneAsync(h.Scene);
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Succeeded, u.Status);
        Assert.Null(SceneManager.GetSceneByName("Zoo"));
        Assert.Null(GameObject.FindWithTag("MapRoot"));
    }

    [Fact]
    public void A_loaded_scene_is_announced_once_built_before_its_handle_completes_and_a_failing_listener_stops_no_one()
    {
        _files.Write("Scenes/Zoo/Zoo.scene", """{ "roots": [ { "name": "Sun" } ] }""");
        var heard = new List<string>();
        // Declared before the listener, which reads the variable when the event fires. By then the
        // handle is assigned, because the event comes during RunFrame and not inside
        // LoadSceneAsync.
        SceneHandle? h = null;
        // Added first, so the second listener is heard only if this exception does not cut the
        // round of listeners short.
        SceneManager.sceneLoaded += _ => throw new InvalidOperationException("listener broke");
        SceneManager.sceneLoaded += s => heard.Add($"{s.name} built:{GameObject.Find("Sun") is not null} done:{h!.IsDone}");
        h = AssetCatalogue.Current.LoadSceneAsync("Zoo");
        // Lets the frame go on after the listener's exception, which then turns up in Log.Errors
        // instead of ending the test.
        Host.RethrowExceptions = false;
        Host.RunFrame();

        // Inside the event the scene's objects can already be found, but the handle does not yet
        // say it is done.
        Assert.Equal(new[] { "Zoo built:True done:False" }, heard);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Contains(Log.Errors, e => e.Contains("listener broke"));

        AssetCatalogue.Current.LoadSceneAsync("Nowhere");
        Host.RunFrame();
        // The list still holds the line from Zoo, so a count of 1 means that nothing was added.
        AssertThat("a failed load is not announced", heard.Count == 1);
    }

    [Fact]
    public void A_missing_scene_fails_without_creating_one()
    {
        // No scene file is written in this test. The failure must reach the handle as an error
        // naming the scene, with no empty scene left behind.
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Nowhere");
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("Nowhere", h.Error);
        Assert.Null(SceneManager.GetSceneByName("Nowhere"));
    }
}
