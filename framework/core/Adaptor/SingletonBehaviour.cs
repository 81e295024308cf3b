using Engine;

namespace Tessara;

/// <summary>
/// A lazily created singleton component on its own object (named after the class) under "#SingletonRoot". A
/// destroyed singleton comes back, as a new object, on the next access.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (EngineObject.Alive(_instance)) return _instance!;
            GameObject root = SingletonRoot.Root;
            _instance = root.GetComponentInChildren<T>();
            if (_instance is null)
            {
                var go = new GameObject(typeof(T).Name);
                go.transform.SetParent(root.transform);
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when the singleton exists and is alive, without creating it.</summary>
    public static bool HasInstance => EngineObject.Alive(_instance);
}

/// <summary>The root object "#SingletonRoot" that every singleton lives under.</summary>
public static class SingletonRoot
{
    public const string RootName = "#SingletonRoot";

    private static GameObject? _root;

    /// <summary>
    /// The root, created on first need in the start-up scene: that scene is never unloaded, so a scene change can
    /// never take the timers or the loader's frame source with it.
    /// </summary>
    public static GameObject Root
    {
        get
        {
            if (EngineObject.Alive(_root)) return _root!;
            var go = new GameObject(RootName);
            SceneManager.MoveGameObjectToScene(go, SceneManager.StartupScene);
            _root = go;
            return go;
        }
    }
}

/// <summary>The singleton on which framework and game code run their frame-spanning routines.</summary>
public sealed class CoroutineManager : SingletonBehaviour<CoroutineManager>
{
}

/// <summary>A wait condition for routines: a routine waiting on it resumes in the first frame in which <see cref="IsKeepWait"/> reads false.</summary>
public sealed class GeneralCustomYield : CustomYieldInstruction
{
    public bool IsKeepWait { get; set; } = true;

    public override bool keepWaiting => IsKeepWait;
}
