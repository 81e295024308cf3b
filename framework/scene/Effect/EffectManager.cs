using Engine;

namespace Tessara;

/// <summary>
/// The effect service. It hands out effects by template address: a parked one of that address at once, or a new one
/// once its template has loaded. Loads wait in a queue and start at most one a frame, and only after a frame within
/// the debug settings' budget. Freed effects with the cache flag are parked per address for reuse; <see cref="ClearAll"/>
/// clears everything when a match ends.
/// </summary>
/// <remarks>
/// Main thread only. The tables belong to the running world and are made again for a new one. A request that cannot
/// give an effect (no address, a failed load, a template that cannot be built) is logged with its address and told to
/// the request's failure callback; requests dropped by <see cref="ClearLoadQueue"/> hear nothing.
/// </remarks>
public static partial class EffectManager
{
    /// <summary>A free list holding more than this many effects takes no more.</summary>
    public const int cacheLimit = 5;

    /// <summary>Frames between two load starts.</summary>
    public const int frameInterval = 1;

    private static World? _builtFor;
    private static CapDictionary<string, CapList<Effect>> _freeCache = null!;
    private static Queue<LoadEffectCache> _loadEffectCacheQueue = null!;
    private static CapList<Effect> _activateEffects = null!;
    private static int _loadFrameIndex;
    private static FrameBudget _budget = new();

    /// <summary>Parked effects by address.</summary>
    public static IReadOnlyDictionary<string, CapList<Effect>> FreeCache { get { EnsureCreated(); return _freeCache; } }

    /// <summary>Requests waiting for their load, first in first out.</summary>
    public static IReadOnlyCollection<LoadEffectCache> LoadEffectCacheQueue { get { EnsureCreated(); return _loadEffectCacheQueue; } }

    /// <summary>Effects made by a load (or handed out again from the cache) and not yet freed.</summary>
    public static IReadOnlyList<Effect> ActivateEffects { get { EnsureCreated(); return _activateEffects; } }

    /// <summary>Frames counted towards the next load start.</summary>
    public static int loadFrameIndex { get { EnsureCreated(); return _loadFrameIndex; } }

    private static void EnsureCreated()
    {
        World? world = World.Current;
        if (_freeCache is not null && ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _freeCache = CapDictionary<string, CapList<Effect>>.Alloc(512);
        _loadEffectCacheQueue = new Queue<LoadEffectCache>(24);
        _activateEffects = CapList<Effect>.Alloc(64);
        _loadFrameIndex = 0;
        _budget = new FrameBudget();
    }

    /// <summary>
    /// Hands an effect of <paramref name="address"/> to <paramref name="callback"/>: a parked one at once (playing,
    /// moved to <paramref name="layer"/>, with the given flags), else a new one after its template has loaded.
    /// </summary>
    /// <param name="onFailed">Hears the failure code when no effect can be made; may be none.</param>
    public static void CreateEffect(string address, int layer, LoaderMgr.Priority priority, bool cache, bool autoFree, bool autoStop,
        Action<Effect>? callback, Action<int>? onFailed = null)
    {
        EnsureCreated();
        EffectRoot root = EffectRoot.Instance;
        root.inited = true;
        if (string.IsNullOrEmpty(address))
        {
            ULogger.Error(0, "effect load error:{0}", (int)LocalCode.PATH_NOT_FOUND);
            ULogger.Error(0, "an effect was asked for without an address");
            onFailed?.Invoke((int)LocalCode.PATH_NOT_FOUND);
            return;
        }
        if (TryReuse(address, layer, cache, autoFree, autoStop, out Effect? reused))
        {
            callback?.Invoke(reused!);
            return;
        }
        LoadEffectCache request = LoadEffectCache.Alloc();
        request.assetPath = address;
        request.layer = layer;
        request.priority = priority;
        request.cache = cache;
        request.autoFree = autoFree;
        request.autoStop = autoStop;
        request.onFinishCallback = callback;
        request.onFailedCallback = onFailed;
        _loadEffectCacheQueue.Enqueue(request);
    }

    private static bool TryReuse(string address, int layer, bool cache, bool autoFree, bool autoStop, out Effect? effect)
    {
        effect = null;
        if (!_freeCache.TryGetValue(address, out CapList<Effect>? list) || list.Count == 0) return false;
        Effect last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (!EngineObject.Alive(last) || !EngineObject.Alive(last.gameObject)) return false;
        last.Cache = cache;
        last.AutoFree = autoFree;
        last.AutoStop = autoStop;
        last.Cached = false;
        if (last.gameObject.layer != layer) last.gameObject.SetLayerRecursive(layer, null);
        last.Play();
        // Listed again, so that clearing everything at the end of a match reaches reused effects too.
        if (!_activateEffects.Contains(last)) _activateEffects.Add(last);
        effect = last;
        return true;
    }

    /// <summary>
    /// The per-frame step: starts the load at the head of the queue when the previous frame stayed within budget, or
    /// when loads have been held back by the budget on <see cref="FrameBudget.MaxHeldFrames"/> frames in a row.
    /// </summary>
    public static void Tick()
    {
        EnsureCreated();
        if (_loadEffectCacheQueue.Count == 0)
        {
            _budget.Idle();
            return;
        }
        if (!_budget.Admits(TimerMgr.PreFrameCoast >= FrameBudget.Timeout)) return;
        _loadFrameIndex++;
        if (_loadFrameIndex < frameInterval) return;
        _loadFrameIndex = 0;
        LoadEffect(_loadEffectCacheQueue.Dequeue());
    }

    /// <summary>Starts the load of one request on the effect channel at its priority.</summary>
    public static void LoadEffect(LoadEffectCache request)
    {
        LoaderMgr.LoadAsync(request.assetPath, LoaderMgr.Channel.Effect, request.priority, request.OnLoaded, null, LoaderMgr.NoTimeout);
    }

    /// <summary>Creates, for each address, an empty free list of that capacity (an address that already has one is an error).</summary>
    public static void PreallocEffectCache(Dictionary<string, int> capacities)
    {
        EnsureCreated();
        foreach (KeyValuePair<string, int> kv in capacities) _freeCache.Add(kv.Key, CapList<Effect>.Alloc(kv.Value));
    }

    /// <summary>The free list of an address, made (capacity 128) when missing.</summary>
    internal static CapList<Effect> FreeListOf(string address)
    {
        EnsureCreated();
        if (!_freeCache.TryGetValue(address, out CapList<Effect>? list))
        {
            list = CapList<Effect>.Alloc(128);
            _freeCache[address] = list;
        }
        return list;
    }

    internal static void RemoveActive(Effect effect)
    {
        EnsureCreated();
        _activateEffects.Remove(effect);
    }
}
