namespace Engine;

public sealed partial class AssetCatalogue
{
    /// <summary>The extension of scene files; a scene is loaded by its file name without it.</summary>
    public const string SceneExtension = ".scene";

    private Dictionary<string, string>? _sceneIndex;
    private readonly List<SceneHandle> _staged = new();

    /// <summary>Starts an additive load of the scene of that bare name; completes on a later frame.</summary>
    public SceneHandle LoadSceneAsync(string sceneName, bool activateOnLoad = true, int priority = 100)
    {
        var h = new SceneHandle(this, sceneName, NextName("scene:" + sceneName), CurrentFrame, activateOnLoad, priority);
        if (_world is null) throw new InvalidOperationException("scenes load into a running world: start a host first");
        h.Preparation = StartScenePreparation(sceneName);
        lock (_lock) _pending.Add(h);
        return h;
    }

    /// <summary>Unloads a loaded scene on a later frame; the handle's result is the unloaded scene.</summary>
    public SceneHandle UnloadSceneAsync(Scene scene)
    {
        var h = new SceneHandle(this, scene.name, NextName("unload:" + scene.name), CurrentFrame, false, 0) { Unloading = scene };
        if (_world is null) throw new InvalidOperationException("scenes unload from a running world: start a host first");
        lock (_lock) _pending.Add(h);
        return h;
    }

