namespace Engine;

/// <summary>
/// The asset catalogue: addresses under "Assets/WorkDir/" map to files under <see cref="Application.AssetRoot"/>.
/// Loads are asynchronous (completed at the start of a later frame) with a blocking wait, typed, shared and counted:
/// every handle holds its asset once and releasing the last handle unloads it. Scenes load additively by bare name.
/// </summary>
/// <remarks>
/// One catalogue per world; blocking loads are also served with no world at all (a detached catalogue), because
/// settings are read before anything else runs. Blocking loads may come from any thread; the rest is main thread.
/// </remarks>
public sealed partial class AssetCatalogue : IFrameSystem
{
    /// <summary>The head that every catalogue address starts with.</summary>
    public const string Head = "Assets/WorkDir/";

    private static AssetCatalogue? _detached;

    private readonly World? _world;
    private readonly object _lock = new();
    private readonly Dictionary<(string Address, Type Kind), Entry> _entries = new();
    private readonly List<AssetHandle> _pending = new();
    private readonly List<AssetHandle> _ready = new();
    private int _serial;

    private sealed class Entry
    {
        public object? Asset;
        public int Holders;
        public List<AssetHandle>? Dependencies;
    }

    private AssetCatalogue(World? world)
    {
        _world = world;
        world?.AddSystem(this, FramePhase.BeginFrame);
    }

    /// <summary>The running world's catalogue, or the detached one (blocking loads only) when no world runs.</summary>
    public static AssetCatalogue Current
    {
        get
        {
            World? w = World.Current;
            if (w is not null) return w.GetService(static world => new AssetCatalogue(world));
            return _detached ??= new AssetCatalogue(null);
        }
    }

    /// <summary>The folder the addresses resolve in.</summary>
    public string Root => Application.AssetRoot;

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the catalogue's initialisation (the scene index); completes on a later frame, always successfully.</summary>
    public AssetHandle InitializeAsync()
    {
        var h = new AssetHandle(this, "catalogue", typeof(object), NextName("catalogue-init"), CurrentFrame);
        lock (_lock) _pending.Add(h);
        return h;
    }

    private int CurrentFrame => _world?.FrameCount ?? 0;

    private string NextName(string address) => address + " #" + Interlocked.Increment(ref _serial).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Loads started through <see cref="LoadAssetAsync(string, Type)"/> since the catalogue was made (measurements and tests read it).</summary>
    public long LoadsStarted { get; private set; }

    /// <summary>Starts a typed load of an address with the catalogue head ("Assets/WorkDir/UI/View/A.prefab").</summary>
    public AssetHandle LoadAssetAsync(string headedAddress, Type type)
    {
        LoadsStarted++;
        var h = new AssetHandle(this, headedAddress, type, NextName(headedAddress), CurrentFrame);
        if (_world is null)
        {
            // Without a world no frame will come: such loads can only be waited for.
            return h;
        }
        h.Preparation = StartPreparation(headedAddress, type);
        lock (_lock) _pending.Add(h);
        return h;
    }

    public AssetHandle LoadAssetAsync<T>(string headedAddress) where T : class => LoadAssetAsync(headedAddress, typeof(T));

    /// <summary>Finishes every load started in an earlier frame.</summary>
    void IFrameSystem.Tick(World world)
    {
        bool freeRunning = world.Background.FreeRunning;
        if (_merges.Count > 0) FinishMerges(freeRunning);
        if (_staged.Count > 0) WakeStagedScenes();
        lock (_lock)
        {
            int frame = world.FrameCount;
            SweepPreparations(frame);
            if (_pending.Count == 0) return;
            // Compacted by hand: a predicate capturing the frame would allocate every frame, loads or not.
            int kept = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                AssetHandle p = _pending[i];
                // In the window a load whose file the worker is still reading waits for a later frame; elsewhere
                // it completes on its frame as it always did, waiting for the worker below.
                if (p.StartFrame < frame && (!freeRunning || p.Preparation is not { IsDone: false })) _ready.Add(p);
                else _pending[kept++] = p;
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
            if (_ready.Count == 0) return;
        }
        for (int i = 0; i < _ready.Count; i++)
        {
            AssetHandle h = _ready[i];
            // Outside the lock: the worker takes it to record what it prepares.
            h.Preparation?.Wait();
            if (!h.IsDone) Complete(h, freeRunning);
        }
        _ready.Clear();
    }

    internal void CompleteNow(AssetHandle h)
    {
        lock (_lock) _pending.Remove(h);
        if (h is SceneHandle s) _staged.Remove(s);
        if (!h.IsDone) Complete(h, aheadOfWake: false);
    }

    private void Complete(AssetHandle h, bool aheadOfWake)
    {
        switch (h)
        {
            case SceneHandle s:
                CompleteScene(s, aheadOfWake);
                return;
            case { Address: "catalogue" }:
                IsInitialized = true;
                h.Finish(this, null);
                return;
        }
        // Failures travel in the handle: the caller names the failure in its own terms (and logs it once).
        object? result = Acquire(h, out string? error);
        ForgetPreparation(h.Preparation);
        h.Preparation = null;
        h.Finish(result, error);
    }

