namespace Engine;

/// <summary>
/// Counts the jobs a world has handed to other threads and not yet seen finished, so a host can wait for them.
/// </summary>
/// <remarks>
/// The rule every piece of code that hands work to another thread follows: call <see cref="Begin"/> on the main
/// thread when the job is handed out and <see cref="BackgroundJob.End"/> once, on any thread, when its result is
/// ready; the main thread picks results up only at fixed points of a frame (a routine's wait, a frame system),
/// never by asking mid-frame whether a thread is done. The headless host waits at the end of every frame until no
/// job is pending (<see cref="Settle"/>), so each result is picked up at the first fixed point of the next frame
/// and a run with one seed and one input replays exactly. The window host waits the same way only under an input
/// replay; otherwise its threads run free.
/// </remarks>
public sealed class BackgroundWork
{
    private readonly object _lock = new();
    private int _pending;

    /// <summary>
    /// Whether the host lets the frames run on without waiting for jobs (the window). Then a fixed point whose job is
    /// not finished picks its result up on a later frame; otherwise (headless hosts, tests stepping a world) it waits
    /// for the job, so the result arrives on the same frame however fast the machine is.
    /// </summary>
    public bool FreeRunning { get; set; }

    /// <summary>Jobs handed out and not yet finished.</summary>
    public int Pending { get { lock (_lock) return _pending; } }

    /// <summary>A job is handed to another thread (main thread). End the returned job once when its result is ready.</summary>
    public BackgroundJob Begin()
    {
        lock (_lock) _pending++;
        return new BackgroundJob(this);
    }

    internal void End()
    {
        lock (_lock)
        {
            if (_pending > 0) _pending--;
            if (_pending == 0) Monitor.PulseAll(_lock);
        }
    }

    /// <summary>How long a host waits at a frame's edge for the jobs before it gives up and says so.</summary>
    public static readonly TimeSpan FrameEdgeLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A host's wait at a frame's edge: every job handed out so far finishes first (see <see cref="Settle"/>), or,
    /// after <see cref="FrameEdgeLimit"/>, one line naming the host and the frame says the run may not replay exactly.
    /// </summary>
    public void SettleAtFrameEdge(string host, int frame)
    {
        if (!Settle(FrameEdgeLimit))
        {
            EngineLog.Error($"{host}: {Pending} background jobs were still running {FrameEdgeLimit.TotalSeconds:F0} s after frame {frame}; this run may not replay exactly.");
        }
    }

    /// <summary>
    /// Blocks until every job handed out has finished, or until <paramref name="limit"/> has passed; false on the
    /// time-out (a job that waits for the main thread would otherwise hold the host for ever).
    /// </summary>
    public bool Settle(TimeSpan limit)
    {
        lock (_lock)
        {
            while (_pending > 0)
            {
                if (!Monitor.Wait(_lock, limit)) return _pending == 0;
            }
            return true;
        }
    }
}

/// <summary>One job handed to another thread; ending it twice counts once.</summary>
public sealed class BackgroundJob
{
    private BackgroundWork? _owner;

    internal BackgroundJob(BackgroundWork owner) { _owner = owner; }

    /// <summary>
    /// The job's result is ready (any thread). A worker being stopped may end its last job with the stop's interrupt
    /// still pending, and the count's lock may be taken just then: the job comes off the count all the same, and the
    /// interrupt is raised again for the thread's next wait, which is where the stop ends it.
    /// </summary>
    public void End()
    {
        BackgroundWork? owner = Interlocked.Exchange(ref _owner, null);
        if (owner is null) return;
        bool interrupted = false;
        while (true)
        {
            try
            {
                owner.End();
                break;
            }
            catch (ThreadInterruptedException)
            {
                // Thrown only while waiting for the lock, before the count changed.
                interrupted = true;
            }
        }
        if (interrupted) Thread.CurrentThread.Interrupt();
    }
}
