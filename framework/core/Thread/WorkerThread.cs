using System.Collections;
using Engine;

namespace Tessara;

/// <summary>
/// A dedicated background thread with a locked first-in first-out queue of tasks. Each task returns a result code;
/// its finish callback is called on the main thread, strictly in submission order, by a result pump on
/// <see cref="CoroutineManager"/> that runs while results are pending and ends after a number of idle frames.
/// </summary>
/// <remarks>
/// Tasks must not touch main-thread objects: they hand results back through their code and their own captured data,
/// which the callback reads on the main thread. <see cref="Stop"/> is final.
/// Every task counts in its world's <see cref="World.Background"/> from <see cref="Work"/> until it has run (or
/// will never run), so in headless runs, where the host waits at the end of each frame for that count to reach 0,
/// a task handed out in one frame always has its callback called by the pump in the next (never in the frame it
/// was handed out in, however quick its thread): results arrive on the same frame whatever the machine's speed.
/// In the window the threads run free.
/// </remarks>
public sealed class WorkerThread
{
    /// <summary>The result of one task, which a routine can wait on.</summary>
    public sealed class ThreadOperation : CustomYieldInstruction
    {
        private bool _waiting = true;
        public int code;
        public Exception? error;
        public Action<int>? onFinish;

        /// <summary>The world's count of this task while it is handed out, so a headless host can wait for it.</summary>
        internal BackgroundJob? job;

        /// <summary>The frame the task was handed out in; -1 for an operation made outside <see cref="PushOneTask"/>.</summary>
        internal int handedOutFrame = -1;

        public ThreadOperation(Action<int>? onFinish) { this.onFinish = onFinish; }

        public override bool keepWaiting => Volatile.Read(ref _waiting);

        /// <summary>Stores the outcome, then clears the waiting flag with release ordering as the last write.</summary>
        public void Finish(int resultCode, Exception? failure)
        {
            error = failure;
            code = resultCode;
            Volatile.Write(ref _waiting, false);
            job?.End();
        }
    }

    /// <summary>Travels with a stop request, so the interrupted task is recognised as stopped rather than failed.</summary>
    public sealed class ThreadStopFlag
    {
    }

    private readonly Queue<Func<int>> _works;
    private readonly Queue<ThreadOperation> _threadOpers;
    private readonly Queue<ThreadOperation> _coOpers;
    private readonly int keepFrameCount;
    private Coroutine? checker;
    private volatile ThreadStopFlag? _stopFlag;

    public WorkerThread(int keepFrameCount, int capacity, ThreadPriority priority)
    {
        this.keepFrameCount = keepFrameCount <= 0 ? 30 : keepFrameCount;
        _works = new Queue<Func<int>>(capacity);
        _threadOpers = new Queue<ThreadOperation>(capacity);
        _coOpers = new Queue<ThreadOperation>(capacity);
        Thread = new Thread(ThreadLoop)
        {
            IsBackground = true,
            Priority = priority,
            Name = "Tessara worker",
        };
        Thread.Start();
    }

    public Thread Thread { get; }
    public Queue<Func<int>> Works => _works;
    public Queue<ThreadOperation> ThreadOpers => _threadOpers;
    public Queue<ThreadOperation> CoOpers => _coOpers;

    /// <summary>The idle frames after which the pump ends.</summary>
    public int KeepFrameCount => keepFrameCount;

    /// <summary>Whether a result pump is running.</summary>
    public bool IsPumping => checker is { IsDone: false };

    public bool IsStopped => _stopFlag is not null;

    /// <summary>Queues a task (main thread). A stopped worker answers at once with FAILED instead of waiting for ever.</summary>
    public void Work(Func<int> task, Action<int>? onFinish)
    {
        if (_stopFlag is not null)
        {
            ULogger.Error(0, "WorkerThread {0} was stopped: the task is refused and reported as FAILED; make a new worker for more work", Thread.Name);
            onFinish?.Invoke((int)LocalCode.FAILED);
            return;
        }
        PushOneTask(task, onFinish);
        if (!IsPumping) checker = CoroutineManager.Instance.StartCoroutine(CheckTask());
    }

