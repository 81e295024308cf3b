namespace Engine;

/// <summary>
/// The process's one thread for reading and decoding asset files ahead of their loads' completion. Jobs run in the
/// order they were queued; a job that throws is logged and the next one runs.
/// </summary>
/// <remarks>
/// A job only reads files and builds plain data (pixels, parsed documents, arrays): engine objects are made on the main
/// thread from what it leaves. Whoever queues a job counts it in its world's <see cref="World.Background"/>, so a
/// headless host waits for it at the frame's edge.
/// </remarks>
internal static class ImportWorker
{
    private static readonly Queue<Action> Jobs = new();
    private static Thread? _thread;

    /// <summary>Queues a job (any thread).</summary>
    public static void Run(Action job)
    {
        lock (Jobs)
        {
            Jobs.Enqueue(job);
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Engine import worker", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
            Monitor.Pulse(Jobs);
        }
    }

    private static void Loop()
    {
        while (true)
        {
            Action job;
            lock (Jobs)
            {
                while (Jobs.Count == 0) Monitor.Wait(Jobs);
                job = Jobs.Dequeue();
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                EngineLog.Error($"The asset import worker's job failed: {e}");
            }
        }
    }
}