    /// <summary>The file of a scene by bare name, or null. The index is built once, from every scene file under the root.</summary>
    public string? FindSceneFile(string sceneName)
    {
        if (_sceneIndex is null)
        {
            var index = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Directory.Exists(Root))
            {
                foreach (string f in Directory.EnumerateFiles(Root, "*" + SceneExtension, SearchOption.AllDirectories))
                {
                    index.TryAdd(Path.GetFileNameWithoutExtension(f), f);
                }
            }
            _sceneIndex = index;
        }
        return _sceneIndex.TryGetValue(sceneName, out string? path) ? path : null;
    }

    /// <summary>
    /// Builds a loaded scene: its objects wake together, then the scene-loaded listeners hear, then the handle
    /// completes, all on one frame. With <paramref name="aheadOfWake"/> (the window, where frames go on while the
    /// worker reads) a first call only makes the scene's trees under an inactive holder, nothing awake and the scene
    /// not there yet, and the next frame wakes them: making the objects and setting their fields is a good part of a
    /// large scene's build, and the frame that wakes the scene has the merge's set-up and its first draw besides.
    /// </summary>
    private void CompleteScene(SceneHandle h, bool aheadOfWake)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter(h.Unloading is null ? "scene load" : "scene unload", h.Address);
        World world = _world!;
        if (h.Unloading is Scene toUnload)
        {
            bool ok = world.UnloadScene(toUnload);
            h.Finish(ok ? toUnload : null, ok ? null : $"Scene '{toUnload.name}' could not be unloaded.");
            return;
        }
        if (h.Staged is not null) WakeStaged(h, world);
        else if (aheadOfWake) Stage(h, world);
        else BuildAtOnce(h, world);
    }

    /// <summary>Each root made and woken in turn, as a template is, with the scene active from the start.</summary>
    private void BuildAtOnce(SceneHandle h, World world)
    {
        Scene? scene = null;
        Scene previous = world.ActiveScene;
        try
        {
            TemplateNode[] nodes = ReadSceneNodes(h, out string rel);
            scene = world.CreateScene(h.Address);
            world.SetActiveScene(scene);
            var resolver = new TemplateAssets(this, rel);
            // The roots were read for this load alone: what was built ahead for them is handed over, not copied.
            foreach (TemplateNode node in nodes) Instantiator.Build(node, null, resolver, rel, singleUse: true);
            Built(h, world, scene, previous);
        }
        catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
        {
            Failed(h, world, scene, previous, e);
        }
    }

    /// <summary>Makes every root's tree under one inactive holder in the start-up scene (never unloaded), to wake on the next frame.</summary>
    private void Stage(SceneHandle h, World world)
    {
        var holder = new GameObject("~building");
        if (!world.ActiveScene.IsStartup) SceneManager.MoveGameObjectToScene(holder, world.StartupScene);
        holder.SetActive(false);
        try
        {
            TemplateNode[] nodes = ReadSceneNodes(h, out string rel);
            var resolver = new TemplateAssets(this, rel);
            var roots = new List<GameObject>(nodes.Length);
            foreach (TemplateNode node in nodes) roots.Add(Instantiator.Stage(node, holder.transform, resolver, rel, singleUse: true));
            h.Staged = (holder, rel, roots);
            _staged.Add(h);
        }
        catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
        {
            EngineObject.DestroyImmediate(holder);
            h.Finish(null, e.Message);
        }
    }

    /// <summary>Moves the trees made on an earlier frame into the new scene, where they wake together.</summary>
    private void WakeStaged(SceneHandle h, World world)
    {
        (GameObject holder, string rel, List<GameObject> roots) = h.Staged!.Value;
        h.Staged = null;
        Scene previous = world.ActiveScene;
        Scene scene = world.CreateScene(h.Address);
        world.SetActiveScene(scene);
        try
        {
            if (!EngineObject.Alive(holder)) throw new TemplateException(rel, null, "the scene's objects were destroyed before they woke");
            SceneManager.MoveGameObjectToScene(holder, scene);
            foreach (GameObject root in roots) Instantiator.Wake(root, null, rel);
        }
        catch (TemplateException e)
        {
            Failed(h, world, scene, previous, e);
            return;
        }
        finally
        {
            if (EngineObject.Alive(holder)) EngineObject.DestroyImmediate(holder);
        }
        Built(h, world, scene, previous);
    }

    /// <summary>The scene file's roots as the worker prepared them when the load began, or read by hand when that did not work out.</summary>
    private TemplateNode[] ReadSceneNodes(SceneHandle h, out string rel)
    {
        string file = FindSceneFile(h.Address)
            ?? throw new IOException($"Scene '{h.Address}' not found: no '{h.Address}{SceneExtension}' file under the catalogue.");
        rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
        TemplateNode[] nodes;
        if (TakePrepared(rel)?.Value is TemplateNode[] prepared) nodes = prepared;
        else using (WorkProbe.Enter("read", rel)) nodes = TemplateReader.ReadScene(File.ReadAllBytes(file), rel);
        h.Preparation = null;
        return nodes;
    }

    private void Built(SceneHandle h, World world, Scene scene, Scene previous)
    {
        using (WorkProbe.Enter("static batching", h.Address)) MergeLater(scene);
        if (!h.ActivateOnLoad) world.SetActiveScene(previous);
        // Outside the build's error handling: a listener's failure is reported on its own and never unloads the scene.
        world.RaiseSceneLoaded(scene);
        h.Finish(scene, null);
    }

    private static void Failed(SceneHandle h, World world, Scene? scene, Scene previous, Exception e)
    {
        if (scene is not null)
        {
            world.SetActiveScene(previous);
            world.UnloadScene(scene);
        }
        h.Finish(null, e.Message);
    }

    /// <summary>Wakes the scenes whose trees were made on the frame before (start of a frame, main thread).</summary>
    private void WakeStagedScenes()
    {
        // A scene staged while this runs (a listener starting another load) waits for the next frame.
        int count = _staged.Count;
        for (int i = 0; i < count; i++)
        {
            SceneHandle h = _staged[i];
            if (!h.IsDone) CompleteScene(h, aheadOfWake: false);
        }
        _staged.RemoveRange(0, count);
    }

    /// <summary>Unloads runtime textures (external files, captures) that no live UI element or material uses any more.</summary>
    public int UnloadUnusedAssets()
    {
        if (_world is null) return 0;
        return RuntimeAssets.UnloadUnused(_world);
    }
}

