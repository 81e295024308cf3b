using Engine;

namespace Tessara;

/// <summary>
/// The one global component. Its <see cref="KelvoAdaptor"/> is the program's frame and lifecycle source (timers,
/// loads and scene checks subscribe to it); it raises <see cref="OnEscape"/> on the back key, and saves the stored
/// settings when it is disabled or destroyed.
/// </summary>
public sealed class GlobalAdaptor : SingletonBehaviour<GlobalAdaptor>
{
    private Action? _onEscape;
    private KelvoAdaptor? _kelvoAdaptor;

    public event Action? OnEscape
    {
        add => _onEscape += value;
        remove => _onEscape -= value;
    }

    /// <summary>The adaptor all global subscribers share, added to this object on first read.</summary>
    public KelvoAdaptor KelvoAdaptor
    {
        get
        {
            if (!EngineObject.Alive(_kelvoAdaptor)) _kelvoAdaptor = gameObject.AddComponent<KelvoAdaptor>();
            return _kelvoAdaptor!;
        }
    }

    protected override void Update()
    {
        if (_onEscape is not null && Input.GetKeyDown(KeyCode.Escape)) _onEscape();
    }

    protected override void OnDisable() => Store.Save();

    protected override void OnDestroy() => Store.Save();
}
