namespace Engine;

/// <summary>Plane geometry on the ground (X and Z) for the navigation mesh.</summary>
internal static class NavGeometry
{
    /// <summary>Twice the signed area of the triangle a, b, c on the ground: positive when c lies to the left of a→b (X right, Z up).</summary>
    public static float Cross2D(Vector3 a, Vector3 b, Vector3 c) => (b.x - a.x) * (c.z - a.z) - (c.x - a.x) * (b.z - a.z);

    /// <summary>Whether two points share a position on the ground and in height (within a micrometre).</summary>
    public static bool SamePoint(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return dx * dx + dy * dy + dz * dz < 1e-12f;
    }

    /// <summary>Squared ground distance from p to segment a–b, and the segment fraction t of the closest point.</summary>
    public static float DistSqrPointSegment2D(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        float abx = b.x - a.x, abz = b.z - a.z;
        float len = abx * abx + abz * abz;
        t = len > 0f ? ((p.x - a.x) * abx + (p.z - a.z) * abz) / len : 0f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float dx = a.x + abx * t - p.x, dz = a.z + abz * t - p.z;
        return dx * dx + dz * dz;
    }

    /// <summary>Twice the signed ground area of a polygon given by vertex positions (positive: counter-clockwise, X right, Z up).</summary>
    public static float Area2D(ReadOnlySpan<Vector3> v)
    {
        float a = 0f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++) a += v[j].x * v[i].z - v[i].x * v[j].z;
        return a;
    }

    /// <summary>Whether a ground polygon of a tile contains p on the ground (its boundary included).</summary>
    public static bool PointInPoly(NavMeshTile tile, int poly, Vector3 p)
    {
        int n = tile.Polys[poly].VertCount;
        Vector3 prev = tile.PolyVertex(poly, n - 1);
        for (int k = 0; k < n; k++)
        {
            Vector3 cur = tile.PolyVertex(poly, k);
            if (Cross2D(prev, cur, p) < -1e-6f) return false;
            prev = cur;
        }
        return true;
    }

    /// <summary>The height of a convex polygon above a point inside it, from the fan triangle that holds the point.</summary>
    public static float HeightInPoly(NavMeshTile tile, int poly, Vector3 p)
    {
        int n = tile.Polys[poly].VertCount;
        Vector3 v0 = tile.PolyVertex(poly, 0);
        for (int k = 1; k < n - 1; k++)
        {
            Vector3 v1 = tile.PolyVertex(poly, k);
            Vector3 v2 = tile.PolyVertex(poly, k + 1);
            float area = Cross2D(v0, v1, v2);
            if (area <= 1e-12f) continue;
            float w1 = Cross2D(v2, v0, p) / area;
            float w2 = Cross2D(v0, v1, p) / area;
            float w0 = 1f - w1 - w2;
            if (w0 >= -1e-4f && w1 >= -1e-4f && w2 >= -1e-4f) return w0 * v0.y + w1 * v1.y + w2 * v2.y;
        }
        return v0.y;
    }

    /// <summary>The closest point of a ground polygon to p: p's ground position with the polygon's height when p lies above or below it, else the closest point of its boundary.</summary>
    public static Vector3 ClosestPointOnPoly(NavMeshTile tile, int poly, Vector3 p)
    {
        if (PointInPoly(tile, poly, p)) return new Vector3(p.x, HeightInPoly(tile, poly, p), p.z);
        int n = tile.Polys[poly].VertCount;
        float best = float.MaxValue;
        Vector3 result = tile.PolyVertex(poly, 0);
        Vector3 prev = tile.PolyVertex(poly, n - 1);
        for (int k = 0; k < n; k++)
        {
            Vector3 cur = tile.PolyVertex(poly, k);
            float d = DistSqrPointSegment2D(p, prev, cur, out float t);
            if (d < best)
            {
                best = d;
                result = Vector3.LerpUnclamped(prev, cur, t);
            }
            prev = cur;
        }
        return result;
    }

    /// <summary>
    /// Whether a polygon winds counter-clockwise (X right, Z up), encloses some area, has no edge shorter than a
    /// micrometre and turns left or goes straight at every vertex (the turn is judged by its angle, so large
    /// coordinates do not make rounding look like a bend).
    /// </summary>
    public static bool IsConvexCcw(ReadOnlySpan<Vector3> v)
    {
        if (v.Length < 3 || Area2D(v) <= 1e-9f) return false;
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 a = v[i == 0 ? v.Length - 1 : i - 1], b = v[i], c = v[i + 1 == v.Length ? 0 : i + 1];
            float ab = MathF.Sqrt((b.x - a.x) * (b.x - a.x) + (b.z - a.z) * (b.z - a.z));
            float bc = MathF.Sqrt((c.x - b.x) * (c.x - b.x) + (c.z - b.z) * (c.z - b.z));
            if (ab < 1e-6f || bc < 1e-6f) return false;
            if (Cross2D(a, b, c) < -1e-5f * ab * bc) return false;
        }
        return true;
    }
}
