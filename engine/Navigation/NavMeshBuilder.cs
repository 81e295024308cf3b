namespace Engine;

/// <summary>
/// Makes a <see cref="NavMesh"/> from convex polygons and off-mesh connections: vertices are shared within a tile,
/// polygons are wound counter-clockwise (X right, Z up), and <see cref="Build"/> links every pair of polygons whose
/// edges lie on one line, run opposite ways and overlap (within a tile or across a tile border, the portal being the
/// overlap), and attaches each connection end to the nearest ground polygon within its radius.
/// </summary>
public sealed partial class NavMeshBuilder
{
    private sealed class TileInput
    {
        public int X;
        public int Z;
        public readonly List<Vector3> Verts = new();
        public readonly Dictionary<Vector3, int> VertIndex = new();
        public readonly List<PolyInput> Polys = new();
        public readonly List<int> OffMesh = new();
    }

    private sealed class PolyInput
    {
        public NavPolyType Type;
        public int[] Verts = Array.Empty<int>();
        public ushort Flags;
        public byte Area;
        public readonly List<NavLink> Links = new();
    }

    private sealed class ConnectionInput
    {
        public Vector3 Start;
        public Vector3 End;
        public float Radius;
        public bool Bidirectional;
        public ushort Flags;
        public byte Area;
        public uint UserId;
    }

    private readonly List<TileInput> _tiles = new();
    private readonly Dictionary<(int X, int Z), int> _tileIndex = new();
    private readonly List<ConnectionInput> _connections = new();

