using System.Numerics;

namespace ContentBuilder;

/// <summary>One run of straight segments; a closed contour returns from its last point to its first.</summary>
public sealed record Contour(Vector2[] Points, bool Closed);

/// <summary>
/// A shape as flattened contours in pixel units (y down). Curves are cut into segments short enough that the
/// chords stay within a tenth of a pixel at the scale the outline is drawn at.
/// </summary>
public sealed class Outline
{
    private const float Tolerance = 0.1f;

    public Outline(IEnumerable<Contour> contours) { Contours = contours.Where(c => c.Points.Length > 0).ToList(); }

    public IReadOnlyList<Contour> Contours { get; }

    public Outline Transform(Matrix3x2 m) =>
        m.IsIdentity ? this : new Outline(Contours.Select(c => new Contour(c.Points.Select(p => Vector2.Transform(p, m)).ToArray(), c.Closed)));

    /// <summary>The real-valued bounds (min x, min y, max x, max y); NaN when there are no points.</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) Bounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Contour c in Contours)
        {
            foreach (Vector2 p in c.Points)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return x0 > x1 ? (float.NaN, float.NaN, float.NaN, float.NaN) : (x0, y0, x1, y1);
    }

    /// <summary>
    /// A rectangle with rounded corners (radii top-left, top-right, bottom-right, bottom-left, each clamped to half the
    /// shorter side). <paramref name="detail"/> is how many canvas pixels one unit becomes.
    /// </summary>
    public static Outline Rect(float x, float y, float w, float h, ReadOnlySpan<float> radii, float detail)
    {
        float limit = MathF.Min(w, h) / 2f;
        float tl = Math.Clamp(radii.Length > 0 ? radii[0] : 0, 0, limit), tr = Math.Clamp(radii.Length > 1 ? radii[1] : tl, 0, limit);
        float br = Math.Clamp(radii.Length > 2 ? radii[2] : tl, 0, limit), bl = Math.Clamp(radii.Length > 3 ? radii[3] : tr, 0, limit);
        var pts = new List<Vector2>();
        Corner(pts, new Vector2(x + tl, y + tl), tl, 180f, detail);
        Corner(pts, new Vector2(x + w - tr, y + tr), tr, 270f, detail);
        Corner(pts, new Vector2(x + w - br, y + h - br), br, 0f, detail);
        Corner(pts, new Vector2(x + bl, y + h - bl), bl, 90f, detail);
        return new Outline(new[] { new Contour(pts.ToArray(), true) });
    }

    private static void Corner(List<Vector2> pts, Vector2 centre, float r, float startDegrees, float detail)
    {
        if (r <= 0f) { pts.Add(centre); return; }
        int n = Math.Max(2, ArcSegments(r * detail) / 4);
        float k = AreaKeeping(MathF.PI / 2f / n);
        for (int i = 0; i <= n; i++)
        {
            float a = (startDegrees + 90f * i / n) * MathF.PI / 180f;
            // The end points stay on the straight sides; the points between sit a little out so the area is kept.
            float rr = i == 0 || i == n ? r : r * k;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
        }
    }

    public static Outline Ellipse(float cx, float cy, float rx, float ry, float detail)
    {
        int n = ArcSegments(MathF.Max(rx, ry) * detail);
        float k = AreaKeeping(2f * MathF.PI / n);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            pts[i] = new Vector2(cx + k * rx * MathF.Cos(a), cy + k * ry * MathF.Sin(a));
        }
        return new Outline(new[] { new Contour(pts, true) });
    }

    /// <summary>
    /// Points joined by straight segments, or, when smooth, by a curve that passes through the midpoints of the
    /// segments and bends towards each point (an open smooth run still starts and ends at its end points).
    /// </summary>
    public static Outline Poly(IReadOnlyList<Vector2> points, bool closed, bool smooth, float detail)
    {
        if (!smooth || points.Count < 3) return new Outline(new[] { new Contour(points.ToArray(), closed) });
        var pts = new List<Vector2>();
        int n = points.Count;
        if (closed)
        {
            for (int i = 0; i < n; i++)
            {
                Vector2 a = (points[(i + n - 1) % n] + points[i]) / 2f, b = (points[i] + points[(i + 1) % n]) / 2f;
                Quadratic(pts, a, points[i], b, detail, includeStart: i == 0);
            }
            pts.RemoveAt(pts.Count - 1);
        }
        else
        {
            pts.Add(points[0]);
            for (int i = 1; i < n - 1; i++)
            {
                Vector2 a = i == 1 ? points[0] : (points[i - 1] + points[i]) / 2f;
                Vector2 b = i == n - 2 ? points[n - 1] : (points[i] + points[i + 1]) / 2f;
                Quadratic(pts, a, points[i], b, detail, includeStart: false);
            }
        }
        return new Outline(new[] { new Contour(pts.ToArray(), closed) });
    }

    /// <summary>Appends a quadratic curve from p0 (added only when asked) through control c to p2.</summary>
    public static void Quadratic(List<Vector2> pts, Vector2 p0, Vector2 c, Vector2 p2, float detail, bool includeStart)
    {
        if (includeStart) pts.Add(p0);
        float bend = (p0 - 2f * c + p2).Length() * detail;
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / (4f * Tolerance))), 1, 64);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1f - t;
            pts.Add(u * u * p0 + 2f * u * t * c + t * t * p2);
        }
    }

    /// <summary>Appends a cubic curve from p0 (already added) through controls c1, c2 to p3.</summary>
    public static void Cubic(List<Vector2> pts, Vector2 p0, Vector2 c1, Vector2 c2, Vector2 p3, float detail)
    {
        float bend = MathF.Max((p0 - 2f * c1 + c2).Length(), (c1 - 2f * c2 + p3).Length()) * detail;
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(3f * bend / (4f * Tolerance))), 1, 96);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1f - t;
            pts.Add(u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * p3);
        }
    }

    /// <summary>
    /// How far out to put the points of a polygon with this angle a segment so it covers the area of the round shape
    /// it stands for: chords alone would always fall inside and shrink it.
    /// </summary>
    private static float AreaKeeping(float segmentAngle) => MathF.Sqrt(segmentAngle / MathF.Sin(segmentAngle));

    /// <summary>Segments for a full circle of this radius in pixels so that no chord strays more than the tolerance.</summary>
    private static int ArcSegments(float radiusPixels) =>
        (Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Sqrt(2f * Tolerance / MathF.Max(radiusPixels, 0.5f))), 8, 1024) + 3) / 4 * 4;
}
