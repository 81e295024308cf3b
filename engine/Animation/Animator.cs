namespace Engine;

/// <summary>
/// Plays an animation state machine (<see cref="runtimeAnimatorController"/>) on its object: states by hash with
/// play and cross-fade requests, speed, state behaviours with enter, update and exit callbacks, animation events,
/// and the pose written to the bones, which are the transforms at the clips' paths below this object (the
/// skeleton is an ordinary hierarchy, bound by path, not by reference).
/// </summary>
/// <remarks>
/// The world's animation pass (<see cref="FramePhase.Animation"/>, right after the behaviours' updates and the
/// after-update systems, before the routines and the late updates) advances every live animator once per frame by
/// the scaled frame time, so a late update sees this frame's pose and can adjust it. <see cref="Update(float)"/>
/// steps an animator by hand. Play and cross-fade requests take effect at the next pass, which then advances the
/// new state by that pass's time. Disabling and enabling the animator restarts its state machines: every layer
/// goes back to its default state, whose enter callbacks run at the next pass. Main thread only.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    private float _speed = 1f;
    private int _generation;
    private bool _inPass;

    /// <summary>The animation system lists this animator while it is live.</summary>
    internal bool InSystem;

    /// <summary>The hash that names states, layers and tags: see <see cref="StateNameHash"/> (CRC-32 of the UTF-8 text).</summary>
    public static int StringToHash(string name) => StateNameHash.Of(name);

    /// <summary>The state machine played; setting one binds it at the next use, which restarts the state machines.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            _bindDirty = true;
            _generation++;
        }
    }

    /// <summary>A factor on the time of every state and transition; 0 pauses, negative plays backwards.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"an animator's speed is a finite number, not {value}");
            _speed = value;
        }
    }

    /// <summary>Kept for the data; every mode animates always (see <see cref="AnimatorCullingMode"/>).</summary>
    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>True once a controller is bound (binding happens at the first use after it is set).</summary>
    public bool isInitialized => EnsureBound();

    /// <summary>The number of layers of the bound controller (0 without one).</summary>
    public int layerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>The name of a layer of the bound controller (empty without one).</summary>
    public string GetLayerName(int layerIndex) => EnsureBound() && ValidLayer(layerIndex) ? _layers[layerIndex].Source.name : string.Empty;

    /// <summary>The index of the layer of that name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound()) return -1;
        for (int i = 0; i < _layers.Length; i++) if (_layers[i].Source.name == layerName) return i;
        return -1;
    }

    /// <summary>A layer's current weight; layer 0 always counts fully.</summary>
    public float GetLayerWeight(int layerIndex) => EnsureBound() && ValidLayer(layerIndex) ? (layerIndex == 0 ? 1f : _layers[layerIndex].Weight) : 0f;

    /// <summary>Sets the weight (0 to 1) a layer above layer 0 blends its pose over the layers below with.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!EnsureBound() || !ValidLayer(layerIndex)) return;
        _layers[layerIndex].Weight = Mathf.Clamp01(weight);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(World.Require()).Add(this);
        Restart();
    }

    protected override void OnDisable() => AnimationSystem.Find()?.MarkDirty();

    protected override void OnDestroy()
    {
        Unbind();
        _controller = null;
        _generation++;
    }

    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose, as the animation pass does.</summary>
    /// <remarks>Works on a disabled animator too. Calling it from inside one of this animator's own callbacks is refused.</remarks>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), "a time step is a finite number of seconds");
        if (_inPass)
        {
            EngineLog.Error($"Animator '{name}': Update was called from inside its own animation pass; the call is ignored.");
            return;
        }
        Pass(deltaTime);
    }

    /// <summary>Binds the controller again: the bones are looked up anew, their current local values become their rest values, and the state machines restart.</summary>
    public void Rebind()
    {
        _bindDirty = true;
        EnsureBound();
    }

    /// <summary>Every layer back to its default state at time 0, enter callbacks due at the next pass; pending requests and transitions are dropped.</summary>
    private void Restart()
    {
        _generation++;
        if (!EnsureBound()) return;
        foreach (LayerRuntime l in _layers) ResetLayer(l);
    }

    private static void ResetLayer(LayerRuntime l)
    {
        BoundState? first = DefaultStateOf(l);
        l.Current = first is null ? default : new Playback(first, 0.0);
        l.Next = default;
        l.InTransition = false;
        l.FrozenSource = false;
        l.TransitionElapsed = 0.0;
        l.TransitionDuration = 0.0;
        l.Pending = default;
        l.EnterPending = first is not null;
        l.Weight = l.Source.defaultWeight;
    }

    private static BoundState? DefaultStateOf(LayerRuntime l)
    {
        AnimatorState? d = l.Source.defaultState;
        if (d is null) return null;
        return l.ByHash.TryGetValue(d.fullPathHash, out BoundState? s) ? s : null;
    }

    private bool ValidLayer(int layerIndex)
    {
        if (layerIndex >= 0 && layerIndex < _layers.Length) return true;
        EngineLog.Warning($"Animator '{name}': layer {layerIndex} does not exist (the controller has {_layers.Length}).");
        return false;
    }
}