    /// <summary>A builder for a mesh over the given tile grid.</summary>
    /// <exception cref="ArgumentException">The grid is not 1 to 1024 tiles per side, or its sizes are not positive finite numbers.</exception>
    public NavMeshBuilder(NavMeshParams parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.TilesX is < 1 or > NavMeshFile.MaxTilesPerSide || parameters.TilesZ is < 1 or > NavMeshFile.MaxTilesPerSide)
        {
            throw new ArgumentException($"a mesh has 1 to {NavMeshFile.MaxTilesPerSide} tiles per side, not {parameters.TilesX} × {parameters.TilesZ}", nameof(parameters));
        }
        if (!(parameters.TileWidth > 0f) || !(parameters.TileDepth > 0f) || !float.IsFinite(parameters.TileWidth) || !float.IsFinite(parameters.TileDepth)
            || !float.IsFinite(parameters.OriginX) || !float.IsFinite(parameters.OriginZ))
        {
            throw new ArgumentException("the tile grid needs a finite origin and positive finite tile sizes", nameof(parameters));
        }
        if (!(parameters.AgentClimb >= 0f) || !float.IsFinite(parameters.AgentClimb) || !float.IsFinite(parameters.AgentRadius) || !float.IsFinite(parameters.AgentHeight))
        {
            throw new ArgumentException("the agent values must be finite and the climb not negative", nameof(parameters));
        }
        Params = parameters;
    }

    /// <summary>The grid and agent values.</summary>
    public NavMeshParams Params { get; }

    /// <summary>
    /// Adds a convex ground polygon to tile (<paramref name="tileX"/>, <paramref name="tileZ"/>); either winding is
    /// accepted. Returns the polygon's reference in the mesh to be built (tiles are numbered in the order they are first used).
    /// </summary>
    /// <exception cref="ArgumentException">Not 3 to 8 finite vertices, no area, not convex, or the tile is outside the grid.</exception>
    public uint AddPolygon(int tileX, int tileZ, ReadOnlySpan<Vector3> vertices, ushort flags = 1, byte area = 0)
    {
        CheckTile(tileX, tileZ);
        if (vertices.Length < 3 || vertices.Length > NavMesh.MaxVertsPerPoly)
        {
            throw new ArgumentException($"a ground polygon has 3 to {NavMesh.MaxVertsPerPoly} vertices, not {vertices.Length}", nameof(vertices));
        }
        Vector3[] v = vertices.ToArray();
        foreach (Vector3 p in v)
        {
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) throw new ArgumentException($"vertex {p} is not finite", nameof(vertices));
        }
        float area2 = NavGeometry.Area2D(v);
        if (MathF.Abs(area2) < 1e-9f) throw new ArgumentException("the polygon has no area on the ground", nameof(vertices));
        if (area2 < 0f) Array.Reverse(v);
        if (!NavGeometry.IsConvexCcw(v)) throw new ArgumentException("the polygon is not convex, or has an edge of no length", nameof(vertices));

        int tileIndex = GetTile(tileX, tileZ);
        TileInput tile = _tiles[tileIndex];
        var poly = new PolyInput { Type = NavPolyType.Ground, Verts = new int[v.Length], Flags = flags, Area = area };
        for (int i = 0; i < v.Length; i++) poly.Verts[i] = AddVertex(tile, v[i]);
        tile.Polys.Add(poly);
        if (tile.Polys.Count > NavMesh.MaxPerTile) throw new InvalidOperationException($"a tile holds at most {NavMesh.MaxPerTile} polygons");
        return NavMesh.EncodeRef(tileIndex, tile.Polys.Count - 1);
    }

    /// <summary>Adds a ground polygon to the tile that holds its first vertex.</summary>
    public uint AddPolygon(ReadOnlySpan<Vector3> vertices, ushort flags = 1, byte area = 0)
    {
        if (vertices.Length == 0) throw new ArgumentException("a polygon needs vertices", nameof(vertices));
        TileOf(vertices[0], out int tx, out int tz);
        return AddPolygon(tx, tz, vertices, flags, area);
    }

    /// <summary>
    /// Adds an off-mesh connection from <paramref name="start"/> to <paramref name="end"/> (both ways when
    /// <paramref name="bidirectional"/>). It lives in the tile of its start point.
    /// </summary>
    /// <exception cref="ArgumentException">A point is not finite or lies outside the grid, or the radius is not positive.</exception>
    public void AddOffMeshConnection(Vector3 start, Vector3 end, float radius, bool bidirectional, ushort flags = 1, byte area = 0, uint userId = 0)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentException($"a connection's radius is a positive number, not {radius}", nameof(radius));
        TileOf(start, out _, out _);
        TileOf(end, out _, out _);
        _connections.Add(new ConnectionInput { Start = start, End = end, Radius = radius, Bidirectional = bidirectional, Flags = flags, Area = area, UserId = userId });
    }

    private void CheckTile(int x, int z)
    {
        if ((uint)x >= (uint)Params.TilesX || (uint)z >= (uint)Params.TilesZ)
        {
            throw new ArgumentException($"tile ({x}, {z}) lies outside the {Params.TilesX} × {Params.TilesZ} grid");
        }
    }

    private void TileOf(Vector3 p, out int tx, out int tz)
    {
        if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) throw new ArgumentException($"point {p} is not finite");
        tx = (int)MathF.Floor((p.x - Params.OriginX) / Params.TileWidth);
        tz = (int)MathF.Floor((p.z - Params.OriginZ) / Params.TileDepth);
        // A point on the far border belongs to the last tile.
        if (tx == Params.TilesX && p.x <= Params.OriginX + Params.TilesX * Params.TileWidth) tx--;
        if (tz == Params.TilesZ && p.z <= Params.OriginZ + Params.TilesZ * Params.TileDepth) tz--;
        CheckTile(tx, tz);
    }

    /// <summary>The index of a tile, made on first use; tiles keep the order in which they were first used.</summary>
    private int GetTile(int x, int z)
    {
        if (_tileIndex.TryGetValue((x, z), out int i)) return i;
        i = _tiles.Count;
        _tiles.Add(new TileInput { X = x, Z = z });
        _tileIndex[(x, z)] = i;
        return i;
    }

    private static int AddVertex(TileInput tile, Vector3 v)
    {
        // Adding zero turns a negative zero into the positive one, so both find the same vertex.
        v = new Vector3(v.x + 0f, v.y + 0f, v.z + 0f);
        if (tile.VertIndex.TryGetValue(v, out int i)) return i;
        if (tile.Verts.Count >= NavMesh.MaxPerTile) throw new InvalidOperationException($"a tile holds at most {NavMesh.MaxPerTile} vertices");
        i = tile.Verts.Count;
        tile.Verts.Add(v);
        tile.VertIndex[v] = i;
        return i;
    }
}
