using Engine;

namespace Tessara;

/// <summary>
/// Parses configuration table files on background workers, one per processor core, and hands each result back on the
/// main thread. A file goes to the first worker with nothing waiting, else to the one with the fewest bytes waiting;
/// a file's bytes count against its worker until its result is handed back, so one large table never holds back the others.
/// </summary>
/// <remarks>
/// Every failure reaches the callback with a failure code and no data, after an error line that names the file: a
/// damaged or mistyped file (<see cref="LocalCode.EXCEPTION_IN_THREAD"/>, on the workers and on the calling thread
/// alike), a missing asset (<see cref="LocalCode.INVALID_ARG"/>) and a file handed in after <see cref="StopThread"/>
/// (<see cref="LocalCode.FAILED"/>). An empty file is no failure: code 0 with no data, after a LOG line.
/// </remarks>
public static partial class TableParser
{
    /// <summary>A parse worker and the bytes of the files handed to it whose parse has not ended.</summary>
    public sealed class ThreadAndLoad
    {
        /// <summary>The worker.</summary>
        public WorkerThread thread;

        /// <summary>Bytes waiting on this worker. Added on the main thread, taken off when the result is handed back on the main thread.</summary>
        public int load;

        /// <summary>A worker with nothing waiting.</summary>
        public ThreadAndLoad(WorkerThread thread) { this.thread = thread; }
    }

    private static readonly object WorkersGate = new();
    private static List<ThreadAndLoad>? _workThread;
    private static Thread? _making;

    /// <summary>True: parse on the workers. False: parse on the calling thread and call back before returning.</summary>
    public static bool multiThread = true;

    /// <summary>The number of processor cores, and so of parse workers.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>
    /// The parse workers: one per processor core, made on first access unless <see cref="PrepareWorkers"/> made them
    /// already (a first access while it is still at it waits for it).
    /// </summary>
    public static List<ThreadAndLoad> WorkThread
    {
        get
        {
            List<ThreadAndLoad>? list = Volatile.Read(ref _workThread);
            if (list is not null) return list;
            Thread? making;
            lock (WorkersGate) making = _making;
            making?.Join();
            lock (WorkersGate) return _workThread ??= Create(ProcessorCount);
        }
    }

    /// <summary>
    /// Starts making the workers on a helper thread, so the first file handed in finds them running: starting a thread
    /// waits until it runs, and one per core held the frame that handed in the first table for 10 to 45 ms. Does
    /// nothing once they exist or while they are being made. Any thread.
    /// </summary>
    public static void PrepareWorkers()
    {
        lock (WorkersGate)
        {
            if (_workThread is not null || _making is not null) return;
            int count = ProcessorCount;
            Thread? maker = null;
            maker = new Thread(() =>
            {
                List<ThreadAndLoad> made = Create(count);
                lock (WorkersGate)
                {
                    if (ReferenceEquals(_making, maker))
                    {
                        _making = null;
                        if (_workThread is null)
                        {
                            Volatile.Write(ref _workThread, made);
                            return;
                        }
                    }
                }
                // A reset (or a first access of its own) came first: these workers are not needed.
                foreach (ThreadAndLoad t in made) t.thread.Stop();
            })
            { IsBackground = true, Name = "Tessara worker maker" };
            _making = maker;
            maker.Start();
        }
    }

    /// <summary>Adds <paramref name="count"/> more workers, made like the first ones.</summary>
    public static void AppendThread(int count)
    {
        List<ThreadAndLoad> list = WorkThread;
        for (int i = 0; i < count; i++) list.Add(NewWorker());
    }

    /// <summary>
    /// Picks the worker for a file of <paramref name="load"/> bytes and charges it: the first worker with nothing
    /// waiting, else the one with the fewest bytes waiting (the earlier one among equals). Stopped workers are passed
    /// over while a running one exists.
    /// </summary>
    public static int LightestLoadThread(int load)
    {
        List<ThreadAndLoad> list = WorkThread;
        int chosen = Pick(list, skipStopped: true);
        if (chosen < 0) chosen = Pick(list, skipStopped: false);
        Interlocked.Add(ref list[chosen].load, load);
        return chosen;
    }

    private static int Pick(List<ThreadAndLoad> list, bool skipStopped)
    {
        int chosen = -1, least = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (skipStopped && list[i].thread.IsStopped) continue;
            int l = Volatile.Read(ref list[i].load);
            if (l == 0) return i;
            if (l < least)
            {
                least = l;
                chosen = i;
            }
        }
        return chosen;
    }

    /// <summary>Stops every worker. They stay in the list; a file handed in afterwards is refused with <see cref="LocalCode.FAILED"/>.</summary>
    public static void StopThread()
    {
        if (_workThread is null) return;
        foreach (ThreadAndLoad t in _workThread) t.thread.Stop();
    }

    /// <summary>
    /// Reads the bytes of <paramref name="asset"/> as one BSON document of <paramref name="dataType"/> (rows of
    /// <paramref name="itemType"/>) and calls <paramref name="callback"/> with the code and the data (null on failure
    /// or for an empty file). With <see cref="multiThread"/> on, the callback runs on the main thread in a later
    /// frame; otherwise before this call returns. Call on the main thread.
    /// </summary>
    public static void ParseTable(Type itemType, TextAsset? asset, Type dataType, Action<int, object?> callback)
    {
        if (asset is null)
        {
            ULogger.Error(0, "table {0} has no asset to parse; reported as INVALID_ARG", itemType.Name);
            callback((int)LocalCode.INVALID_ARG, null);
            return;
        }
        byte[] bytes = asset.bytes;
        int index = LightestLoadThread(bytes.Length);
        ThreadAndLoad worker = WorkThread[index];
        var job = new ParseJob(itemType, asset.name, bytes, dataType, worker);
        if (!multiThread)
        {
            int code = job.RunHere();
            callback(code, code == 0 ? job.Data : null);
            return;
        }
        if (worker.thread.IsStopped)
        {
            job.CountOff();
            ULogger.Error(0, "table file '{0}' ({1}) was handed in after the parse workers were stopped; reported as FAILED", asset.name, itemType.Name);
            callback((int)LocalCode.FAILED, null);
            return;
        }
        worker.thread.Work(job.Run, code =>
        {
            // A task that never ran (refused) still gives its bytes back.
            job.CountOff();
            callback(code, code == 0 ? job.Data : null);
        });
    }

    private static List<ThreadAndLoad> Create(int count)
    {
        var list = new List<ThreadAndLoad>(count);
        for (int i = 0; i < count; i++) list.Add(NewWorker());
        return list;
    }

    private static ThreadAndLoad NewWorker() => new(new WorkerThread(30, 8, ThreadPriority.Lowest));

    /// <summary>
    /// Stops and forgets the workers (the table load stops them once every table is in); the next use makes new
    /// ones, one per core, or <paramref name="workers"/> at once (tests that need a known number).
    /// </summary>
    internal static void ResetForNewWorld(int? workers = null)
    {
        StopThread();
        lock (WorkersGate)
        {
            // Workers still being made are stopped by their maker once it sees it was forgotten.
            _making = null;
            _workThread = workers is int n ? Create(n) : null;
        }
        multiThread = true;
    }
}
