/*
 * Guards the particle path against garbage: once warm, simulating and sorting a hundred varied
 * systems must allocate zero bytes. The systems are built first, then the local Frame function
 * moves each one, runs a host frame and asks each renderer for its draw order. Warm-up frames let
 * buffers grow before the measured ones begin.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

public class ParticleAllocationTests : ParticleTest
{
    [Fact]
    public void A_warm_frame_of_a_hundred_moving_systems_with_trails_and_sorted_draw_orders_allocates_nothing()
    {
        var renderers = new List<ParticleSystemRenderer>();
        var movers = new List<Transform>();
        for (int i = 0; i < 100; i++)
        {
            // The lambda captures a variable, and a for loop shares one i across its turns, so
            // each turn takes its own copy.
            int k = i;
            ParticleSystem ps = MakeSystem(p =>
            {
                p.useAutoRandomSeed = k % 2 == 0;
                p.main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
                p.main.startSpeed = new MinMaxCurve(1f, 3f);
                p.main.startSize = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.2f, 1f, 0.4f));
                p.main.startColor = new MinMaxGradient(Color.white, Color.red);
                p.main.gravityModifier = 0.3f;
                p.main.duration = 0.7f;
                // The remainders of k here and below spread the systems over two spaces, five
                // shapes and four sort modes, so one run covers many code paths.
                p.main.simulationSpace = (ParticleSystemSimulationSpace)(k % 2);
                p.shape.enabled = true;
                p.shape.shapeType = (ParticleSystemShapeType)(k % 5);
                p.emission.rateOverTime = 50f;
                p.emission.rateOverDistance = 2f;
                p.emission.SetBursts(new ParticleSystem.Burst(0.1f, 3f));
                p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
                var g = new Gradient();
                g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
                p.colorOverLifetime.color = g;
                p.rotationOverLifetime.angularVelocity = new MinMaxCurve(-90f, 90f);
            }, "fx" + i);
            ParticleSystemRenderer r = ps.gameObject.AddComponent<ParticleSystemRenderer>();
            r.sortMode = (ParticleSystemSortMode)(k % 4);
            renderers.Add(r);
            TrailRenderer trail = ps.gameObject.AddComponent<TrailRenderer>();
            trail.time = 0.5f;
            trail.minVertexDistance = 0f;
            movers.Add(ps.transform);
        }
        void Frame(int f)
        {
            for (int i = 0; i < movers.Count; i++) movers[i].localPosition = new Vector3(MathF.Sin(f * 0.05f + i), 0f, MathF.Cos(f * 0.05f + i)) * 3f;
            Host.RunFrame();
            for (int i = 0; i < renderers.Count; i++) renderers[i].DrawOrder(new Vector3(0f, 5f, -10f));
        }
        // At 1/60 s a frame this is 2 s, longer than the longest lifetime of 1.2 s, so births and
        // deaths have balanced out before measuring.
        for (int f = 0; f < 120; f++) Frame(f);
        int particles = ParticleSystemManager.Of(World).ParticleCount;
        // Without this floor the test could pass on empty systems. The rate over time alone gives
        // 50 a second × about 1 s of life, or 5000 in all.
        AssertThat($"about 50 particles a system ({particles} in all)", particles > 4000);
        long allocated = Allocations.Of(() =>
        {
            // Numbering goes on from 120 so the movers continue along their circle without a jump,
            // which would emit extra particles by distance.
            for (int f = 120; f < 420; f++) Frame(f);
        });
        Assert.Equal(0, allocated);
    }
}
