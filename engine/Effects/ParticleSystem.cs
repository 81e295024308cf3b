namespace Engine;

/// <summary>
/// A particle emitter, simulated on the CPU by the world's <see cref="ParticleSystemManager"/> once a frame after the
/// late updates. It plays cycles of <see cref="MainModule.duration"/> seconds (one, or for ever when looping),
/// emitting by rate and bursts from its shape; particles age, fall by their share of gravity and change size and
/// colour over their lives. A non-looping system, or one told to stop emitting, stops by itself once its last
/// particle has died, so whatever waits for <see cref="isPlaying"/> to fall can free the effect.
/// </summary>
/// <remarks>
/// Main thread only. Random values come from the system's own sequence, seeded at each play from
/// <see cref="randomSeed"/> (or from the world's seed counter when <see cref="useAutoRandomSeed"/> is set), so runs
/// repeat. Once its particle store has grown to its working size a system allocates nothing per frame.
/// Disabling the system (or its object) stops it and clears its particles; enabling it plays it again when
/// <see cref="MainModule.playOnAwake"/> is set. Operations that take <c>withChildren</c> also apply to the systems
/// on the active objects below this one.
/// </remarks>
public sealed partial class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Family = new();

    private MainModule _main = new();
    private EmissionModule _emission = new();
    private ShapeModule _shape = new();
    private SizeOverLifetimeModule _sizeOverLifetime = new();
    private ColorOverLifetimeModule _colorOverLifetime = new();
    private RotationOverLifetimeModule _rotationOverLifetime = new();

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private float _delay;
    private double _rateCarry;
    private double _distanceCarry;
    private int[] _burstFired = Array.Empty<int>();
    private Vector3 _previousPosition;
    private ParticleRandom _random = new(1);

    /// <summary>Timing and the values particles are born with.</summary>
    public MainModule main { get => _main; set => _main = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Rates and bursts.</summary>
    public EmissionModule emission { get => _emission; set => _emission = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Where particles are born.</summary>
    public ShapeModule shape { get => _shape; set => _shape = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Size over each particle's life.</summary>
    public SizeOverLifetimeModule sizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Colour over each particle's life.</summary>
    public ColorOverLifetimeModule colorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Spin over each particle's life.</summary>
    public RotationOverLifetimeModule rotationOverLifetime { get => _rotationOverLifetime; set => _rotationOverLifetime = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>The seed each play starts the random sequence from, unless <see cref="useAutoRandomSeed"/> is set.</summary>
    public uint randomSeed { get; set; }

    /// <summary>Whether each play takes a fresh seed from the world's counter instead of <see cref="randomSeed"/>.</summary>
    public bool useAutoRandomSeed { get; set; } = true;

    /// <summary>From play until the system has finished: emission over and no particle left. False while paused.</summary>
    public bool isPlaying => _playing && !_paused;

    /// <summary>While playing and still emitting (not stopped, and within its one cycle when not looping).</summary>
    public bool isEmitting => _playing && _emitting;

    /// <summary>Neither playing nor paused.</summary>
    public bool isStopped => !_playing && !_paused;

    /// <summary>Paused by <see cref="Pause"/> or <see cref="Simulate"/>.</summary>
    public bool isPaused => _paused;

    /// <summary>The number of live particles.</summary>
    public int particleCount => _count;

    /// <summary>Seconds into the current cycle (the duration once a non-looping system's cycle has run out).</summary>
    public float time => _time;

    /// <summary>The live particles, in simulation space (see <see cref="GetSimulationFrame"/>).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// The frame particle positions are in: world space gives the origin and no turn; local space gives the emitter's
    /// world position and rotation, so a particle's world position is <c>origin + rotation * position</c>.
    /// </summary>
    public void GetSimulationFrame(out Vector3 origin, out Quaternion rotation)
    {
        if (_main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            origin = Vector3.zero;
            rotation = Quaternion.identity;
            return;
        }
        Transform t = transform;
        origin = t.position;
        rotation = t.rotation;
    }

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPositionOf(in Particle particle)
    {
        GetSimulationFrame(out Vector3 origin, out Quaternion rotation);
        return origin + rotation * particle.position;
    }

    /// <summary>Starts the system (or goes on after a pause); a system still playing out after a stop starts a new cycle.</summary>
    public void Play(bool withChildren = true) => Apply(Operation.Play, withChildren, ParticleSystemStopBehavior.StopEmitting, 0f, false);

    /// <summary>Stops emitting; <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> also removes every particle at once.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        Apply(Operation.Stop, withChildren, stopBehavior, 0f, false);

    /// <summary>Freezes the system where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause(bool withChildren = true) => Apply(Operation.Pause, withChildren, ParticleSystemStopBehavior.StopEmitting, 0f, false);

    /// <summary>Removes every particle; a system that was only playing out its particles stops.</summary>
    public void Clear(bool withChildren = true) => Apply(Operation.Clear, withChildren, ParticleSystemStopBehavior.StopEmitting, 0f, false);

    /// <summary>
    /// Runs the system <paramref name="seconds"/> ahead at once (from a fresh start when <paramref name="restart"/> is
    /// set or it was stopped), then leaves it paused; <see cref="Play"/> goes on from there.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true) =>
        Apply(Operation.Simulate, withChildren, ParticleSystemStopBehavior.StopEmitting, seconds, restart);

    /// <summary>Whether the system (and its children) still plays or has particles.</summary>
    public bool IsBusy(bool withChildren = true)
    {
        if (!withChildren) return _playing || _count > 0;
        CollectFamily();
        bool alive = false;
        for (int i = 0; i < Family.Count && !alive; i++) alive = Family[i]._playing || Family[i]._count > 0;
        Family.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="count"/> particles now from the shape; a stopped system plays them out and stops again.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !gameObject.activeInHierarchy) return;
        EmitterFrame(out Frame frame);
        for (int i = 0; i < count; i++) Spawn(in frame, 0f, 0f, Normalized(_time));
        if (!_playing)
        {
            _playing = true;
            _emitting = false;
            _previousPosition = frame.Position;
        }
    }

    private enum Operation { Play, Stop, Pause, Clear, Simulate }

    private void Apply(Operation op, bool withChildren, ParticleSystemStopBehavior stop, float seconds, bool restart)
    {
        if (!withChildren)
        {
            ApplyOne(op, stop, seconds, restart);
            return;
        }
        CollectFamily();
        try
        {
            for (int i = 0; i < Family.Count; i++) Family[i].ApplyOne(op, stop, seconds, restart);
        }
        finally
        {
            Family.Clear();
        }
    }

    /// <summary>This system and those on the active objects below it, this one first.</summary>
    private void CollectFamily()
    {
        Family.Clear();
        gameObject.GetComponentsInChildren(false, Family);
        if (Family.Count == 0 || !ReferenceEquals(Family[0], this)) Family.Insert(0, this);
    }

    private void ApplyOne(Operation op, ParticleSystemStopBehavior stop, float seconds, bool restart)
    {
        if (IsDestroyed) return;
        switch (op)
        {
            case Operation.Play: PlayOne(); break;
            case Operation.Stop: StopOne(stop); break;
            case Operation.Pause: if (_playing) _paused = true; break;
            case Operation.Clear: ClearOne(); break;
            case Operation.Simulate: SimulateOne(seconds, restart); break;
        }
    }

    private void PlayOne()
    {
        // A system on an inactive object is not simulated; enabling it plays it when it plays on awake.
        if (!gameObject.activeInHierarchy) return;
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing && _emitting) return;
        bool fromStop = !_playing;
        Restart(reseed: fromStop);
        if (fromStop && _count == 0 && _main.loop && _main.prewarm) Prewarm();
    }

    private void StopOne(ParticleSystemStopBehavior stop)
    {
        _paused = false;
        _emitting = false;
        if (stop == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (_count == 0) _playing = false;
    }

    private void ClearOne()
    {
        _count = 0;
        if (!_emitting) _playing = false;
    }

    private void SimulateOne(float seconds, bool restart)
    {
        if (!gameObject.activeInHierarchy) return;
        if (restart || !_playing)
        {
            _count = 0;
            Restart(reseed: true);
            if (_main.loop && _main.prewarm) Prewarm();
        }
        _paused = false;
        RunAhead(seconds);
        if (_playing) _paused = true;
    }

    /// <summary>A new cycle: time, delay, bursts and carried fractions from the start.</summary>
    private void Restart(bool reseed)
    {
        if (reseed) _random.Reseed(useAutoRandomSeed ? ParticleSystemManager.Of(World.Require()).NextSeed() : randomSeed);
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0.0;
        _distanceCarry = 0.0;
        ResetBursts();
        MinMaxCurve delay = _main.startDelay;
        _delay = MathF.Max(0f, delay.Evaluate(0f, delay.NeedsPick ? _random.Next01() : 1f));
        _previousPosition = transform.position;
    }

    /// <summary>One whole cycle run at once, as though the system had been playing all along.</summary>
    private void Prewarm()
    {
        _delay = 0f;
        RunAhead(_main.duration);
    }

    private void RunAhead(float seconds)
    {
        const float Step = 1f / 30f;
        while (seconds > 1e-6f && _playing)
        {
            float dt = MathF.Min(Step, seconds);
            Advance(dt);
            seconds -= dt;
        }
    }

    private void ResetBursts()
    {
        int n = _emission.burstCount;
        if (_burstFired.Length != n) _burstFired = new int[n];
        else Array.Clear(_burstFired);
    }

    /// <summary>The manager's per-frame call: the frame's time (scaled or real, as the system asks) times its speed.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!_playing || _paused) return;
        float dt = (_main.useUnscaledTime ? unscaledDelta : scaledDelta) * _main.simulationSpeed;
        Advance(dt);
    }

    internal override void EngineEnable()
    {
        ParticleSystemManager.Of(World.Require()).Add(this);
        if (_main.playOnAwake) PlayOne();
    }

    internal override void EngineDisable()
    {
        StopOne(ParticleSystemStopBehavior.StopEmittingAndClear);
        ParticleSystemManager.TryOf(World.Current)?.Remove(this);
    }
}
