/*
 * Checks what stops, finishes or drives a running tween: kills by id, forced completion, time
 * scale, update phase and exceptions from user code. The tests build tweens through Tweens, step
 * the world with Host at 1/60 s a frame, then compare values, callback counts and returned kill
 * counts. Frame numbers therefore stand for durations: 30 frames are half a second. The tweens
 * write into a field or captured locals, so a value that stays put over further frames shows that
 * nothing writes to it any more.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Killing, completing, time sources and failures of tweens, stepped frame by frame.</summary>
public class TweenControlTests : HostTest
{
    /// <summary>
    /// xUnit makes a new instance for a test, so this is 0 at the start of one, and that 0 is what
    /// the getter hands a tween as its start value.
    /// </summary>
    private float _value;

    private Tweener<float> TweenValue(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Killing_by_id_without_completing_leaves_the_value_where_it_was_and_never_calls_back_again()
    {
        var bar = new object();
        int updates = 0, completes = 0, kills = 0;
        TweenValue(1f, 0.5f).SetId(bar).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        Host.RunFrames(10);
        // Ten frames are a third of the 0.5 s, so the value is strictly between the ends and both
        // a reset and a jump to the end would show up below.
        float reached = _value;
        AssertThat("part of the way", reached > 0f && reached < 1f);
        Assert.Equal(1, Tweens.Kill(bar));
        Assert.False(Tweens.IsTweening(bar));
        Host.RunFrames(60);
        Assert.Equal(reached, _value);
        Assert.Equal((10, 0, 1), (updates, completes, kills));
        Assert.Equal(0, Tweens.Kill(bar));
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_of_the_last_loop_calling_back_once()
    {
        int steps = 0, completes = 0, kills = 0;
        // An incremental loop starts where the last one ended, so three loops from 0 towards 1 end
        // at 3. The ten frames below end no loop, so the three step callbacks come from the kill
        // itself.
        TweenValue(1f, 0.5f).SetId(7).SetLoops(3, LoopType.Incremental)
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);
        Host.RunFrames(10);
        Assert.Equal(1, Tweens.Kill(7, complete: true));
        Assert.Equal(3f, _value);
        Assert.Equal((3, 1, 1), (steps, completes, kills));
        Host.RunFrames(5);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void Completing_an_endless_tween_does_nothing_and_killing_it_with_complete_stops_it_where_it_is()
    {
        Tweener<float> t = TweenValue(1f, 1f).SetLoops(-1);
        Host.RunFrames(10);
        t.Complete();
        Assert.True(t.IsPlaying);
        float reached = _value;
        // An endless tween has no last loop to jump to, so the complete flag changes nothing here
        // and the value stays as reached.
        t.Kill(complete: true);
        Assert.Equal(reached, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_game_time_tweens_but_not_independent_ones()
    {
        float game = 0f, real = 0f;
        Tweener<float> g = Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Host.RunFrames(30);
        // With no game time passing the tween has not even read its start value, which is why
        // HasStarted is checked as well as the value.
        AssertThat("the game-time tween has not even started", game == 0f && !g.HasStarted);
        Assert.Equal(0.5f, real, 4);
        Time.timeScale = 0.5f;
        Host.RunFrames(30);
        // 30 frames at half speed are 0.25 s of game time, while the independent tween gets its
        // remaining 0.5 s and ends.
        Assert.Equal(0.25f, game, 4);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void The_launch_bar_closes_in_on_its_rising_target_and_never_passes_or_jumps()
    {
        // Every 0.1 s the bar's tween is killed and replaced by a 0.5 s tween (default ease) towards the target.
        var bar = new object();
        float value = 0f, target = 0f;
        float[] targets = { 0.1f, 0.3f, 0.6f, 0.8f, 1f };
        int frame = 0, filledAt = -1;
        while (frame < 600 && filledAt < 0)
        {
            if (frame % 6 == 0)
            {
                // The target rises every 30 frames, and the clamp keeps it at 1 from frame 120 on.
                target = targets[System.Math.Min(frame / 30, targets.Length - 1)];
                // The kill comes first so that one tween at most carries the id; in frame 0 it
                // finds nothing. A replacement starts from the value just reached. Its six frames
                // are a fifth of its 0.5 s, which out-quad turns into 1 - 0.8 * 0.8 = 0.36 of the
                // gap, so 0.64 of the gap is left at the next replacement.
                Tweens.Kill(bar);
                Tweens.To(() => value, v => value = v, target, 0.5f).SetId(bar);
                if (1f - value <= 0.01f) filledAt = frame;
            }
            float before = value;
            Host.RunFrame();
            frame++;
            AssertThat($"frame {frame}: {value} does not pass the target {target}", value <= target);
            AssertThat($"frame {frame}: the bar never goes back", value >= before);
            // The fastest frame is a tween's first: 1/30 of its time covers about 6.6 % of the
            // gap, well under the limit for gaps this size.
            AssertThat($"frame {frame}: the bar moves smoothly ({before} to {value})", value - before < 0.07f);
            Assert.Equal(1, Tweens.ActiveCount);
        }
        AssertThat($"the bar is full within 3 s (frame {filledAt})", filledAt > 0 && filledAt < 180);
        Assert.Equal(1, Tweens.Kill(bar));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_the_tweens_go_on()
    {
        // The exceptions have to end up in the log, where the test counts them, instead of ending
        // the test.
        Host.RethrowExceptions = false;
        float other = 0f;
        Tweener<float> throwing = TweenValue(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom in update"));
        Tweener<float> second = Tweens.To(() => other, v => other = v, 1f, 1f);
        Host.RunFrames(60);
        Assert.Equal((1f, 1f), (_value, other));
        Assert.False(throwing.IsActive || second.IsActive);
        // One report for each of the 60 frames: the failing callback stays attached and is called
        // again in the next frame.
        Assert.Equal(60, Log.Errors.Count(e => e.Contains("boom in update")));
    }

    [Fact]
    public void A_setter_that_throws_is_reported_once_and_its_tween_is_killed_while_the_rest_go_on()
    {
        Host.RethrowExceptions = false;
        int kills = 0;
        Tweener<float> broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f).OnKill(() => kills++);
        TweenValue(1f, 1f);
        Host.RunFrames(60);
        Assert.Equal(1f, _value);
        Assert.False(broken.IsActive);
        Assert.Equal(1, kills);
        // Unlike a failing callback, a failing setter ends the tween, so the later frames add no
        // further report.
        Assert.Single(Log.Errors, e => e.Contains("bad setter"));
    }

    [Fact]
    public void Late_tweens_advance_after_the_late_updates_and_normal_ones_before()
    {
        float normal = 0f, late = 0f;
        Tweens.To(() => normal, v => normal = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => late, v => late = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Late);
        Probe probe = new GameObject("probe").AddComponent<Probe>();
        probe.Read = () => (normal, late);
        Host.RunFrames(30);
        Assert.Equal(0.5f, probe.Seen.Normal, 4);
        // LateUpdate of frame 30 runs between the two phases: the normal tween has had 30 steps,
        // the late one only 29.
        Assert.Equal(29f / 60f, probe.Seen.Late, 4);
        Assert.Equal(0.5f, late, 4);
    }

    private sealed class Probe : Behaviour
    {
        public Func<(float Normal, float Late)>? Read;
        public (float Normal, float Late) Seen;
        protected override void LateUpdate() => Seen = Read!();
    }

    [Fact]
    public void Manual_tweens_move_only_when_advanced_by_hand()
    {
        TweenValue(1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Manual);
        Host.RunFrames(30);
        Assert.Equal(0f, _value);
        Tweens.ManualUpdate(0.25f, 0.25f);
        Assert.Equal(0.25f, _value, 5);
        // Only 0.75 s are left, so the surplus is dropped: the value lands on the end and the
        // tween is killed.
        Tweens.ManualUpdate(1f, 1f);
        Assert.Equal(1f, _value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Without_a_world_the_queries_and_kills_find_nothing()
    {
        // Disposing the host takes the current world away. Queries and kills then answer with zero
        // or false, but making a tween needs a world and throws.
        Host.Dispose();
        Assert.Null(World.Current);
        Assert.Equal(0, Tweens.Kill("anything"));
        Assert.False(Tweens.IsTweening("anything"));
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Throws<InvalidOperationException>(() => TweenValue(1f, 1f));
    }
}
