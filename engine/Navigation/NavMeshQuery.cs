namespace Engine;

/// <summary>
/// Searches over one <see cref="NavMesh"/>: nearest polygon in a box, closest point on a polygon, polygon corridors by
/// A* over polygon portals, and straight paths by string pulling. All storage is made when the query is created, so
/// searches allocate nothing.
/// </summary>
/// <remarks>One search at a time: a query and its buffers belong to one thread while a search runs.</remarks>
public sealed partial class NavMeshQuery
{
    /// <summary>The search nodes of a query made with the default.</summary>
    public const int DefaultMaxNodes = 4096;

    /// <summary>The most search nodes a query may have.</summary>
    public const int MaxNodesLimit = 65536;

    // The estimate is a hair below the straight-line cost, so the search never overrates a detour.
    private const float HeuristicScale = 0.999f;

    private const byte NodeOpen = 1;
    private const byte NodeClosed = 2;

    private readonly int _maxNodes;
    private readonly uint[] _nodeRef;
    private readonly int[] _nodeParent;
    private readonly float[] _nodeCost;
    private readonly float[] _nodeTotal;
    private readonly Vector3[] _nodePos;
    private readonly byte[] _nodeState;
    private readonly byte[] _nodeEntry;
    // Each node also carries the funnel of the walk that reached it: the last corner (apex) with the length walked to
    // it, the two points bounding what the apex sees through the portals since, and the length to the node's point.
    private readonly Vector3[] _nodeApex;
    private readonly float[] _nodeApexLength;
    private readonly Vector3[] _nodeLeft;
    private readonly Vector3[] _nodeRight;
    private readonly float[] _nodeLength;
    private readonly byte[] _nodeReopened;
    private readonly int[] _nodeLeftFrom;
    private readonly int[] _nodeRightFrom;
    private readonly Vector3[] _nodePortalLeft;
    private readonly Vector3[] _nodePortalRight;
    private readonly int[] _chain;
    private readonly int[] _heap;
    private readonly int[] _heapPos;
    private readonly int[] _polyNode;
    private readonly uint[] _polyStamp;
    private int _heapCount;
    private int _nodeCount;
    private uint _stamp;

    private NavMeshQuery(NavMesh mesh, int maxNodes)
    {
        Mesh = mesh;
        _maxNodes = maxNodes;
        _nodeRef = new uint[maxNodes];
        _nodeParent = new int[maxNodes];
        _nodeCost = new float[maxNodes];
        _nodeTotal = new float[maxNodes];
        _nodePos = new Vector3[maxNodes];
        _nodeState = new byte[maxNodes];
        _nodeEntry = new byte[maxNodes];
        _nodeApex = new Vector3[maxNodes];
        _nodeApexLength = new float[maxNodes];
        _nodeLeft = new Vector3[maxNodes];
        _nodeRight = new Vector3[maxNodes];
        _nodeLength = new float[maxNodes];
        _nodeReopened = new byte[maxNodes];
        _nodeLeftFrom = new int[maxNodes];
        _nodeRightFrom = new int[maxNodes];
        _nodePortalLeft = new Vector3[maxNodes];
        _nodePortalRight = new Vector3[maxNodes];
        _chain = new int[maxNodes];
        _heap = new int[maxNodes];
        _heapPos = new int[maxNodes];
        _polyNode = new int[mesh.TotalPolyCount];
        _polyStamp = new uint[mesh.TotalPolyCount];
        _portalLeft = new Vector3[64];
        _portalRight = new Vector3[64];
    }

    /// <summary>The mesh searched.</summary>
    public NavMesh Mesh { get; }

    /// <summary>The most polygons one corridor search may visit.</summary>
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

    /// <summary>Forgets the previous search's nodes without touching the per-polygon tables.</summary>
    private void NewSearch()
    {
        _nodeCount = 0;
        _heapCount = 0;
        if (++_stamp == 0)
        {
            Array.Clear(_polyStamp);
            _stamp = 1;
        }
    }

    /// <summary>The node of a polygon in this search, made on first visit; -1 when the nodes have run out.</summary>
    private int GetNode(uint polyRef, out bool created)
    {
        int gi = Mesh.GlobalIndex(polyRef);
        if (_polyStamp[gi] == _stamp)
        {
            created = false;
            return _polyNode[gi];
        }
        created = true;
        if (_nodeCount >= _maxNodes) return -1;
        int n = _nodeCount++;
        _polyStamp[gi] = _stamp;
        _polyNode[gi] = n;
        _nodeRef[n] = polyRef;
        _nodeParent[n] = -1;
        _nodeState[n] = 0;
        _nodeEntry[n] = 0;
        _nodeReopened[n] = 0;
        return n;
    }

    private void HeapPush(int node)
    {
        int i = _heapCount++;
        _heap[i] = node;
        _heapPos[node] = i;
        SiftUp(i);
    }

    private int HeapPop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int node = _heap[i];
        float total = _nodeTotal[node];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int pn = _heap[parent];
            if (_nodeTotal[pn] <= total) break;
            _heap[i] = pn;
            _heapPos[pn] = i;
            i = parent;
        }
        _heap[i] = node;
        _heapPos[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _heap[i];
        float total = _nodeTotal[node];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _nodeTotal[_heap[child + 1]] < _nodeTotal[_heap[child]]) child++;
            int cn = _heap[child];
            if (_nodeTotal[cn] >= total) break;
            _heap[i] = cn;
            _heapPos[cn] = i;
            i = child;
        }
        _heap[i] = node;
        _heapPos[node] = i;
    }
}
