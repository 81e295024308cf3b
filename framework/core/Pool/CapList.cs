/*
 * Lets the base library's list, dictionary and queue be reused through CapacitiblePool. Alloc asks
 * the pool for an empty instance of the level covering the request, and Dispose passes that
 * instance back to be cleared and parked. Each constructor sizes the storage and records the
 * level, which Free later uses to pick the free list.
 */
namespace Tessara;

/// <summary>A pooled growable list. Take it with <c>CapacitiblePool&lt;CapList&lt;T&gt;&gt;.Alloc(n)</c> and dispose it once.</summary>
public sealed class CapList<T> : List<T>, ICapacitible, IPoolTracked, ICapacitibleMaker<CapList<T>>, IDisposable
{
    /// <summary>
    /// A request of 100 gives level 2 and storage for 128; 40000 exceeds the top level, so it gives
    /// level 7 with storage for 40000.
    /// </summary>
    internal CapList(int capacity) : base(realCapacity(capacity, out int level))
    {
        CapacityLevel = level;
    }

    /// <summary>
    /// Fixed at construction: a list that outgrows its level still returns to that level.
    /// </summary>
    public int CapacityLevel { get; }

    bool IPoolTracked.Parked { get; set; }
    int IPoolTracked.TrackedCount => Count;

    /// <summary>The level that covers <paramref name="capacity"/>, and the larger of the request and that level's capacity.</summary>
    public static int realCapacity(int capacity, out int capLv) => CapacityLevels.RealCapacity(capacity, out capLv);

    /// <summary>A list from the pool for about <paramref name="capacity"/> elements.</summary>
    public static CapList<T> Alloc(int capacity) => CapacitiblePool<CapList<T>>.Alloc(capacity);

    CapList<T> ICapacitibleMaker<CapList<T>>.MakeEmpty(int capacity) => new(capacity);

    /// <summary>
    /// The next Alloc may hand this same object to another user, so drop the reference afterwards.
    /// </summary>
    public void Dispose() => CapacitiblePool<CapList<T>>.Free(this);
}

/// <summary>A pooled hash map.</summary>
public sealed class CapDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ICapacitible, IPoolTracked, ICapacitibleMaker<CapDictionary<TKey, TValue>>, IDisposable where TKey : notnull
{
    internal CapDictionary(int capacity) : base(realCapacity(capacity, out int level))
    {
        CapacityLevel = level;
    }

    internal CapDictionary(int capacity, IEqualityComparer<TKey> comparer) : base(realCapacity(capacity, out int level), comparer)
    {
        CapacityLevel = level;
    }

    public int CapacityLevel { get; }

    /// <summary>
    /// Free sets this under the level's lock and Alloc clears it; Free finding it set means a
    /// second dispose.
    /// </summary>
    bool IPoolTracked.Parked { get; set; }
    int IPoolTracked.TrackedCount => Count;

    public static int realCapacity(int capacity, out int capLv) => CapacityLevels.RealCapacity(capacity, out capLv);

    /// <summary>
    /// The pool builds with the level's capacity, not the request: 40000 yields a map made for
    /// 32768 that grows on demand.
    /// </summary>
    public static CapDictionary<TKey, TValue> Alloc(int capacity) => CapacitiblePool<CapDictionary<TKey, TValue>>.Alloc(capacity);

    CapDictionary<TKey, TValue> ICapacitibleMaker<CapDictionary<TKey, TValue>>.MakeEmpty(int capacity) => new(capacity);

    public void Dispose() => CapacitiblePool<CapDictionary<TKey, TValue>>.Free(this);
}

/// <summary>A pooled first-in first-out queue.</summary>
public sealed class CapQueue<T> : Queue<T>, ICapacitible, IPoolTracked, ICapacitibleMaker<CapQueue<T>>, IDisposable
{
    internal CapQueue(int capacity) : base(realCapacity(capacity, out int level))
    {
        CapacityLevel = level;
    }

    public int CapacityLevel { get; }

    bool IPoolTracked.Parked { get; set; }
    int IPoolTracked.TrackedCount => Count;

    public static int realCapacity(int capacity, out int capLv) => CapacityLevels.RealCapacity(capacity, out capLv);

    public static CapQueue<T> Alloc(int capacity) => CapacitiblePool<CapQueue<T>>.Alloc(capacity);

    CapQueue<T> ICapacitibleMaker<CapQueue<T>>.MakeEmpty(int capacity) => new(capacity);

    /// <summary>
    /// Binds to Queue's own Clear, since an explicit interface member is not reachable by simple
    /// name; hence no recursion.
    /// </summary>
    void ICapacitible.Clear() => Clear();

    public void Dispose() => CapacitiblePool<CapQueue<T>>.Free(this);
}
