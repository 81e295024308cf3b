/*
 * Checks off-mesh links between two separate islands: how they appear in corridors and corners,
 * their direction, switching them by polygon flags, and their stored data. Most tests run
 * TestMeshes.Path from one island to the other, where the link is the only join, so a link that
 * cannot be used shows as a partial result. The link's reference is read from the middle of a
 * three-polygon corridor.
 */
namespace Engine.Tests.Navigation;

public class OffMeshConnectionTests
{
    /// <summary>
    /// Works out to include 0x0001 and exclude 0xFF00: a polygon needs the low bit and must have
    /// none of the high eight.
    /// </summary>
    private static readonly NavQueryFilter Default = new() { IncludeFlags = 0x00FF & 1, ExcludeFlags = unchecked((ushort)(~1 & 0xFF00)) };

    [Fact]
    public void A_path_over_a_link_has_two_link_corners_where_it_starts_and_lands()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Islands(bidirectional: false));

        var (points, flags, refs, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 1), Default);

        Assert.False(status.Has(NavStatus.PartialResult));
        Assert.Equal(3, corridor.Length);
        Assert.True(q.Mesh.IsOffMeshConnection(corridor[1]));
        Assert.Equal(new[] { new Vector3(1, 0, 1), new Vector3(3, 0, 1), new Vector3(7, 0, 1), new Vector3(9, 0, 1) }, points);
        Assert.Equal(new[] { NavStraightPathFlags.Start, NavStraightPathFlags.OffMeshConnection, NavStraightPathFlags.OffMeshConnection, NavStraightPathFlags.End }, flags);
        // The corner where the link starts carries the link's own reference, and the corner where
        // it lands carries the island it lands on.
        Assert.Equal(corridor[1], refs[1]);
        Assert.Equal(corridor[2], refs[2]);
    }

    [Fact]
    public void A_one_way_link_is_not_taken_backwards_and_a_two_way_link_is()
    {
        NavMeshQuery oneWay = TestMeshes.Query(TestMeshes.Islands(bidirectional: false));
        NavMeshQuery twoWay = TestMeshes.Query(TestMeshes.Islands(bidirectional: true));

        var back = TestMeshes.Path(oneWay, new Vector3(9, 0, 1), new Vector3(1, 0, 1), Default);
        var both = TestMeshes.Path(twoWay, new Vector3(9, 0, 1), new Vector3(1, 0, 1), Default);

        // With the only join closed in this direction, the search still succeeds but its corridor
        // holds just the starting island.
        Assert.True(back.PathStatus.Has(NavStatus.PartialResult));
        Assert.Single(back.Corridor);
        Assert.False(both.PathStatus.Has(NavStatus.PartialResult));
        Assert.Equal(new[] { new Vector3(9, 0, 1), new Vector3(7, 0, 1), new Vector3(3, 0, 1), new Vector3(1, 0, 1) }, both.Points);
    }

    [Fact]
    public void A_link_switched_off_with_the_high_bits_is_out_of_the_search_until_switched_on_again()
    {
        NavMesh mesh = TestMeshes.Islands(bidirectional: true);
        NavMeshQuery q = TestMeshes.Query(mesh);
        uint link = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 1), Default).Corridor[1];

        // 0xFF01 keeps the included low bit, so it is the excluded high bits alone that close the
        // link. The same query object is used throughout, so the change must reach it through the
        // mesh.
        Assert.True(mesh.SetPolyFlags(link, 0xFF01).Succeeded);
        var off = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 1), Default);
        Assert.True(mesh.SetPolyFlags(link, 0x0001).Succeeded);
        var on = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 1), Default);

        Assert.True(off.PathStatus.Has(NavStatus.PartialResult));
        Assert.DoesNotContain(NavStraightPathFlags.OffMeshConnection, off.Flags);
        Assert.False(on.PathStatus.Has(NavStatus.PartialResult));
        Assert.Equal(2, on.Flags.Count(f => f == NavStraightPathFlags.OffMeshConnection));
    }

    [Fact]
    public void A_link_knows_its_ends_and_id_and_is_never_the_nearest_polygon()
    {
        NavMesh mesh = TestMeshes.Islands(bidirectional: true);
        NavMeshQuery q = TestMeshes.Query(mesh);
        uint link = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 1), Default).Corridor[1];

        Assert.True(mesh.GetOffMeshConnectionEnds(link, out Vector3 a, out Vector3 b).Succeeded);
        mesh.GetTileAndPolyByRef(link, out NavMeshTile? tile, out int poly);
        NavOffMeshConnection con = tile!.OffMeshConnections[tile.Polys[poly].OffMeshIndex];

        Assert.Equal(new Vector3(3, 0, 1), a);
        Assert.Equal(new Vector3(7, 0, 1), b);
        Assert.Equal(7u, con.UserId);
        Assert.True(con.IsBidirectional);
        // The point lies midway along the link, in the gap x 4..6. The box spans x 3.5..6.5 and
        // touches both islands, so a ground polygon must be returned although the link passes
        // through the point itself.
        Assert.True(q.FindNearestPoly(new Vector3(5, 0, 1), new Vector3(1.5f, 1.5f, 1.5f), TestMeshes.All, out uint near, out _).Succeeded);
        Assert.False(mesh.IsOffMeshConnection(near));
    }

    /// <summary>
    /// The far end at x = 8 is 4 beyond the square's edge at x = 4, well outside the radius of 0.5.
    /// The error comes from Build, as adding the connection is outside the asserted call.
    /// </summary>
    [Fact]
    public void A_link_end_far_from_any_ground_is_a_build_error()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        b.AddPolygon(0, 0, TestMeshes.Square(0, 0, 4, 2));
        b.AddOffMeshConnection(new Vector3(3, 0, 1), new Vector3(8, 0, 1), 0.5f, true);

        var e = Assert.Throws<InvalidOperationException>(() => b.Build());

        Assert.Contains("no ground polygon within 0.5 of its end", e.Message);
    }
}
