namespace Engine;

/// <summary>
/// A world's particle systems, particle renderers and trails, and their frame pass: after every late update (so
/// emitters and trail owners stand where the frame left them) each playing system moves on by the frame's time and
/// each trail records where its object went and lets go of points older than its time.
/// </summary>
/// <remarks>Main thread only. The pass allocates nothing once the systems' stores have grown to their working size.</remarks>
public sealed class ParticleSystemManager : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<ParticleSystemRenderer> _renderers = new();
    private readonly List<TrailRenderer> _trails = new();
    private uint _seeds = 0x2545F491u;

    private ParticleSystemManager(World world)
    {
        // Made after the tweens and camera rigs of its phase when they exist: whatever moves an emitter late has moved it.
        world.AddSystem(this, FramePhase.AfterLateUpdate);
    }

    /// <summary>The world's manager, made (and hooked into the frame) on first use.</summary>
    public static ParticleSystemManager Of(World world) => world.GetService(static w => new ParticleSystemManager(w));

    /// <summary>The world's manager if anything has made it yet.</summary>
    public static ParticleSystemManager? TryOf(World? world) => world is not null && world.TryGetService(out ParticleSystemManager? m) ? m : null;

    /// <summary>The systems on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>The enabled particle renderers on active objects (what the desktop draws).</summary>
    public IReadOnlyList<ParticleSystemRenderer> Renderers => _renderers;

    /// <summary>The enabled trails on active objects.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>The live particles of every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].particleCount;
            return n;
        }
    }

    /// <summary>The next seed of the world's sequence, for systems that take a fresh seed at each play.</summary>
    public uint NextSeed()
    {
        _seeds = _seeds * 1664525u + 1013904223u;
        return _seeds;
    }

    internal void Add(ParticleSystem s)
    {
        if (!_systems.Contains(s)) _systems.Add(s);
    }

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Add(ParticleSystemRenderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Remove(ParticleSystemRenderer r) => _renderers.Remove(r);

    internal void Add(TrailRenderer t)
    {
        if (!_trails.Contains(t)) _trails.Add(t);
    }

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    /// <summary>The frame pass: every playing system, then every trail.</summary>
    public void Tick(World world)
    {
        float dt = world.DeltaTime, real = world.UnscaledDeltaTime;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Tick(dt, real);
        double now = world.GameTime;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Tick(now);
    }
}
