namespace Engine;

/// <summary>
/// The points of a mesh where a shortest walk may turn, found once per mesh: every polygon vertex and every end of a
/// partial portal, merged across tiles into one point per place. A point is walled when part of a polygon edge that no
/// ground neighbour covers ends at it (the mesh's outline and the rims of its holes); a walk may also turn at a point
/// one of whose touching polygons a search's filter refuses. Points anywhere else lie inside open ground, where a
/// shortest walk runs straight on.
/// </summary>
internal sealed class NavMeshCorners
{
    // Places closer than this on the ground, and within the climb in height, are one point (the builder links edges
    // that lie within a millimetre of each other).
    private const float MergeDistance = 2e-3f;
    private const float Cell = 0.01f;
    // A gap between two portals of one edge shorter than this is no wall.
    private const float WallGap = 1e-3f;

    private readonly int[] _vertBase;
    private readonly int[] _linkBase;
    private readonly int[] _vertexPoint;
    private readonly int[] _linkEndPoint;
    private readonly float[] _linkEdgeLength;
    private readonly bool[] _walled;
    private readonly int[] _touchStart;
    private readonly uint[] _touching;

    public NavMeshCorners(NavMesh mesh)
    {
        int tiles = mesh.TileCount;
        _vertBase = new int[tiles];
        _linkBase = new int[tiles];
        int verts = 0, links = 0;
        for (int t = 0; t < tiles; t++)
        {
            _vertBase[t] = verts;
            _linkBase[t] = links;
            verts += mesh.GetTile(t).Verts.Length;
            links += mesh.GetTile(t).Links.Length;
        }
        _vertexPoint = new int[verts];
        _linkEndPoint = new int[2 * links];
        _linkEdgeLength = new float[links];
        Array.Fill(_vertexPoint, -1);
        Array.Fill(_linkEndPoint, -1);

        var points = new PointSet(mesh.Params.AgentClimb + 0.01f);
        var touch = new List<(int Point, uint Poly)>();
        var walled = new List<int>();
        var covered = new List<(float Lo, float Hi, int LoPoint, int HiPoint)>(8);
        for (int t = 0; t < tiles; t++)
        {
            NavMeshTile tile = mesh.GetTile(t);
            for (int p = 0; p < tile.Polys.Length; p++)
            {
                ref NavPoly poly = ref tile.Polys[p];
                if (poly.Type != NavPolyType.Ground) continue;
                uint polyRef = NavMesh.EncodeRef(t, p);
                for (int k = 0; k < poly.VertCount; k++)
                {
                    int vi = tile.PolyVerts[p * NavMesh.MaxVertsPerPoly + k];
                    int point = _vertexPoint[_vertBase[t] + vi];
                    if (point < 0) point = _vertexPoint[_vertBase[t] + vi] = points.Find(tile.Verts[vi]);
                    touch.Add((point, polyRef));
                }
                for (int k = 0; k < poly.VertCount; k++)
                {
                    Vector3 a = tile.PolyVertex(p, k), b = tile.PolyVertex(p, k + 1 == poly.VertCount ? 0 : k + 1);
                    int pa = VertexPoint(tile, p, k), pb = VertexPoint(tile, p, k + 1 == poly.VertCount ? 0 : k + 1);
                    covered.Clear();
                    for (int li = poly.FirstLink, end = poly.FirstLink + poly.LinkCount; li < end; li++)
                    {
                        NavLink link = tile.Links[li];
                        if (link.Edge != k) continue;
                        int lo = link.TMin <= 0f ? pa : points.Find(Vector3.LerpUnclamped(a, b, link.TMin));
                        int hi = link.TMax >= 1f ? pb : points.Find(Vector3.LerpUnclamped(a, b, link.TMax));
                        _linkEdgeLength[_linkBase[t] + li] = MathF.Sqrt((b.x - a.x) * (b.x - a.x) + (b.z - a.z) * (b.z - a.z));
                        _linkEndPoint[2 * (_linkBase[t] + li)] = lo;
                        _linkEndPoint[2 * (_linkBase[t] + li) + 1] = hi;
                        touch.Add((lo, polyRef));
                        touch.Add((hi, polyRef));
                        covered.Add((link.TMin, link.TMax, lo, hi));
                    }
                    covered.Sort(static (x, y) => x.Lo.CompareTo(y.Lo));
                    float length = MathF.Sqrt((b.x - a.x) * (b.x - a.x) + (b.z - a.z) * (b.z - a.z));
                    float at = 0f;
                    int atPoint = pa;
                    foreach ((float lo, float hi, int loPoint, int hiPoint) in covered)
                    {
                        if ((lo - at) * length > WallGap)
                        {
                            walled.Add(atPoint);
                            walled.Add(loPoint);
                        }
                        if (hi > at)
                        {
                            at = hi;
                            atPoint = hiPoint;
                        }
                    }
                    if ((1f - at) * length > WallGap)
                    {
                        walled.Add(atPoint);
                        walled.Add(pb);
                    }
                }
            }
        }

        PointCount = points.Count;
        _walled = new bool[PointCount];
        foreach (int w in walled) _walled[w] = true;
        touch.Sort(static (x, y) => x.Point != y.Point ? x.Point.CompareTo(y.Point) : x.Poly.CompareTo(y.Poly));
        _touchStart = new int[PointCount + 1];
        var touching = new List<uint>(touch.Count);
        for (int i = 0; i < touch.Count; i++)
        {
            if (i > 0 && touch[i] == touch[i - 1]) continue;
            touching.Add(touch[i].Poly);
            _touchStart[touch[i].Point + 1] = touching.Count;
        }
        for (int i = 1; i <= PointCount; i++) _touchStart[i] = Math.Max(_touchStart[i], _touchStart[i - 1]);
        _touching = touching.ToArray();
    }

