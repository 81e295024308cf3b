/*
 * Checks the nearest-polygon lookup and the calls close to it: the point found over or beside
 * ground, the failure when the box holds none, the refusal of bad arguments, heights on a slope
 * and reading a polygon's vertices. Each test builds its own small mesh through TestMeshes, so
 * none depends on another's state.
 */
namespace Engine.Tests.Navigation;

public class NearestPolyTests
{
    /// <summary>
    /// Half sizes of the search box: ground up to 1.5 away along each axis can be found.
    /// </summary>
    private static readonly Vector3 Ext = new(1.5f, 1.5f, 1.5f);

    /// <summary>
    /// The last two cases lie 1.4 outside the corridor, at x 11.4 against its end at 10 and at z
    /// 3.4 against its side at 2, just within the box.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f, 3f, 0f, 1f)]        // on the ground
    [InlineData(3f, 1.2f, 1f, 3f, 0f, 1f)]      // above it, within the box
    [InlineData(11.4f, 0f, 1f, 10f, 0f, 1f)]    // beside the corridor's end: its nearest edge point
    [InlineData(5f, 0f, 3.4f, 5f, 0f, 2f)]      // beside the inner side
    public void The_nearest_point_is_the_point_itself_over_ground_else_the_closest_edge_point(float x, float y, float z, float ex, float ey, float ez)
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());

        NavStatus s = q.FindNearestPoly(new Vector3(x, y, z), Ext, TestMeshes.All, out uint r, out Vector3 p);

        Assert.True(s.Succeeded, s.ToString());
        Assert.NotEqual(0u, r);
        Assert.True((p - new Vector3(ex, ey, ez)).sqrMagnitude < 1e-6f, $"got {p}");
    }

    /// <summary>
    /// The first two cases miss the ground by 1.6, just over the box's 1.5. The last two lie off
    /// the grid, whose single tile spans -50 to 50 on both axes.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.6f, 1f)]    // too high
    [InlineData(3f, 0f, 3.6f)]    // too far beside
    [InlineData(200f, 0f, 1f)]    // outside the tile grid
    [InlineData(-60f, 0f, -60f)]
    public void Nothing_in_the_box_is_a_failure_with_no_polygon(float x, float y, float z)
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());

        NavStatus s = q.FindNearestPoly(new Vector3(x, y, z), Ext, TestMeshes.All, out uint r, out _);

        Assert.True(s.Failed);
        Assert.False(s.Succeeded);
        Assert.True(s.Has(NavStatus.NotFound));
        Assert.Equal(0u, r);
    }

    [Fact]
    public void Bad_arguments_fail_without_a_result()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());
        Assert.True(q.FindNearestPoly(new Vector3(float.NaN, 0, 0), Ext, TestMeshes.All, out _, out _).Has(NavStatus.InvalidParam));
        Assert.True(q.FindNearestPoly(Vector3.zero, new Vector3(-1, 1, 1), TestMeshes.All, out _, out _).Has(NavStatus.InvalidParam));
        Assert.True(q.ClosestPointOnPoly(12345u, Vector3.zero, out _).Failed);
        Assert.True(q.FindPath(0, 0, Vector3.zero, Vector3.zero, TestMeshes.All, new uint[4], out _).Failed);
        Assert.True(NavMeshQuery.Create(null, 10, out _).Failed);
        Assert.True(NavMeshQuery.Create(TestMeshes.LCorridor(), 0, out _).Failed);
    }

    /// <summary>
    /// The polygon rises 2 over 4 along X, so its height is x / 2: 0.5 at x = 1 and 1.5 at x = 3.
    /// The second query point is at y = 9, which shows that the height comes from the polygon and
    /// not from the point.
    /// </summary>
    [Fact]
    public void A_tilted_polygon_gives_the_height_under_the_point()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile() with { AgentClimb = 5f });
        b.AddPolygon(0, 0, new[] { new Vector3(0, 0, 0), new Vector3(4, 2, 0), new Vector3(4, 2, 4), new Vector3(0, 0, 4) });
        NavMeshQuery q = TestMeshes.Query(b.Build());

        Assert.True(q.FindNearestPoly(new Vector3(1, 0.5f, 2), Ext, TestMeshes.All, out uint r, out Vector3 p).Succeeded);
        Assert.Equal(0.5f, p.y, 4);
        Assert.True(q.ClosestPointOnPoly(r, new Vector3(3, 9, 3), out Vector3 c).Succeeded);
        Assert.Equal(1.5f, c.y, 4);
    }

    [Fact]
    public void Polygon_vertices_come_in_the_polygons_order_and_a_short_buffer_is_refused()
    {
        NavMesh mesh = TestMeshes.TwoTiles();
        uint strip = NavMesh.EncodeRef(1, 0);
        var into = new Vector3[8];

        Assert.True(mesh.GetPolyVertices(strip, into, out int n).Succeeded);
        // The refused call still reports the four vertices it needs, so a caller can size its
        // buffer from the failure.
        NavStatus shortBuffer = mesh.GetPolyVertices(strip, new Vector3[3], out int needed);

        Assert.Equal(TestMeshes.Square(10, 0, 10, 4), into[..n]);
        Assert.True(shortBuffer.Failed && shortBuffer.Has(NavStatus.BufferTooSmall));
        Assert.Equal(4, needed);
        Assert.True(mesh.GetPolyVertices(NavMesh.EncodeRef(5, 0), into, out _).Has(NavStatus.InvalidParam));
    }
}
