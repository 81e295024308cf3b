namespace Engine.Tests.Navigation;

/// <summary>Corridors of the shortest walk, from anywhere on the ground; an unreachable goal leads as close to it as the walk can get.</summary>
public class PathSearchTests
{
    /// <summary>A 4 × 4 block of 2 m squares (x, z 0..8) without the two squares x 2..6, z 4..6: a hole the walk goes round.</summary>
    private static NavMesh BlockWithAHole()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        for (int j = 0; j < 4; j++)
        {
            for (int i = 0; i < 4; i++)
            {
                if (j == 2 && (i == 1 || i == 2)) continue;
                b.AddPolygon(0, 0, TestMeshes.Square(2 * i, 2 * j, 2, 2));
            }
        }
        return b.Build();
    }

    /// <summary>
    /// A start on a vertex or an edge touches several polygons at once, and the walk from it may run along their
    /// edges; the search still ends, with the shortest way round the hole (past its corner (2, 6) or (6, 6)).
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 7.1623f)]  // on the vertex of four squares, in line with the hole's side
    [InlineData(2f, 1f, 2f, 8.1623f)]  // on the edge between two squares
    [InlineData(2f, 4f, 2f, 5.1623f)]  // on the hole's own corner
    [InlineData(1f, 3f, 2f, 6.3246f)]  // inside a square
    [InlineData(4f, 2f, 6f, 6.2426f)]  // on the vertex of four squares below the hole's middle: round its right side
    public void A_start_on_a_vertex_or_an_edge_finds_the_shortest_way_round(float sx, float sz, float cornerX, float length)
    {
        NavMeshQuery q = TestMeshes.Query(BlockWithAHole());
        Vector3 from = new(sx, 0, sz), to = new(5, 0, 7);

        var (points, _, _, _, status) = TestMeshes.Path(q, from, to);

        Assert.False(status.Has(NavStatus.PartialResult) || status.Has(NavStatus.OutOfNodes), status.ToString());
        float walked = 0;
        for (int i = 1; i < points.Length; i++) walked += Vector3.Distance(points[i - 1], points[i]);
        Assert.True(MathF.Abs(walked - length) < 1e-3f, $"walked {walked} over {string.Join(" ", points)}");
        Assert.Contains(points, p => (p - new Vector3(cornerX, 0, 6)).sqrMagnitude < 1e-6f);
    }

    /// <summary>
    /// A bar of squares x 0..20, z 0..2 with one long tooth x 0..2, z 2..12, and an island x 3..5, z 5..7 joined to
    /// nothing. A goal on the island is closest to the tooth's side (2, 6), while the bar's square x 4..6 is entered
    /// at a portal nearer the goal.
    /// </summary>
    private static NavMesh BarWithATooth()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        for (int i = 0; i < 10; i++) b.AddPolygon(0, 0, TestMeshes.Square(2 * i, 0, 2, 2));
        b.AddPolygon(0, 0, TestMeshes.Square(0, 2, 2, 10));
        b.AddPolygon(0, 0, TestMeshes.Square(3, 5, 2, 2));
        return b.Build();
    }

    [Fact]
    public void An_unreachable_goal_leads_to_the_reachable_point_closest_to_it()
    {
        NavMeshQuery q = TestMeshes.Query(BarWithATooth());
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        Vector3 goal = new(4.2f, 0, 6);
        Assert.True(q.FindNearestPoly(new Vector3(19, 0, 1), ext, TestMeshes.All, out uint start, out Vector3 from).Succeeded);
        Assert.True(q.FindNearestPoly(goal, ext, TestMeshes.All, out uint island, out Vector3 to).Succeeded);
        var corridor = new uint[64];
        NavStatus status = q.FindPath(start, island, from, to, TestMeshes.All, corridor, out int n);

        Assert.True(status.Succeeded && status.Has(NavStatus.PartialResult), status.ToString());
        Assert.True(q.ClosestPointOnPoly(corridor[n - 1], goal, out Vector3 end).Succeeded);
        Assert.True((end - new Vector3(2, 0, 6)).sqrMagnitude < 1e-4f, $"the walk ends at {end}");
    }

    /// <summary>
    /// Ground that no walk joins to the start is not searched through: the search heads straight for the start's
    /// ground closest to the goal, so a field of 100 squares (x, z 0..20) is not looked over first, and a budget of
    /// nodes far below what that would take still reaches the field's edge by the island (x -4..-1, z 0..2).
    /// </summary>
    [Fact]
    public void A_goal_on_ground_no_walk_joins_is_headed_for_without_searching_all_the_ground_first()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        for (int j = 0; j < 10; j++)
        {
            for (int i = 0; i < 10; i++) b.AddPolygon(0, 0, TestMeshes.Square(2 * i, 2 * j, 2, 2));
        }
        b.AddPolygon(0, 0, TestMeshes.Square(-4, 0, 3, 2));
        NavMeshQuery q = TestMeshes.Query(b.Build(), nodes: 64);
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        Vector3 goal = new(-2, 0, 1);
        Assert.True(q.FindNearestPoly(new Vector3(19, 0, 19), ext, TestMeshes.All, out uint start, out Vector3 from).Succeeded);
        Assert.True(q.FindNearestPoly(goal, ext, TestMeshes.All, out uint island, out Vector3 to).Succeeded);
        var corridor = new uint[64];
        NavStatus status = q.FindPath(start, island, from, to, TestMeshes.All, corridor, out int n);

        Assert.True(status.Succeeded && status.Has(NavStatus.PartialResult) && !status.Has(NavStatus.OutOfNodes), status.ToString());
        Assert.True(q.ClosestPointOnPoly(corridor[n - 1], goal, out Vector3 end).Succeeded);
        Assert.True((end - new Vector3(0, 0, 1)).sqrMagnitude < 1e-4f, $"the walk ends at {end}");
        var points = new Vector3[16];
        Assert.True(q.FindStraightPath(from, end, corridor.AsSpan(0, n), points, new NavStraightPathFlags[16], Span<uint>.Empty, out int count).Succeeded);
        Assert.Equal(2, count);
    }

    /// <summary>A polygon switched off or on again through the mesh is seen by the next search of a query that searched before.</summary>
    [Fact]
    public void Ground_cut_off_or_joined_again_by_a_flag_change_is_seen_by_the_next_search()
    {
        NavMesh mesh = TestMeshes.LCorridor();
        NavMeshQuery q = TestMeshes.Query(mesh);
        // The corner square x 8..10, z 0..2 joins the two arms.
        Assert.True(q.FindNearestPoly(new Vector3(9, 0, 1), new Vector3(0.5f, 1, 0.5f), TestMeshes.All, out uint corner, out _).Succeeded);
        Assert.True(mesh.SetPolyFlags(corner, 0).Succeeded);
        var (_, _, _, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        Assert.True(status.Has(NavStatus.PartialResult), status.ToString());
        Assert.DoesNotContain(corner, corridor);

        Assert.True(mesh.SetPolyFlags(corner, 1).Succeeded);
        (_, _, _, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        Assert.False(status.Has(NavStatus.PartialResult), status.ToString());
        Assert.Contains(corner, corridor);

        Assert.True(mesh.SetPolyFlags(corner, 0).Succeeded);
        (_, _, _, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        Assert.True(status.Has(NavStatus.PartialResult), status.ToString());
    }
}
