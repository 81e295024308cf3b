using Engine;

namespace Tessara;

public static partial class MathExtensions
{
    /// <summary>Whether the target lies within <paramref name="radius"/> of the centre on the ground.</summary>
    public static bool PointInXZRound(Vector3 center, float radius, Vector3 target) => XZDistance(center, target) <= radius;

    /// <summary>
    /// Whether the target lies within <paramref name="radius"/> of the centre on the ground and at most
    /// <paramref name="fanAngle"/> degrees (half the sector's opening) off <paramref name="forward"/>, the angle taken
    /// in 3D, so that a target high above or below the centre falls outside a narrow sector.
    /// </summary>
    public static bool PointInXZFan(Vector3 center, Vector3 forward, float radius, float fanAngle, Vector3 target) =>
        XZDistance(center, target) <= radius && Vector3.Angle(forward, target - center) <= fanAngle;

    /// <summary>
    /// Whether the target lies in the box that starts at <paramref name="startPt"/> and runs <paramref name="length"/>
    /// along the unit direction <paramref name="lineDir"/>: strictly ahead of the start, at most the length along,
    /// and strictly less than half of <paramref name="width"/> to either side on the ground.
    /// </summary>
    public static bool PointInRect(Vector3 startPt, Vector3 lineDir, float width, float length, Vector3 target)
    {
        Vector3 o = target - startPt;
        float along = Vector3.Dot(o, lineDir);
        float across = o.x * lineDir.z - o.z * lineDir.x;
        return along > 0f && along <= length && MathF.Abs(across) < width / 2f;
    }

    /// <summary>
    /// Whether the target lies, on the ground, at most <paramref name="length"/> along the line from
    /// <paramref name="startPt"/> in <paramref name="lineDir"/> and at most half of <paramref name="width"/> from it.
    /// There is no bound behind the start: points behind it that are close enough to the line count as inside.
    /// </summary>
    public static bool PointInXZLineBox(Vector3 startPt, Vector3 lineDir, float width, float length, Vector3 target)
    {
        Vector3 o = XZVector3(target - startPt);
        float m = o.magnitude;
        float theta = XZAngle(lineDir, o) * Mathf.Deg2Rad;
        return m * MathF.Cos(theta) <= length && m * MathF.Sin(theta) <= width / 2f;
    }

    /// <summary>Whether the point lies in the circle, its edge included.</summary>
    public static bool PointInCircle(Circle range, Vector2 point) => (point - range.Center).sqrMagnitude <= range.Radius * range.Radius;

    /// <summary>
    /// Whether the point lies strictly inside the ellipse about <paramref name="centerPoint"/> with half-axes
    /// <paramref name="x"/> and <paramref name="y"/>; a <paramref name="y"/> of 0 or less makes it a circle of radius x.
    /// </summary>
    public static bool PointInCircle(Vector2 point, Vector2 centerPoint, float x, float y)
    {
        if (y <= 0f) y = x;
        float dx = centerPoint.x - point.x;
        float dy = centerPoint.y - point.y;
        return dx * dx / (x * x) + dy * dy / (y * y) < 1f;
    }

    /// <summary>Whether two circles overlap or touch.</summary>
    public static bool OverlapWithCircle(Circle range, Circle target)
    {
        float r = range.Radius + target.Radius;
        return (target.Center - range.Center).sqrMagnitude <= r * r;
    }

    /// <summary>Whether the point lies on the segment, within 0.01.</summary>
    public static bool PointInLine(Line range, Vector2 point) =>
        (ClosestPoint(range.Start, range.End, point) - point).sqrMagnitude <= 0.0001f;

    /// <summary>Whether the segment meets the circle.</summary>
    public static bool OverlapWithLine(Line range, Circle target) =>
        (ClosestPoint(range.Start, range.End, target.Center) - target.Center).sqrMagnitude <= target.Radius * target.Radius;

    /// <summary>Whether the point lies in the sector: within its radius and at most half its opening off its forward (the centre itself is inside).</summary>
    public static bool PointInFan(Fan range, Vector2 point)
    {
        Vector2 off = point - range.Center;
        if (off.sqrMagnitude > range.Radius * range.Radius) return false;
        return Angle(range.Forward, off) <= range.Angle / 2f;
    }

    /// <summary>
    /// Whether the circle meets the sector: its centre within the sector's radius plus its own, and either its centre
    /// within the sector's opening or the circle meeting one of the two edges.
    /// </summary>
    public static bool OverlapWithFan(Fan range, Circle target)
    {
        Vector2 off = target.Center - range.Center;
        float reach = range.Radius + target.Radius;
        if (off.sqrMagnitude > reach * reach) return false;
        if (Angle(range.Forward, off) <= range.Angle / 2f) return true;
        (Line first, Line second) = range.GetEdges();
        return OverlapWithLine(first, target) || OverlapWithLine(second, target);
    }

    /// <summary>Whether the point lies in the rectangle, its edges included.</summary>
    public static bool PointInSquare(Square range, Vector2 point)
    {
        (float across, float along) = SquareFrame(range, point);
        return across <= range.Length / 2f && along <= range.Width / 2f;
    }

    /// <summary>Whether the circle meets the rectangle.</summary>
    public static bool OverlapWithSquare(Square range, Circle target)
    {
        (float a, float b) = SquareFrame(range, target.Center);
        float dx = a - Mathf.Clamp(a, 0f, range.Length / 2f);
        float dy = b - Mathf.Clamp(b, 0f, range.Width / 2f);
        return dx * dx + dy * dy <= target.Radius * target.Radius;
    }

    /// <summary>The point's distances from the rectangle's centre across and along its forward, both unsigned.</summary>
    private static (float Across, float Along) SquareFrame(Square range, Vector2 point)
    {
        Vector2 off = point - range.Center;
        float m = off.magnitude;
        float theta = Angle(range.Forward, off) * Mathf.Deg2Rad;
        return (MathF.Abs(m * MathF.Sin(theta)), MathF.Abs(m * MathF.Cos(theta)));
    }
}
