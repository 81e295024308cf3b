using Engine;

namespace Tessara;

/// <summary>
/// The animation step of a world object's assembly and its animation afterwards: loads the ".controller" state
/// machine the load record names, puts the engine's animator (and an event adaptor) on the skeleton instance, relays
/// the skeleton's animation events, plays states of layer 0 by hash behind a guard that warns, and calls the state
/// listeners registered under full-path hashes.
/// </summary>
/// <remarks>
/// Pooled: take it with <see cref="Alloc"/>, give it back with <see cref="Dispose"/>. Listeners may register and
/// unregister, themselves included, while they are being called. Main thread only, except that subscribing to and
/// unsubscribing from <see cref="AnimEvent"/> are atomic.
/// </remarks>
public sealed partial class SorvelAnimController : AnimatorController
{
    private Action<AnimationEvent>? _animEvent;
    private Animator? _animator;
    private WorldEventAdaptor? _listener;
    private CapDictionary<int, CapList<Action<int>?>>? _stateEnter;
    private CapDictionary<int, CapList<Action<int>?>>? _stateExited;
    private readonly Action<WorldEventAdaptor, AnimationEvent> _onAnimationEvent;

    // Bumped by Dispose and each set-up, so a load that reports for an earlier use is let go.
    private int _version;

    // The state machine whose reference this controller holds since its load succeeded; given back by the next
    // set-up or by Dispose.
    private string? _heldAddress;

    // State machines stay loaded for the rest of the run once an animal has used one: the run holds one reference of
    // each. Every animal of a kind shares its kind's machine and there are two a kind, so the set stays small, while
    // reading a machine and its clips again whenever the last animal of a kind goes (each zoo, each match, a respawn
    // after the kind's only animal died) costs far more allocation and load frames than keeping it.
    private static readonly HashSet<string> KeptForRun = new(StringComparer.Ordinal);
    private static readonly Action<int, EngineObject?> KeptLoaded = static (_, _) => { };

    static SorvelAnimController() => FrameworkServices.ResetWithEachWorld(static () => KeptForRun.Clear());

    /// <summary>A controller with no owner; take one with <see cref="Alloc"/>.</summary>
    public SorvelAnimController()
    {
        _onAnimationEvent = (_, ev) => _animEvent?.Invoke(ev);
    }

    /// <summary>The owning world object.</summary>
    public Appearence? Appearence { get; set; }

    /// <summary>The animator on the owner's skeleton; null until the state machine is bound.</summary>
    public Animator? Animator => _animator;

    /// <inheritdoc />
    public override event Action<AnimationEvent>? AnimEvent
    {
        add
        {
            Action<AnimationEvent>? seen = _animEvent, before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref _animEvent, (Action<AnimationEvent>?)Delegate.Combine(before, value), before);
            }
            while (!ReferenceEquals(seen, before));
        }
        remove
        {
            Action<AnimationEvent>? seen = _animEvent, before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref _animEvent, (Action<AnimationEvent>?)Delegate.Remove(before, value), before);
            }
            while (!ReferenceEquals(seen, before));
        }
    }

    /// <summary>A controller from the pool for <paramref name="appearence"/>.</summary>
    public static SorvelAnimController Alloc(Appearence appearence)
    {
        SorvelAnimController c = ObjectPool<SorvelAnimController>.Alloc();
        c.Appearence = appearence;
        return c;
    }

    /// <summary>
    /// Binds the owner's state machine: 0 without an address (no animator then), <see cref="LocalCode.INVALID_ARG"/>
    /// for an address not ending in ".controller" (nothing is loaded), else the loader's code; on success the animator
    /// plays the record's <see cref="AppearenceLoadParams.initPos"/> state, when one is named.
    /// </summary>
    public override void Setup(Action<int>? callback)
    {
        ReleaseListeners();
        ReleaseStateMachine();
        _stateEnter = CapDictionary<int, CapList<Action<int>?>>.Alloc(16);
        _stateExited = CapDictionary<int, CapList<Action<int>?>>.Alloc(16);
        AppearenceLoadParams? p = Appearence?.AppearenceLoadParam;
        string? address = p?.animCtlPath;
        if (string.IsNullOrEmpty(address))
        {
            callback?.Invoke((int)LocalCode.SUCCESS);
            return;
        }
        if (!address.EndsWith(".controller", StringComparison.Ordinal))
        {
            ULogger.Error(0, "Appearence animator only support *.controller file!");
            callback?.Invoke((int)LocalCode.INVALID_ARG);
            return;
        }
        int version = ++_version;
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, p!.prio, (code, asset) =>
        {
            if (version != _version)
            {
                if (code == 0) LoaderMgr.ReleaseAsset(address);
                callback?.Invoke((int)LocalCode.CANCELED);
                return;
            }
            if (code != 0)
            {
                ULogger.Error(0, "appearence {0} LoadAnimator faild", OwnerName);
                callback?.Invoke(code);
                return;
            }
            _heldAddress = address;
            KeepForRun(address);
            callback?.Invoke(Bind(asset, p.initPos));
        });
    }

    private string OwnerName => EngineObject.Alive(Appearence) ? Appearence!.name : string.Empty;

    private int Bind(EngineObject? asset, string? initPos)
    {
        GameObject? skeleton = Appearence?.SkeletonRoot;
        if (!EngineObject.Alive(skeleton))
        {
            ULogger.Error(0, "appearence {0} LoadAnimator faild: there is no skeleton to animate", OwnerName);
            return (int)LocalCode.FAILED;
        }
        _animator = skeleton!.GetOrAddComponent<Animator>();
        _listener = skeleton!.GetOrAddComponent<WorldEventAdaptor>();
        _listener.onAnimationEvent += _onAnimationEvent;
        _animator.runtimeAnimatorController = asset as RuntimeAnimatorController;
        _animator.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        if (!string.IsNullOrEmpty(initPos)) _animator.Play(initPos);
        return (int)LocalCode.SUCCESS;
    }

    /// <summary>The run's own reference of a machine just loaded; it is in the cache, so this is served at once and queues nothing.</summary>
    private static void KeepForRun(string address)
    {
        if (!LoaderMgr.IsCached(address) || !KeptForRun.Add(address)) return;
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, LoaderMgr.Priority.ENTITY, KeptLoaded);
    }

    private void ReleaseStateMachine()
    {
        if (_heldAddress is null) return;
        LoaderMgr.ReleaseAsset(_heldAddress);
        _heldAddress = null;
    }

    /// <summary>
    /// Drops the animation-event subscribers and this controller's own subscription on the skeleton's adaptor (others'
    /// stay), forgets the animator and the owner, gives back the listener lists and the state machine's reference, and
    /// returns the controller to its pool.
    /// </summary>
    public override void Dispose()
    {
        _version++;
        _animEvent = null;
        _animator = null;
        if (_listener is not null)
        {
            _listener.onAnimationEvent -= _onAnimationEvent;
            _listener = null;
        }
        Appearence = null;
        ReleaseListeners();
        ReleaseStateMachine();
        ObjectPool<SorvelAnimController>.Free(this);
    }
}
