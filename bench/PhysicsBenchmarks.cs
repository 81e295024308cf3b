/*
 * Builds one of two seeded scenes in a headless host and times physics calls on it. Each setup
 * names the benchmarks it serves, so the step runs on moving bodies and the three queries run on
 * still colliders. The bodies' setup fills _movers, _phase and _radius, which the step reads at
 * matching indexes; the scenery setup leaves those arrays empty and sets _ray instead. CleanUp
 * disposes whichever host was made.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The physics stand-in's cost: one step with 200 kinematic trigger bodies (a body trigger and a front trigger each,
/// like the game's animals) that all moved since the last step, among 40 static rocks; and queries into a scene of
/// 300 colliders (boxes, balls and capsules): the movement controller's 10-slot forward ray up to 1000 units, the
/// nearest hit, and the obstacle box cast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsScene _scene = null!;
    private Transform[] _movers = Array.Empty<Transform>();
    private float[] _phase = Array.Empty<float>();
    private float[] _radius = Array.Empty<float>();
    /// <summary>
    /// Grows by 1/60 with each step and is not reset between calls, so each call puts the bodies
    /// somewhere new.
    /// </summary>
    private float _time;
    /// <summary>
    /// Reused by each call, so the ray query brings no array allocation of its own into the memory
    /// figures.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private Ray _ray;

    [GlobalSetup(Target = nameof(StepWithTwoHundredMovingTriggerBodies))]
    public void SetUpBodies()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var rng = new Random(5);
        _movers = new Transform[200];
        _phase = new float[200];
        _radius = new float[200];
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("animal" + i);
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.useGravity = false;
            go.AddComponent<CapsuleCollider>().isTrigger = true;
            var front = go.AddComponent<BoxCollider>();
            front.isTrigger = true;
            front.center = new Vector3(0f, 0.5f, 0.8f);
            front.size = new Vector3(0.8f, 0.8f, 0.6f);
            _movers[i] = go.transform;
            // The phase lies in 0 to 10 radians and the radius in 5 to 30 units, which spreads the
            // bodies along their paths.
            _phase[i] = (float)rng.NextDouble() * 10f;
            _radius[i] = 5f + (float)rng.NextDouble() * 25f;
        }
        // x runs from -20 to 19 and z cycles through seven rows from -12 to 12: rock 20 stands at
        // x 0, z 12.
        for (int i = 0; i < 40; i++) new GameObject("rock" + i).AddComponent<BoxCollider>().transform.position = new Vector3(i - 20f, 0f, (i % 7) * 4f - 12f);
        _host.RunFrames(10);
        _scene = PhysicsScene.Of(_host.World);
    }

    [GlobalSetup(Targets = new[] { nameof(RaycastNonAllocThroughThreeHundredColliders), nameof(RaycastNearestThroughThreeHundredColliders), nameof(BoxCastThroughThreeHundredColliders) })]
    public void SetUpScenery()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3((float)rng.NextDouble() * 80f - 40f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 80f - 40f);
            go.transform.rotation = Quaternion.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            // Shape repeats every 3 and trigger every 2, so each shape gets 50 triggers and 50
            // solid colliders.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            c.isTrigger = i % 2 == 0;
        }
        _host.RunFrames(2);
        // Starts left of all collider centres (x from -40 to 40) and crosses the whole field,
        // reaching z 5.5 at x 40.
        _ray = new Ray(new Vector3(-45f, 0.5f, -3f), new Vector3(1f, 0f, 0.1f));
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>Moves all 200 bodies, then one physics step: shapes, broad and narrow phase, enter/stay/exit events.</summary>
    [Benchmark]
    public int StepWithTwoHundredMovingTriggerBodies()
    {
        _time += 1f / 60f;
        for (int i = 0; i < _movers.Length; i++)
        {
            float p = _phase[i] + _time, r = _radius[i];
            // The 1.3 factor gives z another period than x, so a body weaves within its radius
            // instead of circling.
            _movers[i].position = new Vector3(MathF.Cos(p) * r, 0f, MathF.Sin(p * 1.3f) * r);
        }
        _scene.Step(1f / 60f);
        return _scene.ContactCount;
    }

    [Benchmark]
    public int RaycastNonAllocThroughThreeHundredColliders() => Physics.RaycastNonAlloc(_ray, _hits, 1000f);

    [Benchmark]
    public bool RaycastNearestThroughThreeHundredColliders() => Physics.Raycast(_ray, out _, 1000f);

    [Benchmark]
    public bool BoxCastThroughThreeHundredColliders() =>
        Physics.BoxCast(_ray.origin, new Vector3(0.5f, 0.5f, 0.5f), _ray.direction, out _, Quaternion.identity, 100f);
}
