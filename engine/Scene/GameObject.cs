using System.Reflection;

namespace Engine;

/// <summary>
/// A scene object: a name, a layer (0 to 31), a tag, its own active flag kept apart from active-in-hierarchy, a
/// transform with ordered children, and components. A new root object belongs to the scene that is active when it
/// is made; a child belongs to its parent's scene.
/// </summary>
public sealed partial class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new();
    private Transform _transform;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    private string _tag = Untagged;

    public GameObject() : this("New Game Object") { }

    /// <summary>Creates a root object in the active scene, with the given components added in order.</summary>
    public GameObject(string name, params Type[] components)
    {
        World world = World.Require();
        base.name = name;
        bool rect = Array.IndexOf(components, typeof(RectTransform)) >= 0;
        _transform = rect ? new RectTransform() : new Transform();
        _transform.Attach(this);
        Components.Add(_transform);
        scene = world.ActiveScene;
        scene.AddRoot(this);
        _activeInHierarchy = true;
        foreach (Type t in components)
        {
            if (t == typeof(RectTransform) || t == typeof(Transform)) continue;
            AddComponent(t);
        }
    }

    public Transform transform => _transform;

    /// <summary>The scene this object belongs to.</summary>
    public Scene scene { get; private set; }

    public GameObject gameObject => this;

    public bool activeSelf => _activeSelf;

    /// <summary>Whether the object and all its ancestors are active (and the object is not destroyed).</summary>
    public bool activeInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// Still scenery: the object, and everything below it, never moves, hides or changes while its scene is loaded and
    /// no code looks it up, so the scene load may merge its renderer with others (<see cref="StaticBatching"/>).
    /// </summary>
    public bool isStatic { get; set; }

    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                EngineLog.Error($"A game object can only be in one layer. The layer needs to be in the range [0...31], not {value} ('{name}').");
                return;
            }
            _layer = value;
        }
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string other) => string.Equals(_tag, other, StringComparison.Ordinal);

    /// <summary>Sets the object's own active flag; the components of the subtree are enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Transform? p = _transform.Parent;
        PropagateActive(p is null || p.gameObject._activeInHierarchy);
        p?.OnChildrenChanged();
    }

    internal void OnParentChanged()
    {
        Transform? p = _transform.Parent;
        PropagateActive(p is null || p.gameObject._activeInHierarchy);
    }

    private void PropagateActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Re-read the counts: a hook may add components or children while the subtree wakes.
            for (int i = 0; i < Components.Count; i++)
            {
                if (!_activeInHierarchy) return;
                Components[i].Activate();
            }
        }
        else
        {
            World.Current?.Routines.StopAllOn(this);
            for (int i = 0; i < Components.Count; i++) Components[i].Deactivate();
        }
        List<Transform> kids = _transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (_activeInHierarchy != now) return;
            kids[i].gameObject.PropagateActive(now);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform)) return (T)(Component)EnsureRectTransform();
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        if (type == typeof(Transform)) return _transform;
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to the destroyed object '{name}'");
        if (c is INeedsRectTransform) EnsureRectTransform();
        c.Attach(this);
        Components.Add(c);
        if (activeInHierarchy) c.Activate();
    }

    private RectTransform EnsureRectTransform()
    {
        if (_transform is RectTransform r) return r;
        var rect = new RectTransform();
        rect.Attach(this);
        _transform.HandOver(rect);
        Components[0] = rect;
        _transform.MarkDestroyed();
        _transform = rect;
        return rect;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is T t && !Components[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
        {
            Component c = Components[i];
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is T t && !Components[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The number of components, the transform included.</summary>
    public int ComponentCount => Components.Count;

    public Component GetComponentAt(int index) => Components[index];

    /// <summary>Depth-first search of the object and its descendants; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        List<Transform> kids = _transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            T? found = kids[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is T t && !Components[i].IsDestroyed) results.Add(t);
        }
        List<Transform> kids = _transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The object itself, then its ancestors outwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t is not null; t = t.Parent)
        {
            GameObject go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            T? c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => Components.Remove(c);

    internal void SetSceneRecursive(Scene s)
    {
        scene = s;
        List<Transform> kids = _transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.SetSceneRecursive(s);
    }

    internal void SetSceneForRoot(Scene s) => SetSceneRecursive(s);

    /// <summary>Calls the named method on every behaviour of the object that has one taking no argument or one of <paramref name="argument"/>'s type.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i] is not Behaviour b || b.IsDestroyed) continue;
            MethodInfo? m = MessageTable.Find(b.GetType(), methodName, argument?.GetType(), out bool takesArgument);
            if (m is null) continue;
            // One argument array per thread, refilled before each call: messages are sent every frame (animation
            // events), and the callee has read its argument before a nested message can refill the array.
            object?[]? args = null;
            if (takesArgument)
            {
                args = MessageTable.Arguments ??= new object?[1];
                args[0] = argument;
            }
            try { m.Invoke(b, args); }
            catch (TargetInvocationException e) { World.Report(e.InnerException ?? e); }
            finally { if (args is not null) args[0] = null; }
        }
    }

    /// <summary>The first active object with this name, or with this "/" path from a root, in any loaded scene.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        World world = World.Require();
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (Scene s in world.ScenesInOrder)
            {
                foreach (GameObject r in s.Roots)
                {
                    if (r.name != rootName || !r.activeInHierarchy) continue;
                    Transform? t = slash < 0 ? r.transform : r.transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
            return null;
        }
        foreach (Scene s in world.ScenesInOrder)
        {
            foreach (GameObject r in s.Roots)
            {
                GameObject? found = FindActiveByName(r, nameOrPath);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        List<Transform> kids = go._transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject? f = FindActiveByName(kids[i].gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in any loaded scene.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        World world = World.Require();
        foreach (Scene s in world.ScenesInOrder)
        {
            foreach (GameObject r in s.Roots)
            {
                GameObject? f = FindActiveByTag(r, tag);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static GameObject? FindActiveByTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        List<Transform> kids = go._transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject? f = FindActiveByTag(kids[i].gameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }
}

/// <summary>Finds message receivers by name, once per type and name.</summary>
internal static class MessageTable
{
    private static readonly Dictionary<(Type, string, Type?), (MethodInfo? Method, bool TakesArgument)> Cache = new();

    [ThreadStatic]
    internal static object?[]? Arguments;

    /// <summary>The receiver, and whether it takes the argument (a parameter list is not read per call: reading one allocates).</summary>
    public static MethodInfo? Find(Type type, string name, Type? argType, out bool takesArgument)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, argType), out (MethodInfo? Method, bool TakesArgument) hit))
            {
                takesArgument = hit.TakesArgument;
                return hit.Method;
            }
            MethodInfo? m = null;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (Type? t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (MethodInfo candidate in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != name) continue;
                    ParameterInfo[] ps = candidate.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType))))
                    {
                        m = candidate;
                        break;
                    }
                }
            }
            takesArgument = m is not null && m.GetParameters().Length == 1;
            Cache[(type, name, argType)] = (m, takesArgument);
            return m;
        }
    }
}
