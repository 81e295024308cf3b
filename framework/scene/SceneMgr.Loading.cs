using System.Collections;
using System.Diagnostics;
using Engine;

namespace Tessara;

public static partial class SceneMgr
{
    public const string SceneRootName = "@Scene_Root";
    public const string MapRootTag = "MapRoot";
    public const string RecycleBinName = "@Recycle_Bin";

    /// <summary>Seconds the root wait gives a freshly loaded scene to show its "@Scene_Root".</summary>
    public const float SceneRootWaitSeconds = 5f;

    private static WorkerThread? _workThread;
    private static World? _workThreadFor;

    /// <summary>The name of the main scene being loaded or loaded; empty when none.</summary>
    public static string CurSceneName { get; private set; } = string.Empty;

    /// <summary>The root component of the current main scene, set once its root object has been found.</summary>
    public static SceneRoot? CurSceneRoot { get; private set; }

    /// <summary>The object tagged "MapRoot" in the current scene, or null.</summary>
    public static GameObject? CurMapRoot { get; private set; }

    /// <summary>Called after every successful <see cref="LoadScene"/>, before its completion callback.</summary>
    public static Action? OnSceneChanged { get; set; }

    /// <summary>The common scenes by name; null until <see cref="LoadCommonScene"/> has been called.</summary>
    public static Map<string, Scene?, SceneRoot?, LightRenderRoot?>? CommonScenes { get; private set; }

    private static World? _commonScenesFor;

    /// <summary>
    /// The scene service's own worker (30 idle frames, queue capacity 8, lowest priority): height maps, then
    /// navigation meshes. One per running world, so its result pump always runs in the world that asked.
    /// </summary>
    public static WorkerThread WorkThread
    {
        get
        {
            World world = World.Require();
            if (ReferenceEquals(_workThreadFor, world) && _workThread is not null) return _workThread;
            _workThread?.Stop();
            _workThreadFor = world;
            _workThread = new WorkerThread(30, 8, ThreadPriority.Lowest);
            return _workThread;
        }
    }

    /// <summary>
    /// Loads a main scene with its data files (height map, navigation mesh; parsed on the worker). The callback gets
    /// 0 when the scene and its data are in, or the failure: the scene asset failing, a data file missing or not
    /// building, a worker job throwing, or the scene's root not appearing in time.
    /// </summary>
    public static void LoadScene(string sceneName, IList<string>? dataAddresses, MatQuality quality, LoaderMgr.ClearFlag clearFlag, Action<int>? onLoadDone)
    {
        float start = Time.realtimeSinceStartup;
        LoaderMgr.ClearCache(clearFlag);
        CurSceneName = sceneName;
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(2);
        tasks.Add(done => LoadDataFiles(sceneName, dataAddresses, done));
        tasks.Add(done => LoadSceneAsset(sceneName, quality, done));
        AsyncHelper.Parallel(tasks, code =>
        {
            ULogger.Dbg(0, "scene finish in:{0}:{1}-{2}", Time.realtimeSinceStartup - start, start, Time.realtimeSinceStartup);
            if (code == 0) OnSceneChanged?.Invoke();
            onLoadDone?.Invoke(code);
        }, false);
    }

    private static void LoadDataFiles(string sceneName, IList<string>? addresses, Action<int> done)
    {
        if (addresses is null || addresses.Count == 0)
        {
            done((int)LocalCode.SUCCESS);
            return;
        }
        string[] list = addresses.ToArray();
        LoaderMgr.LoadAsync(list, LoaderMgr.Channel.Scene, LoaderMgr.Priority.HIGHT_PRIORITY, (code, results) =>
        {
            var assets = new List<TextAsset?>(list.Length);
            int missing = 0;
            for (int i = 0; i < list.Length; i++)
            {
                TextAsset? a = results is not null && i < results.Length ? results[i] as TextAsset : null;
                if (a is null)
                {
                    missing++;
                    // The last scene's data must not stand in for this scene's.
                    if (list[i].Contains("_HeightMap", StringComparison.Ordinal)) CurHeightMap = null;
                    if (list[i].Contains("_Navmesh", StringComparison.Ordinal)) CurNavigation = null;
                }
                assets.Add(a);
            }
            if (code == 0 && missing == 0)
            {
                LoadSceneData(assets, dataCode =>
                {
                    ReleaseDataFiles(list, results);
                    done(dataCode);
                });
                return;
            }
            // The scene still loads and plays with whatever data did come, but the caller hears of the failure.
            ULogger.Error(0, "scene {0}: {1} of its {2} data files could not be loaded ({3}); it goes on without them",
                sceneName, missing, list.Length, (LocalCode)(code != 0 ? code : (int)LocalCode.ASSET_MISSING));
            LoadSceneData(assets, dataCode =>
            {
                ReleaseDataFiles(list, results);
                done(dataCode != 0 ? dataCode : (int)LocalCode.FAILED);
            });
        }, typeof(TextAsset));
    }

