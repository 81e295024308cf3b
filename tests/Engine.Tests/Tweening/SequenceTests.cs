/*
 * Checks sequences by frame number: tweens and callbacks are placed on a timeline, frames are run,
 * and the values and log are compared. MoveX tweens share the field _x, so what one leaves there
 * is what the next starts from. Note adds entries of the form frame:what to _log, which shows both
 * order and time. At 1/60 s a frame, a position of 0.5 s in a sequence is frame 30.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>Sequences stepped frame by frame: placement, callback order, loops and control.</summary>
public class SequenceTests : HostTest
{
    private float _x;
    private readonly List<string> _log = new();

    /// <summary>
    /// The start value is read when the tween starts, not here, which lets chained tweens pick up
    /// from each other.
    /// </summary>
    private Tweener<float> MoveX(float end, float duration) => Tweens.To(() => _x, v => _x = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// The frame number is read when the callback fires, since the string is built inside the
    /// returned lambda.
    /// </summary>
    private Action Note(string what) => () => _log.Add($"{Time.frameCount}:{what}");

    [Fact]
    public void Appended_tweens_of_one_value_chain_each_starting_from_where_the_last_ended()
    {
        Tweener<float> second = MoveX(3f, 0.5f);
        Sequence s = Tweens.Sequence().Append(MoveX(1f, 0.5f)).Append(second).OnComplete(Note("done"));
        Assert.Equal(1f, s.Duration);
        Host.RunFrames(15);
        Assert.Equal(0.5f, _x, 4);
        AssertThat("the second waits its turn", !second.HasStarted);
        // Frame 45 is half way through the second tween, from 1 to 3, hence 2.
        Host.RunFrames(30);
        Assert.Equal(2f, _x, 3);
        Assert.Equal(1f, second.StartValue, 4);
        Host.RunFrames(15);
        Assert.Equal(3f, _x);
        Assert.Equal(new[] { "60:done" }, _log);
        AssertThat("the sequence and what it played are gone", !s.IsActive && !second.IsActive && Tweens.ActiveCount == 0);
    }

    [Fact]
    public void Joined_inserted_intervals_and_callbacks_happen_at_their_times_in_order()
    {
        float b = 0f, c = 0f;
        // Join places b at the start of the tween appended before it, so b runs from 0 to 0.25 s.
        // The insert at 0.1 s ends at 0.2 s, and neither lengthens the sequence: 0.5 + 0.25 = 0.75
        // s.
        Sequence s = Tweens.Sequence()
            .AppendCallback(Note("begin"))
            .Append(MoveX(1f, 0.5f).OnComplete(Note("x done")))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.25f).OnComplete(Note("b done")))
            .AppendInterval(0.25f)
            .AppendCallback(Note("after the interval"))
            .Insert(0.1f, Tweens.To(() => c, v => c = v, 1f, 0.1f).OnStart(Note("c starts")).OnComplete(Note("c done")))
            .InsertCallback(0.3f, Note("at 0.3"))
            .OnComplete(Note("sequence done"));
        Assert.Equal(0.75f, s.Duration, 6);
        Host.RunFrames(60);
        // At 0.75 s both the last callback and the completion are due; the callback must come
        // first.
        Assert.Equal(new[] { "1:begin", "6:c starts", "12:c done", "15:b done", "18:at 0.3", "30:x done", "45:after the interval", "45:sequence done" }, _log);
        Assert.Equal((1f, 1f, 1f), (_x, b, c));
    }

    [Fact]
    public void Prepend_puts_a_tween_first_and_moves_the_rest_later()
    {
        float b = 0f;
        Tweener<float> x = MoveX(1f, 0.5f);
        // Each prepend pushes back what is already there: b ends up at 0.25 to 0.5 s and x at 0.5
        // to 1 s.
        Tweens.Sequence().Append(x).Prepend(Tweens.To(() => b, v => b = v, 1f, 0.25f)).PrependInterval(0.25f);
        Host.RunFrames(14);
        Assert.Equal(0f, b);
        Host.RunFrames(16);
        AssertThat("the prepended tween is done and the first has only just begun", b == 1f && _x < 0.01f);
        Host.RunFrames(30);
        Assert.Equal(1f, _x);
    }

    [Fact]
    public void Restart_loops_rewind_the_tweens_and_replay_every_callback()
    {
        float y = 0f;
        int completes = 0;
        Sequence s = Tweens.Sequence().AppendCallback(Note("start")).Append(MoveX(1f, 0.25f))
            .Append(Tweens.To(() => y, v => y = v, 1f, 0.25f).SetEase(Ease.Linear)).AppendCallback(Note("end"))
            .SetLoops(3).OnComplete(() => completes++);
        // Loops take 30 frames, so this is 5 frames into the second, a third of x's 15. y had
        // reached 1 and must have been put back to 0.
        Host.RunFrames(35);
        AssertThat($"early in the second loop x replays and y is back at its start ({_x}, {y})", MathF.Abs(_x - 1f / 3f) < 1e-3f && y == 0f);
        Host.RunFrames(55);
        Assert.Equal(new[] { "1:start", "30:end", "31:start", "60:end", "61:start", "90:end" }, _log);
        Assert.Equal((1f, 1f), (_x, y));
        Assert.Equal(1, completes);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_callback_exactly_where_an_update_ends_fires_once()
    {
        // Manual updates let the test choose the steps; 0.25 and 0.125 are exact in binary, so the
        // first step ends precisely on the callback's time.
        Tweens.Sequence().Append(MoveX(1f, 0.5f)).InsertCallback(0.25f, Note("quarter")).SetUpdate(UpdateType.Manual);
        Tweens.ManualUpdate(0.25f, 0.25f);
        Tweens.ManualUpdate(0.125f, 0.125f);
        Tweens.ManualUpdate(0.125f, 0.125f);
        // No host frame has run, so the frame number is still 0.
        Assert.Equal(new[] { "0:quarter" }, _log);
        Assert.Equal(1f, _x);
    }

    [Fact]
    public void Yoyo_loops_play_the_sequence_backwards_passing_its_callbacks_again()
    {
        Tweens.Sequence().AppendCallback(Note("start")).Append(MoveX(1f, 0.5f)).AppendCallback(Note("end"))
            .InsertCallback(0.25f, Note("middle")).SetLoops(2, LoopType.Yoyo);
        // 10 frames into the 30 of the backward leg, a third of the way down from 1.
        Host.RunFrames(40);
        Assert.Equal(2f / 3f, _x, 3);
        Host.RunFrames(20);
        Assert.Equal(0f, _x);
        // At the turn the end was just passed: it is not called twice.
        Assert.Equal(new[] { "1:start", "15:middle", "30:end", "45:middle", "60:start" }, _log);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_in_its_place()
    {
        Sequence inner = Tweens.Sequence().Append(MoveX(1f, 0.25f)).AppendCallback(Note("inner end"));
        // Delay and interval take 0.25 s each, so inner plays from frame 30 to 45 and the last
        // tween from 45 to 60.
        Tweens.Sequence().AppendInterval(0.25f).Append(inner).Append(MoveX(0f, 0.25f)).SetDelay(0.25f);
        Host.RunFrames(30);
        Assert.Equal(0f, _x);
        Host.RunFrames(15);
        Assert.Equal(1f, _x, 4);
        Host.RunFrames(15);
        Assert.Equal(0f, _x);
        Assert.Equal(new[] { "45:inner end" }, _log);
    }

    [Fact]
    public void Killing_a_sequence_stops_everything_in_it_without_completing()
    {
        int kills = 0;
        Tweener<float> x = MoveX(1f, 1f).OnComplete(Note("x done")).OnKill(() => kills++);
        Sequence s = Tweens.Sequence().Append(x).AppendCallback(Note("end")).SetId("intro").OnComplete(Note("done")).OnKill(() => kills++);
        Host.RunFrames(15);
        float reached = _x;
        // The sequence counts as one kill, though the tween in it dies too and calls its own
        // OnKill.
        Assert.Equal(1, Tweens.Kill("intro"));
        Host.RunFrames(60);
        Assert.Equal(reached, _x);
        Assert.Empty(_log);
        Assert.Equal(2, kills);
        AssertThat("both dead", !s.IsActive && !x.IsActive);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_controlled_only_through_the_sequence()
    {
        Tweener<float> x = MoveX(1f, 1f);
        Tweens.Sequence().Append(x);
        Host.RunFrames(15);
        // Both calls are refused with a logged error and not an exception, so x plays on to its
        // end at frame 60.
        x.Kill();
        x.Pause();
        Assert.True(x.IsActive);
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("control the sequence")));
        Host.RunFrames(45);
        Assert.Equal(1f, _x);
        Assert.Equal(0, Tweens.Kill(x.Id ?? "none"));
    }

    [Fact]
    public void Only_new_finite_tweens_go_into_a_sequence_and_only_before_it_starts()
    {
        Tweener<float> started = MoveX(1f, 1f);
        Host.RunFrame();
        Sequence s = Tweens.Sequence();
        // A refused Append leaves s usable: placed is added to it further down.
        Assert.Throws<ArgumentException>(() => s.Append(started));
        Assert.Throws<ArgumentException>(() => s.Append(MoveX(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(MoveX(1f, 1f).SetSpeedBased()));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        Tweener<float> placed = MoveX(1f, 1f);
        s.Append(placed);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
        // This frame starts s, which closes it to further additions.
        Host.RunFrame();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    [Fact]
    public void Complete_plays_the_rest_of_a_sequence_at_once_with_its_callbacks()
    {
        Sequence s = Tweens.Sequence().Append(MoveX(1f, 1f)).AppendCallback(Note("end")).Append(MoveX(5f, 1f)).OnComplete(Note("done"));
        Host.RunFrames(10);
        // Complete runs the remaining callbacks inside the call, so they are logged under frame
        // 10, the last one run.
        s.Complete();
        Assert.Equal(5f, _x);
        Assert.Equal(new[] { "10:end", "10:done" }, _log);
        Assert.False(s.IsActive);
    }
}
