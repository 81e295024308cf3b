using Engine;

namespace Tessara;

/// <summary>
/// The component on every effect instance: it plays, stops, animates and frees the instance, and frees (or only
/// stops) it by itself once every part has finished. Its parts are gathered when it wakes: the particle systems and
/// the animators with a controller on the active objects of its hierarchy, and the trails of the whole hierarchy,
/// inactive objects included.
/// </summary>
/// <remarks>
/// Main thread only. An effect with neither particle systems nor animators, or with an animator in a looping state,
/// never finishes by itself: the game frees it.
/// </remarks>
public sealed partial class Effect : WorldEventAdaptor
{
    private CapList<ParticleSystem>? _particles;
    private CapList<Animator>? _animators;
    private CapList<TrailRenderer>? _trails;
    private Canvas? _canvas;

    /// <summary>A process-local id taken when the component is made.</summary>
    public ulong ObjectID { get; } = UUID.newID;

    /// <summary>When set, the effect's forward direction is put back to <see cref="GyroForward"/> every frame.</summary>
    public bool KeepGyro { get; set; }

    /// <summary>The forward direction kept while <see cref="KeepGyro"/> is set.</summary>
    public Vector3 GyroForward { get; set; }

    /// <summary><see cref="eEffectType.UI"/> when the effect's object is on the UI layer, else scene; set whenever the effect is enabled.</summary>
    public eEffectType EffectType { get; private set; }

    /// <summary>The address the effect was loaded from.</summary>
    public string path { get; set; } = string.Empty;

    /// <summary>A freed effect is parked for reuse instead of destroyed.</summary>
    public bool Cache { get; set; }

    /// <summary>The effect has been freed into the cache.</summary>
    public bool Cached { get; set; }

    /// <summary>When the effect has finished by itself: free it (set) or only stop it.</summary>
    public bool AutoFree { get; set; } = true;

    /// <summary>Whether the effect checks every frame if it has finished.</summary>
    public bool AutoStop { get; set; } = true;

    /// <summary>The particle systems found when the effect woke.</summary>
    public IReadOnlyList<ParticleSystem> Particles => (IReadOnlyList<ParticleSystem>?)_particles ?? Array.Empty<ParticleSystem>();

    /// <summary>The animators with a controller found when the effect woke.</summary>
    public IReadOnlyList<Animator> Animators => (IReadOnlyList<Animator>?)_animators ?? Array.Empty<Animator>();

    /// <summary>The trails found when the effect woke.</summary>
    public IReadOnlyList<TrailRenderer> trails => (IReadOnlyList<TrailRenderer>?)_trails ?? Array.Empty<TrailRenderer>();

    /// <summary>
    /// The canvas whose sorting order the particles follow. Setting another canvas gives every particle renderer the
    /// canvas's sorting order where it differs.
    /// </summary>
    public Canvas? Canvas
    {
        get => _canvas;
        set
        {
            if (ReferenceEquals(_canvas, value)) return;
            _canvas = value;
            if (value is null || _particles is null) return;
            int order = value.sortingOrder;
            for (int i = 0; i < _particles.Count; i++)
            {
                ParticleSystem ps = _particles[i];
                if (!Alive(ps)) continue;
                ParticleSystemRenderer? r = ps.GetComponent<ParticleSystemRenderer>();
                if (r is not null && r.sortingOrder != order) r.sortingOrder = order;
            }
        }
    }

    /// <summary>Sets the three flags and clears <see cref="Cached"/>.</summary>
    public void Init(bool cache, bool autoFree, bool autoStop)
    {
        Cache = cache;
        AutoFree = autoFree;
        AutoStop = autoStop;
        Cached = false;
    }

    /// <summary>Activates the effect's object (when inactive) and plays every particle system.</summary>
    public void Play()
    {
        if (!IsAttachedAndAlive()) return;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (_particles is null) return;
        for (int i = 0; i < _particles.Count; i++)
        {
            if (Alive(_particles[i])) _particles[i].Play(withChildren: false);
        }
    }

    /// <summary>Deactivates the effect's object, clears every trail and stops every particle system.</summary>
    public void Stop()
    {
        if (!IsAttachedAndAlive()) return;
        gameObject.SetActive(false);
        if (_trails is not null)
        {
            for (int i = 0; i < _trails.Count; i++)
            {
                if (Alive(_trails[i])) _trails[i].Clear();
            }
        }
        if (_particles is null) return;
        for (int i = 0; i < _particles.Count; i++)
        {
            if (Alive(_particles[i])) _particles[i].Stop(withChildren: false);
        }
    }

    /// <summary>Sets the first animator's speed and plays the named state on its first layer (when the effect has an animator).</summary>
    public void PlayAnimation(string stateName, float speed)
    {
        if (_animators is null || _animators.Count == 0) return;
        Animator first = _animators[0];
        if (!Alive(first)) return;
        first.speed = speed;
        first.Play(stateName, 0);
    }

    /// <summary>
    /// True when the effect has at least one particle system or animator, no particle system is playing, and every
    /// active, enabled animator is in a first-layer state that does not loop and has played to its end. Parts
    /// destroyed since the effect woke count as finished.
    /// </summary>
    public bool IsFinished()
    {
        int particles = _particles?.Count ?? 0, animators = _animators?.Count ?? 0;
        if (particles == 0 && animators == 0) return false;
        for (int i = 0; i < particles; i++)
        {
            ParticleSystem ps = _particles![i];
            if (Alive(ps) && ps.isPlaying) return false;
        }
        for (int i = 0; i < animators; i++)
        {
            Animator a = _animators![i];
            if (!Alive(a) || !a.isActiveAndEnabled) continue;
            AnimatorStateInfo state = a.GetCurrentAnimatorStateInfo(0);
            if (state.loop || state.normalizedTime < 1f) return false;
        }
        return true;
    }

    private bool IsAttachedAndAlive() => EngineObject.Alive(this) && Alive(gameObject);

    protected override void Awake()
    {
        KeepGyro = false;
        _particles = CapList<ParticleSystem>.Alloc(8);
        _animators = CapList<Animator>.Alloc(8);
        _trails = CapList<TrailRenderer>.Alloc(8);
        gameObject.GetComponentsInChildren(false, _particles);
        gameObject.GetComponentsInChildren(false, _animators);
        _animators.RemoveAll(static a => a.runtimeAnimatorController is null);
        gameObject.GetComponentsInChildren(true, _trails);
        base.Awake();
    }

    protected override void OnEnable()
    {
        EffectType = gameObject.layer == LayerDefine.UI ? eEffectType.UI : eEffectType.SCENE;
        base.OnEnable();
    }

    protected override void Update()
    {
        base.Update();
        if (AutoStop && IsFinished())
        {
            if (AutoFree)
            {
                Free();
                return;
            }
            Stop();
        }
        if (KeepGyro) transform.forward = GyroForward;
    }

    protected override void OnDestroy()
    {
        try
        {
            base.OnDestroy();
        }
        finally
        {
            _particles?.Dispose();
            _animators?.Dispose();
            _trails?.Dispose();
            _particles = null;
            _animators = null;
            _trails = null;
        }
    }
}
