/*
 * Builds one of two worlds: a hundred emitters circling under the effect root, or a prefab pool
 * filled through the loader. The frame benchmark moves the emitters and runs the whole engine,
 * while the particle benchmark ticks only the manager on the same world. The pool benchmark leaves
 * the list of movers empty and needs its setup to have seen the pool made. Both setups share the
 * host field and the cleanup.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>
/// Frame cost and allocations of effects: 100 playing effects of about 50 particles each (looping systems with
/// ranges, curves and gradients, half in world space, all moving), and the particle pass alone; and taking an
/// instance from a pool, showing it and giving it back.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private const string Pooled = "Effect/Battle/DustPuff.prefab";

    private HeadlessHost _host = null!;
    private readonly List<Transform> _movers = new();
    private ParticleSystemManager _particles = null!;
    private Transform _shown = null!;
    private int _frame;

    [GlobalSetup(Targets = new[] { nameof(FrameOfAHundredEffects), nameof(ParticlePassOfAHundredEffects) })]
    public void SetUpEffects()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        Transform root = EffectRoot.Instance.transform;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(1f, 0.5f, 0.2f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("fx" + i);
            go.transform.SetParent(root, false);
            // Kept inactive while the system is configured, and switched on only once its settings
            // and renderer are in place.
            go.SetActive(false);
            ParticleSystem ps = go.AddComponent<ParticleSystem>();
            ps.main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
            ps.main.startSpeed = new MinMaxCurve(1f, 3f);
            ps.main.startSize = new MinMaxCurve(0.2f, 0.4f);
            ps.main.startColor = new MinMaxGradient(Color.white, Color.red);
            ps.main.gravityModifier = 0.3f;
            // The remainders spread the variants evenly: i = 7 gives space 1 and shape 2, and over
            // 100 effects each of the ten pairs occurs ten times.
            ps.main.simulationSpace = (ParticleSystemSimulationSpace)(i % 2);
            ps.shape.shapeType = (ParticleSystemShapeType)(i % 5);
            // 50 births a second times a mean lifetime of 1 second (0.8 to 1.2) holds about 50
            // live particles per effect, 5,000 in all.
            ps.emission.rateOverTime = 50f;
            ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
            ps.colorOverLifetime.color = fade;
            ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(-90f, 90f);
            go.AddComponent<ParticleSystemRenderer>();
            go.SetActive(true);
            go.AddComponent<Effect>();
            _movers.Add(go.transform);
        }
        _particles = ParticleSystemManager.Of(_host.World);
        // Lets the particle count build up before measuring, since births and deaths balance only
        // once the first particles have reached the end of their lives.
        for (int i = 0; i < 120; i++) Step();
    }

    [GlobalSetup(Target = nameof(TakeShowAndReturnAPooledInstance))]
    public void SetUpPool()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            // channelCount only marks the end of the enum, so it is skipped; the real channels get
            // no practical limit, so no load waits for a free slot.
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        // Runs the loader's queue pass on each adaptor update, so requests can move on while
        // RunUntil steps frames.
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
        // Null means the callback has not come yet, which keeps an unfinished pool apart from
        // result 0, success; any other code stops the setup.
        int? code = null;
        GoPoolMgr.InitPool(Pooled, new PoolParam(4, 8), c => code = c);
        _host.RunUntil(() => code is not null, 60, "the pool is made");
        if (code != 0) throw new InvalidOperationException($"the pool of {Pooled} failed: {(LocalCode)code!}");
        _shown = new GameObject("Shown").transform;
        for (int i = 0; i < 100; i++) TakeShowAndReturnAPooledInstance();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _movers.Clear();
        _host.Dispose();
    }

    private void Step()
    {
        _frame++;
        for (int i = 0; i < _movers.Count; i++)
        {
            // A circle of radius 3 at 0.05 radians a frame, about 126 frames a turn, with
            // neighbours one radian apart. Positions are set before the frame runs, so that frame
            // already simulates the move.
            _movers[i].localPosition = new Vector3(MathF.Sin(_frame * 0.05f + i) * 3f, 0f, MathF.Cos(_frame * 0.05f + i) * 3f);
        }
        _host.RunFrame();
    }

    /// <summary>One engine frame with 100 effects moving, simulating and checking whether they have finished.</summary>
    [Benchmark]
    public void FrameOfAHundredEffects() => Step();

    /// <summary>The particle pass of that frame alone: 100 systems, about 5,000 particles.</summary>
    [Benchmark]
    public int ParticlePassOfAHundredEffects()
    {
        _particles.Tick(_host.World);
        return _particles.ParticleCount;
    }

    /// <summary>An instance taken from its pool, parented where it shows, and given back.</summary>
    [Benchmark]
    public void TakeShowAndReturnAPooledInstance()
    {
        // Each take is matched by the Recycle below, so repeated runs reuse instances instead of
        // draining the pool.
        GameObject g = GoPoolMgr.Allocate(Pooled)!;
        g.transform.SetParent(_shown, false);
        GoPoolMgr.Recycle(g);
    }
}
