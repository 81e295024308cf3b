/*
 * Pins the geometry of MathExtensions and its shape types by probing points just inside, on and
 * just outside each border. The first half works on 3D points, where the tests differ in whether
 * height counts; the second half covers flat circles, ellipses, segments, fans and squares. Each
 * theory row carries its expected answer, so the rows together state which borders are inclusive
 * and which are strict. Nothing is shared between tests, and a change of a comparison such as < to
 * <= should show up as a failing border row.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>Containment tests on world points and the 2D shape overlaps.</summary>
public class MathShapesTests
{
    /// <summary>
    /// Turns polar input into a point: 0 degrees lies on +z, the forward used below, and positive
    /// angles turn towards +x. The height is added afterwards, so it lengthens the 3D distance from
    /// the origin.
    /// </summary>
    private static Vector3 OnGround(float degreesOffForward, float distance, float height = 0f)
    {
        float a = degreesOffForward * Mathf.Deg2Rad;
        return new Vector3(distance * MathF.Sin(a), height, distance * MathF.Cos(a));
    }

    /// <summary>
    /// Offsets 3 and 4 form a 3-4-5 triangle, so the first point lies exactly on the radius of 5,
    /// and its height of 100 must not matter. With 4.01 the distance is about 5.008.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 100f, true)]
    [InlineData(3f, 4.01f, 0f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void A_ground_circle_includes_its_edge_and_ignores_height(float x, float z, float y, bool inside)
    {
        Assert.Equal(inside, MathExtensions.PointInXZRound(new Vector3(1f, 0f, 1f), 5f, new Vector3(1f + x, y, 1f + z)));
    }

    /// <summary>
    /// The angle argument of 45 is the limit on each side of forward, not the whole opening. In the
    /// raised row, 44 degrees at distance 2 and height 1 gives a cosine of 2 * cos(44) / sqrt(5),
    /// about 0.643, or roughly 50 degrees. Its 3D distance of about 2.24 is still within 3, so it
    /// is the angle that rejects it.
    /// </summary>
    [Theory]
    [InlineData(44f, 2f, 0f, true)]
    [InlineData(45f, 2f, 0f, true)]
    [InlineData(46f, 2f, 0f, false)]
    [InlineData(44f, 2f, 1f, false)] // high enough above the centre to push the 3D angle past 45
    [InlineData(10f, 3.01f, 0f, false)]
    [InlineData(-44f, 2f, 0f, true)]
    public void A_ground_fan_takes_half_its_opening_and_a_3d_angle(float degrees, float distance, float height, bool inside)
    {
        Vector3 target = OnGround(degrees, distance, height);

        Assert.Equal(inside, MathExtensions.PointInXZFan(Vector3.zero, Vector3.forward, 3f, 45f, target));
    }

    /// <summary>
    /// The width of 2 is the full width, so the side limit is 1, and the length of 4 is measured
    /// from the start along +x. The targets sit at height 3, which does not keep the inner ones
    /// out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)] // at the start: along must be above 0
    [InlineData(4f, 0f, true)] // exactly the length along
    [InlineData(4.01f, 0f, false)]
    [InlineData(2f, 1f, false)] // exactly half the width to the side
    [InlineData(2f, -0.99f, true)]
    [InlineData(-0.5f, 0f, false)]
    public void A_rect_is_strict_at_its_start_and_sides_and_inclusive_at_its_far_end(float along, float side, bool inside)
    {
        var target = new Vector3(along, 3f, side);

        Assert.Equal(inside, MathExtensions.PointInRect(Vector3.zero, Vector3.right, 2f, 4f, target));
    }

    [Theory]
    [InlineData(2f, 0.99f, true)]
    [InlineData(2f, -1.01f, false)]
    [InlineData(4f, 0f, true)]
    [InlineData(4.01f, 0f, false)]
    [InlineData(-10f, 0.5f, true)] // behind the start: no lower bound
    public void A_line_box_measures_on_the_ground_and_has_no_bound_behind_its_start(float along, float side, bool inside)
    {
        // Both the target height of 50 and the slope of the direction (3, 9, 0) must drop out.
        // Flattened and normalised the direction is +x, which is why along still ends at exactly
        // 4.
        var target = new Vector3(along, 50f, side);

        Assert.Equal(inside, MathExtensions.PointInXZLineBox(Vector3.zero, new Vector3(3f, 9f, 0f), 2f, 4f, target));
    }

    [Theory]
    [InlineData(3f, 4f, true)]
    [InlineData(3f, 4.01f, false)]
    public void A_circle_includes_its_edge(float x, float y, bool inside)
    {
        Assert.Equal(inside, MathExtensions.PointInCircle(new Circle(new Vector2(1f, 1f), 5f), new Vector2(1f + x, 1f + y)));
    }

    /// <summary>
    /// A point is inside when (dx/x)^2 + (dy/y)^2 is below 1. For dx 1.9 and x 2 the first term is
    /// 0.9025; adding 0.35^2 gives 1.025, outside, while adding 0.3^2 gives 0.9925, inside.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 2f, 1f, false)] // on the ellipse
    [InlineData(0f, 1f, 2f, 1f, false)]
    [InlineData(1.9f, 0f, 2f, 1f, true)]
    [InlineData(0f, 1.5f, 2f, 0f, true)] // y of 0: a circle of radius x
    [InlineData(0f, 1.5f, 2f, 1f, false)]
    [InlineData(1.9f, 0.35f, 2f, 1f, false)]
    [InlineData(1.9f, 0.3f, 2f, 1f, true)]
    public void An_ellipse_is_strict_at_its_edge(float dx, float dy, float x, float y, bool inside)
    {
        var centre = new Vector2(5f, -5f);

        Assert.Equal(inside, MathExtensions.PointInCircle(centre + new Vector2(dx, dy), centre, x, y));
    }

    /// <summary>
    /// The radii are 1 and 2, so a centre distance of 3 is the touching case and still counts.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.01f, false)]
    public void Circles_overlap_when_they_touch(float distance, bool overlap)
    {
        Assert.Equal(overlap, MathExtensions.OverlapWithCircle(new Circle(Vector2.zero, 1f), new Circle(new Vector2(0f, distance), 2f)));
    }

    /// <summary>
    /// The tolerance also reaches past the ends: 4.005 is 0.005 beyond the end point and accepted,
    /// 4.02 is 0.02 beyond and refused.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.009f, true)]
    [InlineData(2f, 0.011f, false)]
    [InlineData(4.005f, 0f, true)]
    [InlineData(4.02f, 0f, false)]
    public void A_point_is_on_a_segment_within_a_hundredth(float x, float y, bool on)
    {
        Assert.Equal(on, MathExtensions.PointInLine(new Line(Vector2.zero, new Vector2(4f, 0f)), new Vector2(x, y)));
    }

    /// <summary>
    /// Centre (4.6, 0.6) is about 0.85 from the end point (4, 0), within the radius of 1. Centre
    /// (4.8, 0.8) is about 1.13 from it and misses, though the endless line would be only 0.8 away.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, true)]
    [InlineData(2f, 1.01f, 1f, false)]
    [InlineData(5f, 0f, 1f, true)]
    [InlineData(4.6f, 0.6f, 1f, true)]
    [InlineData(4.8f, 0.8f, 1f, false)] // past the end: measured to the end point, not the line
    public void A_segment_meets_a_circle_within_its_radius(float cx, float cy, float r, bool overlap)
    {
        Assert.Equal(overlap, MathExtensions.OverlapWithLine(new Line(Vector2.zero, new Vector2(4f, 0f)), new Circle(new Vector2(cx, cy), r)));
    }

    [Fact]
    public void A_fans_edges_run_from_its_centre_at_minus_then_plus_half_its_opening()
    {
        // The direction has length 5 while the radius is 2, so the edges come out right only if
        // the direction is normalised. Half of 90 degrees at radius 2 moves each end sqrt(2)
        // sideways and sqrt(2) forward, with the first edge on the -x side.
        var fan = new Fan(new Vector2(1f, 1f), new Vector2(0f, 5f), 2f, 90f);

        (Line first, Line second) = fan.GetEdges();

        Assert.Equal(new Vector2(1f, 1f), first.Start);
        Assert.Equal(new Vector2(1f, 1f), second.Start);
        Assert.True(first.End == new Vector2(1f - MathF.Sqrt(2f), 1f + MathF.Sqrt(2f)), $"first edge ends at {first.End}");
        Assert.True(second.End == new Vector2(1f + MathF.Sqrt(2f), 1f + MathF.Sqrt(2f)), $"second edge ends at {second.End}");
    }

    /// <summary>
    /// Here 90 is the whole opening, so the limit is 45 degrees each side, unlike the ground fan
    /// above. The centre has no direction to measure an angle from and must still count as inside.
    /// </summary>
    [Theory]
    [InlineData(44f, 1.5f, true)]
    [InlineData(-44f, 1.5f, true)]
    [InlineData(46f, 1.5f, false)]
    [InlineData(0f, 2.01f, false)]
    [InlineData(0f, 0f, true)] // the centre
    public void A_fan_takes_half_its_opening_each_side(float degrees, float distance, bool inside)
    {
        var fan = new Fan(Vector2.zero, new Vector2(0f, 3f), 2f, 90f);
        float a = degrees * Mathf.Deg2Rad;

        Assert.Equal(inside, MathExtensions.PointInFan(fan, new Vector2(distance * MathF.Sin(a), distance * MathF.Cos(a))));
    }

    /// <summary>
    /// Centre (2, 1) is about 63 degrees off forward, outside the opening, but the end of the
    /// clockwise edge near (1.41, 1.41) is about 0.72 away, within 0.8. For (0, -0.5) the nearest
    /// point of both edges is the fan's centre, 0.5 away and within 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.9f, 1f, true)] // centre inside the opening, beyond the radius but within radius + r
    [InlineData(0f, 3.1f, 1f, false)]
    [InlineData(2f, 1f, 0.8f, true)] // outside the opening, touching the clockwise edge
    [InlineData(2.5f, 0.5f, 0.3f, false)] // outside the opening, off both edges
    [InlineData(0f, -0.5f, 0.6f, true)] // behind the centre but reaching over it to the edges
    public void A_circle_meets_a_fan_through_its_opening_or_an_edge(float cx, float cy, float r, bool overlap)
    {
        var fan = new Fan(Vector2.zero, new Vector2(0f, 1f), 2f, 90f);

        Assert.Equal(overlap, MathExtensions.OverlapWithFan(fan, new Circle(new Vector2(cx, cy), r)));
    }

    /// <summary>
    /// The sizes 2 and 4 are full extents around the centre, so the limits are 1 across the forward
    /// and 2 along it. Turning the forward from +y to +x therefore swaps which of the two offsets
    /// may reach 1.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.9f, 1.9f, true)]
    [InlineData(0f, 1f, 1.9f, 0.9f, false)]
    [InlineData(0f, 1f, -0.9f, -1.9f, true)]
    [InlineData(1f, 0f, 1.9f, 0.9f, true)] // turned: length runs across the new forward
    [InlineData(1f, 0f, 0.9f, 1.9f, false)]
    public void A_squares_length_runs_across_its_forward_and_its_width_along(float fx, float fy, float px, float py, bool inside)
    {
        var square = new Square(new Vector2(10f, 10f), new Vector2(fx, fy), 2f, 4f);

        Assert.Equal(inside, MathExtensions.PointInSquare(square, new Vector2(10f + px, 10f + py)));
    }

    /// <summary>
    /// This square covers x from -1 to 1 and y from -2 to 2. Centre (1.3, 2.4) is off the corner
    /// (1, 2) by 0.3 and 0.4, a distance of 0.5, so the radius decides between 0.51 and 0.49. A
    /// centre inside has distance 0 and overlaps even with a tiny radius.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0.51f, true)]
    [InlineData(1.5f, 0f, 0.49f, false)]
    [InlineData(1.3f, 2.4f, 0.51f, true)] // near a corner: measured to the corner
    [InlineData(1.3f, 2.4f, 0.49f, false)]
    [InlineData(0.2f, 0.2f, 0.01f, true)]
    public void A_circle_meets_a_square_within_its_radius_of_the_nearest_point(float cx, float cy, float r, bool overlap)
    {
        var square = new Square(Vector2.zero, new Vector2(0f, 1f), 2f, 4f);

        Assert.Equal(overlap, MathExtensions.OverlapWithSquare(square, new Circle(new Vector2(cx, cy), r)));
    }
}
