using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// Worker threads and their main-thread result pump. Frames are stepped as fast as they run; a worker needs real
/// time, so waits on it spin many frames. Worker-side order is held with gates that only the worker waits on, so
/// these hosts let the threads run free instead of waiting for them at each frame's end.
/// </summary>
public class WorkerThreadTests : FrameworkTest
{
    public WorkerThreadTests() : base(new HeadlessHostOptions { SettleBackgroundWork = false }) { }

    /// <summary>
    /// Finish callbacks receive plain int codes, so the enum values are cast once here for
    /// comparison.
    /// </summary>
    private const int FAILED = (int)LocalCode.FAILED;
    private const int EXCEPTION_IN_THREAD = (int)LocalCode.EXCEPTION_IN_THREAD;

    // Frames are cheap; this bounds a wait on a worker at several seconds of real time.
    private const int WorkerFrames = 2_000_000;

    /// <summary>
    /// Every worker has to be registered here through NewWorker, because Dispose stops and joins
    /// only what this list holds.
    /// </summary>
    private readonly List<WorkerThread> _workers = new();
    private readonly List<ManualResetEventSlim> _gates = new();
    /// <summary>
    /// Appended to without a lock, which relies on callbacks arriving on the main thread; the " off
    /// main" suffix exposes one that does not.
    /// </summary>
    private readonly List<string> _delivered = new();

    private WorkerThread NewWorker(int keepFrameCount = 30)
    {
        var w = new WorkerThread(keepFrameCount, 8, ThreadPriority.Lowest);
        _workers.Add(w);
        return w;
    }

    /// <summary>
    /// Gates start shut. A task waiting on one stays blocked until the test sets it, a stop
    /// interrupts it, or Dispose opens it.
    /// </summary>
    private ManualResetEventSlim NewGate()
    {
        var g = new ManualResetEventSlim(false);
        _gates.Add(g);
        return g;
    }

    private void WaitFrames(Func<bool> condition, string because) => Host.RunUntil(condition, WorkerFrames, because);

    /// <summary>A finish callback that records its name, code, frame and whether it ran on the main thread.</summary>
    private Action<int> Deliver(string name, int mainThread) => code =>
        _delivered.Add($"{name}({code})@{Time.frameCount}{(Environment.CurrentManagedThreadId == mainThread ? "" : " off main")}");

    public override void Dispose()
    {
        // The order matters: stopping first keeps queued tasks from starting once the gates open,
        // and joining last gives blocked tasks their chance to finish. The finally block tears the
        // host down even when a join fails its assertion.
        try
        {
            foreach (WorkerThread w in _workers) w.Stop();
            // A task the stop could not interrupt runs out once its gate opens.
            foreach (ManualResetEventSlim g in _gates) g.Set();
            foreach (WorkerThread w in _workers) Assert.True(w.Thread.Join(TimeSpan.FromSeconds(10)), "a stopped worker thread did not end");
        }
        finally
        {
            base.Dispose();
        }
    }

    [Fact]
    public void Tasks_run_on_the_worker_and_a_slow_first_result_holds_back_the_later_ones()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        Assert.True(w.Thread.IsBackground);
        ManualResetEventSlim gate = NewGate();
        // Set by the worker and only polled by the test, so it needs no registration as a gate:
        // nothing can block on it.
        var started = new ManualResetEventSlim(false);
        var taskThreads = new List<int>();
        w.Work(() =>
        {
            // Locked because the worker writes this list while the test thread reads it later.
            lock (taskThreads) taskThreads.Add(Environment.CurrentManagedThreadId);
            started.Set();
            gate.Wait();
            return 11;
        }, Deliver("a", main));
        w.Work(() =>
        {
            lock (taskThreads) taskThreads.Add(Environment.CurrentManagedThreadId);
            return 22;
        }, Deliver("b", main));
        Assert.True(w.IsPumping);

        WaitFrames(() => started.IsSet, "the first task to start");
        // Thirty frames pass with the first task blocked. Both tasks share one thread, so the
        // second cannot have run yet either, and nothing may be delivered.
        Passes(30);
        Assert.Empty(_delivered);

