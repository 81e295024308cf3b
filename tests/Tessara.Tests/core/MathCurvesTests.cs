/*
 * Checks the Bézier helpers of MathExtensions: GetBezierPathPoints, which bends a path over the
 * current scene's ground, and GetBezier2Points, which samples a plain quadratic curve. An entry of
 * a path is a pair: how far along the way its control point sits, in percent, and how high above
 * the ground. The path helper reads its map from the static SceneMgr.CurHeightMap, so a test must
 * call GroundAt first, and the constructor and Dispose clear that state around each test. Expected
 * points come from the Bernstein form of the curve.
 */
using Engine;
using Tessara.Tests.core.Map;

namespace Tessara.Tests.core;

public class MathCurvesTests : FrameworkTest
{
    public MathCurvesTests()
    {
        // The pool is static as well; resetting it keeps lists parked by an earlier test out of
        // the counts read below.
        CapacitiblePool<CapList<Vector3>>.ResetForTests();
        SceneMgr.CurHeightMap = null;
    }

    public override void Dispose()
    {
        SceneMgr.CurHeightMap = null;
        base.Dispose();
    }

    /// <summary>
    /// Both ends lie on the diagonal, so an entry at p percent stands at -10 + 0.2 * p on both x
    /// and z.
    /// </summary>
    private static readonly Vector3 From = new(-10f, 0f, -10f);
    private static readonly Vector3 To = new(10f, 0f, 10f);

