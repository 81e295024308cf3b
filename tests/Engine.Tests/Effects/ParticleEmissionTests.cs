/*
 * Pins down emission by counting live particles after an exact number of 1/60 s frames. Most tests
 * give particles a 100 s lifetime, so none dies during the run and the live count equals the
 * number born. Each test builds its system through MakeSystem, steps the host, and compares the
 * count with one worked out from rate, burst times and duration.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>How many particles are born, frame by frame: rates, bursts, cycles, delays, limits, prewarm and distance.</summary>
public class ParticleEmissionTests : ParticleTest
{
    /// <summary>
    /// Only whole particles are born: 10 a second over 59 frames is 9.83, which gives 9, and the
    /// 60th frame completes the tenth.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 59, 9)]
    [InlineData(30f, 30, 15)]
    [InlineData(60f, 7, 7)]
    [InlineData(45f, 120, 90)]
    public void A_rate_over_time_emits_its_count_over_stepped_frames(float rate, int frames, int expected)
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.emission.rateOverTime = rate;
        });
        Host.RunFrames(frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_repeat_their_cycles()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.duration = 2f;
            p.main.loop = false;
            // The second burst fires at 0.5, 0.75 and 1 s with 2 particles each, so the total
            // climbs 5, 7, 9, 11.
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 5f), new ParticleSystem.Burst(0.5f, 2f, cycleCount: 3, repeatInterval: 0.25f));
        });
        Step("the first frame fires the burst at 0", () => Host.RunFrame());
        Assert.Equal(5, ps.particleCount);
        // With the first frame this makes 30, exactly 0.5 s, and a burst due at the end of a step
        // belongs to that step.
        Step("up to 0.5 s", () => Host.RunFrames(29));
        Assert.Equal(7, ps.particleCount);
        Step("through 0.75 s", () => Host.RunFrames(15));
        Assert.Equal(9, ps.particleCount);
        // This runs to 1.75 s, well past the third firing, to show that a fourth never comes.
        Step("through 1 s and beyond", () => Host.RunFrames(60));
        Assert.Equal(11, ps.particleCount);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_again_every_cycle_and_a_single_cycle_stops_emitting_at_its_end()
    {
        ParticleSystem looping = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.duration = 0.5f;
            p.emission.SetBursts(new ParticleSystem.Burst(0.1f, 4f));
        }, "looping");
        ParticleSystem once = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.duration = 0.5f;
            p.main.loop = false;
            p.emission.rateOverTime = 20f;
        }, "once");
        // One second is two loops of 0.5 s, so the burst fires at 0.1 and 0.6 s for 2 × 4 = 8. The
        // single cycle emits 20 × 0.5 = 10 and no more.
        Host.RunFrames(60);
        Assert.Equal(8, looping.particleCount);
        Assert.True(looping.isEmitting);
        Assert.Equal(10, once.particleCount);
        AssertThat("the single cycle has stopped emitting but its particles play on", !once.isEmitting && once.isPlaying);
        // The clock of a finished single cycle rests at its duration instead of running on.
        Assert.Equal(0.5f, once.time);
    }

    [Fact]
    public void Nothing_is_born_before_the_start_delay_and_emission_then_runs_from_the_cycle_start()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.startDelay = 0.5f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 3f));
            p.emission.rateOverTime = 10f;
        });
        // 29 frames is 0.483 s, just short of the delay.
        Host.RunFrames(29);
        AssertThat("playing through the delay", ps.isPlaying && ps.particleCount == 0);
        // 31 frames is one frame past the delay: the burst at cycle time 0 has fired, and the rate
        // has gathered only about 0.17 of a particle.
        Host.RunFrames(2);
        Assert.Equal(3, ps.particleCount);
        // Now 91 frames have run, 1.017 s of them after the delay, so the rate adds 10 to the
        // burst's 3. Counting the delay as emission time would give more.
        Host.RunFrames(60);
        Assert.Equal(13, ps.particleCount);
    }

    [Fact]
    public void Emission_waits_while_the_system_holds_its_most_particles()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.maxParticles = 12;
            p.emission.rateOverTime = 60f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 10f));
        });
        // Uncapped, this would be the burst's 10 plus 30 from the rate. The burst leaves room for
        // two, and the rest must not be born.
        Host.RunFrames(30);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void A_prewarmed_looping_system_starts_as_though_it_had_run_a_whole_cycle()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 1f;
            p.main.duration = 1f;
            p.main.prewarm = true;
            p.emission.rateOverTime = 20f;
        });
        // At 20 a second and 1 s of life, 20 are alive in the steady state. One may sit right on
        // the edge of its death, hence 19 or 20.
        AssertThat("full before the first frame", ps.particleCount is >= 19 and <= 20);
        Assert.Equal(0f, ps.time);
        Host.RunFrames(30);
        AssertThat("and steady after", ps.particleCount is >= 19 and <= 20);
    }

    [Fact]
    public void A_rate_over_distance_emits_for_the_ground_covered_spread_along_the_path()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.startSpeed = 0f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverDistance = 2f;
        });
        // Standing still covers no ground, so these frames must give nothing.
        Host.RunFrames(10);
        Assert.Equal(0, ps.particleCount);
        Step("move 5 units along x in one frame", () =>
        {
            ps.transform.position = new Vector3(5f, 0f, 0f);
            Host.RunFrame();
        });
        // 5 units × 2 per unit = 10, placed every 0.5 units from 0.5 to 5. World space and zero
        // speed keep them where they were born.
        Assert.Equal(10, ps.particleCount);
        float[] xs = WorldPositions(ps).Select(p => p.x).OrderBy(x => x).ToArray();
        Assert.Equal(0.5f, xs[0], 3);
        Assert.Equal(5f, xs[^1], 3);
    }

    [Fact]
    public void A_burst_that_may_not_fire_fires_about_its_share_and_counts_picked_between_two_stay_within_them()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 100f;
            p.main.maxParticles = 100_000;
            // The high particle limit above keeps the cap from cutting the count. The expected
            // total is 500 × 0.5 × 3 = 750, and the bounds below leave wide room for chance.
            p.emission.SetBursts(new ParticleSystem.Burst(0f, new MinMaxCurve(2f, 4f), cycleCount: 0, repeatInterval: 0.01f) { probability = 0.5f });
        });
        Host.RunFrames(300);
        // 5 s at one firing per 0.01 s: 500 chances, about half fire, each 2 to 4 particles.
        AssertThat($"{ps.particleCount} particles", ps.particleCount is > 500 and < 1000);
    }

    [Fact]
    public void Emit_makes_particles_now_and_a_stopped_system_plays_them_out_and_stops()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.playOnAwake = false;
            p.main.startLifetime = 0.5f;
        });
        Assert.True(ps.isStopped);
        // The count is read with no frame run in between, so Emit has to add the particles during
        // the call.
        ps.Emit(4);
        Assert.Equal(4, ps.particleCount);
        AssertThat("playing them out without emitting", ps.isPlaying && !ps.isEmitting);
        // 31 frames is 0.517 s, just past the 0.5 s lifetime.
        Host.RunFrames(31);
        AssertThat("stopped once the last has died", ps.isStopped && ps.particleCount == 0);
    }
}
