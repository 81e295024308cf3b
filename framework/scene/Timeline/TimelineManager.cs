using Engine;

namespace Tessara;

/// <summary>
/// The framework's layer over the engine's timeline sequencer: the directors of the current scene by name (those
/// below its object "Timeline"), timeline assets loaded into them by address, objects bound to their tracks, tracks
/// deleted, and callbacks hooked onto the clips of generic tracks.
/// </summary>
/// <remarks>
/// The first use in a world registers the "Generic" track kind, hooks <see cref="InitSceneTimeline"/> onto
/// <see cref="SceneMgr.OnSceneChanged"/> (beside whatever else listens there) and runs it once, so the table follows
/// every successful scene load from then on. Failures are logged and reported as false, null or a result code. Main
/// thread only.
/// </remarks>
public static partial class TimelineManager
{
    /// <summary>The scene object whose directors are registered.</summary>
    public const string TimelineRootName = "Timeline";

    private static World? _builtFor;
    private static Dictionary<string, PlayableDirector> _directors = new(StringComparer.Ordinal);
    // Which address each director's timeline came from, so unloading gives the loader's reference back.
    private static Dictionary<PlayableDirector, string> _loadedFrom = new();
    private static readonly List<PlayableDirector> _scratch = new();
    private static readonly List<PlayableDirector> _gone = new();

    /// <summary>The current scene's directors by their objects' names.</summary>
    public static IReadOnlyDictionary<string, PlayableDirector> directors
    {
        get
        {
            EnsureCreated();
            return _directors;
        }
    }

    /// <summary>Rebuilds <see cref="directors"/> from the active object "Timeline", inactive directors below it included.</summary>
    public static void InitSceneTimeline()
    {
        EnsureCreated();
        _directors.Clear();
        ForgetDestroyedDirectors();
        GameObject? root = GameObject.Find(TimelineRootName);
        if (root is null) return;
        root.GetComponentsInChildren(true, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            PlayableDirector d = _scratch[i];
            // A clash must not throw out of the scene service's callback: the load's own callback would never run.
            if (!_directors.TryAdd(d.gameObject.name, d))
            {
                ULogger.Error(0, "InitSceneTimeline: two directors below \"{0}\" are named \"{1}\"; only the first is registered", TimelineRootName, d.gameObject.name);
            }
        }
        _scratch.Clear();
    }

    /// <summary>The director registered under <paramref name="name"/>, or null.</summary>
    public static PlayableDirector? GetDirector(string? name)
    {
        EnsureCreated();
        return name is not null && _directors.TryGetValue(name, out PlayableDirector? d) && EngineObject.Alive(d) ? d : null;
    }

    /// <summary>
    /// Loads the timeline at <paramref name="address"/> into <paramref name="director"/>, unloading the one it holds
    /// first. <paramref name="onDone"/> gets 0, the loader's failure code, or <see cref="LocalCode.OBJECT_CAST_ERR"/>
    /// when the address holds something else (the director is then left empty).
    /// </summary>
    public static void LoadTimeline(PlayableDirector? director, string address, Action<int>? onDone)
    {
        EnsureCreated();
        if (!EngineObject.Alive(director))
        {
            ULogger.Error(0, "LoadTimeline {0}: the director is missing or destroyed", address);
            onDone?.Invoke((int)LocalCode.INVALID_ARG);
            return;
        }
        if (director!.playableAsset is not null) UnloadTimeline(director);
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Generic, LoaderMgr.Priority.HIGHT_PRIORITY,
            (code, asset) => OnTimelineLoaded(director, address, code, asset, onDone));
    }

    /// <summary>Empties the director and gives its timeline back to the loader when it was loaded here.</summary>
    public static void UnloadTimeline(PlayableDirector? director)
    {
        EnsureCreated();
        if (!EngineObject.Alive(director)) return;
        director!.playableAsset = null;
        if (_loadedFrom.Remove(director, out string? address)) LoaderMgr.ReleaseAsset(address);
    }

    private static void OnTimelineLoaded(PlayableDirector director, string address, int code, EngineObject? asset, Action<int>? onDone)
    {
        if (code != 0)
        {
            ULogger.Error(0, "LoadTimeline {0} failed: {1}", address, (LocalCode)code);
            onDone?.Invoke(code);
            return;
        }
        if (asset is not TimelineAsset timeline)
        {
            ULogger.Error(0, "LoadTimeline {0}: the asset is a {1}, not a timeline", address, asset?.GetType().Name ?? "null");
            LoaderMgr.ReleaseAsset(address);
            onDone?.Invoke((int)LocalCode.OBJECT_CAST_ERR);
            return;
        }
        if (!EngineObject.Alive(director))
        {
            ULogger.Warn(0, "LoadTimeline {0}: the director went away during the load", address);
            LoaderMgr.ReleaseAsset(address);
            onDone?.Invoke((int)LocalCode.CANCELED);
            return;
        }
        // Another load may have filled the director meanwhile; the last to arrive wins and the other is given back.
        if (director.playableAsset is not null) UnloadTimeline(director);
        director.playableAsset = timeline;
        _loadedFrom[director] = address;
        onDone?.Invoke((int)LocalCode.SUCCESS);
    }

    // Directors that went with their scene still hold a loader reference on their timeline: give it back.
    private static void ForgetDestroyedDirectors()
    {
        foreach (KeyValuePair<PlayableDirector, string> pair in _loadedFrom)
        {
            if (!EngineObject.Alive(pair.Key)) _gone.Add(pair.Key);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            _loadedFrom.Remove(_gone[i], out string? address);
            LoaderMgr.ReleaseAsset(address!);
        }
        _gone.Clear();
    }

    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _directors = new Dictionary<string, PlayableDirector>(StringComparer.Ordinal);
        _loadedFrom = new Dictionary<PlayableDirector, string>();
        GenericTrack.Register();
        // Joined rather than assigned, so another listener of the scene service keeps hearing of scene changes.
        SceneMgr.OnSceneChanged -= InitSceneTimeline;
        SceneMgr.OnSceneChanged += InitSceneTimeline;
        InitSceneTimeline();
    }
}
