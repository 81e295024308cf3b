namespace ContentBuilder;

/// <summary>Exact plane geometry on integer lattice points (cell corners), so outlines and their pieces never suffer rounding.</summary>
internal static class Lattice
{
    /// <summary>Twice the signed area of a, b, c: positive when c lies left of a→b (X right, Z up).</summary>
    public static long Cross((long X, long Z) a, (long X, long Z) b, (long X, long Z) c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    /// <summary>Twice the signed area of a polygon.</summary>
    public static long Area2(IReadOnlyList<(long X, long Z)> p)
    {
        long a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Z - p[i].X * p[j].Z;
        return a;
    }

    /// <summary>Whether c lies on the closed segment a–b.</summary>
    public static bool OnSegment((long X, long Z) a, (long X, long Z) b, (long X, long Z) c) =>
        Cross(a, b, c) == 0 && Math.Min(a.X, b.X) <= c.X && c.X <= Math.Max(a.X, b.X) && Math.Min(a.Z, b.Z) <= c.Z && c.Z <= Math.Max(a.Z, b.Z);

    /// <summary>Whether two closed segments share a point.</summary>
    public static bool SegmentsTouch((long X, long Z) a, (long X, long Z) b, (long X, long Z) c, (long X, long Z) d)
    {
        long d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return OnSegment(c, d, a) || OnSegment(c, d, b) || OnSegment(a, b, c) || OnSegment(a, b, d);
    }

    /// <summary>Whether p lies inside or on the triangle a, b, c (counter-clockwise).</summary>
    public static bool InTriangle((long X, long Z) a, (long X, long Z) b, (long X, long Z) c, (long X, long Z) p) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
