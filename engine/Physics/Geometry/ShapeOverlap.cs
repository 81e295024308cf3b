/*
 * Answers yes or no for a pair of shapes, choosing the cheapest exact method for their kinds once
 * their bounds are found to overlap. Two round shapes compare the distance between their segments
 * with their radii, a box against a sphere uses the nearest point of the box, a box against a
 * capsule uses Gjk, and two boxes look for a separating axis. Each exact test adds Tolerance to
 * the reach it allows.
 */
namespace Engine;

/// <summary>Whether two world shapes overlap. Touching counts as overlapping (within a small tolerance).</summary>
internal static class ShapeOverlap
{
    /// <summary>Slack that lets shapes meeting face to face count as touching despite rounding.</summary>
    public const float Tolerance = 1e-5f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Overlaps(b.Bounds)) return false;
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(a, b) : BoxRound(a, b);
        }
        // BoxRound needs the box first, so the arguments swap here; overlap is symmetric, so the
        // answer does not change.
        return b.Kind == ShapeKind.Box ? BoxRound(b, a) : RoundRound(a, b);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b)
    {
        float r = a.Radius + b.Radius + Tolerance;
        // A sphere is a segment whose ends coincide, which ClosestPoints handles, so spheres and
        // capsules share this path. Both sides are squared to avoid a root.
        return Segments.SqrDistance(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    private static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        float r = round.Radius + Tolerance;
        if (round.IsSphere) return (box.ClosestPointOnBox(round.P0) - round.P0).sqrMagnitude <= r * r;
        // Gjk measures from the box to the capsule's bare segment. False means the segment itself
        // reaches into the box, which is an overlap whatever the radius; otherwise d must be
        // covered by the radius.
        if (!Gjk.Distance(box, round, out float d, out _, out _)) return true;
        return d <= r;
    }

    /// <summary>The separating-axis test of two oriented boxes over their 15 candidate axes (Ericson, 4.4.1).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        // rij is the cosine between axis i of a and axis j of b, so all later tests can work in
        // a's frame without building the axes.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        // Near-parallel edges make the cross products almost zero; the epsilon keeps those axes from deciding wrongly.
        float a00 = MathF.Abs(r00) + eps, a01 = MathF.Abs(r01) + eps, a02 = MathF.Abs(r02) + eps;
        float a10 = MathF.Abs(r10) + eps, a11 = MathF.Abs(r11) + eps, a12 = MathF.Abs(r12) + eps;
        float a20 = MathF.Abs(r20) + eps, a21 = MathF.Abs(r21) + eps, a22 = MathF.Abs(r22) + eps;
        Vector3 d = b.Centre - a.Centre;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float ea0 = a.Half.x, ea1 = a.Half.y, ea2 = a.Half.z;
        float eb0 = b.Half.x, eb1 = b.Half.y, eb2 = b.Half.z;
        const float tol = Tolerance;

        // The axes of a: the boxes are apart if the centre offset exceeds a's half extent plus b's
        // half extents projected on that axis. Aligned boxes of half extent 1 with centres 2.5
        // apart along X give 2.5 > 2 plus slack, so they are separate.
        if (MathF.Abs(t0) > ea0 + eb0 * a00 + eb1 * a01 + eb2 * a02 + tol) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * a10 + eb1 * a11 + eb2 * a12 + tol) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * a20 + eb1 * a21 + eb2 * a22 + tol) return false;

        // The axes of b: the sum on the left turns the offset from a's frame onto b's axis.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * a00 + ea1 * a10 + ea2 * a20 + eb0 + tol) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * a01 + ea1 * a11 + ea2 * a21 + eb1 + tol) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * a02 + ea1 * a12 + ea2 * a22 + eb2 + tol) return false;

        // Cross products of one edge from each box, needed for boxes that pass edge to edge. In
        // a's frame AxisX x b.AxisX is (0, -r20, r10), hence t2 * r10 - t1 * r20. The two crossed
        // edges are perpendicular to the axis, so their half extents drop out of the sum.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * a20 + ea2 * a10 + eb1 * a02 + eb2 * a01 + tol) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * a21 + ea2 * a11 + eb0 * a02 + eb2 * a00 + tol) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * a22 + ea2 * a12 + eb0 * a01 + eb1 * a00 + tol) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * a20 + ea2 * a00 + eb1 * a12 + eb2 * a11 + tol) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * a21 + ea2 * a01 + eb0 * a12 + eb2 * a10 + tol) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * a22 + ea2 * a02 + eb0 * a11 + eb1 * a10 + tol) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * a10 + ea1 * a00 + eb1 * a22 + eb2 * a21 + tol) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * a11 + ea1 * a01 + eb0 * a22 + eb2 * a20 + tol) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * a12 + ea1 * a02 + eb0 * a21 + eb1 * a20 + tol) return false;
        return true;
    }
}
