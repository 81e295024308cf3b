using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The holder object of a sound played at a world point, with the end callback that parks it for the next point
/// sound instead of destroying it. Holders live under the current scene's dynamic-object root and go with it; a
/// parked holder that has gone is dropped when met. Main thread only.
/// </summary>
internal sealed class PointSound
{
    private static readonly Stack<PointSound> _parked = new(16);
    private static readonly Dictionary<uint, string> _names = new();

    private static readonly List<PointSound> _kept = new(16);
    private static bool _watching;

    static PointSound() => FrameworkServices.ResetWithEachWorld(static () =>
    {
        _parked.Clear();
        _watching = false;
    });

    public GameObject? Holder;

    /// <summary>The caller's end callback of the sound now playing.</summary>
    public Action<int>? Callback;

    /// <summary>The end callback handed to the sound service (made once per holder).</summary>
    public readonly Action<int> OnEnd;

    private PointSound() => OnEnd = End;

    /// <summary>A parked live holder (moved under the current root, renamed for the id), else a new one.</summary>
    public static PointSound Take(uint soundId)
    {
        WatchScenes();
        GameObject? root = SceneMgr.CurSceneRoot?.DynamicObjectRoot;
        PointSound? point = null;
        while (_parked.Count > 0)
        {
            PointSound candidate = _parked.Pop();
            if (EngineObject.Alive(candidate.Holder) && candidate.Holder.activeSelf)
            {
                point = candidate;
                break;
            }
        }
        string name = NameOf(soundId);
        if (point is null)
        {
            point = new PointSound { Holder = new GameObject(name) };
        }
        else if (!string.Equals(point.Holder!.name, name, StringComparison.Ordinal))
        {
            point.Holder.name = name;
        }
        Transform holder = point.Holder!.transform;
        if (root is not null && !ReferenceEquals(holder.parent, root.transform)) holder.Attach(root.transform);
        return point;
    }

    /// <summary>Back to the parked holders, its callback forgotten.</summary>
    public void Park()
    {
        Callback = null;
        _parked.Push(this);
    }

    private void End(int code)
    {
        Action<int>? callback = Callback;
        Park();
        callback?.Invoke(code);
    }

    // A parked holder that went with its scene would keep that scene, through its parents, until the next point
    // sound: the ones gone are dropped as soon as a scene unloads.
    private static void WatchScenes()
    {
        if (_watching) return;
        _watching = true;
        SceneManager.sceneUnloaded += static _ => DropGone();
    }

    private static void DropGone()
    {
        _kept.Clear();
        while (_parked.Count > 0)
        {
            PointSound p = _parked.Pop();
            if (EngineObject.Alive(p.Holder)) _kept.Add(p);
            else p.Holder = null;
        }
        for (int i = _kept.Count - 1; i >= 0; i--) _parked.Push(_kept[i]);
        _kept.Clear();
    }

    private static string NameOf(uint soundId)
    {
        if (!_names.TryGetValue(soundId, out string? name))
        {
            name = soundId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _names[soundId] = name;
        }
        return name;
    }
}
