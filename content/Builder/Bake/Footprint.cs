namespace ContentBuilder;

/// <summary>
/// The ground shadow of a collider: a convex hull (counter-clockwise, X right, Z up) grown by a radius, so one point
/// is a disc (a sphere), two points a capsule lying or standing, and a box its hull with radius 0. It stands from
/// <see cref="MinY"/> to <see cref="MaxY"/>.
/// </summary>
internal sealed class Footprint
{
    public Footprint(string obj, IReadOnlyList<(double X, double Z)> points, double radius, double minY, double maxY)
    {
        Object = obj;
        (double X, double Z)[] hull = ConvexHull(points);
        X = hull.Select(p => p.X).ToArray();
        Z = hull.Select(p => p.Z).ToArray();
        Radius = radius;
        MinY = minY;
        MaxY = maxY;
        MinX = X.Min() - radius;
        MaxX = X.Max() + radius;
        MinZ = Z.Min() - radius;
        MaxZ = Z.Max() + radius;
    }

    /// <summary>The object's path in its scene, for messages.</summary>
    public string Object { get; }
    public double[] X { get; }
    public double[] Z { get; }
    public double Radius { get; }
    public double MinY { get; }
    public double MaxY { get; }
    public double MinX { get; }
    public double MaxX { get; }
    public double MinZ { get; }
    public double MaxZ { get; }

    /// <summary>Whether the shape stands in the space an agent standing on ground at height y would fill.</summary>
    public bool Blocks(double groundY, double agentHeight) => MaxY > groundY + 0.01 && MinY < groundY + agentHeight;

    /// <summary>The ground distance from a point to the shape; 0 inside.</summary>
    public double Distance(double px, double pz) => Math.Max(0, DistanceToHull(px, pz) - Radius);

    /// <summary>Ground distance from a point to the hull (0 inside it).</summary>
    public double DistanceToHull(double px, double pz)
    {
        int n = X.Length;
        if (n == 1) return Math.Sqrt((px - X[0]) * (px - X[0]) + (pz - Z[0]) * (pz - Z[0]));
        bool inside = n >= 3;
        double best = double.MaxValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            double ex = X[i] - X[j], ez = Z[i] - Z[j];
            if (ex * (pz - Z[j]) - ez * (px - X[j]) < 0) inside = false;
            best = Math.Min(best, SegmentDistance(px, pz, X[j], Z[j], X[i], Z[i]));
        }
        return inside ? 0 : best;
    }

    public static double SegmentDistance(double px, double pz, double ax, double az, double bx, double bz)
    {
        double dx = bx - ax, dz = bz - az, len = dx * dx + dz * dz;
        double t = len > 0 ? Math.Clamp(((px - ax) * dx + (pz - az) * dz) / len, 0, 1) : 0;
        double cx = ax + dx * t - px, cz = az + dz * t - pz;
        return Math.Sqrt(cx * cx + cz * cz);
    }

    /// <summary>Andrew's monotone chain; collinear points are dropped, and one or two distinct points stay as they are.</summary>
    public static (double X, double Z)[] ConvexHull(IReadOnlyList<(double X, double Z)> points)
    {
        (double X, double Z)[] p = points.Distinct().OrderBy(q => q.X).ThenBy(q => q.Z).ToArray();
        if (p.Length <= 2) return p;
        var hull = new (double X, double Z)[2 * p.Length];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0) k--;
            hull[k++] = p[i];
        }
        return hull[..(k - 1)];
    }

    private static double Cross((double X, double Z) a, (double X, double Z) b, (double X, double Z) c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
}

/// <summary>A flat top face: walkable ground (a terrain box) or water, a convex quad at one height.</summary>
internal sealed class Surface
{
    public Surface(string obj, IReadOnlyList<(double X, double Z)> corners, double y, bool water)
    {
        Object = obj;
        Shape = new Footprint(obj, corners, 0, y, y);
        Y = y;
        Water = water;
    }

    public string Object { get; }
    public Footprint Shape { get; }
    public double Y { get; }
    public bool Water { get; }

    /// <summary>Whether the face covers a point of the ground (its edges included).</summary>
    public bool Covers(double x, double z) =>
        x >= Shape.MinX - 1e-6 && x <= Shape.MaxX + 1e-6 && z >= Shape.MinZ - 1e-6 && z <= Shape.MaxZ + 1e-6 && Shape.DistanceToHull(x, z) <= 1e-6;
}
