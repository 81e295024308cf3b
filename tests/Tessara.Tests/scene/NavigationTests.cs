/*
 * Covers what Navigation answers with no mesh, with a damaged one, and with end points on, near or
 * far from the ground. A null queue means there is no mesh, while an empty queue means the search
 * itself failed; the tests keep the two apart. Failures are also checked by the exact log text,
 * which carries the status code. Loaded supplies a ready mesh and Drain copies and releases the
 * results.
 */
using Engine;

namespace Tessara.Tests.scene;

public class NavigationTests : FrameworkTest
{
    private const ushort DEFAULT = (ushort)NAV_FLAG_TYPE.DEFAULT;

    private static Navigation Loaded(byte[] file)
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(file));
        return nav;
    }

    private static List<Vector3[]> Drain(CapQueue<CapQueue<Vector3>>? paths)
    {
        // Null would mean no mesh at all, so it fails here and is not mistaken for a search that
        // found nothing.
        Assert.NotNull(paths);
        var lists = new List<Vector3[]>();
        while (paths!.Count > 0)
        {
            CapQueue<Vector3> list = paths.Dequeue();
            lists.Add(list.ToArray());
            list.Dispose();
        }
        paths.Dispose();
        return lists;
    }

    [Fact]
    public void Without_data_every_query_answers_as_a_scene_without_a_mesh()
    {
        var nav = new Navigation();
        Step("refresh with no data", () => Assert.True(nav.RefreshData(null)));

        CapQueue<CapQueue<Vector3>>? paths = nav.StartSearch(Vector3.zero, Vector3.one, DEFAULT, out float d);
        nav.SearchPolygons(Vector3.zero, Vector3.one, DEFAULT, new uint[8], out int polys);
        nav.GetPolygonPoints(65536, new Vector3[8], out int points);
        nav.SetConnectionEnable(65536, false);
        // Starts as null so that a callback that never ran differs from one that reported 0. No
        // frame is stepped before the check, so the callback must have run inside StartSearch.
        float? asyncLength = null;
        nav.StartSearch(Vector3.zero, Vector3.one, DEFAULT, (len, q) => { asyncLength = len; Assert.Null(q); });

        AssertThat("the search gives nothing", paths is null && d == 0f && polys == 0 && points == 0);
        AssertThat("the asynchronous search answers at once", asyncLength == 0f);
        Assert.False(nav.EndPointIsVaild(Vector3.zero, out _, out NavStatus status));
        Assert.True(status.Failed);
        // The count is exact: each of the two searches, the corridor, the outline and the switch
        // is expected to log once, while EndPointIsVaild answers through its status.
        Assert.Equal(5, Log.Errors.Count(e => e == "No navmesh this scene!!!"));
    }

    [Fact]
    public void Broken_bytes_leave_no_mesh_and_log_the_status_and_the_reason()
    {
        // A good mesh is loaded first, so the later checks prove that a failed refresh also drops
        // the mesh that stood before. The 40 bytes kept are fewer than the 64 of the header.
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());
        byte[] broken = NavMeshFixtures.OpenGround()[..40];

        Assert.False(nav.RefreshData(broken));

        Assert.False(nav.HasMesh);
        Assert.Contains("Load navmesh fail:0x80000020", Log.Errors);
        Assert.Contains(Log.Errors, e => e.Contains("header needs 64 bytes", StringComparison.Ordinal));
        Assert.Null(nav.StartSearch(Vector3.zero, Vector3.one, DEFAULT, out _));
    }

    [Fact]
    public void A_search_across_open_ground_returns_one_leg_and_its_squared_length()
    {
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());

        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(0, 0, 0), new Vector3(3, 0, 4), DEFAULT, out float squared));

        Assert.Equal(25f, squared, 4);
        Assert.Single(lists);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 4) }, lists[0]);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_sum_starts_from_the_callers_own_start_not_its_point_on_the_mesh()
    {
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());

        // The start lies 1 beyond the ground's edge at x = 10 and is moved onto it. The first
        // corner is therefore (10, 0, 0), yet the sum still counts that step: 1 squared plus 3
        // squared is 10.
        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(11, 0, 0), new Vector3(7, 0, 0), DEFAULT, out float squared));

        Assert.Equal(new[] { new Vector3(10, 0, 0), new Vector3(7, 0, 0) }, lists[0]);
        Assert.Equal(1f + 9f, squared, 4);
    }

    [Fact]
    public void An_end_without_ground_nearby_fails_before_the_start_is_looked_at()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());

        // Both points are off the mesh, so the single warning about the end shows which is looked
        // up first. The end is 1.6 beyond the edge, too far to be moved onto the ground.
        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(40, 0, 40), new Vector3(0, 0, 11.6f), DEFAULT, out float squared));

        Assert.Empty(lists);
        Assert.Equal(0f, squared);
        Assert.Equal(new[] { "Get nearest end point[ref 0 (0.00, 0.00, 11.60)] failed:0x80000002" }, Log.Warnings);
    }

    [Fact]
    public void A_start_without_ground_nearby_fails_with_its_own_warning()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());

        // The start is above the middle of the ground but 5 up, so height alone can put a point
        // out of reach.
        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(0, 5, 0), new Vector3(1, 0, 1), DEFAULT, out _));

        Assert.Empty(lists);
        Assert.Equal(new[] { "Get nearest start point[ref 0 (0.00, 5.00, 0.00)] failed:0x80000002" }, Log.Warnings);
    }

    [Fact]
    public void An_end_that_cannot_be_reached_gives_a_path_to_the_closest_reachable_point_without_a_warning()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Navigation nav = Loaded(NavMeshFixtures.Islands());

        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(1, 0, 1), new Vector3(21, 0, 1), DEFAULT, out _));

        Assert.Empty(Log.Warnings);
        // The target square has no link, so the path crosses to the second island and stops on its
        // east edge, x = 10, level with the target. The last corner of the last list is where it
        // ends.
        Assert.Equal(new Vector3(10, 0, 1), lists[^1][^1]);
    }

    /// <summary>
    /// The rows cover not-a-number, infinity, a finite value far too large for the mesh, and an
    /// ordinary point far outside it. Each is tried as end and as start.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    [InlineData(1e30f, 0f, 1e30f)]
    [InlineData(-500f, 0f, 3f)]
    public void A_search_to_a_point_off_the_mesh_or_no_point_at_all_returns_an_empty_queue(float x, float y, float z)
    {
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());

        List<Vector3[]> to = Drain(nav.StartSearch(Vector3.zero, new Vector3(x, y, z), DEFAULT, out float d1));
        List<Vector3[]> from = Drain(nav.StartSearch(new Vector3(x, y, z), Vector3.zero, DEFAULT, out float d2));
        nav.SearchPolygons(new Vector3(x, y, z), Vector3.zero, DEFAULT, new uint[4], out int polys);

        Assert.Empty(to);
        Assert.Empty(from);
        // A NaN in either sum would fail this equality too.
        Assert.Equal(0f, d1 + d2);
        Assert.Equal(0, polys);
        Assert.False(nav.EndPointIsVaild(new Vector3(x, y, z), out _, out _));
    }
}