    /// <summary>Loads or shares the asset of a handle and counts the handle as one of its holders.</summary>
    private object? Acquire(AssetHandle h, out string? error)
    {
        error = null;
        if (!TryResolve(h.Address, out string address, out string path, out error)) return null;
        Type kind = h.RequestedType;
        lock (_lock)
        {
            if (_entries.TryGetValue((address, kind), out Entry? e) && e.Asset is not null && IsLiveAsset(e.Asset))
            {
                e.Holders++;
                return e.Asset;
            }
        }
        if (!File.Exists(path))
        {
            error = $"Asset not found: '{h.Address}' (no file at '{path}').";
            return null;
        }
        AssetImporter? importer = AssetImporters.Find(Path.GetExtension(path));
        if (importer is null && kind != typeof(object) && kind != typeof(EngineObject) && kind != typeof(TextAsset))
        {
            error = $"Asset '{h.Address}': no importer for '{Path.GetExtension(path)}' files.";
            return null;
        }
        importer ??= BuiltInImporters.Text;
        ImportContext ctx;
        object? asset;
        using WorkProbe.Scope probe = WorkProbe.Enter("import", address);
        Preparation? prepared = TakePrepared(address);
        try
        {
            ctx = new ImportContext(this, address, path, prepared?.Bytes ?? File.ReadAllBytes(path), kind) { Prepared = prepared?.Value };
            asset = importer(ctx);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException
                                      or ArgumentException or InvalidOperationException or TemplateException or NotSupportedException)
        {
            error = $"Asset '{h.Address}' could not be loaded: {e.Message}";
            return null;
        }
        if (asset is null || !kind.IsInstanceOfType(asset))
        {
            foreach (AssetHandle d in ctx.Dependencies) d.Release();
            error = asset is null
                ? $"Asset '{h.Address}' could not be loaded as {kind.Name}."
                : $"Asset '{h.Address}' is a {asset.GetType().Name}, not a {kind.Name}.";
            return null;
        }
        lock (_lock)
        {
            _entries[(address, kind)] = new Entry { Asset = asset, Holders = 1, Dependencies = ctx.Dependencies.Count > 0 ? ctx.Dependencies : null };
        }
        return asset;
    }

    private static bool IsLiveAsset(object asset) => asset is not EngineObject eo || EngineObject.Alive(eo);

    /// <summary>
    /// Turns a headed address into the catalogue address and the file path. Addresses come from data files, so one
    /// that is rooted or climbs out of the catalogue root is refused.
    /// </summary>
    internal bool TryResolve(string headedAddress, out string address, out string path, out string? error)
    {
        address = headedAddress.StartsWith(Head, StringComparison.Ordinal) ? headedAddress[Head.Length..] : headedAddress;
        path = string.Empty;
        error = null;
        if (string.IsNullOrWhiteSpace(address) || Path.IsPathRooted(address) || address.Contains('\\') || HasDrive(address))
        {
            error = $"Asset address '{headedAddress}' is not a catalogue address.";
            return false;
        }
        if (ClimbsUp(address))
        {
            error = $"Asset address '{headedAddress}' holds \"..\"; catalogue addresses name files below the catalogue root only.";
            return false;
        }
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, address));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"Asset address '{headedAddress}' points outside the catalogue.";
            return false;
        }
        path = full;
        return true;
    }

    /// <summary>A drive prefix ("C:"), which names another file system root on some platforms.</summary>
    private static bool HasDrive(string address) => address.Length >= 2 && address[1] == ':' && char.IsAsciiLetter(address[0]);

    /// <summary>Any ".." segment, even one that would come back inside: addresses are names, not paths to walk.</summary>
    private static bool ClimbsUp(string address)
    {
        foreach (Range r in address.AsSpan().Split('/'))
        {
            if (address.AsSpan()[r].SequenceEqual("..")) return true;
        }
        return false;
    }

    internal void ReleaseHandle(AssetHandle h)
    {
        if (h is SceneHandle || h.Status != AsyncOperationStatus.Succeeded || h.Result is null) return;
        if (!TryResolve(h.Address, out string address, out _, out _)) return;
        List<AssetHandle>? deps = null;
        lock (_lock)
        {
            if (!_entries.TryGetValue((address, h.RequestedType), out Entry? e) || !ReferenceEquals(e.Asset, h.Result)) return;
            e.Holders--;
            if (e.Holders > 0) return;
            _entries.Remove((address, h.RequestedType));
            deps = e.Dependencies;
        }
        if (h.Result is EngineObject eo) eo.DestroyCore();
        if (deps is not null) foreach (AssetHandle d in deps) d.Release();
    }

    /// <summary>How many handles hold the asset of an address and type (0 when it is not loaded).</summary>
    public int HolderCount(string address, Type kind)
    {
        lock (_lock) return _entries.TryGetValue((address, kind), out Entry? e) ? e.Holders : 0;
    }

    public int LoadedCount
    {
        get { lock (_lock) return _entries.Count; }
    }
}
