using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

/// <summary>A headless host stepping 1/60 s a frame, and systems built inactive, set up, then switched on (which plays them).</summary>
public abstract class ParticleTest : HostTest
{
    protected const float Frame = 1f / 60f;

    /// <summary>A system with a fixed seed, no shape (born at the emitter moving along +Z) and the given settings, playing.</summary>
    protected static ParticleSystem MakeSystem(Action<ParticleSystem> setup, string name = "fx", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0f;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>The particles' world positions, in store order.</summary>
    protected static Vector3[] WorldPositions(ParticleSystem ps)
    {
        ReadOnlySpan<Particle> live = ps.LiveParticles;
        var result = new Vector3[live.Length];
        for (int i = 0; i < live.Length; i++) result[i] = ps.WorldPositionOf(live[i]);
        return result;
    }
}
