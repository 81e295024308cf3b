namespace Engine;

public sealed partial class AssetCatalogue
{
    /// <summary>The extension of scene files; a scene is loaded by its file name without it.</summary>
    public const string SceneExtension = ".scene";

    private Dictionary<string, string>? _sceneIndex;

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

    private void CompleteScene(SceneHandle h)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter(h.Unloading is null ? "scene load" : "scene unload", h.Address);
        World world = _world!;
        if (h.Unloading is Scene toUnload)
        {
            bool ok = world.UnloadScene(toUnload);
            h.Finish(ok ? toUnload : null, ok ? null : $"Scene '{toUnload.name}' could not be unloaded.");
            return;
        }
        string? file = FindSceneFile(h.Address);
        if (file is null)
        {
            h.Finish(null, $"Scene '{h.Address}' not found: no '{h.Address}{SceneExtension}' file under the catalogue.");
            return;
        }
        Scene? scene = null;
        Scene previous = world.ActiveScene;
        try
        {
            string rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            // Read and parsed on the import worker when the load began; by hand when that did not work out.
            TemplateNode[] roots;
            if (TakePrepared(rel)?.Value is TemplateNode[] prepared) roots = prepared;
            else using (WorkProbe.Enter("read", rel)) roots = TemplateReader.ReadScene(File.ReadAllBytes(file), rel);
            h.Preparation = null;
            scene = world.CreateScene(h.Address);
            world.SetActiveScene(scene);
            var resolver = new TemplateAssets(this, rel);
            // The roots were read for this load alone: what was built ahead for them is handed over, not copied.
            foreach (TemplateNode node in roots) Instantiator.Build(node, null, resolver, rel, singleUse: true);
            using (WorkProbe.Enter("static batching", h.Address)) MergeLater(scene);
            if (!h.ActivateOnLoad) world.SetActiveScene(previous);
        }
        catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
        {
            if (scene is not null)
            {
                world.SetActiveScene(previous);
                world.UnloadScene(scene);
            }
            h.Finish(null, e.Message);
            return;
        }
        // Outside the build's error handling: a listener's failure is reported on its own and never unloads the scene.
        world.RaiseSceneLoaded(scene!);
        h.Finish(scene, null);
    }

    /// <summary>Unloads runtime textures (external files, captures) that no live UI element or material uses any more.</summary>
    public int UnloadUnusedAssets()
    {
        if (_world is null) return 0;
        return RuntimeAssets.UnloadUnused(_world);
    }
}

