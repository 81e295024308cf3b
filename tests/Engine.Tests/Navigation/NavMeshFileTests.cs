/*
 * Checks the binary navigation mesh format: a round trip, the fixed header fields, and the refusal
 * of damaged files. Sample builds a small two-tile mesh that every test writes out. The damage
 * cases then edit the bytes at offsets computed by the small helpers here, which follow the layout
 * of header, tile entries, then each tile's header, vertices, polygons and links. A change to that
 * layout or to Sample has to be carried into these offsets.
 */
using System.Buffers.Binary;
using TestSupport;

namespace Engine.Tests.Navigation;

public class NavMeshFileTests
{
    private static NavMesh Sample()
    {
        // The two tiles lie side by side and meet at x = 0, and the polygons differ in vertex
        // count, flags and area, so the round trip covers more than one uniform square.
        var b = new NavMeshBuilder(new NavMeshParams { OriginX = -10, OriginZ = -5, TileWidth = 10, TileDepth = 10, TilesX = 2, TilesZ = 1, AgentRadius = 0.5f, AgentHeight = 2f, AgentClimb = 0.3f });
        b.AddPolygon(0, 0, TestMeshes.Square(-10, -5, 10, 10), flags: 0x0101, area: 2);
        b.AddPolygon(1, 0, TestMeshes.Square(0, -5, 10, 4));
        b.AddPolygon(1, 0, new[] { new Vector3(0, 0, 1), new Vector3(10, 0, 1), new Vector3(10, 0, 5), new Vector3(5, 0, 5.5f), new Vector3(0, 0, 5) });
        b.AddOffMeshConnection(new Vector3(-5, 0, 0), new Vector3(5, 0, 3), 1f, false, flags: 0x0201, userId: 42);
        return b.Build();
    }

    [Fact]
    public void A_mesh_reads_back_as_written_and_answers_the_same()
    {
        NavMesh mesh = Sample();
        byte[] bytes = NavMeshFile.Write(mesh);

        NavMesh back = NavMeshFile.Read(bytes);

        // Writing the mesh again must give identical bytes, which also catches differences that
        // the comparisons below do not look at.
        Assert.Equal(bytes, NavMeshFile.Write(back));
        Assert.Equal(mesh.Params, back.Params);
        Assert.Equal(mesh.TileCount, back.TileCount);
        for (int t = 0; t < mesh.TileCount; t++)
        {
            Assert.Equal(mesh.GetTile(t).Verts, back.GetTile(t).Verts);
            Assert.Equal(mesh.GetTile(t).Polys, back.GetTile(t).Polys);
            Assert.Equal(mesh.GetTile(t).Links, back.GetTile(t).Links);
            Assert.Equal(mesh.GetTile(t).OffMeshConnections, back.GetTile(t).OffMeshConnections);
        }
        // The route runs from one tile into the other, so it also depends on the links between
        // tiles having been read back.
        var a = TestMeshes.Path(TestMeshes.Query(mesh), new Vector3(-8, 0, 4), new Vector3(8, 0, -4));
        var b = TestMeshes.Path(TestMeshes.Query(back), new Vector3(-8, 0, 4), new Vector3(8, 0, -4));
        Assert.Equal(a.Points, b.Points);
        Assert.Equal(a.Corridor, b.Corridor);
    }

