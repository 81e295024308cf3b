/*
 * Walks particle systems through their states and checks the flags, the clock and the particle
 * count after each call. Playing, emitting, paused and stopped are separate: a system that has
 * stopped emitting still counts as playing until its last particle dies. Most tests share the
 * Looping setup, whose steady count makes missing or extra particles easy to see. Host frames of
 * 1/60 s drive time, apart from Simulate, which moves a system on by itself.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>Play, stop, pause, clear and simulate; the state flags; child systems; switching objects off and on; seeds.</summary>
public class ParticlePlaybackTests : ParticleTest
{
    /// <summary>
    /// Settles at 20 × 0.5 = 10 live particles after 30 frames; 15 frames from empty give 5. The
    /// counts below rest on these two numbers.
    /// </summary>
    private static void Looping(ParticleSystem p)
    {
        p.main.startLifetime = 0.5f;
        p.emission.rateOverTime = 20f;
    }

    [Fact]
    public void Stop_ends_emission_and_the_particles_play_out_before_the_system_counts_as_stopped()
    {
        ParticleSystem ps = MakeSystem(Looping);
        Host.RunFrames(60);
        Assert.Equal(10, ps.particleCount);
        ps.Stop();
        AssertThat("still playing out, not emitting", ps.isPlaying && !ps.isEmitting && !ps.isStopped);
        // A quarter second is half a lifetime, so the older particles have died and the younger
        // remain.
        Host.RunFrames(15);
        AssertThat("no new particles", ps.particleCount < 10 && ps.particleCount > 0);
        // 31 frames since Stop is 0.517 s, longer than even the last-born particle can live.
        Host.RunFrames(16);
        AssertThat("stopped once the last has died", ps.isStopped && !ps.isPlaying && ps.particleCount == 0);
    }

    [Fact]
    public void Stop_with_clear_removes_everything_at_once_and_clear_alone_keeps_playing()
    {
        ParticleSystem ps = MakeSystem(Looping);
        Host.RunFrames(30);
        ps.Clear();
        AssertThat("cleared but still playing", ps.particleCount == 0 && ps.isPlaying && ps.isEmitting);
        // Emission never ended, so half a second fills the system back up to its steady 10.
        Host.RunFrames(30);
        Assert.Equal(10, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        AssertThat("gone and stopped", ps.particleCount == 0 && ps.isStopped);
        // These frames show that the stop holds and that nothing is born after the clear.
        Host.RunFrames(10);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_goes_on_from_there()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            Looping(p);
            p.main.startSpeed = 1f;
        });
        Host.RunFrames(15);
        ps.Pause();
        Vector3[] before = WorldPositions(ps);
        float time = ps.time;
        Host.RunFrames(30);
        AssertThat("paused: not playing, not stopped", ps.isPaused && !ps.isPlaying && !ps.isStopped);
        Assert.Equal(before, WorldPositions(ps));
        Assert.Equal(time, ps.time);
        ps.Play();
        // 15 frames before the pause and 15 after make 0.5 s of running time; the 30 paused ones
        // must not count.
        Host.RunFrames(15);
        Assert.Equal(10, ps.particleCount);
        Assert.Equal(0.5f, ps.time, 4);
    }

    [Fact]
    public void Simulate_runs_ahead_at_once_and_leaves_the_system_paused()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            Looping(p);
            p.main.playOnAwake = false;
        });
        // 0.25 s × 20 = 5 particles, with no host frame run.
        ps.Simulate(0.25f);
        AssertThat("a quarter second of particles, paused", ps.particleCount == 5 && ps.isPaused);
        Assert.Equal(0.25f, ps.time, 4);
        // Without a restart the time adds up to 0.5 s, giving 10.
        ps.Simulate(0.25f, restart: false);
        Assert.Equal(10, ps.particleCount);
        // Restart is the default, so the earlier particles go and 0.1 s × 20 leaves 2.
        ps.Simulate(0.1f);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_child_systems_unless_asked_not_to()
    {
        ParticleSystem parent = MakeSystem(p =>
        {
            Looping(p);
            p.main.playOnAwake = false;
        }, "parent");
        ParticleSystem child = MakeSystem(p =>
        {
            Looping(p);
            p.main.playOnAwake = false;
        }, "child", parent.transform);
        ParticleSystem grandchild = MakeSystem(p =>
        {
            Looping(p);
            p.main.playOnAwake = false;
        }, "grandchild", child.transform);
        // None of the three plays on awake, so the children can only have been started by this
        // call, the grandchild through two levels.
        parent.Play();
        AssertThat("the whole family plays", parent.isPlaying && child.isPlaying && grandchild.isPlaying);
        Host.RunFrames(30);
        Assert.Equal(new[] { 10, 10, 10 }, new[] { parent.particleCount, child.particleCount, grandchild.particleCount });
        parent.Stop(withChildren: false);
        AssertThat("only the parent stops emitting", !parent.isEmitting && child.isEmitting && grandchild.isEmitting);
        // No frame has run since Stop, so live particles remain and the parent still counts as
        // busy.
        Assert.True(parent.IsBusy());
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        AssertThat("then all of them", parent.isStopped && child.isStopped && grandchild.isStopped);
        Assert.False(parent.IsBusy());
    }

    [Fact]
    public void Switching_the_object_off_stops_and_clears_and_switching_it_on_plays_again()
    {
        ParticleSystem ps = MakeSystem(Looping);
        Host.RunFrames(30);
        ps.gameObject.SetActive(false);
        AssertThat("stopped and empty", ps.isStopped && ps.particleCount == 0);
        Host.RunFrames(10);
        ps.gameObject.SetActive(true);
        AssertThat("plays on awake again", ps.isPlaying);
        // A count of 5 means a start from empty; particles kept from before the switch would raise
        // it.
        Host.RunFrames(15);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void A_system_that_does_not_play_on_awake_waits_for_play_and_an_inactive_one_cannot_play()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            Looping(p);
            p.main.playOnAwake = false;
        });
        Host.RunFrames(10);
        AssertThat("waits", ps.isStopped && ps.particleCount == 0);
        ps.gameObject.SetActive(false);
        ps.Play();
        // Play on an inactive object is dropped, not remembered, which is why it is called again
        // after switching on.
        Assert.True(ps.isStopped);
        ps.gameObject.SetActive(true);
        ps.Play();
        Host.RunFrames(15);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Play_while_playing_out_after_a_stop_starts_a_new_cycle_and_keeps_the_old_particles()
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 5f;
            p.main.loop = false;
            p.main.duration = 1f;
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 3f));
        });
        Host.RunFrames(20);
        ps.Stop();
        // Stop leaves the first 3 particles alive, and Play begins a new cycle at time 0, whose
        // burst adds 3 more. The time of a single frame proves the clock restarted; resuming would
        // show 21 frames and no second burst.
        ps.Play();
        Host.RunFrame();
        Assert.Equal(6, ps.particleCount);
        Assert.Equal(Frame, ps.time, 4);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        // Builds a system from the seed, runs it for 40 frames and returns the positions. It then
        // destroys the object and runs a frame, so one run's system is gone before the next. Runs
        // start at different world times, so equal results show that the outcome depends on the
        // seed and not on when it began.
        Vector3[] Run(uint seed)
        {
            ParticleSystem ps = MakeSystem(p =>
            {
                p.randomSeed = seed;
                p.main.startSpeed = new MinMaxCurve(1f, 4f);
                p.main.startLifetime = 10f;
                p.shape.enabled = true;
                p.shape.shapeType = ParticleSystemShapeType.Sphere;
                p.emission.rateOverTime = 50f;
            });
            Host.RunFrames(40);
            Vector3[] result = WorldPositions(ps);
            EngineObject.Destroy(ps.gameObject);
            Host.RunFrame();
            return result;
        }
        Vector3[] first = Run(11), again = Run(11), other = Run(12);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Systems_that_take_their_seed_from_the_world_differ_from_one_another()
    {
        // Both systems have the same settings and are stepped together, so differing positions
        // must come from differing seeds.
        ParticleSystem a = MakeSystem(p =>
        {
            p.useAutoRandomSeed = true;
            p.main.startSpeed = new MinMaxCurve(1f, 4f);
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 5f));
        }, "a");
        ParticleSystem b = MakeSystem(p =>
        {
            p.useAutoRandomSeed = true;
            p.main.startSpeed = new MinMaxCurve(1f, 4f);
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 5f));
        }, "b");
        Host.RunFrame();
        Assert.NotEqual(WorldPositions(a), WorldPositions(b));
    }

    [Fact]
    public void The_time_scale_slows_a_system_and_one_on_real_time_ignores_it()
    {
        ParticleSystem scaled = MakeSystem(Looping, "scaled");
        ParticleSystem real = MakeSystem(p =>
        {
            Looping(p);
            p.main.useUnscaledTime = true;
        }, "real");
        ParticleSystem fast = MakeSystem(p =>
        {
            Looping(p);
            p.main.simulationSpeed = 2f;
        }, "fast");
        // 30 frames are 0.5 s of real time and 0.25 s of scaled time. The fast system runs the
        // scaled time at double speed and so ends level with the real-time one.
        World.TimeScale = 0.5f;
        Host.RunFrames(30);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.5f }, new[] { scaled.time, real.time, fast.time }, new ToleranceComparer(1e-4f));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash. Since closeness can
        /// chain from any value to any other, a constant is what keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
