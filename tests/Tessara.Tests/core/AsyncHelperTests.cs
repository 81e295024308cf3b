/*
 * Runs AsyncHelper.Waterfall and AsyncHelper.Parallel over small lists of callback tasks and
 * checks which frame each step falls in, what code the final receives and when the pooled list and
 * runner go back. Tasks and finals append "name@frame" texts to _events, so comparing that log
 * checks order and timing together. Passes moves the frame counter on, while a task made by Held
 * ends only when the test calls its callback out of _held. NewList takes the list and the runner
 * gives it back, so pool checks read ParkedLists once before the run and again after it.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// Callback task chains, stepped frame by frame. Frame n is timer pass n. A frame one-shot started outside a pass
/// fires in pass 2 after it; one started during pass P fires in pass P + 2. So a stepped task that completes inline
/// in pass P has its successor started in pass P + 2.
/// </summary>
public class AsyncHelperTests : FrameworkTest
{
    /// <summary>
    /// The callbacks carry plain int codes and attribute arguments must be constants, hence the
    /// casts. In the expected texts FAILED shows up as 65536 and TIMEOUT as 65538.
    /// </summary>
    private const int FAILED = (int)LocalCode.FAILED;
    private const int TIMEOUT = (int)LocalCode.TIMEOUT;
    private const int SKIP = (int)LocalCode.SKIP;
    private const int CONDITION_NOT_MET = (int)LocalCode.CONDITION_NOT_MET;

    private const string DoubleCallback = "asyncTask already callbacked before, check your tasks code,make sure that cb is called once!\n";

    private readonly List<string> _events = new();
    private readonly Dictionary<string, Action<int>> _held = new();

    /// <summary>
    /// Sizes the pool request by the task count, so up to eight tasks give a level 0 list.
    /// Ownership passes to the runner, and a test must not dispose the list itself.
    /// </summary>
    private static CapList<Action<Action<int>>?> NewList(params Action<Action<int>>?[] tasks)
    {
        CapList<Action<Action<int>>?> list = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(tasks.Length);
        list.AddRange(tasks);
        return list;
    }

    /// <summary>
    /// Turns a task count into its pool level first, so ParkedLists(0), ParkedLists(2) and
    /// ParkedLists(3) read the same count. Tests compare it with an earlier reading, since the pool
    /// may hold lists from other tests.
    /// </summary>
    private static int ParkedLists(int capacity)
    {
        int level = CapacitiblePool<CapList<Action<Action<int>>?>>.GetCapacityLevel(capacity);
        return CapacitiblePool<CapList<Action<Action<int>>?>>.ParkedCount(level);
    }

    /// <summary>Records its start frame and reports <paramref name="code"/> before it returns.</summary>
    private Action<Action<int>> Inline(string name, int code = 0) => cb =>
    {
        _events.Add($"{name}@{Time.frameCount}");
        // Comes after the record because an inline waterfall starts the next task from within this
        // call; the other way round, t2 would be logged before t1.
        cb(code);
    };

    /// <summary>Records its start frame and keeps its completion callback for the test to call.</summary>
    private Action<Action<int>> Held(string name) => cb =>
    {
        _events.Add($"{name}@{Time.frameCount}");
        _held[name] = cb;
    };

    private Action<int> Final(string name = "final") => code => _events.Add($"{name}({code})@{Time.frameCount}");

    private static int Run(bool parallel, IList<Action<Action<int>>?> tasks, Action<int>? final, bool forceAsync) =>
        parallel ? AsyncHelper.Parallel(tasks, final, forceAsync) : AsyncHelper.Waterfall(tasks, final, forceAsync);

    // ---- Waterfall ----

    [Fact]
    public void A_waterfall_while_playing_starts_each_task_one_frame_step_after_the_previous_completed()
    {
        Assert.True(Application.isPlaying);
        Assert.Equal(0, AsyncHelper.Waterfall(NewList(Inline("t1"), Inline("t2"), Inline("t3")), Final()));
        Assert.Empty(_events);
        Passes(12);
        // The first step starts outside a pass at frame 0 and fires in pass 2. Each later step
        // starts inside the pass of the task before it, so the rest land on 4, 6 and 8.
        Assert.Equal(new[] { "t1@2", "t2@4", "t3@6", "final(0)@8" }, _events);
    }

    [Fact]
    public void A_waterfall_steps_from_each_completion_when_tasks_complete_later()
    {
        AsyncHelper.Waterfall(NewList(Held("t1"), Held("t2"), Held("t3")), Final(), true);
        Passes(5);
        // Completions arrive between frames, so each next step fires two frames on.
        _held["t1"](0);
        Passes(2);
        _held["t2"](0);
        Passes(5);
        Assert.Equal(new[] { "t1@2", "t2@7", "t3@9" }, _events);
        _held["t3"](0);
        Passes(4);
        Assert.Equal(new[] { "t1@2", "t2@7", "t3@9", "final(0)@14" }, _events);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// t2 ends with the code in pass 4, so the step that would have started t3 runs the final in
    /// pass 6 instead, with the code unchanged.
    /// </summary>
    [Theory]
    [InlineData(TIMEOUT)]
    [InlineData(SKIP)]
    [InlineData(FAILED)]
    [InlineData(CONDITION_NOT_MET)]
    public void A_waterfall_stops_at_the_first_non_zero_code_and_the_tasks_behind_it_never_start(int code)
    {
        CapList<Action<Action<int>>?> list = NewList(Inline("t1"), Inline("t2", code), Inline("t3"));
        int parked = ParkedLists(3);
        AsyncHelper.Waterfall(list, Final(), true);
        Passes(12);
        Assert.Equal(new[] { "t1@2", "t2@4", $"final({code})@6" }, _events);
        // The list still goes back to its pool although its last entry never ran.
        Assert.Equal(parked + 1, ParkedLists(3));
    }

    /// <summary>
    /// A null forceAsync means the argument is left out and the play state decides. The last two
    /// rows set the two against each other: playing with false runs inline, not playing with true
    /// is stepped, so the explicit value wins.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Waterfall_steps_over_frames_or_runs_inline_as_the_play_state_or_the_explicit_choice_says(bool playing, bool? forceAsync, bool stepped)
    {
        World.IsPlaying = playing;
        CapList<Action<Action<int>>?> list = NewList(Inline("t1"), Inline("t2"));
        if (forceAsync is bool f) AsyncHelper.Waterfall(list, Final(), f);
        else AsyncHelper.Waterfall(list, Final());
        if (!stepped)
        {
            Assert.Equal(new[] { "t1@0", "t2@0", "final(0)@0" }, _events);
            return;
        }
        Assert.Empty(_events);
        Passes(8);
        Assert.Equal(new[] { "t1@2", "t2@4", "final(0)@6" }, _events);
    }

    // ---- Parallel ----

    [Fact]
    public void A_stepped_parallel_starts_one_task_per_frame_and_reports_one_frame_step_after_the_last_completion()
    {
        Assert.Equal(0, AsyncHelper.Parallel(NewList(Inline("t1"), Inline("t2"), Inline("t3")), Final(), true));
        Assert.Empty(_events);
        Passes(10);
        // t3 completes inline in pass 4; the final is a frame step (two passes) later.
        Assert.Equal(new[] { "t1@2", "t2@3", "t3@4", "final(0)@6" }, _events);
    }

    [Fact]
    public void An_inline_parallel_starts_every_task_within_the_call_and_still_reports_a_frame_step_later()
    {
        AsyncHelper.Parallel(NewList(Inline("t1"), Inline("t2", FAILED), Inline("t3")), Final(), false);
        // A failing task does not stop the others from starting.
        Assert.Equal(new[] { "t1@0", "t2@0", "t3@0" }, _events);
        Passes(4);
        // The final goes through a frame step even with forceAsync false: started at frame 0, it
        // fires in pass 2. It carries FAILED from t2, since the later 0 from t3 does not overwrite
        // a failure.
        Assert.Equal(new[] { "t1@0", "t2@0", "t3@0", "final(65536)@2" }, _events);
    }

    /// <summary>
    /// In the second row task 2 ends with TIMEOUT, then task 0 with FAILED, then task 1 with 0.
    /// FAILED replaces TIMEOUT, the 0 changes nothing, and the final gets FAILED. Task position in
    /// the list plays no part.
    /// </summary>
    [Theory]
    // Completion i completes task order[i] with codes[i].
    [InlineData(new[] { 0, 1, 2 }, new[] { 0, FAILED, TIMEOUT }, TIMEOUT)]
    [InlineData(new[] { 2, 0, 1 }, new[] { TIMEOUT, FAILED, 0 }, FAILED)]
    [InlineData(new[] { 1, 2, 0 }, new[] { SKIP, 0, 0 }, SKIP)]
    [InlineData(new[] { 1, 2, 0 }, new[] { 0, 0, 0 }, 0)]
    public void A_parallel_waits_for_every_task_and_reports_the_last_non_zero_code_in_completion_order(int[] order, int[] codes, int expected)
    {
        AsyncHelper.Parallel(NewList(Held("t0"), Held("t1"), Held("t2")), Final(), true);
        Passes(5);
        Assert.Equal(new[] { "t0@2", "t1@3", "t2@4" }, _events);
        for (int i = 0; i < 2; i++)
        {
            _held[$"t{order[i]}"](codes[i]);
            Passes(3);
        }
        Assert.Equal(3, _events.Count);
        _held[$"t{order[2]}"](codes[2]);
        Passes(4);
        Assert.Equal($"final({expected})@{5 + 3 + 3 + 2}", _events[^1]);
        Assert.Equal(4, _events.Count);
        Assert.Empty(Log.Errors);
    }

    // ---- Both runners ----

    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 2)]
    public void An_empty_list_reports_success_and_goes_back_to_its_pool(bool parallel, bool forceAsync, int finalFrame)
    {
        CapList<Action<Action<int>>?> list = NewList();
        int parked = ParkedLists(0);
        Assert.Equal(0, Run(parallel, list, Final(), forceAsync));
        Passes(4);
        // An empty inline waterfall calls the final within the call, at frame 0. The parallel
        // runner takes its frame step whatever forceAsync says, so both of its rows expect frame
        // 2.
        Assert.Equal(new[] { $"final(0)@{finalFrame}" }, _events);
        Assert.Equal(parked + 1, ParkedLists(0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_null_task_counts_as_a_failed_task(bool parallel)
    {
        Run(parallel, NewList(Inline("t1"), null, Inline("t3")), Final(), true);
        Passes(10);
        // The null entry still uses up its turn. In parallel it stands for frame 3 and t3 starts
        // in 4; in a waterfall it fails in pass 4, t3 is skipped and the final follows two passes
        // later.
        string[] expected = parallel
            ? new[] { "t1@2", "t3@4", "final(65536)@6" }
            : new[] { "t1@2", "final(65536)@6" };
        Assert.Equal(expected, _events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_null_final_runs_the_chain_and_still_returns_the_list(bool parallel)
    {
        CapList<Action<Action<int>>?> list = NewList(Inline("t1"), Inline("t2"));
        int parked = ParkedLists(2);
        Run(parallel, list, null, true);
        Passes(10);
        Assert.Equal(parallel ? new[] { "t1@2", "t2@3" } : new[] { "t1@2", "t2@4" }, _events);
        Assert.Equal(parked + 1, ParkedLists(2));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_runner_clears_each_entry_as_it_starts_it_and_returns_the_list_before_the_final_runs(bool parallel)
    {
        CapList<Action<Action<int>>?> list = NewList();
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Each closure needs its own copy: the for variable is shared, and by the time the
            // tasks run it would read 3 for all of them.
            int index = i;
            list.Add(cb =>
            {
                // For the last task index + 1 equals list.Count, so the bounds test fails first
                // and the text says "kept" without reading past the end.
                seen.Add($"t{index}: own entry {(list[index] is null ? "cleared" : "kept")}, next {(index + 1 < list.Count && list[index + 1] is null ? "cleared" : "kept")}");
                cb(0);
            });
        }
        int parked = ParkedLists(3);
        Run(parallel, list, code =>
        {
            // Parked 1 and count 0 mean that the list is already back in the pool and emptied when
            // the final runs, so a final cannot read its tasks from it.
            seen.Add($"final({code}) parked {ParkedLists(3) - parked} count {list.Count}");
        }, true);
        Passes(10);
        Assert.Equal(new[]
        {
            "t0: own entry cleared, next kept",
            "t1: own entry cleared, next kept",
            "t2: own entry cleared, next kept",
            "final(0) parked 1 count 0",
        }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_final_may_start_a_new_chain_which_reuses_the_runner(bool parallel)
    {
        Stack<AsyncHelper.TaskerBase> stack = AsyncHelper.TaskerBase.CachePool[parallel ? typeof(AsyncHelper.Paralleler) : typeof(AsyncHelper.Waterfaller)];
        AsyncHelper.TaskerBase? freed = null;
        // Both counts start at -1 so that a first final that never runs is caught: the check below
        // would then compare -2 with -1.
        int freeRunners = -1;
        int freeAfterRestart = -1;
        Run(parallel, NewList(Inline("a1"), Inline("a2")), code =>
        {
            _events.Add($"first({code})@{Time.frameCount}");
            // The runner is back on its stack before its final runs, so the new chain takes it again.
            freed = stack.Peek();
            freeRunners = stack.Count;
            Run(parallel, NewList(Inline("b1"), Inline("b2", TIMEOUT)), Final("second"), true);
            freeAfterRestart = stack.Count;
        }, true);
        Passes(14);
        // The first final runs inside a pass, so the new chain's first task comes two passes
        // later: b1 at 5 + 2 = 7 in parallel, and at 6 + 2 = 8 in a waterfall.
        string[] expected = parallel
            ? new[] { "a1@2", "a2@3", "first(0)@5", "b1@7", "b2@8", "second(65538)@10" }
            : new[] { "a1@2", "a2@4", "first(0)@6", "b1@8", "b2@10", "second(65538)@12" };
        Assert.Equal(expected, _events);
        Assert.Equal(freeRunners - 1, freeAfterRestart);
        Assert.Same(freed, stack.Peek());
        Assert.Equal(freeRunners, stack.Count);
    }

    // ---- Completion taken once ----

    [Fact]
    public void A_second_call_of_a_task_callback_is_logged_with_the_call_stack_and_ignored()
    {
        Action<int>? kept = null;
        AsyncHelper.Waterfall(NewList(cb =>
        {
            _events.Add($"t1@{Time.frameCount}");
            kept = cb;
            cb(0);
            // Must have no effect. If this TIMEOUT were taken, the waterfall would stop before t2.
            cb(TIMEOUT);
        }, Inline("t2")), Final(), true);
        Passes(3);
        // Once more while the holder sits in its pool, before the next task takes it.
        kept!(FAILED);
        Passes(5);
        Assert.Equal(new[] { "t1@2", "t2@4", "final(0)@6" }, _events);
        Assert.Equal(2, Log.Errors.Count);
        Assert.All(Log.Errors, e =>
        {
            Assert.StartsWith(DoubleCallback, e);
            // The stack text names the code that made the extra call.
            Assert.Contains(nameof(AsyncHelperTests), e[DoubleCallback.Length..]);
        });
    }

    [Fact]
    public void A_late_duplicate_from_a_finished_task_is_never_credited_to_the_task_that_reuses_its_holder()
    {
        int freeAfterFirst = -1;
        int freeDuringSecond = -1;
        AsyncHelper.Waterfall(NewList(cb =>
        {
            _events.Add($"t1@{Time.frameCount}");
            _held["t1"] = cb;
            cb(0);
            // Read after cb(0), when the holder has already gone back, so the count includes it.
            // The reading in t2 is then lower by one if t2 took a holder from the pool.
            freeAfterFirst = AsyncTaskHolder.FreeCount;
        }, cb =>
        {
            _events.Add($"t2@{Time.frameCount}");
            _held["t2"] = cb;
            freeDuringSecond = AsyncTaskHolder.FreeCount;
        }), Final(), true);
        Passes(5);
        Assert.Equal(new[] { "t1@2", "t2@4" }, _events);
        // Holders are pooled last-in first-out, so task 2 runs in the holder task 1 just gave back.
        Assert.Equal(freeAfterFirst - 1, freeDuringSecond);

        // The holder is now serving t2, so the stale callback must be told apart from the live
        // one. If it were accepted, the chain would end with TIMEOUT although t2 is still running.
        _held["t1"](TIMEOUT);
        Passes(5);
        Assert.Equal(new[] { "t1@2", "t2@4" }, _events);
        Assert.Single(Log.Errors);
        Assert.StartsWith(DoubleCallback, Log.Errors[0]);

        _held["t2"](0);
        Passes(4);
        Assert.Equal(new[] { "t1@2", "t2@4", "final(0)@12" }, _events);

        // After the final, both callbacks are spent.
        _held["t2"](FAILED);
        _held["t1"](FAILED);
        Passes(4);
        Assert.Equal(3, _events.Count);
        Assert.Equal(3, Log.Errors.Count);
    }

    // ---- Task failures ----

    [Fact]
    public void A_task_that_throws_inline_escapes_to_the_caller()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            AsyncHelper.Waterfall(NewList(Inline("t1"), _ => throw new InvalidOperationException("task broke"), Inline("t3")), Final(), false));
        Assert.Equal("task broke", e.Message);
        // t2 was started from inside t1's callback, so its exception unwinds through t1 into the
        // Waterfall call. Neither t3 nor the final is reached.
        Assert.Equal(new[] { "t1@0" }, _events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stepped_task_that_throws_is_logged_by_the_timer_and_stalls_its_chain(bool parallel)
    {
        Run(parallel, NewList(_ => throw new InvalidOperationException("task broke"), Inline("t2")), Final(), true);
        Passes(12);
        // In a parallel run the other task still starts, but the final waits for the broken one for ever.
        Assert.Equal(parallel ? new[] { "t2@3" } : Array.Empty<string>(), _events);
        string error = Assert.Single(Log.Errors);
        Assert.StartsWith("计时器回调异常", error);
        Assert.Contains("task broke", error);
    }
}
