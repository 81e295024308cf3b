namespace Engine.Tests.Navigation;

/// <summary>Hand-built meshes: squares on the ground (y = 0) given by their lower corner and side.</summary>
internal static class TestMeshes
{
    public static readonly NavQueryFilter All = new();

    public static NavMeshParams OneTile(float size = 100f) => new() { OriginX = -size / 2, OriginZ = -size / 2, TileWidth = size, TileDepth = size, AgentClimb = 0.3f };

    public static Vector3[] Square(float x, float z, float w, float d) =>
        new[] { new Vector3(x, 0f, z), new Vector3(x + w, 0f, z), new Vector3(x + w, 0f, z + d), new Vector3(x, 0f, z + d) };

    /// <summary>
    /// An L-shaped corridor two metres wide: five squares along X (z 0..2, x 0..10), then four more up Z along
    /// x 8..10 (z 2..10). The inner corner is (8, 2).
    /// </summary>
    public static NavMesh LCorridor()
    {
        var b = new NavMeshBuilder(OneTile());
        for (int i = 0; i < 5; i++) b.AddPolygon(0, 0, Square(2 * i, 0, 2, 2));
        for (int j = 1; j < 5; j++) b.AddPolygon(0, 0, Square(8, 2 * j, 2, 2));
        return b.Build();
    }

    /// <summary>A 3 × 3 block of 2 m squares (x, z 0..6) without its middle square: a hole from (2, 2) to (4, 4).</summary>
    public static NavMesh Ring(ushort middleFlags = 0)
    {
        var b = new NavMeshBuilder(OneTile());
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1)
                {
                    if (middleFlags != 0) b.AddPolygon(0, 0, Square(2, 2, 2, 2), middleFlags);
                    continue;
                }
                b.AddPolygon(0, 0, Square(2 * i, 2 * j, 2, 2));
            }
        }
        return b.Build();
    }

    /// <summary>
    /// Two tiles of 10 m: tile (0, 0) is one square x, z 0..10; tile (1, 0) holds a strip x 10..20, z 0..4 and a
    /// square x 10..20, z 6..10, so the border x = 10 has two partial portals.
    /// </summary>
    public static NavMesh TwoTiles()
    {
        var b = new NavMeshBuilder(new NavMeshParams { TileWidth = 10f, TileDepth = 10f, TilesX = 2, TilesZ = 1, AgentClimb = 0.3f });
        b.AddPolygon(0, 0, Square(0, 0, 10, 10));
        b.AddPolygon(1, 0, Square(10, 0, 10, 4));
        b.AddPolygon(1, 0, Square(10, 6, 10, 4));
        return b.Build();
    }

    /// <summary>
    /// Two islands of 4 × 2 m, x 0..4 and x 6..10 (z 0..2), joined by an off-mesh link from (3, 0, 1) to (7, 0, 1).
    /// </summary>
    public static NavMesh Islands(bool bidirectional, ushort linkFlags = 1)
    {
        var b = new NavMeshBuilder(OneTile());
        b.AddPolygon(0, 0, Square(0, 0, 4, 2));
        b.AddPolygon(0, 0, Square(6, 0, 4, 2));
        b.AddOffMeshConnection(new Vector3(3, 0, 1), new Vector3(7, 0, 1), 0.5f, bidirectional, linkFlags, userId: 7);
        return b.Build();
    }

    public static NavMeshQuery Query(NavMesh mesh, int nodes = NavMeshQuery.DefaultMaxNodes)
    {
        Assert.True(NavMeshQuery.Create(mesh, nodes, out NavMeshQuery? q).Succeeded);
        return q!;
    }

    /// <summary>The straight path between two points (nearest polygons within 1.5), with its corridor.</summary>
    public static (Vector3[] Points, NavStraightPathFlags[] Flags, uint[] Refs, uint[] Corridor, NavStatus PathStatus) Path(NavMeshQuery q, Vector3 from, Vector3 to, NavQueryFilter? filter = null)
    {
        filter ??= All;
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        Assert.True(q.FindNearestPoly(from, ext, filter, out uint s, out Vector3 sp).Succeeded, $"no polygon near {from}");
        Assert.True(q.FindNearestPoly(to, ext, filter, out uint e, out Vector3 ep).Succeeded, $"no polygon near {to}");
        var corridor = new uint[512];
        NavStatus ps = q.FindPath(s, e, sp, ep, filter, corridor, out int n);
        Assert.True(ps.Succeeded, $"find path failed {ps}");
        var pts = new Vector3[512];
        var flags = new NavStraightPathFlags[512];
        var refs = new uint[512];
        Vector3 goal = ep;
        if (corridor[n - 1] != e) q.ClosestPointOnPoly(corridor[n - 1], ep, out goal);
        NavStatus ss = q.FindStraightPath(sp, goal, corridor.AsSpan(0, n), pts, flags, refs, out int c);
        Assert.True(ss.Succeeded, $"straight path failed {ss}");
        return (pts[..c], flags[..c], refs[..c], corridor[..n], ps);
    }
}
