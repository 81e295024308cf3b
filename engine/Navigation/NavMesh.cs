namespace Engine;

/// <summary>
/// A tiled navigation mesh: convex ground polygons and off-mesh connections, linked to their neighbours across shared
/// edges and tile borders. Tile (x, z) of the grid covers world X from OriginX + x × TileWidth and world Z from
/// OriginZ + z × TileDepth. A polygon reference is (tile index + 1) × 65536 + polygon index, so 0 names nothing.
/// Read one from its file with <see cref="NavMeshFile.Read"/>, or build one with <see cref="NavMeshBuilder"/>.
/// </summary>
/// <remarks>
/// The geometry never changes after loading; only polygon flags do (<see cref="SetPolyFlags"/>), which queries on
/// other threads may see late but never torn.
/// </remarks>
public sealed class NavMesh
{
    /// <summary>The most vertices of a ground polygon.</summary>
    public const int MaxVertsPerPoly = 8;

    /// <summary>The most tiles of a mesh.</summary>
    public const int MaxTiles = 0xFFFF;

    /// <summary>The most polygons, and the most vertices, of one tile.</summary>
    public const int MaxPerTile = 0xFFFF;

    private readonly NavMeshTile[] _tiles;
    private readonly int[] _tileAt;
    private NavMeshCorners? _corners;
    private int _flagsVersion;

    internal NavMesh(NavMeshParams p, NavMeshTile[] tiles)
    {
        Params = p;
        _tiles = tiles;
        _tileAt = new int[p.TilesX * p.TilesZ];
        Array.Fill(_tileAt, -1);
        int polyBase = 0;
        for (int i = 0; i < tiles.Length; i++)
        {
            NavMeshTile t = tiles[i];
            t.Index = i;
            t.PolyBase = polyBase;
            polyBase += t.Polys.Length;
            _tileAt[t.Z * p.TilesX + t.X] = i;
        }
        TotalPolyCount = polyBase;
    }

    /// <summary>The grid and agent values the mesh was made with.</summary>
    public NavMeshParams Params { get; }

    /// <summary>The number of tiles.</summary>
    public int TileCount => _tiles.Length;

    /// <summary>The number of polygons of all tiles.</summary>
    public int TotalPolyCount { get; }

    /// <summary>The tile at an index, 0 to <see cref="TileCount"/> − 1.</summary>
    public NavMeshTile GetTile(int index) => _tiles[index];

    /// <summary>The tile of a grid cell; null outside the grid or where the cell has no tile.</summary>
    public NavMeshTile? GetTileAt(int x, int z)
    {
        if ((uint)x >= (uint)Params.TilesX || (uint)z >= (uint)Params.TilesZ) return null;
        int i = _tileAt[z * Params.TilesX + x];
        return i < 0 ? null : _tiles[i];
    }

    /// <summary>The grid cell a world position falls in (it may lie outside the grid).</summary>
    public void CalcTileLoc(float x, float z, out int tx, out int tz)
    {
        tx = (int)MathF.Floor((x - Params.OriginX) / Params.TileWidth);
        tz = (int)MathF.Floor((z - Params.OriginZ) / Params.TileDepth);
    }

    /// <summary>The reference of a polygon.</summary>
    public static uint EncodeRef(int tileIndex, int polyIndex) => (uint)(tileIndex + 1) << 16 | (uint)polyIndex;

    /// <summary>The tile index and polygon index of a reference (not checked).</summary>
    public static void DecodeRef(uint polyRef, out int tileIndex, out int polyIndex)
    {
        tileIndex = (int)(polyRef >> 16) - 1;
        polyIndex = (int)(polyRef & 0xFFFF);
    }

    /// <summary>Whether a reference names a polygon of this mesh.</summary>
    public bool IsValidRef(uint polyRef)
    {
        DecodeRef(polyRef, out int t, out int p);
        return (uint)t < (uint)_tiles.Length && (uint)p < (uint)_tiles[t].Polys.Length;
    }