    [Fact]
    public void The_file_starts_with_its_magic_and_version_little_endian()
    {
        byte[] bytes = NavMeshFile.Write(Sample());
        Assert.Equal("NAVM"u8.ToArray(), bytes[..4]);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4)));
        // The tile count sits at byte 32, and Sample has two tiles.
        Assert.Equal(2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(32)));
    }

    /// <summary>
    /// Pairs a piece of the expected message with an edit that causes it. The count of 9 is refused
    /// because the grid is 2 by 1, and the convexity case moves the third vertex to x = -6, z = 0,
    /// inside the 10 by 10 square, which dents the outline.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "header needs 64 bytes", b => b[..20] },
        { "magic number is 0x4D56414F", b => Set(b, 0, 0x4F) },
        { "version 2 is not supported", b => Set(b, 4, 2) },
        { "tile size", b => { BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(16), -1f); return b; } },
        { "tile count 9 is not 0 to 2", b => Set(b, 32, 9) },
        { "tile blocks end at byte", b => b[..^7] },
        { "bytes follow the last tile block", b => b.Concat(new byte[3]).ToArray() },
        { "repeats the grid cell", b => Set(b, HeaderTile(1), 0) },
        { "tile 0 polygon 0 is not convex", b => { WriteFloat(b, FirstVertex + 2 * 12, -6f); WriteFloat(b, FirstVertex + 2 * 12 + 8, 0f); return b; } },
        { "tile 0 polygon 0 slot 1 holds vertex index 200", b => Set(b, FirstPoly(b) + 12 + 2, 200) },
        { "tile 0 polygon 0 has 9 vertices", b => Set(b, FirstPoly(b) + 1, 9) },
        { "links to reference", b => Set(b, FirstLink(b) + 2, 0x40) },
    };

    /// <summary>
    /// Where tile 0's vertices begin. The 2 is the number of tiles in Sample, so this holds only
    /// for a file with two tile entries.
    /// </summary>
    private const int FirstVertex = NavMeshFile.HeaderSize + 2 * NavMeshFile.TileEntrySize + NavMeshFile.TileHeaderSize;

    /// <summary>
    /// Tile 0's header opens with its vertex count; stepping over that many vertices reaches the
    /// first polygon.
    /// </summary>
    private static int FirstPoly(byte[] b) => FirstVertex + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(FirstVertex - NavMeshFile.TileHeaderSize)) * NavMeshFile.VertexSize;

    /// <summary>
    /// The polygon count is the next 4 bytes in the tile header, and the links start after the last
    /// polygon.
    /// </summary>
    private static int FirstLink(byte[] b) => FirstPoly(b) + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(FirstVertex - NavMeshFile.TileHeaderSize + 4)) * NavMeshFile.PolySize;

    private static void WriteFloat(byte[] b, int at, float v) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), v);

    private static int HeaderTile(int i) => NavMeshFile.HeaderSize + i * NavMeshFile.TileEntrySize;

    /// <summary>
    /// Edits the array in place and returns it, so a case fits in one expression. Only one byte
    /// changes: in a small little-endian number that is the low byte, so a count of 2 becomes 9.
    /// </summary>
    private static byte[] Set(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_bytes_fail_with_a_message_that_names_the_fault(string fault, Func<byte[], byte[]> damage)
    {
        // A new file is written for each case, because the edits change the array they are given.
        byte[] bytes = damage(NavMeshFile.Write(Sample()));

        var e = Assert.Throws<NavMeshFormatException>(() => NavMeshFile.Read(bytes));

        Assert.Contains(fault, e.Message);
        Assert.StartsWith("navigation mesh ", e.Message);
        // The non-throwing reader must report the same fault: an invalid data status, no mesh, and
        // the same text as the exception.
        Assert.True(NavMeshFile.TryRead(bytes, out NavMesh? mesh, out string? error).Has(NavStatus.InvalidData));
        Assert.Null(mesh);
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void A_count_far_beyond_the_file_is_refused_before_anything_is_made()
    {
        byte[] bytes = NavMeshFile.Write(Sample());
        // Overwrites tile 0's vertex count, the first field of its header. At 12 bytes a vertex,
        // 60000 would need 720,000 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(NavMeshFile.HeaderSize + 2 * NavMeshFile.TileEntrySize), 60000);
        NavMeshFormatException? e = null;

        long spent = Allocations.Of(() => e = Assert.Throws<NavMeshFormatException>(() => NavMeshFile.Read(bytes)));

        Assert.Contains("tile 0: its counts need a block of", e!.Message);
        // The 64 KB allowance leaves room for the exception and its message but not for an array
        // of the claimed size, so the count has to be checked against the file's length first.
        Assert.True(spent < 64 * 1024, "the reader allocated for the bad count");
    }
}
