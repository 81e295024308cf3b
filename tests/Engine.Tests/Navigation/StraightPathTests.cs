/*
 * Checks corridors and the corners pulled tight through them, on small meshes whose right answer
 * can be worked out by hand. Most tests go through TestMeshes.Path, which finds both end polygons,
 * searches the corridor and then the corners. Those about limits call FindPath or FindStraightPath
 * directly with small buffers, few nodes or a broken corridor, often using a full path from the
 * helper as the reference.
 */
namespace Engine.Tests.Navigation;

public class StraightPathTests
{
    /// <summary>
    /// Compares squared distance, so 1e-6 allows an error of about a millimetre.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-6f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_L_shaped_corridor_turns_once_at_its_inner_corner()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());

        var (points, flags, refs, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));

        Assert.False(status.Has(NavStatus.PartialResult));
        // Five squares along X and four up Z, each crossed once.
        Assert.Equal(9, corridor.Length);
        Assert.Equal(3, points.Length);
        Near(new Vector3(1, 0, 1), points[0]);
        Near(new Vector3(8, 0, 2), points[1]);
        Near(new Vector3(9, 0, 9), points[2]);
        Assert.Equal(new[] { NavStraightPathFlags.Start, NavStraightPathFlags.None, NavStraightPathFlags.End }, flags);
        Assert.Equal(corridor[0], refs[0]);
        Assert.Equal(corridor[^1], refs[2]);
    }

    [Fact]
    public void A_path_past_a_hole_bends_round_one_of_its_corners_and_never_crosses_it()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Ring());

        var (points, flags, _, _, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(5, 0, 5));

        Assert.False(status.Has(NavStatus.PartialResult));
        Assert.Equal(3, points.Length);
        // The hole lies symmetrically on the line from start to goal, so the ways past (4, 2) and
        // (2, 4) are equally long and either is right.
        Assert.True((points[1] - new Vector3(4, 0, 2)).sqrMagnitude < 1e-6f || (points[1] - new Vector3(2, 0, 4)).sqrMagnitude < 1e-6f, $"turns at {points[1]}");
        Assert.Equal(NavStraightPathFlags.End, flags[2]);
        for (int i = 1; i < points.Length; i++)
        {
            for (float t = 0.02f; t < 1f; t += 0.02f)
            {
                Vector3 p = Vector3.Lerp(points[i - 1], points[i], t);
                // The hole is x, z 2..4. It is shrunk by 0.001 on each side so that a leg touching
                // its corner does not count as crossing.
                Assert.False(p.x > 2.001f && p.x < 3.999f && p.z > 2.001f && p.z < 3.999f, $"leg {i} crosses the hole at {p}");
            }
        }
    }

    /// <summary>
    /// The ring offers two ways of equal length, so this also requires that the tie is broken the
    /// same way when a query object is used again.
    /// </summary>
    [Fact]
    public void A_search_the_same_both_times_gives_the_same_corners()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Ring());
        var first = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(5, 0, 5));
        var again = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(5, 0, 5));
        Assert.Equal(first.Points, again.Points);
        Assert.Equal(first.Corridor, again.Corridor);
    }

    /// <summary>
    /// The direct line would cross the border x = 10 at z = 5.5, in the gap between the strip and
    /// the upper square. The goal is on the strip, whose portal covers z 0..4, so the path must
    /// bend at the portal's end (10, 4).
    /// </summary>
    [Fact]
    public void A_path_across_a_tile_border_goes_through_the_partial_portal_and_turns_at_its_end()
    {
        NavMesh mesh = TestMeshes.TwoTiles();
        Assert.Equal(2, mesh.TileCount);
        NavMeshQuery q = TestMeshes.Query(mesh);

        var (points, _, refs, corridor, status) = TestMeshes.Path(q, new Vector3(2, 0, 9), new Vector3(18, 0, 2));

        Assert.False(status.Has(NavStatus.PartialResult));
        Assert.Equal(2, corridor.Length);
        NavMesh.DecodeRef(corridor[1], out int tile, out _);
        Assert.Equal(1, tile);
        Assert.Equal(3, points.Length);
        Near(new Vector3(10, 0, 4), points[1]);
        // A corner on a portal carries the polygon being entered, not the one being left.
        Assert.Equal(corridor[1], refs[1]);
    }

    [Fact]
    public void Ground_that_cannot_be_reached_gives_a_partial_corridor_to_the_polygon_closest_to_the_goal()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        uint a = b.AddPolygon(0, 0, TestMeshes.Square(0, 0, 2, 2));
        uint next = b.AddPolygon(0, 0, TestMeshes.Square(2, 0, 2, 2));
        uint far = b.AddPolygon(0, 0, TestMeshes.Square(10, 0, 2, 2));
        NavMeshQuery q = TestMeshes.Query(b.Build());
        var path = new uint[16];

        NavStatus s = q.FindPath(a, far, new Vector3(1, 0, 1), new Vector3(11, 0, 1), TestMeshes.All, path, out int n);

        Assert.True(s.Succeeded);
        Assert.True(s.Has(NavStatus.PartialResult));
        // The goal square starts at x = 10 and the joined ground ends at x = 4, so the corridor
        // stops at the second square, the nearer of the two that can be reached.
        Assert.Equal(new[] { a, next }, path[..n]);
    }

    /// <summary>
    /// The full corridor has nine polygons and the buffer holds four. The call still succeeds, so a
    /// caller has to check BufferTooSmall to notice that the goal is missing.
    /// </summary>
    [Fact]
    public void A_corridor_longer_than_the_buffer_keeps_its_start_and_says_so()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());
        var full = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        var path = new uint[4];
        Assert.True(q.FindNearestPoly(new Vector3(1, 0, 1), Vector3.one, TestMeshes.All, out uint s, out _).Succeeded);

        NavStatus status = q.FindPath(s, full.Corridor[^1], new Vector3(1, 0, 1), new Vector3(9, 0, 9), TestMeshes.All, path, out int n);

        Assert.True(status.Succeeded && status.Has(NavStatus.BufferTooSmall));
        Assert.Equal(full.Corridor[..4], path[..n]);
    }

    [Fact]
    public void A_search_with_too_few_nodes_ends_partial_and_out_of_nodes()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor(), nodes: 3);
        // The end references come from a second query with the default node count, because a
        // corridor found with three nodes would not reach the goal polygon.
        var full = TestMeshes.Path(TestMeshes.Query(TestMeshes.LCorridor()), new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        var path = new uint[16];

        NavStatus status = q.FindPath(full.Corridor[0], full.Corridor[^1], new Vector3(1, 0, 1), new Vector3(9, 0, 9), TestMeshes.All, path, out int n);

        Assert.True(status.Succeeded);
        Assert.True(status.Has(NavStatus.OutOfNodes) && status.Has(NavStatus.PartialResult), status.ToString());
        Assert.InRange(n, 1, 3);
    }

    [Fact]
    public void More_corners_than_the_buffer_keeps_the_first_and_says_so()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());
        var full = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        var pts = new Vector3[2];
        var flags = new NavStraightPathFlags[2];

        // The path has three corners, so a buffer of two keeps the start and the bend and drops
        // the goal. An empty span for the references is accepted.
        NavStatus s = q.FindStraightPath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), full.Corridor, pts, flags, Span<uint>.Empty, out int n);

        Assert.True(s.Succeeded && s.Has(NavStatus.BufferTooSmall));
        Assert.Equal(2, n);
        Assert.Equal(full.Points[..2], pts);
    }

    [Fact]
    public void A_corridor_whose_polygons_are_not_neighbours_is_refused()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());
        var full = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));
        // The first square is x 0..2 and the fourth is x 6..8, so they share no edge to pass
        // through.
        uint[] broken = { full.Corridor[0], full.Corridor[3] };

        NavStatus s = q.FindStraightPath(Vector3.zero, Vector3.zero, broken, new Vector3[8], new NavStraightPathFlags[8], new uint[8], out int n);

        Assert.True(s.Failed && s.Has(NavStatus.InvalidParam));
        Assert.Equal(0, n);
    }
}
