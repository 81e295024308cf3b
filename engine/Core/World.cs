using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The running engine: loaded scenes, the lifecycle lists, the frame loop, time, input, screen and the key-value store.
/// A host (desktop or headless) creates one world, steps it once per frame and shuts it down; engine/ itself never
/// sleeps and never reads the machine's clock.
/// </summary>
/// <remarks>Main thread only, except where a member says otherwise.</remarks>
public sealed partial class World
{
    private static World? _current;

    private readonly List<Scene> _scenes = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroy = new();
    private readonly List<Behaviour> _scratchBehaviours = new();
    private bool _updatersDirty;
    private bool _lateDirty;
    private bool? _pendingPause;
    private bool? _pendingFocus;
    private double _lastFrameReal;

    public World(IClock clock, KeyValueStore? store = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Store = store ?? new KeyValueStore(null);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Screen = new ScreenState();
        StartupScene = new Scene("Startup", isStartup: true);
        _scenes.Add(StartupScene);
        ActiveScene = StartupScene;
        _startReal = clock.RealSeconds;
        _lastFrameReal = 0.0;
    }

    /// <summary>The world the host is running, or null between hosts.</summary>
    public static World? Current => _current;

    /// <summary>The running world; fails with a message that tells the fix when no host has started one.</summary>
    public static World Require() =>
        _current ?? throw new InvalidOperationException("No engine world is running: start a host (HeadlessHost, or the desktop program) before using scene objects, time or input.");

    /// <summary>Makes this the world that scene objects, time and input refer to.</summary>
    public void MakeCurrent() => _current = this;

    public IClock Clock { get; }
    public KeyValueStore Store { get; }

