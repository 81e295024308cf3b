using Engine;

namespace Tessara.Tests.content;

/// <summary>The shipped effect templates: each builds through the effect service, plays, and the one-shots free themselves.</summary>
public class ShippedEffectTests : FrameworkTest
{
    public ShippedEffectTests() => OpenLoaderChannels();

    private Effect Make(string address)
    {
        Effect? made = null;
        EffectManager.CreateEffect(address, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, false, true, true, e => made = e,
            code => throw new Xunit.Sdk.XunitException($"{address}: {(LocalCode)code}"));
        Host.RunUntil(() => made is not null, 30, $"{address} arrives");
        return made!;
    }

    [Theory]
    [InlineData("Effect/Battle/HitSpark.prefab", 2, 1.5f)]
    [InlineData("Effect/Battle/DustPuff.prefab", 1, 2f)]
    [InlineData("Effect/Common/CoinSparkle.prefab", 2, 1.5f)]
    public void A_one_shot_effect_plays_its_particles_and_frees_itself_within_its_time(string address, int systems, float seconds)
    {
        Effect e = Make(address);
        Assert.Equal(systems, e.Particles.Count);
        Host.RunFrames(3);
        AssertThat("particles show", e.Particles.All(p => p.particleCount > 0));
        Assert.All(e.Particles, p => Assert.NotNull(p.GetComponent<ParticleSystemRenderer>()!.sharedMaterial));
        Host.RunUntil(() => !e.IsAlive, (int)(seconds * 60), $"{address} frees itself");
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(address)!.reference);
    }

    [Fact]
    public void The_grow_glow_loops_and_starts_full_and_the_charge_trail_leaves_a_ribbon_until_freed()
    {
        Effect glow = Make("Effect/Common/GrowGlow.prefab");
        Assert.Equal(3, glow.Particles.Count);
        AssertThat("prewarmed: sparkles already up", glow.Particles.Single(p => p.name == "Sparkles").particleCount > 10);
        Effect trail = Make("Effect/Battle/ChargeTrail.prefab");
        TrailRenderer ribbon = Assert.Single(trail.trails);
        for (int i = 0; i < 120; i++)
        {
            trail.transform.position += new Vector3(0.1f, 0f, 0f);
            Host.RunFrame();
        }
        AssertThat("both still playing", glow.IsAlive && trail.IsAlive && glow.gameObject.activeSelf && trail.gameObject.activeSelf);
        AssertThat("the ribbon holds its last 0.35 s of points", ribbon.positionCount is > 15 and < 25);
        glow.Free();
        trail.Free();
        Host.RunFrame();
        Assert.False(glow.IsAlive || trail.IsAlive);
    }
}