    /// <summary>The queueing step alone.</summary>
    public void PushOneTask(Func<int> task, Action<int>? onFinish)
    {
        World? world = World.Current;
        var op = new ThreadOperation(onFinish) { job = world?.Background.Begin(), handedOutFrame = world?.FrameCount ?? -1 };
        lock (_works)
        {
            _threadOpers.Enqueue(op);
            _works.Enqueue(task);
            Monitor.Pulse(_works);
        }
        _coOpers.Enqueue(op);
    }

    /// <summary>The result pump: delivers finished results in order and ends after the idle frames.</summary>
    public IEnumerator CheckTask()
    {
        int idle = 0;
        yield return null;
        while (true)
        {
            while (_coOpers.Count > 0)
            {
                // A finish callback may stop this worker: stopping the routine only takes effect at its next
                // wait, so without this check the results already finished would still be delivered.
                if (_stopFlag is not null) yield break;
                ThreadOperation op = _coOpers.Peek();
                // A task handed out in this very frame (by a finish callback just delivered, say) waits for the
                // next one even when its thread was quick: asking mid-frame whether it is done would let the
                // machine's speed pick the frame its result lands in.
                if (op.handedOutFrame == Time.frameCount) yield return null;
                if (op.keepWaiting) yield return op;
                _coOpers.Dequeue();
                if (op.error is not null) ULogger.Error(0, op.error);
                try
                {
                    using WorkProbe.Scope probe = op.onFinish is null ? default : WorkProbe.Enter("worker result", op.onFinish);
                    op.onFinish?.Invoke(op.code);
                }
                catch (Exception e)
                {
                    ULogger.Error(0, e);
                }
                idle = 0;
            }
            idle++;
            if (idle >= keepFrameCount)
            {
                checker = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Ends the worker: a waiting thread ends, a running task's result is dropped, queued tasks never run, undelivered callbacks are never called.</summary>
    public void Stop()
    {
        if (_stopFlag is null)
        {
            _stopFlag = new ThreadStopFlag();
            lock (_works)
            {
                // Tasks still queued never run: nothing may wait for them.
                foreach (ThreadOperation queued in _threadOpers) queued.job?.End();
                Monitor.PulseAll(_works);
            }
            if (Thread.IsAlive) Thread.Interrupt();
        }
        if (checker is { IsDone: false } && CoroutineManager.HasInstance) CoroutineManager.Instance.StopCoroutine(checker);
        checker = null;
    }

    private void ThreadLoop()
    {
        try
        {
            while (WaitForWork() && RunNext())
            {
            }
        }
        catch (ThreadInterruptedException)
        {
            // A stop request woke the waiting thread: it ends here.
        }
    }

    /// <summary>Waits until a task is queued; false when the worker was stopped.</summary>
    private bool WaitForWork()
    {
        lock (_works)
        {
            while (_works.Count == 0)
            {
                if (_stopFlag is not null) return false;
                Monitor.Wait(_works);
            }
            return _stopFlag is null;
        }
    }

    /// <summary>
    /// Takes the next task and runs it. Its own frame holds the task and its result while it runs, so once it returns
    /// nothing on the waiting thread's stack keeps the last task's captured data (a scene's, say) alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool RunNext()
    {
        Func<int> work;
        ThreadOperation op;
        lock (_works)
        {
            if (_stopFlag is not null || _works.Count == 0) return _stopFlag is null;
            work = _works.Dequeue();
            op = _threadOpers.Dequeue();
        }
        return RunItem(work, op);
    }

    /// <returns>False when the worker was stopped while the task ran.</returns>
    private bool RunItem(Func<int> work, ThreadOperation op)
    {
        try
        {
            op.Finish(work(), null);
        }
        catch (ThreadInterruptedException) when (_stopFlag is not null)
        {
            op.Finish((int)LocalCode.SUCCESS, null);
            return false;
        }
        catch (Exception e)
        {
            op.Finish((int)LocalCode.EXCEPTION_IN_THREAD, e);
        }
        return _stopFlag is null;
    }
}
