/*
 * Tests PathGeometry on its own, with no object or tween: points go in through Build, and
 * fractions of the total length come back as positions. Expected values come from shapes whose
 * lengths are known, such as a square of 40 units, or from properties such as symmetry and even
 * spacing. Each test builds its own geometry and compares positions, mainly through PathAssert
 * with a tolerance.
 */
using Engine;

namespace Engine.Tests.Tweening;

/// <summary>The shape of paths: points at fractions of the length, closing, curves through their waypoints, even speed.</summary>
public class PathGeometryTests
{
    /// <summary>
    /// Numbers the points 0 to n-1 as their ids, so in the tests below a point's index and its id
    /// are the same number.
    /// </summary>
    private static PathGeometry Build(PathType type, bool closed, int resolution, params Vector3[] points)
    {
        var g = new PathGeometry(type, resolution);
        int[] ids = Enumerable.Range(0, points.Length).ToArray();
        g.Build(points, ids, closed);
        return g;
    }

    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Fractions times 40 give the distance walked: 0.375 is 15 units, the whole first side and 5
    /// of the second, so (10, 0, 5). The last row goes past 1 and wraps, so 1.25 lands where 0.25
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.125f, 5f, 0f, 0f)]
    [InlineData(0.25f, 10f, 0f, 0f)]
    [InlineData(0.375f, 10f, 0f, 5f)]
    [InlineData(0.625f, 5f, 0f, 10f)]
    [InlineData(0.875f, 0f, 0f, 5f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(1.25f, 10f, 0f, 0f)]
    public void A_closed_straight_square_maps_each_fraction_to_the_point_that_far_round_its_40_units(float fraction, float x, float y, float z)
    {
        PathGeometry g = Build(PathType.Linear, closed: true, resolution: 10, Square);
        Assert.Equal(40f, g.Length, 4);
        // Four corners give five points, because closing adds the start once more as the end.
        Assert.Equal(5, g.PointCount);
        PathAssert.Near(new Vector3(x, y, z), g.PointAt(fraction), 1e-4f, $"at {fraction}");
    }

    [Fact]
    public void An_open_path_stops_at_its_ends_and_reports_its_waypoints_at_their_share_of_the_length()
    {
        // Sides of 3, 4 and 3 add up to 10, so the inner waypoints sit at 3/10 and 7/10.
        PathGeometry g = Build(PathType.Linear, closed: false, resolution: 10, new(0, 0, 0), new(3, 0, 0), new(3, 4, 0), new(3, 4, 3));
        Assert.Equal(10f, g.Length, 4);
        Assert.Equal(new[] { 0f, 0.3f, 0.7f, 1f }, Enumerable.Range(0, 4).Select(i => MathF.Round(g.GetPointFraction(i), 5)));
        // Unlike a closed path, an open one clamps fractions outside 0 to 1 to its ends.
        PathAssert.Near(new Vector3(0, 0, 0), g.PointAt(-0.5f), 1e-5f, "before the start");
        PathAssert.Near(new Vector3(3, 4, 3), g.PointAt(1.5f), 1e-5f, "after the end");
        PathAssert.Near(new Vector3(3, 4, 3) - new Vector3(0, 0, 0), g.EndToEnd, 1e-5f, "end to end");
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.CubicBezier)]
    public void Every_path_type_passes_through_its_waypoints_and_a_symmetric_path_is_at_its_middle_waypoint_halfway(PathType type)
    {
        // The points mirror about x = 10, so the middle one lies at half the length whatever the
        // curve between them.
        Vector3[] pts = { new(0, 0, 0), new(4, 0, 3), new(10, 0, 5), new(16, 0, 3), new(20, 0, 0) };
        PathGeometry g = Build(type, closed: false, resolution: 20, pts);
        for (int i = 0; i < pts.Length; i++) PathAssert.Near(pts[i], g.PointAt(g.GetPointFraction(i)), 1e-3f, $"waypoint {i}");
        Assert.Equal(0.5f, g.GetPointFraction(2), 3);
        PathAssert.Near(pts[2], g.PointAt(0.5f), 1e-3f, "halfway");
        if (type != PathType.Linear)
        {
            AssertThat_curve_is_longer_than_its_polyline(g, pts);
            // The curve does not run through the chords' corners: a quarter of the way it bulges off the straight line.
            Vector3 q = g.PointAt(g.GetPointFraction(1) / 2f);
            // The chord from (0, 0, 0) to (4, 0, 3) has its middle at z = 1.5; a curve must be
            // more than 0.05 beyond that.
            Assert.True(q.z > 1.5f + 0.05f, $"{type} bulges outwards between the first two waypoints: {q}");
        }
    }

    private static void AssertThat_curve_is_longer_than_its_polyline(PathGeometry g, Vector3[] pts)
    {
        float poly = 0f;
        for (int i = 1; i < pts.Length; i++) poly += Vector3.Distance(pts[i - 1], pts[i]);
        Assert.True(g.Length > poly, $"a curve through the points ({g.Length}) is longer than their polyline ({poly})");
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.CubicBezier)]
    public void Curved_paths_move_at_an_even_speed_however_unevenly_their_waypoints_are_spaced(PathType type)
    {
        // The gaps between waypoints go from about 1.4 to about 11.7 units, so a curve sampled by
        // its raw parameter would speed up on the long ones and break the 5 % limit.
        PathGeometry g = Build(type, closed: false, resolution: 30, new(0, 0, 0), new(1, 0, 1), new(2, 0, 0), new(12, 0, 6), new(22, 0, 0));
        float min = float.MaxValue, max = 0f;
        for (int k = 0; k < 200; k++)
        {
            // Each step's length along the curve, measured finely so a tight turn is not cut short by its chord.
            float step = 0f;
            Vector3 previous = g.PointAt(k / 200f);
            for (int j = 1; j <= 20; j++)
            {
                Vector3 p = g.PointAt((k + j / 20f) / 200f);
                step += Vector3.Distance(previous, p);
                previous = p;
            }
            min = MathF.Min(min, step);
            max = MathF.Max(max, step);
        }
        Assert.True(max / min < 1.05f, $"steps of equal fraction vary from {min} to {max}");
        Assert.Equal(g.Length / 200f, (min + max) / 2f, 2);
    }

    [Fact]
    public void A_finer_resolution_measures_a_curve_more_exactly_and_a_closed_curve_returns_smoothly_through_its_start()
    {
        // Eight points 45° apart on a circle of radius 10, whose length of about 62.8 gives a true
        // value to measure both splines against.
        Vector3[] circle = Enumerable.Range(0, 8).Select(i => new Vector3(10f * MathF.Cos(i * MathF.PI / 4f), 0f, 10f * MathF.Sin(i * MathF.PI / 4f))).ToArray();
        PathGeometry coarse = Build(PathType.CatmullRom, closed: true, resolution: 2, circle);
        PathGeometry fine = Build(PathType.CatmullRom, closed: true, resolution: 100, circle);
        float round = 2f * MathF.PI * 10f;
        Assert.True(MathF.Abs(fine.Length - round) < MathF.Abs(coarse.Length - round), "finer is closer to the circle's length");
        Assert.True(MathF.Abs(fine.Length - round) / round < 0.01f, $"an 8-point spline circle is within 1 % of 2πr: {fine.Length}");
        // Just before and just after the start the path runs the same way: no corner where it closes.
        Vector3 before = fine.PointAt(0f) - fine.PointAt(-0.002f), after = fine.PointAt(0.002f) - fine.PointAt(0f);
        PathAssert.Along(before, after, 2f, "through the start");
        PathAssert.Near(circle[0], fine.PointAt(1f), 1e-3f, "the end is the start");
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        var g = new PathGeometry(PathType.Linear, 10);
        Assert.Throws<ArgumentException>(() => g.Build(ReadOnlySpan<Vector3>.Empty, ReadOnlySpan<int>.Empty, false));
        // Two points with one id: both lists must have the same length.
        Assert.Throws<ArgumentException>(() => g.Build(new[] { Vector3.zero, Vector3.one }, new[] { 0 }, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PathGeometry((PathType)7, 10));
        g.Build(new[] { new Vector3(1, 2, 3) }, new[] { 0 }, closed: true);
        AssertThat("one point makes a path of no length that is not closed", g.Length == 0f && !g.IsClosed && g.PointAt(0.5f) == new Vector3(1, 2, 3));
    }

    private static void AssertThat(string what, bool condition) => Assert.True(condition, what);
}
