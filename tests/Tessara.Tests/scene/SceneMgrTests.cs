/*
 * Drives SceneMgr through whole scene loads against a temporary asset root: the scene, its height
 * map and navigation mesh, the wait for a scene root, clearing, and the common scenes. The
 * constructor writes the assets and hooks the scene-changed callback; Load starts a load and steps
 * frames until its callback gives a code. Both callbacks append to one event list, so tests can
 * check their order and that a failed load raises no change. Height maps are told apart by their
 * origin. Much of the state checked is static on SceneMgr, so several tests first put old data in
 * place.
 */
using Engine;
using Tessara.Tests.core;
using Tessara.Tests.core.Map;

namespace Tessara.Tests.scene;

public class SceneMgrTests : FrameworkTest
{
    private readonly TempAssetRoot _root = new();
    private readonly List<string> _events = new();

    public SceneMgrTests()
    {
        // Two 60 fps frames of budget, as shipped, so the loader's pass runs every stepped frame.
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        // The setting file is written before the channels are opened, so it is already there when
        // the loader starts.
        OpenLoaderChannels();
        // A root placed off the origin and scaled, with an authored item root and the map root below it.
        _root.Write("Scenes/Yard/Yard.scene", """
            { "roots": [
              { "name": "@Scene_Root", "transform": { "position": [5, 1, 5], "scale": [2, 2, 2] }, "components": [ { "type": "SceneRoot" } ],
                "children": [ { "name": "SceneItemRoot" }, { "name": "Map", "tag": "MapRoot" } ] } ] }
            """);
        // This scene has no SceneRoot on purpose; a test that needs Bare to load adds one itself.
        _root.Write("Scenes/Bare/Bare.scene", """{ "roots": [ { "name": "Sun" } ] }""");
        WriteBytes("Scenes/Yard/Yard_HeightMap.bytes", HeightMap(originX: -4f));
        WriteBytes("Scenes/Yard/Yard_Navmesh.bytes", NavMeshFixtures.OpenGround());
        // Recorded in the same list as the completion callback, which makes the order of the two
        // visible.
        SceneMgr.OnSceneChanged = () => _events.Add("changed");
    }

    public override void Dispose()
    {
        // The framework goes down first, while the asset files it may still be using exist; the
        // directory is removed after it.
        base.Dispose();
        _root.Dispose();
    }

    // Frames are free; the lowest-priority worker may need real time on a busy machine.
    private const int WorkerFrames = 2_000_000;

    /// <summary>
    /// The suffixes matter: _HeightMap and _Navmesh decide how a data file is read.
    /// </summary>
    private static readonly string[] YardData = { "Scenes/Yard/Yard_HeightMap.bytes", "Scenes/Yard/Yard_Navmesh.bytes" };

    /// <summary>
    /// A 9 by 9 map whose X origin serves as a mark: it is read back after loading to tell which
    /// map became current.
    /// </summary>
    private static byte[] HeightMap(float originX)
    {
        var file = new HeightMapFile(9, 9) { OriginX = originX };
        return file.ToBytes();
    }

