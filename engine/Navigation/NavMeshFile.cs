using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The navigation-mesh file ("_Navmesh.bytes"), little-endian throughout.
/// <para>Header, 64 bytes:</para>
/// <code>
///  0 u32 magic 0x4D56414E (the bytes "NAVM")   4 u16 version (1)   6 u16 reserved (0)
///  8 f32 origin x    12 f32 origin z    16 f32 tile width    20 f32 tile depth
/// 24 i32 tiles along X (1..1024)   28 i32 tiles along Z (1..1024)   32 i32 tile count (0..tiles X × tiles Z)
/// 36 f32 agent radius   40 f32 agent height   44 f32 agent climb   48..63 reserved (0)
/// </code>
/// <para>Tile table, 12 bytes per tile: i32 column, i32 row, i32 byte length of the tile's block. The blocks follow
/// the table in the same order, back to back, and the file ends with the last one. A tile's index is its place in
/// the table; a polygon reference is (tile index + 1) × 65536 + polygon index.</para>
/// <para>Tile block: i32 vertex count, i32 polygon count, i32 link count, i32 connection count; f32 × 6 bounds (min
/// x, y, z, max x, y, z); then the records:</para>
/// <code>
/// vertex     12 bytes: f32 x, y, z
/// polygon    28 bytes: u8 type (0 ground, 1 off-mesh connection), u8 vertex count (3..8, or 2 for a connection),
///                      u16 flags, u8 area, u8 reserved (0), u16 link count, i32 first link,
///                      u16 × 8 vertex indices (unused slots 0xFFFF); ground polygons wind counter-clockwise, X right, Z up
/// link       16 bytes: u32 target reference, u8 edge, u8 side, u16 reserved (0), f32 portal start, f32 portal end
///                      (ground to ground: this polygon's edge and the part of it, 0 ≤ start ≤ end ≤ 1;
///                       ground into a connection: edge 0xFF, side = the connection end on this polygon;
///                       out of a connection: edge = the connection end (0 start, 1 end) landing on the target)
/// connection 12 bytes: u16 polygon index, u8 direction (bit 0: both ways), u8 reserved (0), f32 radius, u32 user id
///                      (the connection's two vertices are its start and end)
/// </code>
/// <para>Every count, index and size is checked against the file's length before anything is allocated, so broken
/// bytes cost at most their own size and end in a <see cref="NavMeshFormatException"/> that names the fault.</para>
/// </summary>
public static partial class NavMeshFile
{
    /// <summary>The first four bytes, "NAVM".</summary>
    public const uint Magic = 0x4D56414E;

    /// <summary>The version this build writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes of the header.</summary>
    public const int HeaderSize = 64;

    /// <summary>Bytes of a tile-table entry.</summary>
    public const int TileEntrySize = 12;

    /// <summary>Bytes of a tile block before its records.</summary>
    public const int TileHeaderSize = 40;

    /// <summary>Bytes of a vertex record.</summary>
    public const int VertexSize = 12;

    /// <summary>Bytes of a polygon record.</summary>
    public const int PolySize = 28;

    /// <summary>Bytes of a link record.</summary>
    public const int LinkSize = 16;

    /// <summary>Bytes of a connection record.</summary>
    public const int OffMeshSize = 12;

    /// <summary>The most tiles along either side of the grid.</summary>
    public const int MaxTilesPerSide = 1024;

    /// <summary>An unused vertex slot of a polygon.</summary>
    public const ushort NoVertex = 0xFFFF;

    /// <summary>The file of a mesh.</summary>
    public static byte[] Write(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        long size = HeaderSize + (long)TileEntrySize * mesh.TileCount;
        for (int i = 0; i < mesh.TileCount; i++) size += BlockSize(mesh.GetTile(i));
        var bytes = new byte[size];
        Span<byte> s = bytes;
        NavMeshParams p = mesh.Params;
        BinaryPrimitives.WriteUInt32LittleEndian(s, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], p.OriginX);
        BinaryPrimitives.WriteSingleLittleEndian(s[12..], p.OriginZ);
        BinaryPrimitives.WriteSingleLittleEndian(s[16..], p.TileWidth);
        BinaryPrimitives.WriteSingleLittleEndian(s[20..], p.TileDepth);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], p.TilesX);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], p.TilesZ);
        BinaryPrimitives.WriteInt32LittleEndian(s[32..], mesh.TileCount);
        BinaryPrimitives.WriteSingleLittleEndian(s[36..], p.AgentRadius);
        BinaryPrimitives.WriteSingleLittleEndian(s[40..], p.AgentHeight);
        BinaryPrimitives.WriteSingleLittleEndian(s[44..], p.AgentClimb);
        int at = HeaderSize;
        for (int i = 0; i < mesh.TileCount; i++, at += TileEntrySize)
        {
            NavMeshTile t = mesh.GetTile(i);
            BinaryPrimitives.WriteInt32LittleEndian(s[at..], t.X);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], t.Z);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 8)..], (int)BlockSize(t));
        }
        for (int i = 0; i < mesh.TileCount; i++) at = WriteBlock(s, at, mesh.GetTile(i));
        return bytes;
    }

    private static long BlockSize(NavMeshTile t) =>
        TileHeaderSize + (long)VertexSize * t.Verts.Length + (long)PolySize * t.Polys.Length + (long)LinkSize * t.Links.Length + (long)OffMeshSize * t.OffMeshConnections.Length;

    private static int WriteBlock(Span<byte> s, int at, NavMeshTile t)
    {
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], t.Verts.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], t.Polys.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 8)..], t.Links.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 12)..], t.OffMeshConnections.Length);
        at = WriteVector(s, at + 16, t.BoundsMin);
        at = WriteVector(s, at, t.BoundsMax);
        foreach (Vector3 v in t.Verts) at = WriteVector(s, at, v);
        for (int p = 0; p < t.Polys.Length; p++)
        {
            NavPoly poly = t.Polys[p];
            if (poly.LinkCount > ushort.MaxValue) throw new InvalidOperationException($"polygon {p} of tile {t.Index} has {poly.LinkCount} links; a polygon holds at most {ushort.MaxValue}");
            s[at] = (byte)poly.Type;
            s[at + 1] = poly.VertCount;
            BinaryPrimitives.WriteUInt16LittleEndian(s[(at + 2)..], poly.Flags);
            s[at + 4] = poly.Area;
            BinaryPrimitives.WriteUInt16LittleEndian(s[(at + 6)..], (ushort)poly.LinkCount);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 8)..], poly.FirstLink);
            for (int k = 0; k < NavMesh.MaxVertsPerPoly; k++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(s[(at + 12 + 2 * k)..], t.PolyVerts[p * NavMesh.MaxVertsPerPoly + k]);
            }
            at += PolySize;
        }
        foreach (NavLink l in t.Links)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(s[at..], l.Ref);
            s[at + 4] = l.Edge;
            s[at + 5] = l.Side;
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 8)..], l.TMin);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 12)..], l.TMax);
            at += LinkSize;
        }
        foreach (NavOffMeshConnection c in t.OffMeshConnections)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s[at..], (ushort)c.PolyIndex);
            s[at + 2] = c.Direction;
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], c.Radius);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 8)..], c.UserId);
            at += OffMeshSize;
        }
        return at;
    }

    private static int WriteVector(Span<byte> s, int at, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[at..], v.x);
        BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], v.y);
        BinaryPrimitives.WriteSingleLittleEndian(s[(at + 8)..], v.z);
        return at + 12;
    }
}
