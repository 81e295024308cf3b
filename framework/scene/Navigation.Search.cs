using Engine;

namespace Tessara;

public sealed partial class Navigation
{
    private static World? _workerFor;
    private static WorkerThread? _workerThread;

    /// <summary>
    /// The worker of asynchronous searches (30 idle frames, queue capacity 8, lowest priority), made on first use in
    /// the running world and stopped when the global object goes at the end of the run.
    /// </summary>
    public static WorkerThread workerThread
    {
        get
        {
            World world = World.Require();
            if (ReferenceEquals(_workerFor, world) && _workerThread is not null) return _workerThread;
            _workerThread?.Stop();
            _workerFor = world;
            _workerThread = new WorkerThread(30, 8, ThreadPriority.Lowest);
            if (Application.isPlaying) GlobalAdaptor.Instance.KelvoAdaptor.onDestroy += static _ => _workerThread?.Stop();
            return _workerThread;
        }
    }

    /// <summary>
    /// Searches a path from <paramref name="start"/> to <paramref name="end"/> on the calling (main) thread with the
    /// search <paramref name="flags"/>. Returns a pooled queue (capacity 8) of pooled corner lists, which the caller
    /// owns and disposes: empty when the search failed (the failure is logged as a warning), else the path's lists as
    /// <see cref="AppendPath"/> makes them. <paramref name="squaredLegLengths"/> is the sum of the squared XZ lengths
    /// of the legs from the caller's own start through every corner, not the path length. Without a mesh: the error
    /// "No navmesh this scene!!!", 0 and null.
    /// </summary>
    public CapQueue<CapQueue<Vector3>>? StartSearch(Vector3 start, Vector3 end, ushort flags, out float squaredLegLengths) =>
        StartSearch(start, end, flags, out squaredLegLengths, warn: true);

    /// <summary>
    /// As <see cref="StartSearch(Vector3, Vector3, ushort, out float)"/>; with <paramref name="warn"/> off a failure is
    /// not logged (a caller that already reported the same failure once).
    /// </summary>
    public CapQueue<CapQueue<Vector3>>? StartSearch(Vector3 start, Vector3 end, ushort flags, out float squaredLegLengths, bool warn)
    {
        squaredLegLengths = 0f;
        MeshData? data = _data;
        if (data is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return null;
        }
        _main.Query = data.Query;
        CapQueue<CapQueue<Vector3>> result = CapQueue<CapQueue<Vector3>>.Alloc(8);
        squaredLegLengths = Search(_main, start, end, flags, result, warn);
        return result;
    }

    /// <summary>
    /// Searches a path on the navigation worker; <paramref name="onSearchComplete"/> gets the summed squared leg
    /// lengths and the queue of corner lists (owned by the callee) later on the main thread, in submission order.
    /// Without a mesh it logs "No navmesh this scene!!!" and gets (0, null) at once.
    /// </summary>
    /// <remarks>The worker searches with its own query and buffers, so synchronous searches may run meanwhile.</remarks>
    public void StartSearch(Vector3 start, Vector3 end, ushort flags, Action<float, CapQueue<CapQueue<Vector3>>?> onSearchComplete)
    {
        ArgumentNullException.ThrowIfNull(onSearchComplete);
        MeshData? data = _data;
        if (data is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            onSearchComplete(0f, null);
            return;
        }
        CapQueue<CapQueue<Vector3>> result = CapQueue<CapQueue<Vector3>>.Alloc(8);
        float sum = 0f;
        workerThread.Work(() =>
        {
            SearchBuffers buffers = _worker ??= new SearchBuffers();
            // The worker's query follows the mesh the search was started on, even if a refresh came since.
            if (buffers.Query?.Mesh != data.Mesh)
            {
                NavMeshQuery.Create(data.Mesh, SearchNodes, out buffers.Query);
            }
            sum = Search(buffers, start, end, flags, result, warn: true);
            return (int)LocalCode.SUCCESS;
        }, _ => onSearchComplete(sum, result));
    }

