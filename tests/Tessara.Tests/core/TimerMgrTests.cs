/*
 * Checks in which pass TimerMgr makes its start, step and end calls, and how cancelling, locking,
 * pausing and pooling affect them. Record builds callbacks that log a label with the current frame
 * number, and tests drive the host with Pass or Passes and compare the log with the exact passes
 * expected. With frames fixed at 0.25 s, time delays translate directly into pass counts. A second
 * class checks that running and restarting tickers allocates nothing once warm.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.core;

public class TimerMgrTests : FrameworkTest
{
    // Quarter-second frames keep every remaining time exact in binary, so "ran out in pass k" is unambiguous.
    public TimerMgrTests() : base(new HeadlessHostOptions { FixedStep = 0.25 })
    {
        // The service is built, and hooked to the frame, on first use.
        _ = TimerMgr.TickerList;
    }

    private readonly List<string> _calls = new();

    /// <summary>
    /// The frame number is read when the callback fires, not when it is made, so "cb@2" means that
    /// it ran in pass 2.
    /// </summary>
    private Action<TickInfoBase> Record(string what) => _ => _calls.Add($"{what}@{Time.frameCount}");

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void A_frame_one_shot_fires_in_pass_max_delay_1_plus_1(int delay, int expectedPass)
    {
        TimerMgr.StartFrameTick(delay, Record("cb"));
        // The two passes beyond the expected one would expose a second firing.
        Passes(expectedPass + 2);
        Assert.Equal(new[] { $"cb@{expectedPass}" }, _calls);
    }

    [Fact]
    public void A_time_one_shot_fires_two_passes_after_the_pass_its_delay_ran_out_in()
    {
        // 0.5 s at 0.25 s a pass runs out in pass 2.
        TimerMgr.StartTimeTick(0.5f, Record("cb"));
        Passes(6);
        Assert.Equal(new[] { "cb@4" }, _calls);
    }

    [Fact]
    public void A_countdown_makes_one_start_call_then_one_step_call_per_interval_then_ends_a_pass_later()
    {
        // An interval of 0.5 s is two passes, so the steps fall in 3, 5 and 7. The count of 3
        // covers the steps only, not the start call, and the end call follows in pass 8.
        TimerMgr.StartTimeTick(0f, Record("start"), Record("step"), Record("end"), 3, 0.5f, false, false);
        Passes(10);
        Assert.Equal(new[] { "start@1", "step@3", "step@5", "step@7", "end@8" }, _calls);
    }

    [Fact]
    public void A_frame_ticker_counts_its_start_call_among_its_calls()
    {
        // Here the count of 3 includes the start call, leaving two steps at passes 3 and 5. A time
        // ticker with the same count would make three steps.
        TimerMgr.StartFrameTick(1, Record("start"), Record("step"), Record("end"), 3, 2, false);
        Passes(8);
        Assert.Equal(new[] { "start@1", "step@3", "step@5", "end@6" }, _calls);
    }

    [Fact]
    public void Frame_intervals_0_and_1_both_mean_every_pass()
    {
        // The first call is due in pass 1 but has no callback, so the log begins at pass 2. Both
        // tickers then step in each pass, in the order they were started.
        TimerMgr.StartFrameTick(1, null, Record("a"), null, 4, 0, false);
        TimerMgr.StartFrameTick(1, null, Record("b"), null, 4, 1, false);
        Passes(4);
        Assert.Equal(new[] { "a@2", "b@2", "a@3", "b@3", "a@4", "b@4" }, _calls);
    }

    [Fact]
    public void A_time_interval_of_zero_fires_on_every_pass_after_the_first_call()
    {
        TimerMgr.StartTimeTick(0f, Record("start"), Record("step"), null, 3, 0f, false, false);
        Passes(5);
        Assert.Equal(new[] { "start@1", "step@2", "step@3", "step@4" }, _calls);
    }

    [Fact]
    public void A_ticker_started_by_a_callback_is_first_seen_by_the_next_pass()
    {
        TimerMgr.StartFrameTick(0, _ => TimerMgr.StartFrameTick(0, Record("inner-start"), null, null, 1, 0, false), null, null, 1, 0, false);
        Passes(3);
        // Made during pass 1; had that pass walked it, its zero delay would have fired there.
        Assert.Equal(new[] { "inner-start@2" }, _calls);
    }

    [Fact]
    public void A_locked_ticker_refuses_cancel_pause_and_resume_and_keeps_firing_past_its_count_until_unlocked()
    {
        // The last argument locks the ticker. Its count is 1, so unlocked it would end after
        // step@2.
        TickInfoBase t = TimerMgr.StartTimeTick(0f, Record("start"), Record("step"), Record("end"), 1, 0.25f, false, true);
        long id = t.TickId;
        Assert.False(TimerMgr.CancelTicker(id, true));
        TimerMgr.PauseTicker(id);
        Assert.False(t.IsPause);
        Passes(4);
        Assert.Equal(new[] { "start@1", "step@2", "step@3", "step@4" }, _calls);
        TimerMgr.UnlockTicker(id);
        // The count was used up long ago, so the first pass after unlocking makes the end call and
        // removes the ticker.
        Pass();
        Assert.Equal("end@5", _calls[^1]);
        Assert.Null(TimerMgr.GetTicker(id));
    }

    [Fact]
    public void Cancelling_itself_without_the_end_call_is_recycled_in_the_next_pass()
    {
        long id = 0;
        TickInfoBase t = TimerMgr.StartFrameTick(0, r =>
        {
            _calls.Add("start");
            Assert.True(TimerMgr.CancelTicker(r.TickId, false));
            Assert.Null(TimerMgr.GetTicker(r.TickId));
        }, null, Record("end"), 5, 0, false);
        id = t.TickId;
        Pass();
        // Cancelling hides the ticker from GetTicker at once, but the record keeps its id until
        // the next pass recycles it and sets the id to 0.
        Assert.Equal(id, t.TickId);
        Pass();
        Assert.Equal(new[] { "start" }, _calls);
        Assert.Equal(0, t.TickId);
        Assert.DoesNotContain(t, TimerMgr.TickerList);
    }

    [Fact]
    public void A_cancelled_paused_ticker_still_gets_its_end_call()
    {
        // A delay of 10 s is 40 passes, so an end call in pass 2 can only come from the
        // cancellation.
        TickInfoBase t = TimerMgr.StartTimeTick(10f, Record("end"));
        TimerMgr.PauseTicker(t.TickId);
        Pass();
        Assert.True(TimerMgr.CancelTicker(t.TickId, true));
        Pass();
        Assert.Equal(new[] { "end@2" }, _calls);
    }

    [Fact]
    public void Count_zero_ends_in_the_first_pass_with_only_the_end_call()
    {
        // With no calls to make, even the start callback is skipped although the delay is already
        // over.
        TimerMgr.StartTimeTick(0f, Record("start"), Record("step"), Record("end"), 0, 0f, false, false);
        Passes(3);
        Assert.Equal(new[] { "end@1" }, _calls);
    }

    [Fact]
    public void Game_time_tickers_freeze_at_time_scale_zero_and_real_time_tickers_go_on()
    {
        Time.timeScale = 0f;
        TimerMgr.StartTimeTick(0.5f, Record("game"), isRealTime: false);
        TimerMgr.StartTimeTick(0.5f, Record("real"), isRealTime: true);
        Passes(20);
        // The first pass measures real time from the service's creation, so the real ticker runs out in pass 2.
        Assert.Equal(new[] { "real@4" }, _calls);
    }

    [Fact]
    public void After_a_long_background_pause_a_real_time_ticker_fires_at_most_once_and_restarts_its_interval()
    {
        // The interval of 1 s is much shorter than the 30 s pause below, so a ticker that caught
        // up on missed time would fire many times.
        TickInfoBase t = TimerMgr.StartTimeTick(0f, null, Record("step"), null, 100, 1f, true, false);
        Passes(2);
        World.SetPaused(true);
        Pass();
        Host.Clock.Advance(30.0);
        World.SetPaused(false);
        _calls.Clear();
        Pass();
        Assert.Single(_calls);
        // The remaining time is a full interval again, with none of the pause deducted from it.
        Assert.Equal(1f, ((TimeTickInfo)t).CurrentRemainingTime);
        Assert.Equal(0f, TimerMgr.LossFocusSecond);
    }

    [Fact]
    public void The_pause_time_stays_until_a_pass_that_has_tickers()
    {
        Pass();
        World.SetPaused(true);
        Pass();
        Host.Clock.Advance(3.0);
        World.SetPaused(false);
        Pass();
        // Nothing is running, so the pause time is not used up and remains for the first ticker
        // that appears.
        Assert.True(TimerMgr.LossFocusSecond >= 3f);
        Pass();
        Assert.True(TimerMgr.LossFocusSecond >= 3f);
        TimerMgr.StartFrameTick(5, null);
        Pass();
        Assert.Equal(0f, TimerMgr.LossFocusSecond);
    }

    [Fact]
    public void Cancel_all_spares_locked_tickers_and_drops_every_other_end_call()
    {
        TimerMgr.StartTimeTick(5f, Record("plain"));
        // The count is 1, so without the lock this ticker would be gone by the end of the three
        // passes.
        TickInfoBase locked = TimerMgr.StartTimeTick(0f, null, Record("locked-step"), Record("locked-end"), 1, 0.25f, false, true);
        TimerMgr.CancelAllTicker();
        Passes(3);
        Assert.DoesNotContain(_calls, c => c.StartsWith("plain", StringComparison.Ordinal));
        Assert.Contains(_calls, c => c.StartsWith("locked-step", StringComparison.Ordinal));
        Assert.NotNull(TimerMgr.GetTicker(locked.TickId));
    }

    [Fact]
    public void Fps_is_first_set_in_the_first_pass_more_than_half_a_second_after_creation()
    {
        TimerMgr.StartFrameTick(100, null);
        // Two passes make exactly 0.5 s, which is not yet more than half a second. The third
        // reaches 0.75 s, giving 3 / 0.75 = 4 frames a second.
        Passes(2);
        Assert.Equal(0f, TimerMgr.Fps);
        Pass();
        Assert.Equal(3f / 0.75f, TimerMgr.Fps, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_the_ticker_and_the_pass_goes_on()
    {
        ULogger.LogLv = ULogger.LogLevel.ERROR;
        TimerMgr.StartFrameTick(0, _ => throw new InvalidOperationException("bad tick"));
        TimerMgr.StartFrameTick(0, Record("next"));
        Passes(2);
        // Both tickers are due in pass 2, and the second must still fire in that same pass after
        // the first has thrown.
        Assert.Equal(new[] { "next@2" }, _calls);
        // The Chinese texts announce a timer callback exception with the timer's details, then the
        // callback's details and the exception itself.
        string error = Assert.Single(Log.Errors, e => e.StartsWith("计时器回调异常,计时器信息:", StringComparison.Ordinal));
        Assert.Contains("\n回调函数信息:", error);
        Assert.Contains("\n异常内容:\n", error);
        Assert.Contains("bad tick", error);
        Assert.Contains("\"TickId\"", error);
    }

    [Fact]
    public void Ids_count_up_from_the_smallest_value_and_records_come_back_from_their_pool()
    {
        TickInfoBase a = TimerMgr.StartFrameTick(0, null);
        TickInfoBase b = TimerMgr.StartFrameTick(0, null);
        Assert.Equal(long.MinValue + 1, a.TickId);
        Assert.Equal(long.MinValue + 2, b.TickId);
        Passes(2);
        // After two passes both one-shots have fired and their records are back in the pool. The
        // reused record gets a new id, so an id kept from its earlier use does not match it.
        TickInfoBase c = TimerMgr.StartFrameTick(0, null);
        Assert.True(ReferenceEquals(c, a) || ReferenceEquals(c, b));
        Assert.Equal(long.MinValue + 3, c.TickId);
    }

    [Fact]
    public void The_frame_figures_change_once_per_engine_frame()
    {
        Pass();
        Pass();
        Assert.Equal(0.25f, TimerMgr.PreFrameCoast);
        Assert.Equal(Time.frameCount, TimerMgr.FrameCount);
        // A further update within the same engine frame must not measure the frame again.
        TimerMgr.Updating();
        Assert.Equal(0.25f, TimerMgr.PreFrameCoast);
    }
}

public class TimerAllocationTests : FrameworkTest
{
    [Fact]
    public void A_warm_pass_over_ten_thousand_running_tickers_allocates_nothing()
    {
        // Delays this long keep all ten thousand tickers waiting throughout, so the measurement
        // covers the walk over them and no callbacks or recycling.
        for (int i = 0; i < 5000; i++) TimerMgr.StartTimeTick(1000f, null);
        for (int i = 0; i < 5000; i++) TimerMgr.StartFrameTick(100000, null);
        Passes(30);
        Assert.Equal(0, Allocations.Of(() => Passes(120)));
    }

    [Fact]
    public void Starting_and_ending_tickers_allocates_nothing_once_the_record_pools_are_warm()
    {
        // The static lambda captures nothing, so the delegate itself adds no allocation to the
        // measured part.
        Action<TickInfoBase> cb = static _ => { };
        for (int i = 0; i < 100; i++) TimerMgr.StartFrameTick(0, cb);
        // A zero-delay one-shot fires in pass 2, so three passes are enough to return all 100
        // records to the pool.
        Passes(3);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int round = 0; round < 50; round++)
            {
                for (int i = 0; i < 100; i++) TimerMgr.StartFrameTick(0, cb);
                // Two passes finish each batch, so the 5000 starts can be served by the 100 pooled
                // records. Running fewer would let batches overlap and make the pool grow.
                Passes(2);
            }
        }));
    }
}
