/*
 * Plays the shipped effect prefabs through EffectManager and checks how each one ends. Make turns
 * the callback-based creation into a plain call by running frames until the effect arrives.
 * One-shots must then disappear unaided within a frame budget, while looping effects must survive
 * a long move and go only after Free. Times in seconds are counted as 60 frames each.
 */
using Engine;

namespace Tessara.Tests.content;

/// <summary>The shipped effect templates: each builds through the effect service, plays, and the one-shots free themselves.</summary>
public class ShippedEffectTests : FrameworkTest
{
    public ShippedEffectTests() => OpenLoaderChannels();

    /// <summary>
    /// Creation reports through callbacks, so frames are run until one sets the result, 30 at most.
    /// A load failure throws with the address and the code's name, which says more than a timeout
    /// would.
    /// </summary>
    private Effect Make(string address)
    {
        Effect? made = null;
        EffectManager.CreateEffect(address, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, false, true, true, e => made = e,
            code => throw new Xunit.Sdk.XunitException($"{address}: {(LocalCode)code}"));
        Host.RunUntil(() => made is not null, 30, $"{address} arrives");
        return made!;
    }

    /// <summary>
    /// Each row gives the number of particle systems in the prefab and the longest time the effect
    /// may live.
    /// </summary>
    [Theory]
    [InlineData("Effect/Battle/HitSpark.prefab", 2, 1.5f)]
    [InlineData("Effect/Battle/DustPuff.prefab", 1, 2f)]
    [InlineData("Effect/Common/CoinSparkle.prefab", 2, 1.5f)]
    [InlineData("Effect/Skin/ChargeUp.prefab", 3, 1f)]
    [InlineData("Effect/Skin/DashBurst.prefab", 2, 1.2f)]
    public void A_one_shot_effect_plays_its_particles_and_frees_itself_within_its_time(string address, int systems, float seconds)
    {
        Effect e = Make(address);
        Assert.Equal(systems, e.Particles.Count);
        Host.RunFrames(3);
        AssertThat("particles show", e.Particles.All(p => p.particleCount > 0));
        Assert.All(e.Particles, p => Assert.NotNull(p.GetComponent<ParticleSystemRenderer>()!.sharedMaterial));
        // The seconds become a frame limit, 1.5 giving 90 frames, counted after the three already
        // run; freeing itself earlier also passes.
        Host.RunUntil(() => !EngineObject.Alive(e), (int)(seconds * 60), $"{address} frees itself");
        // A count of zero shows that the effect gave back its hold on the asset as well as its
        // object.
        Assert.Equal(0u, LoaderMgr.GetAssetInfo(address)!.reference);
    }

    /// <summary>
    /// The skins' run effects and auras: they loop, so they play on while the animal moves (the run effects leave
    /// their particles behind in the world) and end only when the game frees them.
    /// </summary>
    [Theory]
    [InlineData("Effect/Skin/RunDustLight.prefab", false)]
    [InlineData("Effect/Skin/RunDustMedium.prefab", false)]
    [InlineData("Effect/Skin/RunDustHeavy.prefab", false)]
    [InlineData("Effect/Skin/RunDustHuge.prefab", false)]
    [InlineData("Effect/Skin/RunFeathers.prefab", false)]
    [InlineData("Effect/Skin/RunSlither.prefab", false)]
    [InlineData("Effect/Skin/AuraSnow.prefab", true)]
    [InlineData("Effect/Skin/AuraSparkle.prefab", true)]
    [InlineData("Effect/Skin/AuraShadow.prefab", true)]
    [InlineData("Effect/Skin/AuraEmber.prefab", true)]
    [InlineData("Effect/Skin/AuraHearts.prefab", true)]
    [InlineData("Effect/Skin/AuraBubbles.prefab", true)]
    public void A_run_effect_or_aura_plays_on_while_its_animal_moves_until_it_is_freed(string address, bool prewarmed)
    {
        Effect e = Make(address);
        Assert.NotEmpty(e.Particles);
        Assert.All(e.Particles, p => Assert.NotNull(p.GetComponent<ParticleSystemRenderer>()!.sharedMaterial));
        // Checked before the moving frames, since later on an effect that is not prewarmed would
        // have particles too.
        if (prewarmed) AssertThat("an aura starts full", e.Particles.All(p => p.particleCount > 0));
        // 300 frames at 0.05 units each carry the effect 15 units, long enough for a one-shot to
        // have ended.
        for (int i = 0; i < 300; i++)
        {
            e.transform.position += new Vector3(0.05f, 0f, 0f);
            Host.RunFrame();
        }
        AssertThat("after five seconds on the move it still plays", EngineObject.Alive(e) && e.Particles.All(p => p.particleCount > 0));
        e.Free();
        // The freed effect is checked only after another frame has run.
        Host.RunFrame();
        Assert.False(EngineObject.Alive(e));
    }

    [Fact]
    public void The_grow_glow_loops_and_starts_full_and_the_charge_trail_leaves_a_ribbon_until_freed()
    {
        Effect glow = Make("Effect/Common/GrowGlow.prefab");
        Assert.Equal(3, glow.Particles.Count);
        AssertThat("prewarmed: sparkles already up", glow.Particles.Single(p => p.name == "Sparkles").particleCount > 10);
        Effect trail = Make("Effect/Battle/ChargeTrail.prefab");
        TrailRenderer ribbon = Assert.Single(trail.trails);
        // 120 frames are two seconds, well past the ribbon's 0.35, so old points are already
        // dropping off when it is measured.
        for (int i = 0; i < 120; i++)
        {
            trail.transform.position += new Vector3(0.1f, 0f, 0f);
            Host.RunFrame();
        }
        AssertThat("both still playing", EngineObject.Alive(glow) && EngineObject.Alive(trail) && glow.gameObject.activeSelf && trail.gameObject.activeSelf);
        // At one point per frame, 0.35 s holds about 0.35 * 60 = 21 points; the range leaves room
        // for a few either way, yet rules out a ribbon that keeps all 120.
        AssertThat("the ribbon holds its last 0.35 s of points", ribbon.positionCount is > 15 and < 25);
        glow.Free();
        trail.Free();
        Host.RunFrame();
        Assert.False(EngineObject.Alive(glow) || EngineObject.Alive(trail));
    }
}
