/*
 * Follows particles from birth to death and compares their state with values worked out by hand.
 * Nearly all use a burst at time 0, so every particle has the same age and the frame count alone
 * fixes it. The tests read LiveParticles after stepping the host, 60 frames to the second.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>What happens to particles over their lives: they die on time, move, fall, grow, fade and spin.</summary>
public class ParticleLifetimeTests : ParticleTest
{
    [Fact]
    public void Particles_die_when_their_lifetime_runs_out_and_a_single_cycle_then_stops_by_itself()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.1f;
            // The death falls between frame 30 (0.5 s) and frame 31 (0.517 s), so rounding in the
            // summed time can't move it to another frame.
            p.main.startLifetime = 0.505f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 6f));
        });
        Host.RunFrames(30);
        AssertThat("alive through their lifetime", ps.particleCount == 6 && ps.isPlaying);
        Host.RunFrame();
        AssertThat("gone, and the system with them", ps.particleCount == 0 && !ps.isPlaying && ps.isStopped);
    }

    [Fact]
    public void Lifetimes_picked_between_two_constants_end_within_them()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.loop = false;
            p.main.startLifetime = new MinMaxCurve(0.5f, 1f);
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 200f));
        });
        float min = float.MaxValue, max = 0f;
        // Lifetimes are gathered both before and after the first frame, so the test doesn't depend
        // on which of the two bears the burst. The array copy keeps this pass apart from the live
        // storage.
        foreach (Particle p in ps.LiveParticles.ToArray()) { min = MathF.Min(min, p.startLifetime); max = MathF.Max(max, p.startLifetime); }
        Host.RunFrame();
        foreach (Particle p in ps.LiveParticles) { min = MathF.Min(min, p.startLifetime); max = MathF.Max(max, p.startLifetime); }
        AssertThat($"lifetimes {min}..{max} spread over the range", min >= 0.5f && max <= 1f && max - min > 0.4f);
        // 30 frames in all is 0.5 s, the shortest lifetime; the 31 below bring it to 1.017 s, past
        // the longest.
        Host.RunFrames(29);
        AssertThat("none dies before the shortest lifetime", ps.particleCount == 200);
        Host.RunFrames(31);
        AssertThat("none outlives the longest", ps.particleCount == 0);
    }

    [Fact]
    public void A_particle_moves_at_its_start_speed_and_falls_by_its_share_of_gravity()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startSpeed = 3f;
            p.main.startLifetime = 10f;
            p.main.gravityModifier = 0.5f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 1f));
        });
        // After one second the speed down is 4.905. Each step moves by the already updated speed,
        // so the fall is 4.905 × (1 + 2 + … + 60) / 3600, about 2.493, not the 2.4525 of the exact
        // formula.
        Host.RunFrames(60);
        Particle only = ps.LiveParticles[0];
        // Gravity acts along y alone, so the start speed along +z stays 3 and carries the particle
        // 3 units.
        Assert.Equal(3f, only.velocity.z, 4);
        Assert.Equal(-9.81f * 0.5f, only.velocity.y, 3);
        Assert.Equal(3f, only.position.z, 3);
        // Semi-implicit steps of 1/60 s: the fall is g t² / 2 plus half a step's worth.
        Assert.Equal(-0.5f * 4.905f * (1f + Frame), only.position.y, 3);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particle_life()
    {
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(1f, 0f, 0f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            // Red starts at half while the gradient keeps red at 1, so the two must be multiplied
            // to give 0.5.
            p.main.startColor = new Color(0.5f, 1f, 1f, 1f);
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 1f));
            p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
            p.colorOverLifetime.color = fade;
        });
        // Half the 1 s lifetime: size is 2 × 0.5 = 1, green is 1 × 0.5 and alpha 1 × 0.5.
        Host.RunFrames(30);
        Particle p = ps.LiveParticles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(1f, p.size, 2);
        Assert.Equal(0.5f, p.color.r, 2);
        Assert.Equal(0.5f, p.color.g, 2);
        Assert.Equal(0.5f, p.color.a, 2);
        // The curve changes size only; startSize stays as the base that the curve scales.
        Assert.Equal(2f, p.startSize);
    }

    [Fact]
    public void Particles_turn_from_their_start_rotation_at_their_angular_speed()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 5f;
            p.main.startRotation = 30f;
            p.rotationOverLifetime.angularVelocity = 90f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 1f));
        });
        // One second at 90 degrees a second on top of the start gives 30 + 90 = 120.
        Host.RunFrames(60);
        Assert.Equal(120f, ps.LiveParticles[0].rotation, 2);
    }
}
