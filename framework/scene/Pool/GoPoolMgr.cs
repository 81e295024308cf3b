using Engine;

namespace Tessara;

/// <summary>
/// The registry of instance pools, by the 32-bit hash of the template address (<see cref="GoPool.KeyOf"/>): it loads
/// a template and makes its pool, hands out instances and takes them back.
/// </summary>
/// <remarks>
/// Main thread only. Failures are logged and end the operation; nothing is thrown. Two addresses with one hash share a
/// key: the second is refused as already made, and asking for it by its own address finds no pool rather than
/// the other address's instances. The tables belong to the running world.
/// </remarks>
public static class GoPoolMgr
{
    private sealed class Loading
    {
        public string Address = string.Empty;
        public Action<int>? Waiters;
    }

    private static World? _builtFor;
    private static List<int> _poolInLoading = null!;
    private static Dictionary<int, Loading> _loading = null!;
    private static Dictionary<int, GoPool> _asset2Pool = null!;

    /// <summary>Keys whose template is being loaded.</summary>
    public static IReadOnlyList<int> poolInLoading { get { EnsureCreated(); return _poolInLoading; } }

    /// <summary>The pools by key.</summary>
    public static IReadOnlyDictionary<int, GoPool> asset2Pool { get { EnsureCreated(); return _asset2Pool; } }

    private static void EnsureCreated()
    {
        World? world = World.Current;
        if (_asset2Pool is not null && ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _poolInLoading = new List<int>();
        _loading = new Dictionary<int, Loading>();
        _asset2Pool = new Dictionary<int, GoPool>();
    }

    /// <summary>
    /// Loads the template of <paramref name="address"/> and makes its pool; <paramref name="callback"/> hears the load's
    /// code. An address whose key is loading or has a pool is refused with an error and no callback.
    /// </summary>
    public static void InitPool(string address, PoolParam param, Action<int>? callback)
    {
        EnsureCreated();
        int key = GoPool.KeyOf(address ?? string.Empty);
        if (_asset2Pool.ContainsKey(key) || _poolInLoading.Contains(key))
        {
            ULogger.Error(0, "GameObject {0} Pool is aready Inited.", key);
            return;
        }
        _poolInLoading.Add(key);
        _loading[key] = new Loading { Address = address ?? string.Empty };
        LoaderMgr.LoadAsync(address ?? string.Empty, LoaderMgr.Channel.Generic, LoaderMgr.Priority.LOW_PRIORITY, (code, asset) =>
        {
            if (code != (int)LocalCode.SUCCESS)
            {
                ULogger.Error(0, "Gameobjectpool create failed,asset {0} load failed,code:{1}", key, (LocalCode)code);
            }
            else
            {
                GoPool pool = ObjectPool<GoPool>.Alloc();
                pool.Init(address!, asset!, param);
                _asset2Pool[key] = pool;
            }
            _poolInLoading.Remove(key);
            _loading.Remove(key, out Loading? loading);
            callback?.Invoke(code);
            loading?.Waiters?.Invoke(code);
        }, null, LoaderMgr.NoTimeout);
    }

    /// <summary>
    /// Makes the pools of every address, one started per frame; <paramref name="callback"/> gets the last non-zero code
    /// one frame after the last pool reported. An address listed twice (or already loading or pooled) is logged as
    /// already made and counts as done when its pool is: the list still completes.
    /// </summary>
    public static void InitPool(IList<string> addresses, PoolParam param, Action<int>? callback)
    {
        EnsureCreated();
        var tasks = new List<Action<Action<int>>?>(addresses.Count);
        foreach (string address in addresses) tasks.Add(done => InitPoolOfList(address, param, done));
        AsyncHelper.Parallel(tasks, callback, forceAsync: true);
    }

    private static void InitPoolOfList(string address, PoolParam param, Action<int> done)
    {
        EnsureCreated();
        int key = GoPool.KeyOf(address ?? string.Empty);
        if (_asset2Pool.TryGetValue(key, out GoPool? pool))
        {
            ULogger.Error(0, "GameObject {0} Pool is aready Inited.", key);
            done(pool.templatePath == address ? (int)LocalCode.SUCCESS : (int)LocalCode.FAILED);
            return;
        }
        if (_loading.TryGetValue(key, out Loading? loading))
        {
            ULogger.Error(0, "GameObject {0} Pool is aready Inited.", key);
            // The same address waits for the load under way; another address of the same hash can never have a pool.
            if (loading.Address == address) loading.Waiters += done;
            else done((int)LocalCode.FAILED);
            return;
        }
        InitPool(address!, param, done);
    }

    /// <summary>Whether a pool of that address exists.</summary>
    public static bool PoolExists(string address) => TryGetPool(address, out _);

    /// <summary>An instance from the address's pool (below the pool root, as parked), or none with an error when there is no pool.</summary>
    public static GameObject? Allocate(string address)
    {
        if (TryGetPool(address, out GoPool? pool)) return pool!.Alloc();
        ULogger.Error(0, "GameObjectPool {0} is not inited!", address);
        return null;
    }

    /// <summary>
    /// Gives an instance back to its pool. One that belongs to no registered pool is destroyed with an error; one
    /// already parked is logged and left parked.
    /// </summary>
    public static void Recycle(GameObject? instance)
    {
        EnsureCreated();
        if (!EngineObject.Alive(instance)) return;
        GoPool.GoPoolRecord? record = instance!.GetComponent<GoPool.GoPoolRecord>();
        if (record is null || !_asset2Pool.TryGetValue(record.TemplateKey, out GoPool? pool))
        {
            ULogger.Error(0, "GameObject {0} Rececly Failed! because instance is not form pool or pool not inited or aready to free! but this gameobject will destory", instance);
            EngineObject.Destroy(instance);
            return;
        }
        if (record.InPooled)
        {
            ULogger.Error(0, "Gameobject {0} is aready to recycle!", instance.name);
            return;
        }
        pool.Recycle(instance);
    }

    /// <summary>Frees and forgets the address's pool (its handed-out instances too when <paramref name="includeTaken"/> is set).</summary>
    public static void FreePool(string address, bool includeTaken)
    {
        if (!TryGetPool(address, out GoPool? pool))
        {
            ULogger.Error(0, "GameObjectPool {0} is not exists!", address);
            return;
        }
        int key = pool!.templateKey;
        pool.Free(includeTaken);
        ObjectPool<GoPool>.Free(pool);
        _asset2Pool.Remove(key);
    }

    private static bool TryGetPool(string address, out GoPool? pool)
    {
        EnsureCreated();
        pool = null;
        if (string.IsNullOrEmpty(address)) return false;
        if (!_asset2Pool.TryGetValue(GoPool.KeyOf(address), out GoPool? found)) return false;
        // A key shared by two addresses belongs to the one that made the pool.
        if (!string.Equals(found.templatePath, address, StringComparison.Ordinal)) return false;
        pool = found;
        return true;
    }
}
