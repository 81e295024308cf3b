/*
 * Pins down how a single tween turns time into a value: easing, loops, delay, relative and
 * reversed ends, speed, pausing and jumping. Most tests use a linear ease, so that the expected
 * value can be worked out as start + (end - start) * time / duration. The getter is read when the
 * tween starts and the setter is called as it advances, both on one shared field. Midway values
 * are compared with a tolerance, but ends mostly without one, because a finished tween has to
 * write its end exactly and not a rounded neighbour.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Value tweens stepped frame by frame (1/60 s each): progress, ends, loops, delay and the settings.</summary>
public class TweenerTests : HostTest
{
    /// <summary>
    /// The tweens read and write this field, so setting it before a tween starts chooses the start
    /// value. xUnit makes a new instance for a test, so it begins at 0.
    /// </summary>
    private float _value;

    private Tweener<float> TweenValue(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void A_linear_tween_moves_evenly_and_lands_exactly_on_its_end()
    {
        _value = 0.1f;
        int completes = 0;
        Tweener<float> t = TweenValue(0.7f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Step("a quarter of the time", () => Host.RunFrames(15));
        Assert.Equal(0.25f, t.Elapsed, 4);
        // A quarter of the way from 0.1 to 0.7: 0.1 + 0.6 * 0.25 = 0.25, which happens to equal
        // the elapsed seconds.
        Assert.Equal(0.25f, _value, 4);
        Step("half the time", () => Host.RunFrames(15));
        Assert.Equal(0.4f, _value, 4);
        // 15 + 15 + 29 = 59 frames, so completing one frame early through rounding of the summed
        // time would be caught here.
        Step("one frame short of the end", () => Host.RunFrames(29));
        AssertThat("still running", t.IsActive && t.IsPlaying && completes == 0);
        Step("the last frame", () => Host.RunFrame());
        Assert.Equal(0.7f, _value);
        Assert.Equal(1, completes);
        // Completion kills the tween by default, yet IsComplete can still be read from the dead
        // object.
        AssertThat("killed once complete", !t.IsActive && t.IsComplete);
        Step("frames after the end", () => Host.RunFrames(10));
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_without_an_ease_plays_the_default_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        Tweener<float> t = TweenValue(1f, 1f);
        // The property keeps saying Unset; the default is applied when the progress is worked out
        // and not stored in the tween.
        Assert.Equal(Ease.Unset, t.Ease);
        Host.RunFrames(15);
        // Out-quad is 1 - (1 - t) squared: 1 - 0.75 * 0.75 = 0.4375 at a quarter of the time and
        // 0.75 at half.
        Assert.Equal(0.4375f, _value, 4);
        Host.RunFrames(15);
        Assert.Equal(0.75f, _value, 4);
        Host.RunFrames(30);
        Assert.Equal(1f, _value);
    }

    [Theory]
    [InlineData("float")]
    [InlineData("Vector2")]
    [InlineData("Vector3")]
    [InlineData("Vector4")]
    [InlineData("Color")]
    [InlineData("Quaternion")]
    public void Every_value_type_is_halfway_at_half_time_and_exactly_at_its_end_when_done(string kind)
    {
        // Attribute arguments have to be constants, which vectors, colours and rotations are not,
        // so the theory passes a name and the values are built here.
        switch (kind)
        {
            case "float":
                Check(0.1f, 0.7f, 0.4f, (a, b) => MathF.Abs(a - b) < 1e-4f, Tweens.To);
                break;
            case "Vector2":
                Check(new Vector2(1f, 2f), new Vector2(3.3f, -4.1f), new Vector2(2.15f, -1.05f), (a, b) => (a - b).sqrMagnitude < 1e-8f, Tweens.To);
                break;
            case "Vector3":
                Check(new Vector3(1f, 2f, 3f), new Vector3(-0.3f, 7.7f, 0.1f), new Vector3(0.35f, 4.85f, 1.55f), (a, b) => (a - b).sqrMagnitude < 1e-8f, Tweens.To);
                break;
            case "Vector4":
                Check(new Vector4(0f, 1f, 2f, 3f), new Vector4(1.1f, 0.3f, 2.9f, -3f), new Vector4(0.55f, 0.65f, 2.45f, 0f), (a, b) => (a - b).sqrMagnitude < 1e-8f, Tweens.To);
                break;
            case "Color":
                Check(new Color(0.1f, 0.2f, 0.3f, 1f), new Color(0.9f, 0.5f, 0.7f, 0.2f), new Color(0.5f, 0.35f, 0.5f, 0.6f),
                    (a, b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a) < 1e-4f, Tweens.To);
                break;
            case "Quaternion":
                // A rotation is compared by angle, since its components do not change evenly while
                // it turns.
                Check(Quaternion.identity, Quaternion.Euler(0f, 90f, 0f), Quaternion.Euler(0f, 45f, 0f), (a, b) => Quaternion.Angle(a, b) < 0.05f, Tweens.To);
                break;
        }
    }

    /// <summary>
    /// Runs one linear tween of a second for any value type. The parameter types of make select the
    /// matching overload of Tweens.To at the call, and near supplies the type's own tolerance for
    /// the halfway value.
    /// </summary>
    private void Check<T>(T start, T end, T half, Func<T, T, bool> near, Func<Func<T>, Action<T>, T, float, Tweener<T>> make) where T : struct
    {
        T v = start;
        make(() => v, x => v = x, end, 1f).SetEase(Ease.Linear);
        Host.RunFrames(30);
        AssertThat($"halfway: {v} near {half}", near(v, half));
        Host.RunFrames(30);
        Assert.Equal(end, v);
    }

    /// <summary>
    /// Frames 15, 75 and 135 lie a quarter into loops one, two and three. In the second loop,
    /// restart gives 2.5 again, yoyo runs back from 10 to 7.5, and incremental adds the finished
    /// loop: 10 + 2.5. Yoyo still ends at 10 because its third loop runs forward.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 2.5f, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 2.5f, 7.5f, 2.5f, 10f)]
    [InlineData(LoopType.Incremental, 2.5f, 12.5f, 22.5f, 30f)]
    public void Three_loops_restart_go_back_and_forth_or_build_on_each_other(LoopType type, float at15, float at75, float at135, float end)
    {
        int steps = 0, completes = 0;
        Tweener<float> t = TweenValue(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Host.RunFrames(15);
        Assert.Equal(at15, _value, 3);
        Host.RunFrames(60);
        Assert.Equal(at75, _value, 3);
        Assert.Equal(1, steps);
        Host.RunFrames(60);
        Assert.Equal(at135, _value, 3);
        Assert.Equal(2, t.CompletedLoops);
        // 15 + 60 + 60 + 45 = 180 frames, the full three seconds.
        Host.RunFrames(45);
        Assert.Equal(end, _value);
        Assert.Equal((3, 1), (steps, completes));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        int steps = 0, completes = 0;
        Tweener<float> t = TweenValue(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Host.RunFrames(600);
        Assert.Equal((10, 0), (steps, completes));
        Assert.True(t.IsPlaying);
        // Ten loops have ended after 600 frames. An even number of yoyo loops brings the value
        // back to where it began.
        Assert.Equal(0f, _value);
        Assert.Equal(float.PositiveInfinity, t.TotalDuration);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_at_that_moment()
    {
        int starts = 0;
        Tweener<float> t = TweenValue(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        // The delay of 0.5 s is 30 frames, so this stops one short of it.
        Host.RunFrames(29);
        AssertThat("nothing happens during the delay", starts == 0 && !t.HasStarted && _value == 0f);
        // Changed during the delay to show that the start value is read when the delay ends and
        // not when the tween is made.
        _value = 4f;
        Host.RunFrame();
        Assert.Equal(1, starts);
        Assert.Equal(4f, t.StartValue);
        Host.RunFrames(30);
        // Frame 30 used up the delay and left no time for movement, so 30 more frames are half of
        // the way from 4 to 10.
        Assert.Equal(7f, _value, 4);
        Host.RunFrames(30);
        Assert.Equal(10f, _value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Callbacks_come_in_order_start_updates_loop_ends_complete_kill()
    {
        var log = new List<string>();
        // 0.05 s are three frames, so two loops take six and the other four add nothing. The
        // update callback also runs in the frame that ends a loop, ahead of the step callback.
        TweenValue(1f, 0.05f).SetLoops(2)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Host.RunFrames(10);
        Assert.Equal(new[] { "start", "update", "update", "update", "step", "update", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void A_relative_tween_moves_by_its_end_value_and_from_plays_back_to_the_current_value()
    {
        _value = 3f;
        // Relative makes the 4 a distance: 3 + 4 = 7.
        TweenValue(4f, 1f).SetRelative().SetEase(Ease.Linear);
        Host.RunFrames(60);
        Assert.Equal(7f, _value);

        _value = 10f;
        Tweener<float> from = TweenValue(2f, 1f).SetEase(Ease.Linear).From();
        // From swaps the ends and writes the new start at once, without waiting for a frame: the
        // value jumps to 2 and then runs back to 10.
        Assert.Equal(2f, _value);
        Host.RunFrames(30);
        Assert.Equal(6f, _value, 4);
        Host.RunFrames(30);
        Assert.Equal(10f, _value);
        // The tween has run and been killed by now, and changing how its end is read is refused.
        Assert.Throws<InvalidOperationException>(() => from.SetRelative());
    }

    [Fact]
    public void A_speed_based_tween_takes_as_long_as_its_distance_needs()
    {
        // With SetSpeedBased the second argument is units per second: a distance of 10 at speed 5
        // takes 2 s.
        Tweener<float> t = TweenValue(10f, 5f).SetSpeedBased().SetEase(Ease.Linear);
        Host.RunFrames(60);
        // Read after the tween has run, because the duration follows from the distance, which
        // needs the start value.
        Assert.Equal(2f, t.Duration, 5);
        Assert.Equal(5f, _value, 3);
        Host.RunFrames(60);
        Assert.Equal(10f, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_played()
    {
        Tweener<float> t = TweenValue(1f, 1f).SetEase(Ease.Linear).SetId("door").SetAutoPlay(false);
        Host.RunFrames(10);
        AssertThat("made paused, so nothing moved", _value == 0f && !t.IsPlaying && t.IsActive);
        // PlayById and PauseById return how many tweens they changed.
        Assert.Equal(1, Tweens.PlayById("door"));
        Host.RunFrames(15);
        Assert.Equal(0.25f, _value, 4);
        Assert.Equal(1, Tweens.PauseById("door"));
        Host.RunFrames(30);
        Assert.Equal(0.25f, _value, 4);
        Assert.True(Tweens.IsTweening("door"));
        t.Play();
        // The 45 frames make up the missing 0.75 s; the 30 paused ones did not count.
        Host.RunFrames(45);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void Goto_jumps_across_loops_and_pauses_without_calling_back_except_the_start()
    {
        var log = new List<string>();
        // Without automatic killing the tween outlives its completion, which the last jump back
        // needs.
        Tweener<float> t = TweenValue(10f, 1f).SetEase(Ease.Linear).SetLoops(2).SetAutoKill(false)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete"));
        // Times span all loops: 1.5 s is halfway through the second. The jump starts the tween, so
        // the start callback runs, and then leaves it paused.
        t.Goto(1.5f);
        Assert.Equal(5f, _value, 4);
        Assert.Equal(1, t.CompletedLoops);
        // Shows the pause: five running frames would have moved the value.
        Host.RunFrames(5);
        Assert.Equal(5f, _value, 4);
        t.Goto(2f);
        AssertThat("at the end, complete but kept", _value == 10f && t.IsComplete && t.IsActive);
        // Neither passing the first loop's end nor reaching the last one was reported.
        Assert.Equal(new[] { "start" }, log);
        // Going back also takes back the finished loop, so the count is 0 again at the end.
        t.Goto(0.25f, andPlay: true);
        Assert.Equal(2.5f, _value, 4);
        Host.RunFrames(15);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(0, t.CompletedLoops);
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        var go = new GameObject("label");
        go.transform.DOLocalMove(new Vector3(10f, 0f, 0f), 1f, snapping: true).SetEase(Ease.Linear);
        // Seven frames give 10 * 7 / 60 = 1.17, written as 1. After nine the value is 1.5, written
        // as 2, so it is rounded and not cut off.
        Host.RunFrames(7);
        Assert.Equal(1f, go.transform.localPosition.x);
        Host.RunFrames(2);
        Assert.Equal(2f, go.transform.localPosition.x);
    }

    [Fact]
    public void A_custom_ease_function_shapes_the_progress()
    {
        TweenValue(8f, 1f).SetEase(t => t * t * t);
        Host.RunFrames(30);
        // Half the time cubed is 0.125, and 8 * 0.125 = 1.
        Assert.Equal(1f, _value, 4);
        // Custom names no curve by itself, so choosing it without a function throws.
        Assert.Throws<ArgumentException>(() => TweenValue(1f, 1f).SetEase(Ease.Custom));
    }

    [Fact]
    public void An_even_flash_count_ends_back_at_the_start_value()
    {
        _value = 2f;
        // Two flashes lead out to 6 at half time and back to 2. A finished tween must therefore
        // write what its ease gives at the end, which is not the end value here.
        TweenValue(6f, 1f).SetEase(Ease.Flash, 2f);
        Host.RunFrames(30);
        Assert.Equal(6f, _value, 4);
        Host.RunFrames(30);
        Assert.Equal(2f, _value);
    }
}