    /// <summary>The number of points.</summary>
    public int PointCount { get; }

    /// <summary>The point of vertex <paramref name="k"/> of a ground polygon.</summary>
    public int VertexPoint(NavMeshTile tile, int poly, int k) =>
        _vertexPoint[_vertBase[tile.Index] + tile.PolyVerts[poly * NavMesh.MaxVertsPerPoly + k]];

    /// <summary>The point at one end of a ground portal: <paramref name="end"/> 0 at its start along the edge (the walker's right), 1 at its end.</summary>
    public int LinkEndPoint(NavMeshTile tile, int link, int end) => _linkEndPoint[2 * (_linkBase[tile.Index] + link) + end];

    /// <summary>The ground length of the polygon edge a ground portal lies on.</summary>
    public float EdgeLength(NavMeshTile tile, int link) => _linkEdgeLength[_linkBase[tile.Index] + link];

    /// <summary>Whether a walk may turn at a point when the search uses <paramref name="filter"/>.</summary>
    public bool IsCorner(NavMesh mesh, int point, NavQueryFilter filter)
    {
        if (_walled[point]) return true;
        for (int i = _touchStart[point], end = _touchStart[point + 1]; i < end; i++)
        {
            NavMesh.DecodeRef(_touching[i], out int t, out int p);
            ref NavPoly poly = ref mesh.GetTile(t).Polys[p];
            if (!filter.PassFilter(poly.Flags) || filter.GetAreaCost(poly.Area) != 1f) return true;
        }
        return false;
    }

    /// <summary>Places merged by distance: a hash of small cells, each place looked up in its cell and the eight around.</summary>
    private sealed class PointSet
    {
        private readonly Dictionary<(int, int), List<int>> _cells = new();
        private readonly List<Vector3> _at = new();
        private readonly float _heightTolerance;

        public PointSet(float heightTolerance) => _heightTolerance = heightTolerance;

        public int Count => _at.Count;

        public int Find(Vector3 v)
        {
            int cx = CellOf(v.x), cz = CellOf(v.z);
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (!_cells.TryGetValue((cx + dx, cz + dz), out List<int>? list)) continue;
                    foreach (int i in list)
                    {
                        Vector3 o = _at[i];
                        if (MathF.Abs(o.x - v.x) <= MergeDistance && MathF.Abs(o.z - v.z) <= MergeDistance && MathF.Abs(o.y - v.y) <= _heightTolerance) return i;
                    }
                }
            }
            if (!_cells.TryGetValue((cx, cz), out List<int>? cell)) _cells[(cx, cz)] = cell = new List<int>(2);
            cell.Add(_at.Count);
            _at.Add(v);
            return _at.Count - 1;
        }

        private static int CellOf(float x) => (int)Math.Clamp(MathF.Floor(x / Cell), -1e9f, 1e9f);
    }
}