    private void WriteBytes(string address, byte[] bytes)
    {
        string path = Path.Combine(_root.Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The code stays null until the callback runs, so waiting on it also covers a load that
    /// reports 0. The event is added before the code is set, and so is in the list when Load
    /// returns.
    /// </summary>
    private int Load(string scene, IList<string>? data, int maxFrames = WorkerFrames)
    {
        int? code = null;
        SceneMgr.LoadScene(scene, data, MatQuality.MID, LoaderMgr.ClearFlag.All, c => { _events.Add("done:" + c); code = c; });
        Host.RunUntil(() => code is not null, maxFrames, because: $"loading {scene} reports");
        return code!.Value;
    }

    [Fact]
    public void A_scene_with_its_data_comes_in_whole_with_its_roots_at_the_origin()
    {
        Assert.Equal(0, Load("Yard", YardData));

        // The change is announced before the load reports done.
        Assert.Equal(new[] { "changed", "done:0" }, _events);
        Assert.Equal("Yard", SceneMgr.CurSceneName);
        Assert.Same(SceneManager.GetSceneByName("Yard"), World.ActiveScene);
        SceneRoot root = SceneMgr.CurSceneRoot!;
        // The file places the root at (5, 1, 5) with scale 2, so these values can only come from
        // the load resetting it.
        Step("the root stands at the origin at unit scale", () =>
        {
            Assert.Equal(Vector3.zero, root.transform.position);
            Assert.Equal(Vector3.one, root.transform.localScale);
        });
        Step("the authored item root is kept and a dynamic root is made", () =>
        {
            // The authored child must be the very same object; a second item root beside it would
            // leave the scene's own items outside the one in use.
            Assert.Same(root.transform.Find("SceneItemRoot")!.gameObject, root.SceneItemRoot);
            Assert.Equal("DynamicObjectRoot", root.DynamicObjectRoot!.name);
            Assert.Same(root.transform, root.DynamicObjectRoot.transform.parent);
        });
        Assert.Equal("Map", SceneMgr.CurMapRoot!.name);
        Assert.Equal(-4f, SceneMgr.CurHeightMap!.MapData!.origin.x);
        Assert.True(SceneMgr.CurNavigation!.HasMesh);
    }

    [Fact]
    public void A_scene_loaded_and_cleared_again_and_again_leaves_the_loader_holding_neither_it_nor_its_data()
    {
        // Repeated because a reference leaked per load would build up, or keep the asset cached,
        // where a single round could look right. The two frames let the clear finish its
        // unloading.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, Load("Yard", YardData));
            SceneMgr.ClearScene();
            Host.RunFrames(2);
        }

        // The scene is tracked under its bare name and the data files under their addresses. The
        // records themselves remain after a clear, but with no references, no handles and nothing
        // cached.
        foreach (string address in YardData.Append("Yard"))
        {
            LoaderMgr.AssetInfo? info = LoaderMgr.GetAssetInfo(address);
            Assert.NotNull(info);
            Assert.Equal(0u, info!.reference);
            Assert.Empty(info.loadedHandles);
            AssertThat($"{address} is out of the cache", !LoaderMgr.IsCached(address));
        }
        AssertThat("no Yard scene is loaded", SceneManager.GetSceneByName("Yard") is null);
    }

    [Fact]
    public void A_scene_root_without_an_item_root_gets_one()
    {
        var go = new GameObject("@Scene_Root");
        // No frame is stepped after this, so both child roots must be made while the component is
        // being added.
        SceneRoot root = go.AddComponent<SceneRoot>();
        Assert.Equal("SceneItemRoot", root.SceneItemRoot!.name);
        Assert.Same(go.transform, root.SceneItemRoot.transform.parent);
        // One is the item root, the other the dynamic root.
        Assert.Equal(2, go.transform.childCount);
    }

    [Fact]
    public void After_a_clear_a_scene_without_data_keeps_the_old_navigation_but_no_height_map()
    {
        Assert.Equal(0, Load("Yard", YardData));
        // Kept to compare by identity at the end: the clear drops the height map but not the
        // navigation, and a load without data does not replace it.
        Navigation yardNavigation = SceneMgr.CurNavigation!;

        SceneMgr.ClearScene();
        Step("the clear forgets the name and the height map and unloads the scene", () =>
        {
            Assert.Equal(string.Empty, SceneMgr.CurSceneName);
            Assert.Null(SceneMgr.CurHeightMap);
            // The unload needs a pass to complete, so the scene is looked up only after one.
            Pass();
            Assert.Null(SceneManager.GetSceneByName("Yard"));
        });

        // Replaces the rootless Bare scene from the constructor, which would otherwise wait for a
        // root and time out.
        _root.Write("Scenes/Bare/Bare.scene", """{ "roots": [ { "name": "@Scene_Root", "components": [ { "type": "SceneRoot" } ] } ] }""");
        Assert.Equal(0, Load("Bare", null));
        Assert.Null(SceneMgr.CurHeightMap);
        Assert.Same(yardNavigation, SceneMgr.CurNavigation);
    }

    [Fact]
    public void The_data_tasks_follow_the_names_a_later_height_map_wins_and_each_is_published_once_read()
    {
        var first = new TextAsset("A_HeightMap", HeightMap(originX: -4f));
        var second = new TextAsset("B_HeightMap", HeightMap(originX: -2f));
        int? code = null;
        // The null entry stands for a file that did not arrive and is passed over. Both maps are
        // read, and the later one, with origin -2, is the one that stays.
        SceneMgr.LoadSceneData(new List<TextAsset?> { first, null, second }, c => code = c);
        Host.RunUntil(() => code is not null, WorkerFrames, because: "the height maps are parsed");
        Assert.Equal(0, code);
        HeightMap map = SceneMgr.CurHeightMap!;
        Assert.Equal(-2f, map.MapData!.origin.x);

        // The code is cleared before each call, or the next wait would end at once on the previous
        // result.
        code = null;
        SceneMgr.LoadSceneData(new List<TextAsset?> { new("Y_Navmesh", NavMeshFixtures.OpenGround()), new("Y_HeightMap", HeightMap(originX: -1f)) }, c => code = c);
        // Checked before any frame is stepped: starting a read must not take away the map in use.
        AssertThat("until the worker has read the new data the old stays current", ReferenceEquals(map, SceneMgr.CurHeightMap));
        Host.RunUntil(() => code is not null, WorkerFrames, because: "the mesh is read");
        Assert.Equal(0, code);
        AssertThat("both were replaced once read", SceneMgr.CurHeightMap!.MapData!.origin.x == -1f && SceneMgr.CurNavigation!.HasMesh);
        Navigation navigation = SceneMgr.CurNavigation!;

        code = null;
        SceneMgr.LoadSceneData(new List<TextAsset?> { new("Z_HeightMap", HeightMap(originX: -3f)) }, c => code = c);
        Host.RunUntil(() => code is not null, WorkerFrames, because: "the lone height map is read");
        // Data that is not named in the list stays as it was; only the height map is replaced
        // here.
        AssertThat("a lone height map leaves the navigation", ReferenceEquals(navigation, SceneMgr.CurNavigation));

        code = null;
        SceneMgr.LoadSceneData(new List<TextAsset?>(), c => code = c);
        // Even with nothing to do the callback does not run inside the call, so callers can rely
        // on it coming later.
        AssertThat("an empty list answers on a later frame", code is null);
        Host.RunUntil(() => code is not null, 3, because: "an empty list answers");
        Assert.Equal(0, code);
    }

    /// <summary>
    /// The two kinds fail with different codes: a damaged mesh is refused with a status and gives
    /// FAILED, while a damaged height map throws on the worker and gives EXCEPTION_IN_THREAD.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Yard/Yard_Navmesh.bytes", (int)LocalCode.FAILED, "Load navmesh fail:")]
    [InlineData("Scenes/Yard/Yard_HeightMap.bytes", (int)LocalCode.EXCEPTION_IN_THREAD, "scene Yard: its height map could not be read")]
    public void A_damaged_data_file_fails_the_load_leaves_none_of_that_data_and_the_scene_stands(string damaged, int expected, string logged)
    {
        // A previous scene's data stand first.
        int? previous = null;
        // Without older data in place, a null afterwards would not show that the failed read
        // removed anything.
        SceneMgr.LoadSceneData(new List<TextAsset?> { new("Old_HeightMap", HeightMap(originX: -4f)), new("Old_Navmesh", NavMeshFixtures.OpenGround()) }, c => previous = c);
        Host.RunUntil(() => previous is not null, WorkerFrames, because: "the previous data are read");
        string path = Path.Combine(_root.Root, damaged);
        // Thirty bytes are left, less than the 64-byte header of a mesh file.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..30]);

        Assert.Equal(expected, Load("Yard", YardData));

        // No "changed" entry: a load that fails on its data does not announce the scene, although
        // the scene is up.
        Assert.Equal(new[] { "done:" + expected }, _events);
        Assert.Contains(Log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        bool navigationDamaged = damaged.EndsWith("_Navmesh.bytes", StringComparison.Ordinal);
        // Only the damaged kind is missing; the other file is still read and published.
        AssertThat("the damaged data is gone, not left from the last load", navigationDamaged ? SceneMgr.CurNavigation is null : SceneMgr.CurHeightMap is null);
        AssertThat("the other data is in", navigationDamaged ? SceneMgr.CurHeightMap?.MapData is not null : SceneMgr.CurNavigation?.HasMesh == true);
        AssertThat("the scene itself is in and active", ReferenceEquals(SceneManager.GetSceneByName("Yard"), World.ActiveScene) && SceneMgr.CurSceneRoot is not null);
    }

    [Fact]
    public void Data_files_that_cannot_be_loaded_fail_the_load_the_scene_goes_on_with_what_came()
    {
        int? previous = null;
        SceneMgr.LoadSceneData(new List<TextAsset?> { new("Old_Navmesh", NavMeshFixtures.OpenGround()) }, c => previous = c);
        Host.RunUntil(() => previous is not null, WorkerFrames, because: "the previous navigation is read");

        // The height map exists and the mesh file does not, so one of two data files fails.
        int code = Load("Yard", new[] { "Scenes/Yard/Yard_HeightMap.bytes", "Scenes/Yard/Nothing_Navmesh.bytes" });

        Assert.Equal((int)LocalCode.FAILED, code);
        Assert.Equal(new[] { "done:" + (int)LocalCode.FAILED }, _events);
        Assert.Contains(Log.Errors, e => e.StartsWith("scene Yard: 1 of its 2 data files could not be loaded", StringComparison.Ordinal));
        // Unlike a load that names no data, which keeps the old navigation, one that asks for a
        // mesh and does not get it must end with none, or the old scene's mesh would be used in
        // the new scene.
        AssertThat("no navigation from the last scene stands in for the missing one", SceneMgr.CurNavigation is null);
        AssertThat("the scene is up", SceneMgr.CurSceneRoot is not null);
    }

    [Fact]
    public void A_missing_scene_asset_reports_failed()
    {
        Assert.Equal((int)LocalCode.FAILED, Load("Nowhere", null));
        // The failure still reports, and only once, so a caller waiting on the callback is not
        // left hanging.
        Assert.Equal(new[] { "done:" + (int)LocalCode.FAILED }, _events);
    }

    [Fact]
    public void The_root_wait_takes_a_late_root_and_gives_up_after_five_seconds()
    {
        int? code = null;
        SceneMgr.LoadScene("Bare", null, MatQuality.MID, LoaderMgr.ClearFlag.None, c => code = c);
        // Bare has no SceneRoot, so after these passes the load is still unfinished and a root can
        // be added late.
        Passes(3);
        Step("a root that appears a few frames late is taken", () =>
        {
            new GameObject("@Scene_Root").AddComponent<SceneRoot>();
            Host.RunUntil(() => code is not null, 10, because: "the root is found");
            Assert.Equal(0, code);
        });

        SceneMgr.ClearScene();
        // The root was made by the test, so it is destroyed at once by hand; if it survived, the
        // second load would find it and never time out.
        EngineObject.DestroyImmediate(GameObject.Find("@Scene_Root")!);
        code = null;
        SceneMgr.LoadScene("Bare", null, MatQuality.MID, LoaderMgr.ClearFlag.None, c => code = c);
        double start = Host.Clock.RealSeconds;
        // The limit of 400 frames has to span more than the five seconds of the wait, or RunUntil
        // would give up before SceneMgr does.
        Host.RunUntil(() => code is not null, 400, because: "the wait gives up");
        Assert.Equal((int)LocalCode.TIMEOUT, code);
        // Measured on the host's clock; the upper bound leaves a little room for the load itself
        // and the frame on which the wait ends.
        Assert.InRange(Host.Clock.RealSeconds - start, 5.0, 5.2);
        Assert.Contains("无法在场景Bare中找到SceneRoot", Log.Errors);
    }

    [Fact]
    public void Common_scenes_load_once_per_run_with_their_roots()
    {
        _root.Write("Scenes/Common/Light.scene", """
            { "roots": [ { "name": "Stage", "components": [ { "type": "SceneRoot" } ] }, { "name": "Lights", "components": [ { "type": "LightRenderRoot" } ] } ] }
            """);
        int? code = null;
        SceneMgr.LoadCommonScene(new List<string> { "Light" }, c => code = c);
        Host.RunUntil(() => code is not null, 60, because: "the common scene is in");
        Assert.Equal(0, code);
        Assert.True(SceneMgr.CommonScenes!.TryGetValue("Light", out var entry));
        (Scene? scene, (SceneRoot? root, LightRenderRoot? light)) = entry;
        AssertThat("the scene and both roots are recorded", scene!.name == "Light" && root!.name == "Stage" && light!.name == "Lights");

        // The second call throws at once instead of reporting a code, even though its list is
        // empty.
        var e = Assert.Throws<InvalidOperationException>(() => SceneMgr.LoadCommonScene(new List<string>(), _ => { }));
        Assert.StartsWith("不能调用加载通用场景函数,调用者:", e.Message);
    }

    [Fact]
    public void A_first_call_with_no_common_scenes_finishes_and_still_counts_as_the_one_call()
    {
        int? code = null;
        // The empty list loads nothing but uses up the one permitted call, so the next one throws.
        // Each test starts with its own first call, so this mark must not carry over from another
        // test.
        SceneMgr.LoadCommonScene(new List<string>(), c => code = c);
        Host.RunUntil(() => code is not null, 5, because: "an empty list finishes");
        Assert.Equal(0, code);
        Assert.Throws<InvalidOperationException>(() => SceneMgr.LoadCommonScene(new List<string>(), _ => { }));
    }
}
