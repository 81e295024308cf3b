namespace Engine;

public sealed partial class AssetCatalogue
{
    /// <summary>Done preparations are forgotten when nobody took them within this many frames.</summary>
    private const int PreparationKeepFrames = 600;

    private readonly Dictionary<string, Preparation> _prepared = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and preparing the file of a load on the import worker, when its kind has a preparer and the
    /// asset is not loaded already (main thread). The load completes no earlier than before: its frame's edge, or
    /// later in the window while the worker is still at it.
    /// </summary>
    private Preparation? StartPreparation(string headedAddress, Type kind)
    {
        if (_world is null) return null;
        if (!TryResolve(headedAddress, out string address, out string path, out _)) return null;
        AssetPreparer? preparer = AssetImporters.FindPreparer(Path.GetExtension(path));
        if (preparer is null) return null;
        lock (_lock)
        {
            if (_prepared.TryGetValue(address, out Preparation? existing)) return existing;
            if (_entries.TryGetValue((address, kind), out Entry? e) && e.Asset is not null && IsLiveAsset(e.Asset)) return null;
            return Queue(new Preparation(address, path, CurrentFrame), (p, bytes) => preparer(new PrepareContext(this, p, bytes)));
        }
    }

    /// <summary>Starts reading and parsing a scene file on the import worker (main thread).</summary>
    private Preparation? StartScenePreparation(string sceneName)
    {
        if (_world is null || FindSceneFile(sceneName) is not string file) return null;
        string rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
        lock (_lock)
        {
            if (_prepared.TryGetValue(rel, out Preparation? existing)) return existing;
            return Queue(new Preparation(rel, file, CurrentFrame), (p, bytes) =>
            {
                TemplateNode[] roots = TemplateReader.ReadScene(bytes, rel);
                var context = new PrepareContext(this, p, bytes);
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (TemplateNode root in roots)
                {
                    BuiltInImporters.PrepareReferences(context, root, seen);
                    Instantiator.PrepareComponents(root, rel);
                }
                // What was read and prepared stays alive until the build, so the next young collection has to move all
                // of it; asked for here, that pause falls on a frame of the loading screen instead of the build's.
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                return roots;
            });
        }
    }

    /// <summary>Records and queues a preparation; called under the lock.</summary>
    private Preparation Queue(Preparation p, Func<Preparation, byte[], object?> prepare)
    {
        _prepared[p.Address] = p;
        p.Begin(_world!.Background);
        ImportWorker.Run(() =>
        {
            try
            {
                p.Started = true;
                if (!p.Abandoned) Prepare(p, prepare);
            }
            finally
            {
                p.Finish();
            }
        });
        return p;
    }

    /// <summary>Reads and prepares one file (import worker). Failures leave the value empty: the import repeats the work and reports.</summary>
    private static void Prepare(Preparation p, Func<Preparation, byte[], object?> prepare)
    {
        try
        {
            p.Bytes = File.ReadAllBytes(p.Path);
            p.Value = prepare(p, p.Bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            p.Value = null;
        }
    }

    /// <summary>Prepares a file that <paramref name="owner"/>'s asset will load, on the worker that prepares the owner.</summary>
    internal void PrepareDependency(Preparation owner, string address)
    {
        if (owner.Abandoned || !TryResolve(address, out string resolved, out string path, out _) || !File.Exists(path)) return;
        AssetPreparer? preparer = AssetImporters.FindPreparer(Path.GetExtension(path));
        var dep = new Preparation(resolved, path, owner.Frame);
        lock (_lock)
        {
            if (_prepared.ContainsKey(resolved) || IsLoadedAsAnyKind(resolved)) return;
            _prepared[resolved] = dep;
        }
        try
        {
            Prepare(dep, (d, bytes) => preparer?.Invoke(new PrepareContext(this, d, bytes)));
        }
        finally
        {
            dep.Finish();
        }
    }

    /// <summary>Whether some load holds the address's asset already (under the lock).</summary>
    private bool IsLoadedAsAnyKind(string address)
    {
        foreach (KeyValuePair<(string Address, Type Kind), Entry> kv in _entries)
        {
            if (kv.Key.Address == address && kv.Value.Asset is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// Takes the preparation of an address for its import (main thread): one the worker is at is waited for, as it
    /// is the quicker way; one still queued is given up, and the import does the work itself.
    /// </summary>
    private Preparation? TakePrepared(string address)
    {
        Preparation? p;
        lock (_lock)
        {
            if (!_prepared.Remove(address, out p)) return null;
        }
        if (p.IsDone) return p;
        if (!p.Started)
        {
            p.Abandoned = true;
            return null;
        }
        p.Wait();
        return p;
    }

    /// <summary>
    /// Starts reading and decoding an asset that a blocking load will soon ask for (the launch screen's pictures), so
    /// that load finds the work done or under way. Nothing is loaded or held; an unused preparation is dropped later.
    /// </summary>
    public void Prefetch(string headedAddress, Type kind) => StartPreparation(headedAddress, kind);

    /// <summary>
    /// Forgets what a completed load prepared and nobody took (its asset was shared, or it failed). What it prepared
    /// for its dependencies that are still to load (a template's meshes, loaded when it is first instantiated) stays
    /// until they load or <see cref="SweepPreparations"/> drops it.
    /// </summary>
    private void ForgetPreparation(Preparation? p)
    {
        if (p is null) return;
        lock (_lock) Forget(p);
    }

    private void Forget(Preparation p)
    {
        if (_prepared.TryGetValue(p.Address, out Preparation? held) && ReferenceEquals(held, p)) _prepared.Remove(p.Address);
    }

    /// <summary>Drops finished preparations that waited too long for their import (a dependency never asked for). Called under the lock.</summary>
    private void SweepPreparations(int frame)
    {
        if (_prepared.Count == 0) return;
        List<string>? stale = null;
        foreach (KeyValuePair<string, Preparation> kv in _prepared)
        {
            if (frame - kv.Value.Frame > PreparationKeepFrames && kv.Value.IsDone) (stale ??= new List<string>()).Add(kv.Key);
        }
        if (stale is not null) foreach (string k in stale) _prepared.Remove(k);
    }

    /// <summary>How many preparations wait for their import: zero once every load has completed (for checks).</summary>
    internal int PreparedCount
    {
        get { lock (_lock) return _prepared.Count; }
    }
}
