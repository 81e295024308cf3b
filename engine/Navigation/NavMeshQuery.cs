namespace Engine;

/// <summary>
/// Searches over one <see cref="NavMesh"/>: nearest polygon in a box, closest point on a polygon, polygon corridors of
/// shortest walks, and straight paths by string pulling. All storage is made when the query is created, so searches
/// allocate nothing.
/// </summary>
/// <remarks>One search at a time: a query and its buffers belong to one thread while a search runs.</remarks>
public sealed partial class NavMeshQuery
{
    /// <summary>The search nodes of a query made with the default.</summary>
    public const int DefaultMaxNodes = 4096;

    /// <summary>The most search nodes a query may have.</summary>
    public const int MaxNodesLimit = 65536;

    private readonly int _maxNodes;
    private readonly SearchNode[] _nodes;
    private readonly int[] _heap;
    private readonly NavMeshCorners _corners;
    // Per polygon: the cheapest node that entered it in this search (for a goal that cannot be reached).
    private readonly int[] _polyNode;
    private readonly float[] _polyCost;
    private readonly uint[] _polyStamp;
    private readonly int[] _visited;
    private int _visitedCount;
    // Per turning point (mesh points, then two per polygon for connection ends): the cheapest walk to it so far.
    private readonly float[] _rootCost;
    private readonly uint[] _rootStamp;
    // Per mesh point: whether the search's filter makes it a corner, worked out on first need.
    private readonly bool[] _corner;
    private readonly uint[] _cornerStamp;
    private int _heapCount;
    private int _nodeCount;
    private uint _stamp;

    private NavMeshQuery(NavMesh mesh, int maxNodes)
    {
        Mesh = mesh;
        _maxNodes = maxNodes;
        _nodes = new SearchNode[maxNodes];
        _heap = new int[maxNodes];
        _corners = mesh.Corners;
        _polyNode = new int[mesh.TotalPolyCount];
        _polyCost = new float[mesh.TotalPolyCount];
        _polyStamp = new uint[mesh.TotalPolyCount];
        _visited = new int[mesh.TotalPolyCount];
        _piece = new int[mesh.TotalPolyCount];
        _polyRef = new uint[mesh.TotalPolyCount];
        int roots = _corners.PointCount + 2 * mesh.TotalPolyCount;
        _rootCost = new float[roots];
        _rootStamp = new uint[roots];
        _corner = new bool[_corners.PointCount];
        _cornerStamp = new uint[_corners.PointCount];
        _portalLeft = new Vector3[64];
        _portalRight = new Vector3[64];
    }

    /// <summary>The mesh searched.</summary>
    public NavMesh Mesh { get; }

    /// <summary>The most search nodes (views through one polygon's portal) one corridor search may make.</summary>
    public int MaxNodes => _maxNodes;

    /// <summary>
    /// Makes a query over <paramref name="mesh"/> with <paramref name="maxNodes"/> search nodes; a failure with
    /// <see cref="NavStatus.InvalidParam"/> when there is no mesh or the node count is not 1 to <see cref="MaxNodesLimit"/>.
    /// </summary>
    public static NavStatus Create(NavMesh? mesh, int maxNodes, out NavMeshQuery? query)
    {
        query = null;
        if (mesh is null || maxNodes < 1 || maxNodes > MaxNodesLimit) return NavStatus.Fail(NavStatus.InvalidParam);
        query = new NavMeshQuery(mesh, maxNodes);
        return NavStatus.Ok();
    }

    /// <summary>Forgets the previous search's nodes without touching the per-polygon and per-point tables.</summary>
    private void NewSearch()
    {
        _nodeCount = 0;
        _heapCount = 0;
        _visitedCount = 0;
        if (++_stamp == 0)
        {
            Array.Clear(_polyStamp);
            Array.Clear(_rootStamp);
            Array.Clear(_cornerStamp);
            _stamp = 1;
        }
    }

    private void HeapPush(int node)
    {
        int i = _heapCount++;
        float total = _nodes[node].Total;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int pn = _heap[parent];
            if (_nodes[pn].Total <= total) break;
            _heap[i] = pn;
            i = parent;
        }
        _heap[i] = node;
    }

    private int HeapPop()
    {
        int top = _heap[0];
        int node = _heap[--_heapCount];
        if (_heapCount == 0) return top;
        float total = _nodes[node].Total;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _nodes[_heap[child + 1]].Total < _nodes[_heap[child]].Total) child++;
            int cn = _heap[child];
            if (_nodes[cn].Total >= total) break;
            _heap[i] = cn;
            i = child;
        }
        _heap[i] = node;
        return top;
    }
}
