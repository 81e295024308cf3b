using Engine;

namespace Tessara;

/// <summary>
/// Turns the engine's lifecycle and per-frame hooks into subscribable events. The destroy hook raises
/// <see cref="onDestroy"/> and then clears every event, so nothing subscribed earlier is called again.
/// </summary>
public class KelvoAdaptor : Behaviour
{
    private Action<KelvoAdaptor>? _awake;
    private Action<KelvoAdaptor>? _start;
    private Action<KelvoAdaptor>? _update;
    private Action<KelvoAdaptor>? _lateUpdate;
    private Action<KelvoAdaptor>? _onEnable;
    private Action<KelvoAdaptor>? _onDisable;
    private Action<KelvoAdaptor>? _onDestroy;
    private Action<bool>? _onApplicationPause;
    private Action<bool>? _onApplicationFocus;

    // Plain combine and remove: these events are only touched on the main thread.
    public event Action<KelvoAdaptor>? awake { add => _awake += value; remove => _awake -= value; }
    public event Action<KelvoAdaptor>? start { add => _start += value; remove => _start -= value; }
    public event Action<KelvoAdaptor>? update { add => _update += value; remove => _update -= value; }
    public event Action<KelvoAdaptor>? lateUpdate { add => _lateUpdate += value; remove => _lateUpdate -= value; }
    public event Action<KelvoAdaptor>? onEnable { add => _onEnable += value; remove => _onEnable -= value; }
    public event Action<KelvoAdaptor>? onDisable { add => _onDisable += value; remove => _onDisable -= value; }
    public event Action<KelvoAdaptor>? onDestroy { add => _onDestroy += value; remove => _onDestroy -= value; }
    public event Action<bool>? onApplicationPause { add => _onApplicationPause += value; remove => _onApplicationPause -= value; }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    public event Action<bool>? onApplicationFocus { add => _onApplicationFocus += value; remove => _onApplicationFocus -= value; }

    protected override void Awake() => _awake?.Invoke(this);

    protected override void OnEnable() => _onEnable?.Invoke(this);

    protected override void OnDisable() => _onDisable?.Invoke(this);

    protected override void Update()
    {
        if (WorkProbe.Enabled && _update is { } listeners)
        {
            // Stall hunting: each listener is named on its own.
            foreach (Delegate d in listeners.GetInvocationList())
            {
                using WorkProbe.Scope probe = WorkProbe.Enter("listener", d);
                ((Action<KelvoAdaptor>)d)(this);
            }
            return;
        }
        _update?.Invoke(this);
    }

    protected override void LateUpdate() => _lateUpdate?.Invoke(this);

    protected override void OnDestroy()
    {
        try
        {
            _onDestroy?.Invoke(this);
        }
        finally
        {
            ClearEvent();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus) => _onApplicationPause?.Invoke(pauseStatus);

    protected override void OnApplicationFocus(bool hasFocus) => _onApplicationFocus?.Invoke(hasFocus);

    protected sealed override void Start() => _start?.Invoke(this);

    /// <summary>Empties the lifecycle events (the eight above and the focus event).</summary>
    public virtual void ClearEvent()
    {
        _awake = null;
        _start = null;
        _update = null;
        _lateUpdate = null;
        _onEnable = null;
        _onDisable = null;
        _onDestroy = null;
        _onApplicationPause = null;
        _onApplicationFocus = null;
    }
}