        gate.Set();
        WaitFrames(() => _delivered.Count == 2, "both results");
        Assert.Equal(new[] { "a(11)", "b(22)" }, _delivered.Select(d => d[..d.IndexOf('@')]));
        Assert.DoesNotContain(_delivered, d => d.EndsWith(" off main", StringComparison.Ordinal));
        lock (taskThreads)
        {
            Assert.Equal(new[] { w.Thread.ManagedThreadId, w.Thread.ManagedThreadId }, taskThreads);
        }
        Assert.NotEqual(main, w.Thread.ManagedThreadId);
    }

    [Fact]
    public void A_result_that_finishes_before_an_earlier_one_waits_for_it_and_both_come_in_one_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        // The operations are built and finished by hand on the test thread and never given to the
        // worker, so their finishing order is exact and the frame numbers can be asserted.
        var first = new WorkerThread.ThreadOperation(Deliver("first", main));
        var second = new WorkerThread.ThreadOperation(Deliver("second", main));
        w.CoOpers.Enqueue(first);
        w.CoOpers.Enqueue(second);
        CoroutineManager.Instance.StartCoroutine(w.CheckTask());

        // Finishing the second while the first is still pending must not let it overtake: the pump
        // looks at the head of the queue.
        second.Finish(7, null);
        Passes(5);
        Assert.Empty(_delivered);

        first.Finish(5, null);
        Pass();
        // Five passes and then one more put the delivery in frame 6. Both results carry the same
        // number, so the pump drains every finished head in one frame instead of one per frame.
        Assert.Equal(new[] { "first(5)@6", "second(7)@6" }, _delivered);
    }

    [Fact]
    public void Results_already_finished_when_the_pump_starts_are_delivered_together_in_its_first_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        // Queued without a pump: the worker runs them, but nothing may reach the main thread yet.
        w.PushOneTask(() => 1, Deliver("one", main));
        w.PushOneTask(() => 2, Deliver("two", main));
        WaitFrames(() => w.CoOpers.All(op => !op.keepWaiting), "both tasks to finish");
        Assert.Empty(_delivered);
        Assert.False(w.IsPumping);

        ManualResetEventSlim gate = NewGate();
        // Work starts the pump. The gate keeps this third task pending, so the first pumped frame
        // can deliver exactly the two finished results and then has to stop at it.
        w.Work(() => { gate.Wait(); return 3; }, Deliver("three", main));
        int startFrame = Time.frameCount;
        Pass();
        // The frame is startFrame + 1, which shows that Work itself delivers nothing: results wait
        // for the pump's next frame.
        Assert.Equal(new[] { $"one(1)@{startFrame + 1}", $"two(2)@{startFrame + 1}" }, _delivered);

        gate.Set();
        WaitFrames(() => _delivered.Count == 3, "the third result");
        Assert.StartsWith("three(3)@", _delivered[2]);
    }

    [Fact]
    public void A_throwing_task_is_logged_before_its_callback_gets_EXCEPTION_IN_THREAD_and_the_worker_goes_on()
    {
        WorkerThread w = NewWorker();
        var codes = new List<int>();
        // Starts at -1 so that a callback that never ran differs from one that ran with an empty
        // log. The expected 1 proves the error was logged before the callback.
        int errorsAtCallback = -1;
        w.Work(() => throw new InvalidOperationException("table 7 is broken"), code =>
        {
            codes.Add(code);
            errorsAtCallback = Log.Errors.Count;
        });
        w.Work(() => 42, codes.Add);
        WaitFrames(() => codes.Count == 2, "both results");

        Assert.Equal(new[] { EXCEPTION_IN_THREAD, 42 }, codes);
        Assert.Equal(1, errorsAtCallback);
        string error = Assert.Single(Log.Errors);
        Assert.StartsWith("System.InvalidOperationException output:\ntable 7 is broken\n", error);
        // The dump carries the worker-side stack of the failure.
        Assert.Contains(nameof(WorkerThreadTests), error);
    }

    [Fact]
    public void A_finish_callback_that_throws_is_logged_and_the_next_results_are_still_delivered()
    {
        WorkerThread w = NewWorker();
        var codes = new List<int>();
        int ranWithoutCallback = 0;
        // Three cases in a row: a callback that throws, no callback at all, and a normal one. The
        // last can only arrive if the pump survived the first two.
        w.Work(() => 1, _ => throw new InvalidOperationException("callback broke"));
        // With no callback to observe, a flag set on the worker shows that the task ran;
        // Interlocked and Volatile make the write visible to the test thread.
        w.Work(() => { Interlocked.Exchange(ref ranWithoutCallback, 1); return 2; }, null);
        w.Work(() => 3, codes.Add);
        WaitFrames(() => codes.Count == 1, "the last result");

        Assert.Equal(new[] { 3 }, codes);
        Assert.Equal(1, Volatile.Read(ref ranWithoutCallback));
        string error = Assert.Single(Log.Errors);
        Assert.StartsWith("System.InvalidOperationException output:\ncallback broke\n", error);
        Assert.True(w.IsPumping);
    }

    /// <summary>
    /// Counts of zero or below fall back to 30, as the last two rows and the KeepFrameCount check
    /// show.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(30, 30)]
    [InlineData(0, 30)]
    [InlineData(-4, 30)]
    public void The_pump_ends_after_exactly_its_idle_frames_and_a_later_Work_starts_a_new_one(int keepFrameCount, int idleFrames)
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker(keepFrameCount);
        Assert.Equal(idleFrames, w.KeepFrameCount);
        w.Work(() => 1, Deliver("first", main));
        WaitFrames(() => _delivered.Count == 1, "the first result");
        int delivered = Time.frameCount;
        // Confirms that the wait stopped in the very frame of the delivery, which the frame
        // arithmetic below depends on.
        Assert.Equal($"first(1)@{delivered}", _delivered[0]);

        // The check right after a delivery is the first idle one, so the pump ends in frame delivered + idle - 1.
        if (idleFrames >= 2)
        {
            // With 3 idle frames and a delivery in frame 10, one pass reaches frame 11 with the
            // pump still alive and the next ends it in frame 12, which is 10 + 3 - 1. With 1 idle
            // frame the pump has already ended in frame 10, so this block is skipped.
            Passes(idleFrames - 2);
            Assert.True(w.IsPumping);
            Pass();
        }
        Assert.False(w.IsPumping);
        Assert.Equal(delivered + idleFrames - 1, Time.frameCount);
        Passes(3);
        Assert.False(w.IsPumping);

        // An ended pump must not strand later work: IsPumping is true again as soon as Work
        // returns, before any frame has run.
        w.Work(() => 2, Deliver("second", main));
        Assert.True(w.IsPumping);
        WaitFrames(() => _delivered.Count == 2, "the result of the new pump");
        Assert.StartsWith("second(2)@", _delivered[1]);
        Assert.DoesNotContain(_delivered, d => d.EndsWith(" off main", StringComparison.Ordinal));
    }

    [Fact]
    public void Stop_while_a_task_runs_drops_its_result_and_no_queued_task_runs()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        ManualResetEventSlim gate = NewGate();
        var started = new ManualResetEventSlim(false);
        int laterRan = 0;
        w.Work(() => { started.Set(); gate.Wait(); return 5; }, Deliver("running", main));
        w.Work(() => { Interlocked.Exchange(ref laterRan, 1); return 6; }, Deliver("queued", main));
        WaitFrames(() => started.IsSet, "the first task to start");
        // Taken before the stop so that the operation's final state can still be inspected
        // afterwards. It is at the head because an unfinished operation is not dequeued.
        WorkerThread.ThreadOperation running = w.CoOpers.Peek();

        w.Stop();
        Assert.True(w.IsStopped);
        Assert.False(w.IsPumping);
        // The gate stays shut: the stop itself must end the blocked task and the thread.
        WaitFrames(() => !w.Thread.IsAlive, "the stopped thread to end");
        // Forty frames exceed the default idle count of 30, so a pump still alive would have had
        // time to deliver.
        Passes(40);

        Assert.Empty(_delivered);
        Assert.Equal(0, Volatile.Read(ref laterRan));
        // The interrupted task counts as stopped, not failed.
        Assert.False(running.keepWaiting);
        Assert.Equal((int)LocalCode.SUCCESS, running.code);
        Assert.Null(running.error);
        Assert.Empty(Log.Errors);
        // A second Stop on a worker whose thread has already ended must not throw; Dispose relies
        // on this too.
        w.Stop();
    }

    [Fact]
    public void Stop_before_the_pump_has_run_drops_a_finished_result()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        // Finished but undelivered, because PushOneTask starts no pump. The Work call below starts
        // one, and Stop follows before a frame has run.
        w.PushOneTask(() => 1, Deliver("done", main));
        WaitFrames(() => !w.CoOpers.Peek().keepWaiting, "the task to finish");
        w.Work(() => 2, Deliver("next", main));
        w.Stop();
        Passes(40);
        Assert.Empty(_delivered);
    }

    [Fact]
    public void Stop_from_a_finish_callback_leaves_the_remaining_results_undelivered()
    {
        int main = Environment.CurrentManagedThreadId;
        WorkerThread w = NewWorker();
        w.PushOneTask(() => 1, code =>
        {
            Deliver("stopper", main)(code);
            // The stop comes from inside the pump's own delivery loop, with the next result
            // already finished and otherwise due in the same frame. The pump therefore has to
            // notice the stop between two callbacks.
            w.Stop();
        });
        w.PushOneTask(() => 2, Deliver("after", main));
        WaitFrames(() => w.CoOpers.All(op => !op.keepWaiting), "both tasks to finish");
        w.Work(() => 3, Deliver("last", main));
        Passes(40);
        Assert.Equal(new[] { "stopper(1)" }, _delivered.Select(d => d[..d.IndexOf('@')]));
        Assert.False(w.IsPumping);
    }

    [Fact]
    public void Work_after_Stop_is_logged_and_answered_at_once_with_FAILED()
    {
        WorkerThread w = NewWorker();
        w.Stop();
        // An idle worker's thread ends on the stop.
        WaitFrames(() => !w.Thread.IsAlive, "the stopped thread to end");
        // Clears the log so that the single error counted below can only come from the refused
        // Work.
        Log.Clear();

        var codes = new List<int>();
        int ran = 0;
        w.Work(() => { Interlocked.Exchange(ref ran, 1); return 0; }, codes.Add);
        // Checked before any frame runs, so the callback was called inside Work itself. The same
        // check after five frames shows that it is not called a second time.
        Assert.Equal(new[] { FAILED }, codes);
        Assert.Single(Log.Errors);
        Assert.False(w.IsPumping);
        Passes(5);
        Assert.Equal(new[] { FAILED }, codes);
        Assert.Equal(0, Volatile.Read(ref ran));
    }
}
