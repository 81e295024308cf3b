namespace Tessara;

/// <summary>
/// The free list for short-lived records of one class. The pool never resets an object: each pooled class clears its
/// own fields before it frees itself. Freeing an object that is already parked is logged and ignored.
/// </summary>
public static class ObjectPool<T> where T : class, new()
{
    private static readonly List<T> freeCache = new(64);
    private static PoolParam? allocParam;
    private static bool threaded;

    /// <summary>The number of parked objects.</summary>
    public static int CachedCount
    {
        get { lock (freeCache) return freeCache.Count; }
    }

    /// <summary>Sets the locking mode, stores the parameters and tops the free list up to the pre-allocation.</summary>
    public static void Init(PoolParam? param, bool threadSafe)
    {
        threaded = threadSafe;
        if (param is null) return;
        lock (freeCache)
        {
            allocParam = param;
            if (freeCache.Count >= param.preAlloc) return;
            if (freeCache.Capacity < param.preAlloc) freeCache.Capacity = param.preAlloc;
            while (freeCache.Count < param.preAlloc) freeCache.Add(new T());
        }
    }

    /// <summary>The most recently freed object, or a new one.</summary>
    public static T Alloc()
    {
        if (threaded)
        {
            lock (freeCache) return TakeLast() ?? new T();
        }
        return TakeLast() ?? new T();
    }

    private static T? TakeLast()
    {
        int n = freeCache.Count;
        if (n == 0) return null;
        T obj = freeCache[n - 1];
        freeCache.RemoveAt(n - 1);
        return obj;
    }

    /// <summary>Parks an object; at the high-water line it is dropped instead.</summary>
    public static void Free(T? obj)
    {
        if (obj is null) return;
        if (threaded)
        {
            lock (freeCache) Park(obj);
            return;
        }
        Park(obj);
    }

    private static void Park(T obj)
    {
        for (int i = 0; i < freeCache.Count; i++)
        {
            if (ReferenceEquals(freeCache[i], obj))
            {
                ULogger.Error(0, "Objectpool Free failed, {0} is aready to free!", obj.GetType());
                return;
            }
        }
        if (allocParam is not null && freeCache.Count >= allocParam.hightWaterLine) return;
        freeCache.Add(obj);
    }

    /// <summary>Forgets every parked object; the parameters stay.</summary>
    public static void ClearCache()
    {
        lock (freeCache) freeCache.Clear();
    }

    public static void PrintPool()
    {
        ULogger.Log(0, "{0} cache[{1}]", typeof(T), CachedCount);
    }

    /// <summary>Back to the state of first use: empty, no parameters, no locking (tests).</summary>
    internal static void ResetForTests()
    {
        lock (freeCache)
        {
            freeCache.Clear();
            allocParam = null;
            threaded = false;
        }
    }
}
