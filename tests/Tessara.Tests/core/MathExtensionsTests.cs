/*
 * Checks the vector helpers of MathExtensions against results worked out by hand, for 2D vectors
 * and for 3D ones seen from above. The XZ helpers drop y, so points at different heights can count
 * as the same place. Degenerate input has a fixed answer: a direction without length gives zero, a
 * segment without length gives its own point, and touching segments do not cross. The Near
 * overloads compare component by component, to five decimals unless told otherwise.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>Distances, directions, rotation, closest points and segment crossings.</summary>
public class MathExtensionsTests
{
    private static void Near(Vector2 expected, Vector2 actual, int digits = 5)
    {
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
    }

    private static void Near(Vector3 expected, Vector3 actual, int digits = 5)
    {
        Assert.Equal(expected.x, actual.x, digits);
        Assert.Equal(expected.y, actual.y, digits);
        Assert.Equal(expected.z, actual.z, digits);
    }

    /// <summary>
    /// From a to b is (3, 4, 0), length 5 in space but 3 on the ground. From a to c the ground part
    /// is 3 and 4, again 5, whatever the 42 units of height between them.
    /// </summary>
    [Fact]
    public void Distances_measure_in_space_or_on_the_ground()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(4f, 6f, 3f);
        var c = new Vector3(4f, -40f, 7f);

        Assert.Equal(5f, MathExtensions.Distance(a, b));
        Assert.Equal(25f, MathExtensions.SqrDistance(a, b));
        Assert.Equal(5f, MathExtensions.XZDistance(a, c));
        Assert.Equal(25f, MathExtensions.SqrXZDistance(a, c));
        Assert.Equal(3f, MathExtensions.XZDistance(a, b));
        Assert.Equal(9f, MathExtensions.Square(-3f));
        Assert.Equal(new Vector3(4f, 0f, 7f), MathExtensions.XZVector3(c));
    }

    /// <summary>
    /// The value is ax * by - ay * bx, so swapping the arguments flips the sign, and parallel
    /// vectors give 0: 2 * 6 - 3 * 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0f, -1f)]
    [InlineData(2f, 3f, 4f, 6f, 0f)]
    public void The_2d_cross_product_is_positive_anticlockwise(float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, MathExtensions.Cross(new Vector2(ax, ay), new Vector2(bx, by)));
    }

    /// <summary>
    /// In the first row the ground parts are (1, 0) and (0, 1), hence 90 degrees although both
    /// vectors also point up or down.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 0f, 0f, -3f, 1f, 90f)]
    [InlineData(1f, 0f, 1f, -2f, 9f, -2f, 180f)]
    [InlineData(1f, 0f, 0f, 3f, 100f, 0f, 0f)]
    [InlineData(0f, 7f, 0f, 1f, 0f, 0f, 0f)] // a vertical vector has no ground direction
    public void The_ground_angle_ignores_height(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, MathExtensions.XZAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    /// <summary>
    /// With two points the direction runs from the first to the second: (3, 4) / 5 = (0.6, 0.8). A
    /// short vector of 0.1 is still scaled to length 1, and no ground length gives zero instead of
    /// a division by 0.
    /// </summary>
    [Fact]
    public void The_ground_forward_is_a_unit_vector_or_zero()
    {
        Near(new Vector3(0.6f, 0f, 0.8f), MathExtensions.XZForward(new Vector3(1f, 1f, 1f), new Vector3(4f, 9f, 5f)));
        Near(new Vector3(0f, 0f, -1f), MathExtensions.XZForward(new Vector3(0f, 5f, -0.1f)));
        Assert.Equal(Vector3.zero, MathExtensions.XZForward(new Vector3(0f, 3f, 0f)));
        Assert.Equal(Vector3.zero, MathExtensions.XZForward(new Vector3(2f, 0f, 2f), new Vector3(2f, 9f, 2f)));
    }

    /// <summary>
    /// Angles are in degrees, and the result is (x cos + y sin, y cos - x sin). The sense is
    /// opposite to Cross, where an anticlockwise turn is positive, so take care when combining the
    /// two.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f, 1f, 0f)]
    [InlineData(1f, 0f, 90f, 0f, -1f)]
    [InlineData(0f, 1f, -90f, -1f, 0f)]
    [InlineData(1f, 0f, 180f, -1f, 0f)]
    [InlineData(2f, 0f, 45f, 1.4142135f, -1.4142135f)]
    [InlineData(3f, 4f, 0f, 3f, 4f)]
    public void A_positive_rotation_turns_clockwise(float x, float y, float angle, float ex, float ey)
    {
        Near(new Vector2(ex, ey), MathExtensions.RotateVector2(new Vector2(x, y), angle));
    }

    /// <summary>
    /// Second row: forward is (1, 0) and its right is (0, -1), so (1, 1) plus 4 forward and 3 right
    /// is (5, -2). The forward vectors of length 2 and 5 show that it is normalised first.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 3f, 4f, 4f, 5f)]
    [InlineData(1f, 0f, 3f, 4f, 5f, -2f)]
    [InlineData(0f, -5f, 3f, 0f, -2f, 1f)]
    public void A_frame_offset_goes_along_the_forward_and_to_its_right(float fx, float fy, float offX, float offY, float ex, float ey)
    {
        Near(new Vector2(ex, ey), MathExtensions.WorldVector2(new Vector2(1f, 1f), new Vector2(fx, fy), offX, offY));
    }

    /// <summary>
    /// The projection is 1 in the first row; -3 and 9 fall outside the segment and are clamped to
    /// its ends, 0 and 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 1f, 0f)]
    [InlineData(-3f, 2f, 0f, 0f)]
    [InlineData(9f, -1f, 4f, 0f)]
    public void The_closest_point_of_a_segment_is_the_clamped_projection(float tx, float ty, float ex, float ey)
    {
        Near(new Vector2(ex, ey), MathExtensions.ClosestPoint(Vector2.zero, new Vector2(4f, 0f), new Vector2(tx, ty)));
    }

    /// <summary>
    /// Projecting would divide by a squared length of 0, so this case must not end in NaN.
    /// </summary>
    [Fact]
    public void A_segment_of_no_length_is_its_own_closest_point()
    {
        Assert.Equal(new Vector2(2f, 2f), MathExtensions.ClosestPoint(new Vector2(2f, 2f), new Vector2(2f, 2f), new Vector2(7f, 1f)));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 4f, 0f, 1f, -1f, 1f, 3f, 1f, 0f)]
    [InlineData(-1f, -1f, 3f, 1f, 0f, 2f, 2f, -2f, 1f, 0f)]
    public void Properly_crossing_segments_report_where_they_cross(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, float ex, float ey)
    {
        // The start value lies far from the expected points, so a result that was never written
        // would show.
        Vector2 at = new(99f, 99f);

        Assert.True(MathExtensions.SegmentsInterPoint(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), ref at));
        Near(new Vector2(ex, ey), at);
    }

    /// <summary>
    /// A crossing must lie strictly inside both segments. In the last row the lines meet at (2.5,
    /// 2.5), past the first segment's end at (1, 1). The ref argument keeps its old value, so
    /// callers must go by the returned bool.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 2f, 2f, 4f, 0f)] // a shared end point
    [InlineData(0f, 0f, 4f, 0f, 2f, 0f, 2f, 3f)] // one end touches the other segment
    [InlineData(0f, 0f, 4f, 0f, 2f, 0f, 6f, 0f)] // collinear and overlapping
    [InlineData(0f, 0f, 4f, 0f, 0f, 1f, 4f, 1f)] // parallel
    [InlineData(0f, 0f, 1f, 1f, 3f, 0f, 2f, 5f)] // the lines cross, the segments do not
    public void Touching_collinear_parallel_or_apart_segments_do_not_cross_and_leave_the_point(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy)
    {
        Vector2 at = new(99f, 99f);

        Assert.False(MathExtensions.SegmentsInterPoint(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), ref at));
        Assert.Equal(new Vector2(99f, 99f), at);
    }
}