    /// <summary>
    /// Fills <paramref name="polys"/> with the polygon corridor from the polygon nearest <paramref name="start"/> to
    /// the one nearest <paramref name="end"/> (as many as it holds). Failures are logged; count stays 0.
    /// </summary>
    public void SearchPolygons(Vector3 start, Vector3 end, ushort flags, uint[] polys, out int count)
    {
        ArgumentNullException.ThrowIfNull(polys);
        count = 0;
        MeshData? data = _data;
        if (data is null)
        {
            ULogger.Error(0, "No navmesh this scene!!!");
            return;
        }
        SetFilter(_main.Filter, flags);
        Corridor(data.Query, _main.Filter, start, end, polys, out count);
    }

    /// <summary>End polygon, start polygon, corridor: each failure logs its warning and stops with no corridor.</summary>
    private static bool Corridor(NavMeshQuery query, NavQueryFilter filter, Vector3 start, Vector3 end, uint[] polys, out int count) =>
        Corridor(query, filter, start, end, polys, out count, out _, out _, warn: true);

    private static bool Corridor(NavMeshQuery query, NavQueryFilter filter, Vector3 start, Vector3 end, uint[] polys, out int count, out NavPoint from, out NavPoint to, bool warn)
    {
        count = 0;
        from = default;
        if (!Nearest(query, filter, end, out to, out NavStatus status))
        {
            if (warn) ULogger.Warn(0, "Get nearest end point[{0}] failed:{1}", to, status);
            return false;
        }
        if (!Nearest(query, filter, start, out from, out status))
        {
            if (warn) ULogger.Warn(0, "Get nearest start point[{0}] failed:{1}", from, status);
            return false;
        }
        if (polys.Length == 0) return false;
        status = query.FindPath(from.PolyRef, to.PolyRef, from.Position, to.Position, filter, polys, out count);
        if (!status.Succeeded)
        {
            count = 0;
            if (warn) Warn3("find path {0}->{1} failed:{2}", from, to, status);
            return false;
        }
        return true;
    }

    /// <summary>The path search of both <see cref="StartSearch(Vector3, Vector3, ushort, out float)"/> forms; returns the summed squared leg lengths.</summary>
    private static float Search(SearchBuffers b, Vector3 start, Vector3 end, ushort flags, CapQueue<CapQueue<Vector3>> result, bool warn)
    {
        NavMeshQuery query = b.Query!;
        SetFilter(b.Filter, flags);
        if (!Corridor(query, b.Filter, start, end, b.PolyPath, out int n, out NavPoint from, out NavPoint to, warn) || n == 0) return 0f;
        Vector3 goal = to.Position;
        uint last = b.PolyPath[n - 1];
        if (last != to.PolyRef)
        {
            // The end cannot be reached: the path ends at the reachable point closest to it.
            NavStatus s = query.ClosestPointOnPoly(last, to.Position, out goal);
            if (!s.Succeeded)
            {
                if (warn) ULogger.Warn(0, "Get nearest finish point[{0}] failed:{1}", new NavPoint(last, goal), s);
                return 0f;
            }
        }
        NavStatus status = query.FindStraightPath(from.Position, goal, b.PolyPath.AsSpan(0, n), b.Points, b.Flags, b.Polys, out int count);
        if (!status.Succeeded)
        {
            if (warn) Warn3("find straight path {0}->{1} failed:{2}", from, new NavPoint(last, goal), status);
            return 0f;
        }
        return AppendPath(start, b.Points, b.Flags, count, result);
    }

    /// <summary>A three-part warning that costs nothing (no boxing, no argument array) below the warning level.</summary>
    private static void Warn3(string format, NavPoint a, NavPoint b, NavStatus status)
    {
        if (ULogger.LogLv < ULogger.LogLevel.WARN) return;
        ULogger.Warn(0, format, a, b, status);
    }
}
