/*
 * Pins how the battle clock turns frame time into fixed logic steps, on a host whose frame lasts
 * 0.2 s: three steps of 0.066650390625 s and a sliver more. Caller records the step and render
 * calls it gets, and its OnStep hook lets a test change the caller list in the middle of a pass.
 * The tests register callers, switch the clock on, run frames and compare the recorded calls with
 * the clock's static counters.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>The battle clock, stepped by frames of a fixed length.</summary>
public class LockStepLogicTests : GameTest
{
    private sealed class Caller : IGameCaller
    {
        public readonly List<string> Calls = new();
        public Action? OnStep;
        public void UpdateFrameDataLogic()
        {
            Calls.Add("step");
            OnStep?.Invoke();
        }

        public void UpdateRender(float frameInterpolation) => Calls.Add($"render {frameInterpolation:0.0000}");
    }

    public LockStepLogicTests() : base(new HeadlessHostOptions { FixedStep = 0.2 }) { }

    [Fact]
    public void A_frame_of_a_fifth_of_a_second_on_a_fresh_clock_runs_four_steps_then_one_render_call()
    {
        var caller = new Caller();
        LockStepLogic.AddCallUnit(caller);
        LockStepLogic.SetActivate(true);

        Host.RunFrame();

        // Steps fall due at 0, 0.06665, 0.1333 and 0.19995 s, all before 0.2, so four run. The
        // frame is then 0.00005 s past the newest one, and 0.00005 / 0.06665 gives the factor
        // 0.0007.
        Assert.Equal(new[] { "step", "step", "step", "step", "render 0.0007" }, caller.Calls);
        Assert.Equal(4, LockStepLogic.GameLogicFrame);
        // Four steps of 0.066650390625. The step length is an exact binary fraction (273 / 4096),
        // so exact equality holds.
        Assert.Equal(0.2666015625f, LockStepLogic.NextGameLogicTime);
        Assert.Equal(0.066650390625f, LockStepLogic.PreFrameLen);
        AssertThat("the factor is how far the frame is into the newest step", LockStepLogic.FrameInterpolation is > 0f and <= 1f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_callers_or_while_stopped_no_time_accumulates_and_no_step_is_counted(bool withCaller, bool active)
    {
        var caller = new Caller();
        if (withCaller) LockStepLogic.AddCallUnit(caller);
        LockStepLogic.SetActivate(active);

        Host.RunFrames(5);

        // The time itself must stay at 0, not just the step count; otherwise the first active
        // frame would have to catch up on it.
        Assert.Equal(0f, LockStepLogic.TotalsUpTime);
        Assert.Equal(0, LockStepLogic.GameLogicFrame);
        Assert.Empty(caller.Calls);
    }

    [Fact]
    public void A_reset_while_stopped_keeps_the_times_so_a_restart_continues_without_a_burst_of_steps()
    {
        var caller = new Caller();
        LockStepLogic.AddCallUnit(caller);
        LockStepLogic.SetActivate(true);
        Host.RunFrames(3);
        float total = LockStepLogic.TotalsUpTime, next = LockStepLogic.NextGameLogicTime;

        Step("the match is left: the count is reset, then the clock stops", () =>
        {
            LockStepLogic.ReSetLogicFrameCount();
            LockStepLogic.SetActivate(false);
        });
        Host.RunFrames(10);
        // The reset clears the count alone. Both times stay where they were, so their distance is
        // the same when the clock starts again.
        Assert.Equal((total, next, 0), (LockStepLogic.TotalsUpTime, LockStepLogic.NextGameLogicTime, LockStepLogic.GameLogicFrame));

        caller.Calls.Clear();
        Step("the next match switches it on", () => LockStepLogic.SetActivate(true));
        Host.RunFrame();
        // After three frames the total is 0.6 and the next step is due at 0.6665. A fourth frame
        // reaches 0.8, which covers the steps at 0.6665, 0.7332 and 0.7998.
        AssertThat("one frame of 0.2 s runs three steps, not the ten frames it was off", caller.Calls.Count(c => c == "step") == 3);
    }

    [Fact]
    public void A_caller_added_during_a_step_is_called_in_the_same_pass_and_one_removed_makes_the_next_miss_it()
    {
        var first = new Caller();
        var second = new Caller();
        var third = new Caller();
        var late = new Caller();
        LockStepLogic.AddCallUnit(first);
        LockStepLogic.AddCallUnit(second);
        LockStepLogic.AddCallUnit(third);
        bool once = true;
        // Runs at index 1 of the first step. Late is appended at index 3, then removing first
        // shifts second to 0, third to 1 and late to 2. The pass goes on at index 2, so it reaches
        // late and skips third.
        second.OnStep = () =>
        {
            if (!once) return;
            // OnStep is called in the later steps as well; without the flag, late would be added
            // again there.
            once = false;
            LockStepLogic.AddCallUnit(late);
            LockStepLogic.RemoveCallUnit(first);
        };
        LockStepLogic.SetActivate(true);

        Host.RunFrame();

        AssertThat("the late caller joined the first step already", late.Calls.Count(c => c == "step") == 4);
        AssertThat("the third caller, shifted into the second's place, missed the first step", third.Calls.Count(c => c == "step") == 3);
        AssertThat("everyone still left got the render call", second.Calls.Last().StartsWith("render", StringComparison.Ordinal) && third.Calls.Last().StartsWith("render", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_stall_runs_every_step_that_fits()
    {
        var caller = new Caller();
        LockStepLogic.AddCallUnit(caller);
        LockStepLogic.SetActivate(true);
        Host.RunFrames(10);
        // Every step due strictly before the accumulated time has run: those due at 0, 1, ... steps.
        Assert.Equal(2f, LockStepLogic.TotalsUpTime, 4);
        // With the total at about 2, 2 / 0.06665 is 30.007, which rounds up to 31 steps.
        Assert.Equal((int)Math.Ceiling(LockStepLogic.TotalsUpTime / LockStepLogic.PreFrameLen), LockStepLogic.GameLogicFrame);
    }
}
