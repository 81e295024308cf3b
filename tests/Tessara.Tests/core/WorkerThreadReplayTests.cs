using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// In a headless run the host waits for the jobs handed to other threads, so a worker's result arrives on the same
/// frame whatever the task costs and however the machine schedules its threads.
/// </summary>
public class WorkerThreadReplayTests : FrameworkTest
{
    private readonly List<WorkerThread> _workers = new();

    private WorkerThread NewWorker()
    {
        var w = new WorkerThread(30, 8, ThreadPriority.Lowest);
        _workers.Add(w);
        return w;
    }

    public override void Dispose()
    {
        foreach (WorkerThread w in _workers) w.Stop();
        base.Dispose();
    }

    /// <summary>A task that costs real time on the worker: <paramref name="rounds"/> rounds of a mixing loop.</summary>
    private static int Busy(long rounds)
    {
        ulong x = 88172645463325252UL;
        for (long i = 0; i < rounds; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
        }
        return (int)(x & 1);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(2_000_000L)]
    [InlineData(60_000_000L)]
    public void A_task_handed_out_in_a_frame_is_delivered_in_the_next_frame_whatever_it_costs(long rounds)
    {
        WorkerThread w = NewWorker();
        var delivered = new List<(string Name, int Frame)>();
        Passes(3);
        int handedOut = 0;
        // Handed out from inside a frame, as the game's hooks do.
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ =>
        {
            if (Time.frameCount != 5) return;
            handedOut = Time.frameCount;
            w.Work(() => Busy(rounds), _ => delivered.Add(("slow", Time.frameCount)));
            w.Work(() => 0, _ => delivered.Add(("quick", Time.frameCount)));
        };
        Passes(4);

        Assert.Equal(5, handedOut);
        Assert.Equal(new[] { ("slow", 6), ("quick", 6) }, delivered);
        Assert.Equal(0, World.Background.Pending);
    }

    [Fact]
    public void A_task_handed_out_by_a_finish_callback_arrives_next_frame_even_when_the_worker_is_done_before_the_pump_looks()
    {
        WorkerThread w = NewWorker();
        var delivered = new List<(string Name, int Frame)>();
        Passes(3);
        // The first result's callback hands out the next task and lets the worker finish it before the pump, which
        // is still delivering in that frame, looks at it: how quick a thread is must not move the result's frame.
        w.Work(() => 0, _ =>
        {
            delivered.Add(("first", Time.frameCount));
            w.Work(() => 0, _ => delivered.Add(("second", Time.frameCount)));
            WorkerThread.ThreadOperation next = w.CoOpers.Last();
            Assert.True(SpinWait.SpinUntil(() => !next.keepWaiting, TimeSpan.FromSeconds(10)), "the worker ran the second task");
        });
        Passes(3);

        Assert.Equal(new[] { ("first", 4), ("second", 5) }, delivered);
    }

    [Fact]
    public void Work_handed_out_between_frames_is_waited_for_before_the_next_frame()
    {
        WorkerThread w = NewWorker();
        Pass();
        var delivered = new List<int>();
        w.Work(() => Busy(20_000_000L), _ => delivered.Add(Time.frameCount));
        Pass();
        Assert.Equal(new[] { 2 }, delivered);
    }

    [Fact]
    public void Tasks_a_stop_leaves_unrun_no_longer_hold_the_host()
    {
        WorkerThread w = NewWorker();
        using var gate = new ManualResetEventSlim(false);
        w.Work(() => { gate.Wait(); return 0; }, null);
        w.Work(() => 1, null);
        w.Work(() => 2, null);
        Assert.Equal(3, World.Background.Pending);

        w.Stop();
        gate.Set();
        Assert.True(World.Background.Settle(TimeSpan.FromSeconds(10)), "the stopped worker's jobs still count as running");
        Pass();
        Assert.Empty(Log.Errors);
    }
}
