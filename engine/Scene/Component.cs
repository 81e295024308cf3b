namespace Engine;

/// <summary>
/// A part attached to a scene object. The engine drives its lifecycle: awake once the object is active in the
/// hierarchy, enable and disable as it becomes live or stops being live, destroy at the end of the frame it was
/// destroyed in.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached: add components with GameObject.AddComponent");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal bool Awoken { get; private set; }

    /// <summary>
    /// Components woken since the program started, on any thread's world. A frame that wakes one has built or shown
    /// something for the first time, which is where a steady frame may allocate (measurements and tests read it).
    /// </summary>
    public static long WokenCount => Interlocked.Read(ref _woken);

    private static long _woken;

    /// <summary>Enabled and on an object active in the hierarchy: the state in which the component gets its per-frame hooks.</summary>
    internal bool Live { get; private set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True once the component sits on a scene object.</summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>The component's own switch; components that cannot be switched off keep it true.</summary>
    protected bool EnabledCore
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || IsDestroyed) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>Wakes the component if it has not woken yet, and makes it live when it is enabled on an active object.</summary>
    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Interlocked.Increment(ref _woken);
            using WorkProbe.Scope probe = WorkProbe.Enter("awake", GetType());
            EngineAwake();
            if (IsDestroyed) return;
        }
        if (_enabled && !Live && _gameObject is { activeInHierarchy: true })
        {
            Live = true;
            using WorkProbe.Scope probe = WorkProbe.Enter("enable", GetType());
            EngineEnable();
        }
    }

    internal void Deactivate()
    {
        if (!Live) return;
        Live = false;
        EngineDisable();
    }

    /// <summary>Runs the disable and destroy hooks and marks the component destroyed; the owner removes it from its list.</summary>
    internal void Teardown()
    {
        if (IsDestroyed) return;
        Deactivate();
        if (Awoken) EngineDestroy();
        MarkDestroyed();
    }

    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
}
