using System.Reflection;

namespace Engine.Tests.Core;

/// <summary>The count of jobs handed to other threads, which a headless host waits on at each frame's edge.</summary>
public class BackgroundWorkTests
{
    [Fact]
    public void Settle_waits_for_a_job_ended_on_another_thread_and_a_job_ended_twice_counts_once()
    {
        var work = new BackgroundWork();
        BackgroundJob first = work.Begin(), second = work.Begin();
        var worker = new Thread(() =>
        {
            first.End();
            first.End();
        });
        worker.Start();
        worker.Join();
        Assert.Equal(1, work.Pending);
        Assert.False(work.Settle(TimeSpan.FromMilliseconds(20)));

        var ender = new Thread(second.End);
        ender.Start();
        Assert.True(work.Settle(TimeSpan.FromSeconds(30)), "the second job's end was not seen");
        ender.Join();
        Assert.Equal(0, work.Pending);
    }

    /// <summary>
    /// A worker being stopped is interrupted; if its task has just finished, the interrupt is still pending when it
    /// ends the job, and the count's lock may be held by the main thread at that moment. The job must come off the
    /// count all the same (else the host waits its whole limit and the run stops replaying exactly), and the
    /// interrupt must stay pending for the worker's next wait, which is how the stop ends it.
    /// </summary>
    [Fact]
    public void A_job_ended_by_an_interrupted_thread_while_the_count_is_busy_still_comes_off_and_the_interrupt_stays()
    {
        var work = new BackgroundWork();
        BackgroundJob job = work.Begin();
        object countLock = typeof(BackgroundWork).GetField("_lock", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(work)!;
        using var ending = new ManualResetEventSlim(false);
        bool interruptKept = false;
        Exception? escaped = null;
        var worker = new Thread(() =>
        {
            using var never = new ManualResetEventSlim(false);
            Thread.CurrentThread.Interrupt();
            ending.Set();
            try
            {
                job.End();
            }
            catch (Exception e)
            {
                escaped = e;
                return;
            }
            try
            {
                never.Wait();
            }
            catch (ThreadInterruptedException)
            {
                interruptKept = true;
            }
        });

        Monitor.Enter(countLock);
        try
        {
            worker.Start();
            ending.Wait();
            // Holds the count until the worker blocks on it (or has given up on it).
            while ((worker.ThreadState & ThreadState.WaitSleepJoin) == 0 && worker.IsAlive) Thread.Yield();
        }
        finally
        {
            Monitor.Exit(countLock);
        }

        Assert.True(worker.Join(TimeSpan.FromSeconds(30)), "the worker never ended");
        Assert.Null(escaped);
        Assert.Equal(0, work.Pending);
        Assert.True(interruptKept, "the stop's interrupt was swallowed");
    }
}