    /// <summary>
    /// Once parsed, the data files are not needed: the loader's references on those that came are given back, so
    /// that every scene load does not leave one more behind and the files can be unloaded with the scene.
    /// </summary>
    private static void ReleaseDataFiles(string[] addresses, EngineObject?[]? results)
    {
        if (results is null) return;
        for (int i = 0; i < addresses.Length && i < results.Length; i++)
        {
            if (results[i] is not null) LoaderMgr.ReleaseAsset(addresses[i]);
        }
    }

    /// <summary>
    /// Parses the height-map and navigation-mesh data on the worker, height map first. Each becomes the current one
    /// only once the worker has filled it, so callers never meet a half-read one; one that fails to read leaves none.
    /// </summary>
    public static void LoadSceneData(List<TextAsset?> assets, Action<int> onFinish)
    {
        byte[]? heightData = null, navData = null;
        foreach (TextAsset? a in assets)
        {
            if (a is null) continue;
            if (a.name.EndsWith("_HeightMap", StringComparison.Ordinal)) heightData = a.bytes;
            if (a.name.EndsWith("_Navmesh", StringComparison.Ordinal)) navData = a.bytes;
        }
        string scene = CurSceneName;
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(2);
        if (heightData is not null) tasks.Add(done => ParseHeightMap(scene, heightData, done));
        if (navData is not null) tasks.Add(done => BuildNavigation(scene, navData, done));
        AsyncHelper.Parallel(tasks, onFinish, true);
    }

    private static void ParseHeightMap(string scene, byte[] data, Action<int> done)
    {
        float start = Time.realtimeSinceStartup;
        var map = new HeightMap();
        string? failure = null;
        WorkThread.Work(() =>
        {
            try
            {
                map.Load(data);
            }
            catch (Exception e)
            {
                failure = e.Message;
                throw;
            }
            return (int)LocalCode.SUCCESS;
        }, code =>
        {
            ULogger.Dbg(0, "HeightMap takes {0}:{1}-{2}", Time.realtimeSinceStartup - start, start, Time.realtimeSinceStartup);
            if (code == 0)
            {
                CurHeightMap = map;
            }
            else
            {
                CurHeightMap = null;
                ULogger.Error(0, "scene {0}: its height map could not be read: {1}", scene, failure ?? ((LocalCode)code).ToString());
            }
            done(code);
        });
    }

    private static void BuildNavigation(string scene, byte[] data, Action<int> done)
    {
        float start = Time.realtimeSinceStartup;
        var navigation = new Navigation();
        WorkThread.Work(() => navigation.RefreshData(data) ? (int)LocalCode.SUCCESS : (int)LocalCode.FAILED, code =>
        {
            ULogger.Dbg(0, "Navmesh takes {0}:{1}-{2}", Time.realtimeSinceStartup - start, start, Time.realtimeSinceStartup);
            if (code == 0)
            {
                CurNavigation = navigation;
            }
            else
            {
                CurNavigation = null;
                ULogger.Error(0, "scene {0}: its navigation mesh could not be built ({1}); it goes on without navigation", scene, (LocalCode)code);
            }
            done(code);
        });
    }

    /// <summary>Loads the scene additively, makes it active and waits for its "@Scene_Root".</summary>
    public static void LoadSceneAsset(string sceneName, MatQuality quality, Action<int> onFinish)
    {
        float start = Time.realtimeSinceStartup;
        LoaderMgr.LoadSceneAsync(sceneName, code =>
        {
            if (code != 0)
            {
                onFinish((int)LocalCode.FAILED);
                return;
            }
            Scene? scene = SceneManager.GetSceneByName(sceneName);
            if (scene is not null) SceneManager.SetActiveScene(scene);
            CoroutineManager.Instance.StartCoroutine(_InitSceneImpl(result =>
            {
                if (result == 0) ULogger.Dbg(0, "scene takes {0}:{1}-{2}", Time.realtimeSinceStartup - start, start, Time.realtimeSinceStartup);
                onFinish(result);
            }));
        });
    }

