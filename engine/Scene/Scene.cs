namespace Engine;

/// <summary>A loaded scene: a named set of root objects. Several can be loaded at once; one is active.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, bool isStartup)
    {
        this.name = name;
        IsStartup = isStartup;
        isLoaded = true;
    }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>The start-up scene holds the UI camera, UI root and event system and is never unloaded.</summary>
    public bool IsStartup { get; }

    public int rootCount => Roots.Count;

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(Roots);
    }

    public GameObject[] GetRootGameObjects() => Roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!Roots.Remove(go)) return;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>The loaded scenes and the active one.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Require().ActiveScene;

    public static Scene StartupScene => World.Require().StartupScene;

    public static int sceneCount => World.Require().LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => World.Require().LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene s in World.Require().ScenesInOrder)
        {
            if (s.name == name) return s;
        }
        return null;
    }

    /// <summary>Adds an empty scene beside the loaded ones.</summary>
    public static Scene CreateScene(string name) => World.Require().CreateScene(name);

    public static bool SetActiveScene(Scene scene) => World.Require().SetActiveScene(scene);

    /// <summary>Destroys the scene's objects and removes it. The start-up scene refuses.</summary>
    public static bool UnloadScene(Scene scene) => World.Require().UnloadScene(scene);

    /// <summary>Moves a root object (with its subtree) into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.transform.Parent is not null)
        {
            EngineLog.Error($"Only root objects can move between scenes: '{go.name}' has a parent.");
            return;
        }
        if (!scene.isLoaded)
        {
            EngineLog.Error($"Cannot move '{go.name}' into the unloaded scene '{scene.name}'.");
            return;
        }
        go.scene.RemoveRoot(go);
        go.SetSceneForRoot(scene);
        scene.AddRoot(go);
    }

    /// <summary>
    /// Raised when the catalogue has built a scene loaded by name, its objects awake and enabled but not yet started,
    /// before the load's handle completes. Scenes made in code with <see cref="CreateScene"/> do not raise it.
    /// </summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => World.Require().SceneLoaded += value;
        remove => World.Require().SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => World.Require().SceneUnloaded += value;
        remove => World.Require().SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => World.Require().ActiveSceneChanged += value;
        remove => World.Require().ActiveSceneChanged -= value;
    }
}
