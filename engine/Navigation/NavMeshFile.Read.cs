/*
 * Decodes a navigation mesh from little-endian bytes and rejects input that breaks the layout or
 * the mesh's rules. Read checks the header, then the whole tile table, and only then decodes the
 * tile blocks through ReadBlock and ReadPoly. CheckLinks runs last, because a link may name a tile
 * that is decoded later. Broken rules are reported through Bad as a NavMeshFormatException, which
 * TryRead turns into a status and a message. Later steps index without checks of their own where
 * an earlier one has proved the range, so the order of the checks matters.
 */
using System.Buffers.Binary;
using static System.FormattableString;

namespace Engine;

public static partial class NavMeshFile
{
    /// <summary>Reads a mesh file; see the type's summary for the layout.</summary>
    /// <exception cref="NavMeshFormatException">The bytes are not a mesh this build reads; the message names the fault.</exception>
    public static NavMesh Read(ReadOnlySpan<byte> bytes)
    {
        // The fixed offsets read below all lie inside the header, so this one test covers them.
        if (bytes.Length < HeaderSize) throw Bad($"truncated: the header needs {HeaderSize} bytes, the file has {bytes.Length}");
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        if (magic != Magic) throw Bad($"not a navigation mesh: the magic number is 0x{magic:X8}, not 0x{Magic:X8} (\"NAVM\")");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) throw Bad($"version {version} is not supported: this build reads version {Version}");
        // Bytes 6 and 7 and those from 48 to the end of the header are reserved. Requiring zeros
        // means a file that puts data there is refused rather than half understood.
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0 || bytes[48..HeaderSize].ContainsAnyExcept((byte)0))
        {
            throw Bad($"the header's reserved bytes are not zero");
        }
        var p = new NavMeshParams
        {
            OriginX = F(bytes, 8),
            OriginZ = F(bytes, 12),
            TileWidth = F(bytes, 16),
            TileDepth = F(bytes, 20),
            TilesX = I(bytes, 24),
            TilesZ = I(bytes, 28),
            AgentRadius = F(bytes, 36),
            AgentHeight = F(bytes, 40),
            AgentClimb = F(bytes, 44),
        };
        // The count sits between the grid size and the agent values, so it is read apart from the
        // parameters.
        int tileCount = I(bytes, 32);
        if (!float.IsFinite(p.OriginX) || !float.IsFinite(p.OriginZ)) throw Bad($"the origin ({p.OriginX}, {p.OriginZ}) is not finite");
        // Written as !(x > 0) rather than x <= 0 so that NaN, for which every comparison is false,
        // is refused as well.
        if (!(p.TileWidth > 0f) || !(p.TileDepth > 0f) || !float.IsFinite(p.TileWidth) || !float.IsFinite(p.TileDepth))
        {
            throw Bad($"the tile size {p.TileWidth} × {p.TileDepth} is not a positive number");
        }
        if (p.TilesX is < 1 or > MaxTilesPerSide || p.TilesZ is < 1 or > MaxTilesPerSide)
        {
            throw Bad($"the grid of {p.TilesX} × {p.TilesZ} tiles is not 1 to {MaxTilesPerSide} per side");
        }
        if (!float.IsFinite(p.AgentRadius) || !float.IsFinite(p.AgentHeight) || !(p.AgentClimb >= 0f) || !float.IsFinite(p.AgentClimb))
        {
            throw Bad($"the agent radius, height and climb must be finite and the climb not negative");
        }
        // A grid cell holds at most one tile, so a 2 × 3 grid allows 6. The sides were limited
        // just above, which keeps the product from overflowing.
        if (tileCount < 0 || tileCount > Math.Min(NavMesh.MaxTiles, p.TilesX * p.TilesZ))
        {
            throw Bad($"the tile count {tileCount} is not 0 to {Math.Min(NavMesh.MaxTiles, p.TilesX * p.TilesZ)}");
        }
        // Computed as a long and compared with the file length before the loop reads any table
        // entry.
        long tableEnd = HeaderSize + (long)TileEntrySize * tileCount;
        if (tableEnd > bytes.Length) throw Bad($"truncated: the table of {tileCount} tiles ends at byte {tableEnd}, the file has {bytes.Length}");

        var seen = new HashSet<(int, int)>();
        long blocks = tableEnd;
        for (int i = 0; i < tileCount; i++)
        {
            int at = HeaderSize + i * TileEntrySize;
            int tx = I(bytes, at), tz = I(bytes, at + 4), length = I(bytes, at + 8);
            // The cast turns a negative index into a very large number, so one comparison per axis
            // covers both ends of the range.
            if ((uint)tx >= (uint)p.TilesX || (uint)tz >= (uint)p.TilesZ) throw Bad($"tile {i} sits at ({tx}, {tz}), outside the {p.TilesX} × {p.TilesZ} grid");
            if (!seen.Add((tx, tz))) throw Bad($"tile {i} repeats the grid cell ({tx}, {tz})");
            if (length < TileHeaderSize) throw Bad($"tile {i} has a block of {length} bytes, less than its {TileHeaderSize}-byte header");
            // The sum is a long because lengths that are each a valid int could overflow one
            // together.
            blocks += length;
        }
        // The blocks must fill the file exactly. That also proves that the slices taken in the
        // second loop stay inside it and that its int offset cannot overflow.
        if (blocks != bytes.Length)
        {
            // The cast gives the conditional the type FormattableString; with two plain
            // interpolated strings it would be a string, which Bad does not accept.
            throw Bad(blocks > bytes.Length
                ? (FormattableString)$"truncated: the tile blocks end at byte {blocks}, the file has {bytes.Length}"
                : $"{bytes.Length - blocks} bytes follow the last tile block");
        }

        var tiles = new NavMeshTile[tileCount];
        int offset = (int)tableEnd;
        // Blocks follow the table without gaps and in table order. The position in the table
        // becomes the tile index that link references use.
        for (int i = 0; i < tileCount; i++)
        {
            int at = HeaderSize + i * TileEntrySize;
            int length = I(bytes, at + 8);
            tiles[i] = ReadBlock(bytes.Slice(offset, length), i, I(bytes, at), I(bytes, at + 4));
            offset += length;
        }
        CheckLinks(tiles);
        return new NavMesh(p, tiles);
    }

    /// <summary>
    /// Reads a mesh file without throwing: success with the mesh, or a failure with <see cref="NavStatus.InvalidData"/>
    /// (<see cref="NavStatus.InvalidParam"/> for no bytes) and the reason in <paramref name="error"/>.
    /// </summary>
    public static NavStatus TryRead(byte[]? bytes, out NavMesh? mesh, out string? error)
    {
        // Set first, so that a failure on either path below leaves the mesh null.
        mesh = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "no bytes";
            return NavStatus.Fail(NavStatus.InvalidParam);
        }
        // Only format errors become a status; any other exception passes through to the caller.
        try
        {
            mesh = Read(bytes);
            error = null;
            return NavStatus.Ok();
        }
        catch (NavMeshFormatException e)
        {
            error = e.Message;
            return NavStatus.Fail(NavStatus.InvalidData);
        }
    }

    /// <summary>
    /// Decodes one tile block. The caller has made sure that it holds at least the tile header, so
    /// the counts and bounds can be read at once. The sections follow in a fixed order: vertices,
    /// polygons, links, connection records.
    /// </summary>
    private static NavMeshTile ReadBlock(ReadOnlySpan<byte> b, int tile, int tx, int tz)
    {
        int vertCount = I(b, 0), polyCount = I(b, 4), linkCount = I(b, 8), offMeshCount = I(b, 12);
        if (vertCount < 0 || vertCount > NavMesh.MaxPerTile || polyCount < 0 || polyCount > NavMesh.MaxPerTile || linkCount < 0 || offMeshCount < 0 || offMeshCount > polyCount)
        {
            throw Bad($"tile {tile} has impossible counts: {vertCount} vertices, {polyCount} polygons, {linkCount} links, {offMeshCount} connections");
        }
        // An exact match between counts and block size is what bounds the loops and the array
        // sizes below; the link count has no other upper limit. The sum is a long so that large
        // counts cannot wrap round to a matching size.
        long need = TileHeaderSize + (long)VertexSize * vertCount + (long)PolySize * polyCount + (long)LinkSize * linkCount + (long)OffMeshSize * offMeshCount;
        if (need != b.Length) throw Bad($"tile {tile}: its counts need a block of {need} bytes, the table gives {b.Length}");
        Vector3 min = V(b, 16), max = V(b, 28);
        if (!Finite(min) || !Finite(max) || min.x > max.x || min.y > max.y || min.z > max.z) throw Bad($"tile {tile} has broken bounds {min} – {max}");

        // One cursor runs through the four sections, each loop leaving it at the start of the
        // next.
        int at = TileHeaderSize;
        var verts = new Vector3[vertCount];
        for (int v = 0; v < vertCount; v++, at += VertexSize)
        {
            Vector3 p = V(b, at);
            if (!Finite(p) || !Inside(p, min, max)) throw Bad($"tile {tile} vertex {v} {p} is not finite or lies outside the tile's bounds");
            verts[v] = p;
        }
        var polys = new NavPoly[polyCount];
        var polyVerts = new ushort[polyCount * NavMesh.MaxVertsPerPoly];
        Span<Vector3> pv = stackalloc Vector3[NavMesh.MaxVertsPerPoly];
        for (int i = 0; i < polyCount; i++, at += PolySize)
        {
            // Needs the vertices decoded already, since the shape of the polygon is checked here.
            // It also fills this polygon's slots in polyVerts; pv is scratch space reused from one
            // polygon to the next.
            polys[i] = ReadPoly(b, at, tile, i, linkCount, vertCount, verts, polyVerts, pv);
        }
        var links = new NavLink[linkCount];
        for (int i = 0; i < linkCount; i++, at += LinkSize)
        {
            // The record is the reference, the edge byte, the side byte, two reserved bytes and
            // the two portal fractions. Whether these values make sense is left to CheckLinks.
            if (BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 6)..]) != 0) throw Bad($"tile {tile} link {i} has reserved bytes that are not zero");
            links[i] = new NavLink { Ref = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]), Edge = b[at + 4], Side = b[at + 5], TMin = F(b, at + 8), TMax = F(b, at + 12) };
        }
        var offMesh = new NavOffMeshConnection[offMeshCount];
        for (int i = 0; i < offMeshCount; i++, at += OffMeshSize)
        {
            int poly = BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
            byte direction = b[at + 2];
            float radius = F(b, at + 4);
            if (poly >= polyCount || polys[poly].Type != NavPolyType.OffMeshConnection) throw Bad($"tile {tile} connection {i} names polygon {poly}, which is not a connection");
            // ReadPoly sets the index to -1, so a value of 0 or more means that an earlier record
            // has claimed this polygon.
            if (polys[poly].OffMeshIndex >= 0) throw Bad($"tile {tile} polygon {poly} has two connection records");
            // Clearing the one known bit must leave nothing; the byte after it is reserved.
            if ((direction & ~NavOffMeshConnection.Bidirectional) != 0 || b[at + 3] != 0) throw Bad($"tile {tile} connection {i} has unknown direction bits 0x{direction:X2} or reserved bytes");
            if (!(radius > 0f) || !float.IsFinite(radius)) throw Bad($"tile {tile} connection {i} has radius {radius}");
            polys[poly].OffMeshIndex = i;
            offMesh[i] = new NavOffMeshConnection { PolyIndex = poly, Direction = direction, Radius = radius, UserId = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]) };
        }
        // There may be fewer records than connection polygons, which the loop above cannot notice.
        // Together the two loops make records and connection polygons match one to one.
        for (int i = 0; i < polyCount; i++)
        {
            if (polys[i].Type == NavPolyType.OffMeshConnection && polys[i].OffMeshIndex < 0) throw Bad($"tile {tile} polygon {i} is a connection without a connection record");
        }
        return new NavMeshTile(tx, tz, min, max, verts, polys, polyVerts, links, offMesh);
    }

    /// <summary>
    /// Decodes polygon i at offset at, writes its vertex indices to polyVerts and returns it with
    /// OffMeshIndex at -1, for ReadBlock to fill in if it is a connection.
    /// </summary>
    private static NavPoly ReadPoly(ReadOnlySpan<byte> b, int at, int tile, int i, int linkCount, int vertCount, Vector3[] verts, ushort[] polyVerts, Span<Vector3> pv)
    {
        byte type = b[at], n = b[at + 1];
        int first = I(b, at + 8), count = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 6)..]);
        if (type > (byte)NavPolyType.OffMeshConnection) throw Bad($"tile {tile} polygon {i} has unknown type {type}");
        bool ground = type == (byte)NavPolyType.Ground;
        // Ground polygons have 3 to MaxVertsPerPoly vertices; a connection has exactly its two end
        // points.
        if (ground ? n is < 3 or > NavMesh.MaxVertsPerPoly : n != 2) throw Bad($"tile {tile} polygon {i} has {n} vertices");
        if (b[at + 5] != 0) throw Bad($"tile {tile} polygon {i} has a reserved byte that is not zero");
        // Subtracting count avoids the overflow that first + count could cause. With 10 links and
        // a count of 4, first may be 0 to 6; with a count of 12 the limit is -2 and no first
        // passes. A polygon without links may name the position just past the last link.
        if (first < 0 || first > linkCount - count) throw Bad($"tile {tile} polygon {i} names links {first} to {(long)first + count - 1} of {linkCount}");
        for (int k = 0; k < NavMesh.MaxVertsPerPoly; k++)
        {
            ushort v = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 12 + 2 * k)..]);
            // For a triangle, slots 0 to 2 must name existing vertices and the remaining ones must
            // hold NoVertex.
            if (k < n ? v >= vertCount : v != NoVertex) throw Bad($"tile {tile} polygon {i} slot {k} holds vertex index {v} ({vertCount} vertices)");
            polyVerts[i * NavMesh.MaxVertsPerPoly + k] = v;
            if (k < n) pv[k] = verts[v];
        }
        // Only the first n entries belong to this polygon; those after them may be left from an
        // earlier one, hence the slice.
        if (ground && !NavGeometry.IsConvexCcw(pv[..n])) throw Bad($"tile {tile} polygon {i} is not convex and counter-clockwise");
        if (!ground && NavGeometry.SamePoint(pv[0], pv[1])) throw Bad($"tile {tile} connection polygon {i} starts where it ends");
        return new NavPoly
        {
            Type = (NavPolyType)type,
            VertCount = n,
            Flags = BinaryPrimitives.ReadUInt16LittleEndian(b[(at + 2)..]),
            Area = b[at + 4],
            FirstLink = first,
            LinkCount = count,
            OffMeshIndex = -1,
        };
    }

    /// <summary>Every link must name a polygon of the mesh of the kind its edge says.</summary>
    private static void CheckLinks(NavMeshTile[] tiles)
    {
        for (int ti = 0; ti < tiles.Length; ti++)
        {
            NavMeshTile t = tiles[ti];
            for (int pi = 0; pi < t.Polys.Length; pi++)
            {
                ref NavPoly p = ref t.Polys[pi];
                for (int li = p.FirstLink; li < p.FirstLink + p.LinkCount; li++)
                {
                    // ReadPoly has already proved that this run of links lies inside the tile's
                    // link array.
                    NavLink l = t.Links[li];
                    NavMesh.DecodeRef(l.Ref, out int nt, out int np);
                    // The tile index is tested first, since the second half of the condition uses
                    // it to reach the polygon array.
                    if ((uint)nt >= (uint)tiles.Length || (uint)np >= (uint)tiles[nt].Polys.Length) throw Bad($"tile {ti} polygon {pi} links to reference {l.Ref}, which names no polygon");
                    if (nt == ti && np == pi) throw Bad($"tile {ti} polygon {pi} links to itself");
                    NavPolyType target = tiles[nt].Polys[np].Type;
                    // Three kinds of link are told apart. One that leaves a connection uses the
                    // edge as the end number, 0 or 1, and must reach ground. One from ground
                    // marked OffMeshEdge carries the end in its side and must reach a connection.
                    // Any other is a portal between ground polygons: its edge must exist, so 0 to
                    // 2 for a triangle, and its fractions must be ordered within 0 to 1, a test
                    // that NaN fails.
                    bool ok = p.Type == NavPolyType.OffMeshConnection
                        ? l.Edge <= 1 && l.Side == 0 && target == NavPolyType.Ground
                        : l.Edge == NavLink.OffMeshEdge
                            ? l.Side <= 1 && target == NavPolyType.OffMeshConnection
                            : l.Edge < p.VertCount && l.Side == 0 && target == NavPolyType.Ground && l.TMin >= 0f && l.TMin <= l.TMax && l.TMax <= 1f;
                    if (!ok) throw Bad($"tile {ti} polygon {pi} link {li - p.FirstLink} (edge {l.Edge}, side {l.Side}, portal {l.TMin} to {l.TMax}) does not fit a {target} neighbour");
                }
            }
        }
    }

    /// <summary>
    /// Taking a FormattableString lets the numbers be formatted with the invariant culture, so a
    /// message reads the same whatever the system's language.
    /// </summary>
    private static NavMeshFormatException Bad(FormattableString message) => new("navigation mesh " + Invariant(message));

    /// <summary>
    /// This and the two readers below slice at the offset, which throws something other than a
    /// format error when it is out of range; callers must have checked the length first.
    /// </summary>
    private static float F(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b[at..]);

    private static int I(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b[at..]);

    private static Vector3 V(ReadOnlySpan<byte> b, int at) => new(F(b, at), F(b, at + 4), F(b, at + 8));

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    /// <summary>
    /// A millimetre of slack on each side lets a vertex miss the stored bounds by a rounding error.
    /// </summary>
    private static bool Inside(Vector3 v, Vector3 min, Vector3 max) =>
        v.x >= min.x - 1e-3f && v.y >= min.y - 1e-3f && v.z >= min.z - 1e-3f && v.x <= max.x + 1e-3f && v.y <= max.y + 1e-3f && v.z <= max.z + 1e-3f;
}