    /// <summary>The jobs handed to other threads and not yet finished (see <see cref="BackgroundWork"/>).</summary>
    public BackgroundWork Background { get; } = new();
    public InputState Input { get; }
    public ScreenState Screen { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>True while a host runs the loop (headless included).</summary>
    public bool IsPlaying { get; set; }

    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    private volatile bool _quitRequested;

    /// <summary>Set by Application.Quit (or the host, on a signal or a closed window): the host finishes the frame and shuts the world down.</summary>
    public bool QuitRequested => _quitRequested;

    public bool IsShutDown { get; private set; }

    public Scene StartupScene { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>The loaded scenes as the list itself, so a loop over them runs without boxing an enumerator (per-frame lookups).</summary>
    internal List<Scene> ScenesInOrder => _scenes;

    internal event Action<Scene>? SceneLoaded;
    internal event Action<Scene>? SceneUnloaded;
    internal event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised with every exception a hook or a routine threw; the headless host rethrows them in tests.</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>Raised once when the world starts shutting down, before objects are destroyed.</summary>
    public event Action? Quitting;

    /// <summary>Asks the host to end the run in order after the current frame; any thread may ask.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Asks the host to end after the current frame, with <paramref name="exitCode"/> as the program's exit code.</summary>
    public void RequestQuit(int exitCode)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>The exit code the program ends with: 0 unless a quit asked for another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The host reports that the application went into the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused && _pendingPause is null) return;
        IsPaused = paused;
        _pendingPause = paused;
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused && _pendingFocus is null) return;
        IsFocused = focused;
        _pendingFocus = focused;
    }

    /// <summary>Logs an exception thrown by a hook or a routine and hands it to the host.</summary>
    internal static void Report(Exception e)
    {
        EngineLog.Error(e.ToString());
        _current?.UnhandledException?.Invoke(e);
    }

    /// <summary>
    /// One frame: time, application events, starts, the physics step, updates, the after-update systems, animation, routines, late updates, the
    /// after-late-update systems, end-of-frame routines, the destruction of what was destroyed during the frame, and
    /// the end-of-frame systems.
    /// </summary>
    public void Step()
    {
        if (IsShutDown) throw new InvalidOperationException("the world has been shut down");
        MakeCurrent();
        BeginFrameTime();
        Input.BeginFrame();
        DispatchApplicationEvents();
        RunSystems(FramePhase.BeginFrame);
        RunStarts();
        RunSystems(FramePhase.Physics);
        RunUpdates();
        RunSystems(FramePhase.AfterUpdate);
        RunSystems(FramePhase.Animation);
        Routines.ResumeFrame();
        RunLateUpdates();
        RunSystems(FramePhase.AfterLateUpdate);
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        RunSystems(FramePhase.EndOfFrame);
    }

    private void DispatchApplicationEvents()
    {
        if (_pendingFocus is bool focus)
        {
            _pendingFocus = null;
            CollectLiveBehaviours(_scratchBehaviours);
            foreach (Behaviour b in _scratchBehaviours) if (b.isActiveAndEnabled) b.RunApplicationFocus(focus);
            _scratchBehaviours.Clear();
        }
        if (_pendingPause is bool pause)
        {
            _pendingPause = null;
            CollectLiveBehaviours(_scratchBehaviours);
            foreach (Behaviour b in _scratchBehaviours) if (b.isActiveAndEnabled) b.RunApplicationPause(pause);
            _scratchBehaviours.Clear();
        }
    }

    private void CollectLiveBehaviours(List<Behaviour> into)
    {
        into.Clear();
        foreach (Scene s in _scenes)
        {
            foreach (GameObject root in s.Roots) CollectLive(root, into);
        }
    }

    private static void CollectLive(GameObject go, List<Behaviour> into)
    {
        if (!go.activeInHierarchy) return;
        foreach (Component c in go.Components)
        {
            if (c is Behaviour b && b.isActiveAndEnabled) into.Add(b);
        }
        foreach (Transform t in go.transform.Children) CollectLive(t.gameObject, into);
    }

    internal void OnBehaviourLive(Behaviour b)
    {
        Behaviour.Hooks hooks = b.OverriddenHooks;
        if ((hooks & Behaviour.Hooks.Update) != 0 && !b.InUpdateList)
        {
            b.InUpdateList = true;
            _updaters.Add(b);
        }
        if ((hooks & Behaviour.Hooks.LateUpdate) != 0 && !b.InLateUpdateList)
        {
            b.InLateUpdateList = true;
            _lateUpdaters.Add(b);
        }
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void OnBehaviourNotLive(Behaviour b)
    {
        if (b.InUpdateList) _updatersDirty = true;
        if (b.InLateUpdateList) _lateDirty = true;
    }

    private void RunStarts()
    {
        // Starts queued by other starts run in this same pass, so everything made during start-up is started before its first update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Behaviour b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            using WorkProbe.Scope probe = WorkProbe.Enter("start", b.GetType());
            b.RunStart();
        }
        _startQueue.Clear();
    }

    private void RunUpdates()
    {
        if (_updatersDirty)
        {
            _updatersDirty = false;
            Compact(_updaters, late: false);
        }
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = _updaters[i];
            if (!b.isActiveAndEnabled || !b.Started) continue;
            using WorkProbe.Scope probe = WorkProbe.Enter("update", b.GetType());
            b.RunUpdate();
        }
    }

    private void RunLateUpdates()
    {
        if (_lateDirty)
        {
            _lateDirty = false;
            Compact(_lateUpdaters, late: true);
        }
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            Behaviour b = _lateUpdaters[i];
            if (!b.isActiveAndEnabled || !b.Started) continue;
            using WorkProbe.Scope probe = WorkProbe.Enter("late update", b.GetType());
            b.RunLateUpdate();
        }
    }

    private static void Compact(List<Behaviour> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            Behaviour b = list[r];
            if (b.isActiveAndEnabled)
            {
                list[w++] = b;
            }
            else if (late)
            {
                b.InLateUpdateList = false;
            }
            else
            {
                b.InUpdateList = false;
            }
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>The number of behaviours that get an update call each frame.</summary>
    public int UpdaterCount => _updaters.Count;

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f) _delayedDestroy.Add((obj, GameTime + delaySeconds));
        else _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].Due <= GameTime)
            {
                _destroyQueue.Add(_delayedDestroy[i].Obj);
                _delayedDestroy.RemoveAt(i);
            }
        }
        // Destroy hooks may destroy more: those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            using WorkProbe.Scope probe = WorkProbe.Enter("destroy", _destroyQueue[i].name);
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                EngineLog.Error($"Destroying the transform of '{t.name}' is not allowed: destroy its game object instead.");
                break;
            case Component c:
                c.Teardown();
                c.gameObject.RemoveComponent(c);
                break;
            default:
                obj.DestroyCore();
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        TeardownTree(go);
        go.transform.DetachForDestroy();
        if (go.transform.Parent is null) go.scene.RemoveRoot(go);
    }

    private static void TeardownTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (int i = 0; i < go.Components.Count; i++)
        {
            Component c = go.Components[i];
            if (c is not Transform) c.Teardown();
        }
        List<Transform> kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) TeardownTree(kids[i].gameObject);
        go.transform.MarkDestroyed();
        go.MarkDestroyed();
    }

    /// <summary>Tells the scene-loaded listeners that <paramref name="scene"/> has been built; a listener that throws is reported and the others still hear.</summary>
    internal void RaiseSceneLoaded(Scene scene)
    {
        Action<Scene>? handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    public Scene CreateScene(string name)
    {
        var s = new Scene(name, isStartup: false);
        _scenes.Add(s);
        return s;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !_scenes.Contains(scene))
        {
            EngineLog.Error($"Scene '{scene.name}' is not loaded and cannot become the active scene.");
            return false;
        }
        if (ReferenceEquals(scene, ActiveScene)) return true;
        Scene old = ActiveScene;
        ActiveScene = scene;
        ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public bool UnloadScene(Scene scene)
    {
        if (scene.IsStartup)
        {
            EngineLog.Error("The start-up scene is never unloaded: it holds the UI camera, the UI root and the framework's roots.");
            return false;
        }
        if (!scene.isLoaded || !_scenes.Contains(scene)) return false;
        foreach (GameObject root in scene.GetRootGameObjects()) DestroyNow(root);
        scene.isLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = _scenes[^1];
            ActiveSceneChanged?.Invoke(scene, ActiveScene);
        }
        SceneUnloaded?.Invoke(scene);
        return true;
    }

    /// <summary>
    /// The orderly end: quit hooks, then every object of every scene disabled and destroyed (so whatever saves on
    /// disable or destroy runs), then the store flushed.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        MakeCurrent();
        CollectLiveBehaviours(_scratchBehaviours);
        foreach (Behaviour b in _scratchBehaviours) b.RunApplicationQuit();
        _scratchBehaviours.Clear();
        try { Quitting?.Invoke(); }
        catch (Exception e) { Report(e); }
        for (int s = _scenes.Count - 1; s >= 0; s--)
        {
            foreach (GameObject root in _scenes[s].GetRootGameObjects()) DestroyNow(root);
        }
        _destroyQueue.Clear();
        _delayedDestroy.Clear();
        Store.Save();
        IsPlaying = false;
        IsShutDown = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Rethrows an exception caught on another path with its original stack.</summary>
    public static void Rethrow(Exception e) => ExceptionDispatchInfo.Capture(e).Throw();
}

public sealed partial class World
{
    /// <summary>The enabled cameras on active objects.</summary>
    internal readonly List<Camera> Cameras = new();
}