    /// <summary>Ground at <paramref name="height"/> from (-20, -20) to (20, 20), without ground where x and z are both above 5.</summary>
    private static void GroundAt(float height)
    {
        var f = new HeightMapFile(41, 41, height) { OriginX = -20f, OriginZ = -20f };
        // Node 26 lies at -20 + 26 = 6. The cell before it touches that node, so ground already
        // ends from 5 on.
        for (int i = 26; i < 41; i++) for (int j = 26; j < 41; j++) f.Heights[i, j] = float.PositiveInfinity;
        SceneMgr.CurHeightMap = f.ToMap();
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // A NaN component fails here too, because comparing NaN with the limit is false.
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Without_a_height_map_the_path_is_refused_with_an_error()
    {
        Assert.Null(MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 50, 0 } }));
        // The message is matched letter for letter, so changing its text means changing it here.
        Assert.Contains("Current Scene HeightMap Is Notloaded , Please Try agin on the HetghtMap loaded!", Log.Errors);
    }

    [Fact]
    public void One_entry_over_flat_ground_gives_51_points_on_the_straight_line_from_start_to_end()
    {
        GroundAt(0f);

        List<Vector3> path = MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 50, 0 } })!;

        Assert.Equal(51, path.Count);
        // With one entry halfway and no offset the three control points are evenly spaced, so the
        // curve equals a linear blend at t = i / 50.
        for (int i = 0; i < 51; i++) Near(Vector3.Lerp(From, To, i / 50f), path[i]);
        Assert.Equal(From, path[0]);
        // The step is added in single precision, so the last sample stops just short of the end.
        Assert.NotEqual(To, path[50]);
        Near(To, path[50]);
    }

    [Fact]
    public void An_entry_lifts_its_control_point_by_its_offset_above_the_ground()
    {
        GroundAt(1f);

        List<Vector3> path = MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 25, 3 } })!;

        // 25 percent gives -5 on both axes, and ground 1 plus offset 3 gives y = 4.
        var mid = new Vector3(-5f, 4f, -5f);
        for (int i = 0; i < 51; i++)
        {
            float t = i / 50f, u = 1f - t;
            Near(From * (u * u) + mid * (2f * t * u) + To * (t * t), path[i]);
        }
    }

    /// <summary>
    /// GetMapHeight reports infinity there, which would spoil the whole curve if it were added to
    /// the offset. At t = 0.5 the weights are 0.25, 0.5 and 0.25.
    /// </summary>
    [Fact]
    public void Where_the_map_has_no_ground_the_offset_counts_from_0()
    {
        GroundAt(1f);

        // 80 % of the way is (6, 6): no ground there.
        List<Vector3> path = MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 80, 2 } })!;

        var mid = new Vector3(6f, 2f, 6f);
        Near(From * 0.25f + mid * 0.5f + To * 0.25f, path[25]);
    }

    [Fact]
    public void Three_entries_give_the_quartic_curve_of_five_control_points()
    {
        GroundAt(0f);

        List<Vector3> path = MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 25, 4 }, new[] { 50, -2 }, new[] { 75, 8 } })!;

        // Ground height is 0 here, so the offsets are the heights themselves; a negative one puts
        // its control point below the ground.
        Vector3 p1 = new(-5f, 4f, -5f), p2 = new(0f, -2f, 0f), p3 = new(5f, 8f, 5f);
        for (int i = 0; i < 51; i++)
        {
            float t = i / 50f, u = 1f - t;
            Vector3 expected = From * (u * u * u * u) + p1 * (4f * t * u * u * u) + p2 * (6f * t * t * u * u) + p3 * (4f * t * t * t * u) + To * (t * t * t * t);
            Near(expected, path[i]);
        }
    }

    /// <summary>
    /// Curves exist for one to three entries. Outside that range the list still has 51 points, so a
    /// caller cannot spot the case by a null or empty result.
    /// </summary>
    [Fact]
    public void Without_an_entry_or_with_four_entries_or_more_every_sample_is_the_zero_vector()
    {
        GroundAt(0f);
        var four = new List<int[]> { new[] { 10, 5 }, new[] { 30, 5 }, new[] { 50, 5 }, new[] { 70, 5 } };
        foreach (List<int[]>? entries in new[] { new List<int[]>(), null, four })
        {
            List<Vector3> path = MathExtensions.GetBezierPathPoints(From, To, entries)!;
            Assert.Equal(51, path.Count);
            Assert.All(path, p => Assert.Equal(Vector3.zero, p));
        }
    }

    /// <summary>
    /// The second entry has no offset, so the call throws while it already holds a pooled list. The
    /// count rising by one shows the list was returned despite the exception. The good call then
    /// takes that same list and puts it back, so the count stays put; a leak or a needless new list
    /// would change it.
    /// </summary>
    [Fact]
    public void A_bad_entry_fails_and_the_control_list_still_goes_back_to_its_pool()
    {
        GroundAt(0f);
        int parked = CapacitiblePool<CapList<Vector3>>.ParkedCount(0);

        Assert.Throws<ArgumentException>(() => MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 50, 1 }, new[] { 60 } }));

        Assert.Equal(parked + 1, CapacitiblePool<CapList<Vector3>>.ParkedCount(0));
        MathExtensions.GetBezierPathPoints(From, To, new List<int[]> { new[] { 50, 1 } });
        Assert.Equal(parked + 1, CapacitiblePool<CapList<Vector3>>.ParkedCount(0));
    }

    /// <summary>
    /// Samples sit at t = i / count, so the last one is a step short of the end; a count of 1 gives
    /// just the start.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(19)]
    [InlineData(23)]
    [InlineData(1)]
    public void The_quadratic_sampler_returns_count_points_without_the_end(int count)
    {
        Vector3 start = new(0f, 0f, 0f), mid = new(2f, 4f, 0f), end = new(4f, 0f, 0f);

        List<Vector3> points = MathExtensions.GetBezier2Points(start, mid, end, count);

        Assert.Equal(count, points.Count);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)count, u = 1f - t;
            Near(start * (u * u) + mid * (2f * t * u) + end * (t * t), points[i]);
        }
    }

    /// <summary>
    /// At t = 0.25, x is 0.375 * 2 + 0.0625 * 4 = 1 and y is 0.375 * 4 = 1.5. A count of 0 still
    /// gives one point, the start, while a negative count throws.
    /// </summary>
    [Fact]
    public void The_quadratic_sampler_at_count_4_stops_at_three_quarters_and_at_0_gives_the_start()
    {
        Vector3 start = new(0f, 0f, 0f), mid = new(2f, 4f, 0f), end = new(4f, 0f, 0f);

        List<Vector3> four = MathExtensions.GetBezier2Points(start, mid, end, 4);

        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 1.5f, 0f), new Vector3(2f, 2f, 0f), new Vector3(3f, 1.5f, 0f) }, four);
        Assert.Equal(new[] { start }, MathExtensions.GetBezier2Points(start, mid, end, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MathExtensions.GetBezier2Points(start, mid, end, -1));
    }
}