    private static IEnumerator _InitSceneImpl(Action<int> done)
    {
        float start = Time.realtimeSinceStartup;
        float deadline = start + SceneRootWaitSeconds;
        GameObject? root = GameObject.Find(SceneRootName);
        while (root is null && Time.realtimeSinceStartup <= deadline)
        {
            yield return null;
            root = GameObject.Find(SceneRootName);
        }
        if (root is null)
        {
            // The caller hears of it instead of waiting for ever.
            ULogger.Error(0, "无法在场景" + CurSceneName + "中找到SceneRoot");
            done((int)LocalCode.TIMEOUT);
            yield break;
        }
        CurSceneRoot = root.GetComponent<SceneRoot>();
        if (CurSceneRoot is null)
        {
            ULogger.Error(0, "scene {0}: its {1} carries no SceneRoot component", CurSceneName, SceneRootName);
            done((int)LocalCode.FAILED);
            yield break;
        }
        root.transform.position = Vector3.zero;
        root.transform.localScale = Vector3.one;
        CurMapRoot = GameObject.FindWithTag(MapRootTag);
        ULogger.Dbg(0, "sceneRoot get: {0}:{1}-{2}", Time.realtimeSinceStartup - start, start, Time.realtimeSinceStartup);
        done((int)LocalCode.SUCCESS);
    }

    /// <summary>Forgets the current height map and unloads the current main scene (nothing waits for the unload), then asks for a full collection in the background.</summary>
    public static void ClearScene()
    {
        CurHeightMap = null;
        if (!string.IsNullOrEmpty(CurSceneName))
        {
            LoaderMgr.ReleaseAsset(CurSceneName);
            Scene? scene = SceneManager.GetSceneByName(CurSceneName);
            if (scene is not null) AssetCatalogue.Current.UnloadSceneAsync(scene);
            CurSceneName = string.Empty;
        }
        // In the background, as every cache clear's: a blocking one held the switch's frame (the login's among them).
        LoaderMgr.ClearCache(LoaderMgr.ClearFlag.GC);
    }

    /// <summary>Loads the common long-lived scenes, once per run; a second call is an error.</summary>
    public static void LoadCommonScene(List<string> sceneNames, Action<int> onFinish)
    {
        // Once per running world: a later world in the same process (tests, benchmarks) starts without them.
        if (!ReferenceEquals(_commonScenesFor, World.Current)) CommonScenes = null;
        if (CommonScenes is not null)
        {
            throw new InvalidOperationException(string.Format("不能调用加载通用场景函数,调用者:{0}", new StackTrace(1, true).CustomToString()));
        }
        CommonScenes = new Map<string, Scene?, SceneRoot?, LightRenderRoot?>();
        _commonScenesFor = World.Current;
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(3);
        foreach (string name in sceneNames)
        {
            string sceneName = name;
            tasks.Add(done => LoaderMgr.LoadSceneAsync(sceneName, code =>
            {
                if (code != 0)
                {
                    done(code);
                    return;
                }
                Scene? scene = SceneManager.GetSceneByName(sceneName);
                SceneRoot? root = null;
                LightRenderRoot? light = null;
                foreach (GameObject go in scene?.GetRootGameObjects() ?? Array.Empty<GameObject>())
                {
                    root ??= go.GetComponent<SceneRoot>();
                    light ??= go.GetComponent<LightRenderRoot>();
                }
                if (root is null || light is null) ULogger.Error(0, "common scene {0} lacks a SceneRoot or a LightRenderRoot on its roots", sceneName);
                CommonScenes[sceneName] = (scene, (root, light));
                done(0);
            }));
        }
        AsyncHelper.Waterfall(tasks, code =>
        {
            if (code == (int)LocalCode.FAILED) ULogger.Error(0, "加载通用长存场景失败");
            onFinish(code);
        }, false);
    }

    /// <summary>Reports an object named "@Recycle_Bin" left in the loaded scenes.</summary>
    public static void CheckRecycleBin()
    {
        if (GameObject.Find(RecycleBinName) is not null) ULogger.Error(0, "@资源策划！倒垃圾啦！！！");
    }

    /// <summary>Back to the start state: no current scene, no listeners, no common scenes.</summary>
    internal static void ResetForNewWorld()
    {
        CurSceneName = string.Empty;
        CurSceneRoot = null;
        CurMapRoot = null;
        CurHeightMap = null;
        CurNavigation = null;
        OnSceneChanged = null;
        CommonScenes = null;
    }
}
