using Engine;

namespace Tessara;

/// <summary>
/// The navigation mesh of the current scene, with nearest-point tests, path searches that return corner lists split
/// at off-mesh links, polygon corridors and outlines, and off-mesh connection switches. The scene service makes one
/// per scene with navigation data, publishes it as <see cref="SceneMgr.CurNavigation"/> and fills it with
/// <see cref="RefreshData"/> on its worker; until then every query answers as for a scene without a mesh.
/// </summary>
/// <remarks>
/// Synchronous searches and the other queries are for the main thread and share one set of buffers; asynchronous
/// searches run on the navigation worker with buffers of their own. No operation throws for a missing mesh or a
/// failed search: it logs and yields no result.
/// </remarks>
public sealed partial class Navigation
{
    /// <summary>The most polygons of a corridor and the most corners of a straight path.</summary>
    public const int MaxPathLength = 512;

    /// <summary>The search nodes of the query.</summary>
    public const int SearchNodes = 4096;

    /// <summary>Everything a search writes: one set serves one search at a time.</summary>
    private sealed class SearchBuffers
    {
        public readonly uint[] PolyPath = new uint[MaxPathLength];
        public readonly Vector3[] Points = new Vector3[MaxPathLength];
        public readonly uint[] Polys = new uint[MaxPathLength];
        public readonly NavStraightPathFlags[] Flags = new NavStraightPathFlags[MaxPathLength];
        public readonly NavQueryFilter Filter = new();
        public NavMeshQuery? Query;
    }

    /// <summary>The mesh and its query, published together so that a reader never sees one without the other.</summary>
    private sealed class MeshData
    {
        public MeshData(NavMesh mesh, NavMeshQuery query)
        {
            Mesh = mesh;
            Query = query;
        }

        public NavMesh Mesh { get; }
        public NavMeshQuery Query { get; }
    }

    private static readonly Vector3 _ext = new(1.5f, 1.5f, 1.5f);
    private static World? _setUpFor;

    private volatile MeshData? _data;
    private readonly SearchBuffers _main = new();
    private readonly NavQueryFilter _everyFlag = new() { IncludeFlags = 0xFFFF, ExcludeFlags = 0 };
    private SearchBuffers? _worker;

    /// <summary>An empty navigation: no mesh until <see cref="RefreshData"/> succeeds.</summary>
    public Navigation()
    {
        EnsureStaticSetUp();
    }

    /// <summary>Half-size of the box searched around a point for its nearest polygon.</summary>
    public static Vector3 SearchExtent => _ext;

    /// <summary>The mesh; null while none is loaded.</summary>
    public NavMesh? Mesh => _data?.Mesh;

    /// <summary>Whether a mesh and its query are loaded.</summary>
    public bool HasMesh => _data is not null;

    /// <summary>
    /// Drops the current mesh, then builds a mesh and its query from <paramref name="data"/> (a navigation-mesh file)
    /// and publishes both at once. Null data leaves no mesh and returns true. A file that does not read logs
    /// "Load navmesh fail:{0}" with the status (and the reason), a query that cannot be made logs
    /// "Create query fail:{0}"; both return false and leave no mesh.
    /// </summary>
    /// <remarks>Runs on the scene service's worker thread; main-thread queries see either no mesh or the whole new one.</remarks>
    public bool RefreshData(byte[]? data)
    {
        _data = null;
        if (data is null) return true;
        NavStatus status = NavMeshFile.TryRead(data, out NavMesh? mesh, out string? reason);
        if (!status.Succeeded)
        {
            ULogger.Error(0, "Load navmesh fail:{0}", status);
            ULogger.Error(0, "The navigation mesh was refused: {0}", reason);
            return false;
        }
        status = NavMeshQuery.Create(mesh, SearchNodes, out NavMeshQuery? query);
        if (!status.Succeeded)
        {
            ULogger.Error(0, "Create query fail:{0}", status);
            return false;
        }
        _data = new MeshData(mesh!, query!);
        return true;
    }

    /// <summary>
    /// Whether a polygon that passes the search filter lies within <see cref="SearchExtent"/> of
    /// <paramref name="point"/>; the point on it and the status come out. False without a mesh.
    /// </summary>
    /// <remarks>The filter's masks are those of the last synchronous search (every polygon before the first).</remarks>
    public bool EndPointIsVaild(Vector3 point, out NavPoint navPoint, out NavStatus status)
    {
        MeshData? data = _data;
        if (data is null)
        {
            navPoint = default;
            status = NavStatus.Fail(NavStatus.InvalidParam);
            return false;
        }
        return Nearest(data.Query, _main.Filter, point, out navPoint, out status);
    }

    private static bool Nearest(NavMeshQuery query, NavQueryFilter filter, Vector3 point, out NavPoint navPoint, out NavStatus status)
    {
        status = query.FindNearestPoly(point, _ext, filter, out uint polyRef, out Vector3 on);
        navPoint = new NavPoint(polyRef, on);
        return status.Succeeded && polyRef != 0;
    }

    /// <summary>
    /// Appends the corners of a straight path to <paramref name="paths"/> as pooled corner lists and returns the sum
    /// of the squared ground (XZ) lengths of its legs, start → corner 0 → … → last corner. This is not the path's
    /// length (one straight leg of 4 gives 16); callers compare it with squared distances. A new list begins at an
    /// off-mesh-link corner that directly follows another, so each list is walkable ground and the link lies between
    /// two lists.
    /// </summary>
    public static float AppendPath(Vector3 start, Vector3[] corners, NavStraightPathFlags[] flags, int count, CapQueue<CapQueue<Vector3>> paths)
    {
        CapQueue<Vector3> list = CapQueue<Vector3>.Alloc(count);
        Vector3 prev = start;
        bool previousWasLink = false;
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            sum += MathExtensions.SqrXZDistance(prev, corners[i]);
            bool isLink = flags[i] == NavStraightPathFlags.OffMeshConnection;
            if (previousWasLink && isLink)
            {
                paths.Enqueue(list);
                list = CapQueue<Vector3>.Alloc(count);
            }
            list.Enqueue(corners[i]);
            prev = corners[i];
            previousWasLink = isLink;
        }
        paths.Enqueue(list);
        return sum;
    }

    /// <summary>Sets the filter of a search with <paramref name="flags"/>: include flags &amp; 0x00FF, exclude (NOT flags) &amp; 0xFF00.</summary>
    private static void SetFilter(NavQueryFilter filter, ushort flags)
    {
        filter.IncludeFlags = (ushort)(flags & 0x00FF);
        filter.ExcludeFlags = (ushort)(~flags & 0xFF00);
    }

    /// <summary>Once per running world: four pooled corner lists of the two smallest sizes and four queues of them, at most sixteen parked.</summary>
    private static void EnsureStaticSetUp()
    {
        World? world = World.Current;
        if (world is null || !Application.isPlaying || ReferenceEquals(_setUpFor, world)) return;
        _setUpFor = world;
        CapacitiblePool<CapQueue<Vector3>>.SetPoolParam(0, new PoolParam(4, 16));
        CapacitiblePool<CapQueue<Vector3>>.SetPoolParam(1, new PoolParam(4, 16));
        CapacitiblePool<CapQueue<CapQueue<Vector3>>>.SetPoolParam(0, new PoolParam(4, 16));
    }
}
