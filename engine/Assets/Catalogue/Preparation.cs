namespace Engine;

/// <summary>
/// A file read, and turned into plain data by its kind's preparer, on the import worker ahead of its load's
/// completion; the importer on the main thread makes the asset from it.
/// </summary>
internal sealed class Preparation
{
    private readonly object _gate = new();
    private bool _done;
    private BackgroundJob? _job;

    public Preparation(string address, string path, int frame)
    {
        Address = address;
        Path = path;
        Frame = frame;
    }

    /// <summary>The frame of the load that asked for it.</summary>
    public int Frame { get; }

    /// <summary>The catalogue address (without the head).</summary>
    public string Address { get; }

    public string Path { get; }

    /// <summary>The file's bytes; null when it could not be read.</summary>
    public byte[]? Bytes { get; set; }

    /// <summary>What the preparer made of them; null when it failed (the importer then does all the work and reports).</summary>
    public object? Value { get; set; }

    /// <summary>Set when the load no longer wants it: the worker skips it if it has not begun.</summary>
    public volatile bool Abandoned;

    /// <summary>Set by the worker as it begins.</summary>
    public volatile bool Started;

    public bool IsDone
    {
        get { lock (_gate) return _done; }
    }

    /// <summary>Counts the job in the world's background work until <see cref="Finish"/>.</summary>
    public void Begin(BackgroundWork work) => _job = work.Begin();

    /// <summary>The worker is done with it (any thread).</summary>
    public void Finish()
    {
        lock (_gate)
        {
            _done = true;
            Monitor.PulseAll(_gate);
        }
        _job?.End();
    }

    /// <summary>Blocks until the worker is done with it.</summary>
    public void Wait()
    {
        lock (_gate)
        {
            while (!_done) Monitor.Wait(_gate);
        }
    }
}
