using System.Linq.Expressions;
using System.Reflection;

namespace Tessara;

/// <summary>
/// Pooled containers of one type in eight capacity levels (8, 32, 128, 256, 1024, 4096, 16384, 32768). Take one with
/// <see cref="Alloc"/> for the number of elements you expect and dispose it on every path out of your scope; it comes
/// back empty for the next user. Each level has its own lock, so worker threads may take and free containers too.
/// </summary>
/// <remarks>
/// A container disposed twice, or filled after it was disposed, is a logged error and never corrupts the pool: the
/// second dispose is ignored, and a container found non-empty in the free list is emptied before it is handed out.
/// These checks need the bookkeeping of the framework's own containers; any other <see cref="ICapacitible"/> type is
/// pooled all the same, but without them.
/// </remarks>
public static class CapacitiblePool<T> where T : class, ICapacitible
{
    private static readonly int[] capacitys = CapacityLevels.Table;
    private static readonly List<T>[] pools = new List<T>[8];
    private static readonly PoolParam[] poolParams = new PoolParam[8];
    private static readonly Func<int, T> Create = BuildFactory();

    static CapacitiblePool()
    {
        for (int i = 0; i < pools.Length; i++)
        {
            pools[i] = new List<T>();
            SetPoolParam(i, new PoolParam(0, 256));
        }
    }

    public static int CapacityCount => capacitys.Length;

    public static int GetCapacity(int level) => capacitys[level];

    public static int GetCapacityLevel(int capacity) => CapacityLevels.LevelOf(capacity);

    /// <summary>The number of containers parked on a level.</summary>
    public static int ParkedCount(int level)
    {
        List<T> pool = pools[level];
        lock (pool) return pool.Count;
    }

    /// <summary>An empty container of the level that covers <paramref name="capacity"/>; the most recently freed one first.</summary>
    public static T Alloc(int capacity)
    {
        int level = GetCapacityLevel(capacity);
        List<T> pool = pools[level];
        T? taken = null;
        lock (pool)
        {
            int n = pool.Count;
            if (n > 0)
            {
                taken = pool[n - 1];
                pool.RemoveAt(n - 1);
            }
        }
        if (taken is null) return Create(capacitys[level]);
        // Container types from outside the framework carry no bookkeeping; they are handed out as they are.
        if (taken is IPoolTracked tracked)
        {
            tracked.Parked = false;
            if (tracked.TrackedCount != 0)
            {
                ULogger.Error(0, "{0} was used after it was disposed: it held {1} elements in the pool; it is emptied before reuse", typeof(T).Name, tracked.TrackedCount);
                taken.Clear();
            }
        }
        return taken;
    }

    /// <summary>Takes a container back: cleared and parked, or dropped at the level's high-water line.</summary>
    public static void Free(T tofree)
    {
        int level = tofree.CapacityLevel;
        if (level < 0) return;
        var tracked = tofree as IPoolTracked;
        List<T> pool = pools[level];
        lock (pool)
        {
            if (tracked is not null)
            {
                if (tracked.Parked)
                {
                    ULogger.Error(0, "{0} disposed twice: the second dispose is ignored; dispose a pooled container once per Alloc", typeof(T).Name);
                    return;
                }
                tracked.Parked = true;
            }
            if (pool.Count >= poolParams[level].hightWaterLine) return;
            tofree.Clear();
            pool.Add(tofree);
        }
    }

    public static void SetPoolParam(int idx, PoolParam param)
    {
        poolParams[idx] = param;
        List<T> pool = pools[idx];
        lock (pool)
        {
            if (pool.Count >= param.preAlloc) return;
            if (pool.Capacity < param.preAlloc) pool.Capacity = param.preAlloc;
            while (pool.Count < param.preAlloc)
            {
                T c = Create(capacitys[idx]);
                if (c is IPoolTracked tracked) tracked.Parked = true;
                pool.Add(c);
            }
        }
    }

    /// <summary>Adds the level's current pre-allocation to <paramref name="param"/> (which is changed) and applies it.</summary>
    public static void AddPoolParam(int idx, PoolParam param)
    {
        param.preAlloc += poolParams[idx].preAlloc;
        SetPoolParam(idx, param);
    }

    public static void PrintPool()
    {
        for (int i = 0; i < capacitys.Length; i++)
        {
            ULogger.Log(0, "{0} capacity [{1}] cache[{2}]", typeof(T), capacitys[i], ParkedCount(i));
        }
    }

    /// <summary>Empties every level and restores the default parameters (tests).</summary>
    internal static void ResetForTests()
    {
        for (int i = 0; i < pools.Length; i++)
        {
            lock (pools[i]) pools[i].Clear();
            poolParams[i] = new PoolParam(0, 256);
        }
    }

    private static Func<int, T> BuildFactory()
    {
        ConstructorInfo ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(int) })
            ?? throw new InvalidOperationException($"{typeof(T).FullName} needs a constructor that takes its capacity");
        if (typeof(ICapacitibleMaker<T>).IsAssignableFrom(typeof(T)))
        {
            // The framework's own containers: one made through the constructor's metadata makes the rest.
            var maker = (ICapacitibleMaker<T>)ctor.Invoke(new object[] { capacitys[0] });
            return maker.MakeEmpty;
        }
        // Another container type: a compiled constructor call.
        ParameterExpression capacity = Expression.Parameter(typeof(int), "capacity");
        return Expression.Lambda<Func<int, T>>(Expression.New(ctor, capacity), capacity).Compile();
    }
}