    /// <summary>The tile and the polygon index of a reference; a failure with <see cref="NavStatus.InvalidParam"/> when it names nothing.</summary>
    public NavStatus GetTileAndPolyByRef(uint polyRef, out NavMeshTile? tile, out int polyIndex)
    {
        DecodeRef(polyRef, out int t, out polyIndex);
        if ((uint)t >= (uint)_tiles.Length || (uint)polyIndex >= (uint)_tiles[t].Polys.Length)
        {
            tile = null;
            polyIndex = -1;
            return NavStatus.Fail(NavStatus.InvalidParam);
        }
        tile = _tiles[t];
        return NavStatus.Ok();
    }

    /// <summary>A polygon's flags.</summary>
    public NavStatus GetPolyFlags(uint polyRef, out ushort flags)
    {
        NavStatus s = GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p);
        flags = s.Succeeded ? tile!.Polys[p].Flags : (ushort)0;
        return s;
    }

    /// <summary>Sets a polygon's flags (switching an off-mesh connection off is giving it all high bits).</summary>
    public NavStatus SetPolyFlags(uint polyRef, ushort flags)
    {
        NavStatus s = GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p);
        if (s.Succeeded)
        {
            tile!.Polys[p].Flags = flags;
            Interlocked.Increment(ref _flagsVersion);
        }
        return s;
    }

    /// <summary>A polygon's area byte.</summary>
    public NavStatus GetPolyArea(uint polyRef, out byte area)
    {
        NavStatus s = GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p);
        area = s.Succeeded ? tile!.Polys[p].Area : (byte)0;
        return s;
    }

    /// <summary>Whether a reference names an off-mesh connection.</summary>
    public bool IsOffMeshConnection(uint polyRef) =>
        GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p).Succeeded && tile!.Polys[p].Type == NavPolyType.OffMeshConnection;

    /// <summary>
    /// Copies a polygon's vertices, in the polygon's order, into <paramref name="into"/>. A buffer shorter than the
    /// polygon fails with <see cref="NavStatus.BufferTooSmall"/> and copies nothing; <paramref name="count"/> is then
    /// the number needed.
    /// </summary>
    public NavStatus GetPolyVertices(uint polyRef, Span<Vector3> into, out int count)
    {
        NavStatus s = GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p);
        if (!s.Succeeded)
        {
            count = 0;
            return s;
        }
        count = tile!.Polys[p].VertCount;
        if (into.Length < count) return NavStatus.Fail(NavStatus.BufferTooSmall);
        for (int k = 0; k < count; k++) into[k] = tile.PolyVertex(p, k);
        return NavStatus.Ok();
    }

    /// <summary>The two ends of an off-mesh connection; <see cref="NavStatus.NotFound"/> when the reference is ground.</summary>
    public NavStatus GetOffMeshConnectionEnds(uint polyRef, out Vector3 start, out Vector3 end)
    {
        start = end = default;
        NavStatus s = GetTileAndPolyByRef(polyRef, out NavMeshTile? tile, out int p);
        if (!s.Succeeded) return s;
        if (tile!.Polys[p].Type != NavPolyType.OffMeshConnection) return NavStatus.Fail(NavStatus.NotFound);
        start = tile.PolyVertex(p, 0);
        end = tile.PolyVertex(p, 1);
        return NavStatus.Ok();
    }

    /// <summary>Where shortest walks may turn; found on first use (by the first query made), so reading a mesh stays lean.</summary>
    internal NavMeshCorners Corners
    {
        get
        {
            NavMeshCorners? corners = Volatile.Read(ref _corners);
            if (corners is not null) return corners;
            lock (_tiles)
            {
                return _corners ??= new NavMeshCorners(this);
            }
        }
    }

    /// <summary>Goes up each time <see cref="SetPolyFlags"/> changes a polygon, so what a query worked out from the flags can be kept until then.</summary>
    internal int FlagsVersion => Volatile.Read(ref _flagsVersion);

    /// <summary>The mesh-wide index of a polygon (its tile's <see cref="NavMeshTile.PolyBase"/> plus its index).</summary>
    internal int GlobalIndex(uint polyRef)
    {
        DecodeRef(polyRef, out int t, out int p);
        return _tiles[t].PolyBase + p;
    }
}
