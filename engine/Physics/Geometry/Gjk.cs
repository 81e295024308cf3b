using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The distance between the cores of two convex shapes (boxes, segments, points) by the Gilbert-Johnson-Keerthi
/// walk over their Minkowski difference, with the closest point on each core. Allocation-free; used where no closed
/// form is simple (box against capsule) and by the shape casts.
/// </summary>
internal static class Gjk
{
    private const int MaxIterations = 32;

    /// <summary>How exactly the distance is found, in world units.</summary>
    private const float DistanceTolerance = 1e-5f;

    [InlineArray(4)]
    private struct Points
    {
        private Vector3 _e0;
    }

    [InlineArray(4)]
    private struct Weights
    {
        private float _e0;
    }

    private struct Simplex
    {
        public Points W;
        public Points A;
        public Points B;
        public Weights L;
        public int Count;
    }

    /// <summary>
    /// Closest points of the cores of <paramref name="a"/> and <paramref name="b"/> (radii not applied). Returns
    /// false when the cores intersect; the distance is then 0 and the points are not meaningful.
    /// </summary>
    public static bool Distance(in WorldShape a, in WorldShape b, out float distance, out Vector3 pointA, out Vector3 pointB)
    {
        Simplex s = default;
        Vector3 d = a.Centre - b.Centre;
        if (d.sqrMagnitude < 1e-12f) d = Vector3.right;
        Vector3 sa0 = a.Support(-d), sb0 = b.Support(d);
        s.W[0] = sa0 - sb0;
        s.A[0] = sa0;
        s.B[0] = sb0;
        s.L[0] = 1f;
        s.Count = 1;
        Vector3 v = s.W[0];
        bool intersect = false;
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            float vv = Vector3.Dot(v, v);
            if (vv < 1e-12f) { intersect = true; break; }
            Vector3 sa = a.Support(-v), sb = b.Support(v), w = sa - sb;
            // No support point lies more than a hair closer to the origin than v along v: v is the closest point.
            // (vv - v.w) / |v| is how much closer the shapes could still be, in world units.
            if (vv - Vector3.Dot(v, w) <= DistanceTolerance * MathF.Sqrt(vv)) break;
            bool repeated = false;
            for (int i = 0; i < s.Count; i++) if ((s.W[i] - w).sqrMagnitude < 1e-14f) repeated = true;
            if (repeated) break;
            s.W[s.Count] = w;
            s.A[s.Count] = sa;
            s.B[s.Count] = sb;
            s.Count++;
            if (!Solve(ref s, out Vector3 next)) { intersect = true; break; }
            // The walk must get closer each time; if rounding stops it, the current answer stands.
            if (Vector3.Dot(next, next) >= vv) { v = next; break; }
            v = next;
        }
        if (intersect)
        {
            distance = 0f;
            pointA = pointB = a.Centre;
            return false;
        }
        pointA = Vector3.zero;
        pointB = Vector3.zero;
        for (int i = 0; i < s.Count; i++)
        {
            pointA += s.A[i] * s.L[i];
            pointB += s.B[i] * s.L[i];
        }
        distance = (pointA - pointB).magnitude;
        return true;
    }

    /// <summary>Replaces the simplex by its feature nearest the origin; false when the origin is inside the tetrahedron.</summary>
    private static bool Solve(ref Simplex s, out Vector3 v)
    {
        switch (s.Count)
        {
            case 2:
                SolveSegment(ref s, 0, 1);
                break;
            case 3:
                SolveTriangle(ref s, 0, 1, 2);
                break;
            case 4:
                if (!SolveTetrahedron(ref s)) { v = Vector3.zero; return false; }
                break;
        }
        v = Vector3.zero;
        for (int i = 0; i < s.Count; i++) v += s.W[i] * s.L[i];
        return true;
    }

    private static void Keep(ref Simplex s, int i, float li)
    {
        Vector3 w = s.W[i], a = s.A[i], b = s.B[i];
        s.W[0] = w; s.A[0] = a; s.B[0] = b; s.L[0] = li;
        s.Count = 1;
    }

    private static void Keep(ref Simplex s, int i, int j, float li, float lj)
    {
        Vector3 wi = s.W[i], ai = s.A[i], bi = s.B[i];
        Vector3 wj = s.W[j], aj = s.A[j], bj = s.B[j];
        s.W[0] = wi; s.A[0] = ai; s.B[0] = bi; s.L[0] = li;
        s.W[1] = wj; s.A[1] = aj; s.B[1] = bj; s.L[1] = lj;
        s.Count = 2;
    }

    private static void Keep(ref Simplex s, int i, int j, int k, float li, float lj, float lk)
    {
        Vector3 wi = s.W[i], ai = s.A[i], bi = s.B[i];
        Vector3 wj = s.W[j], aj = s.A[j], bj = s.B[j];
        Vector3 wk = s.W[k], ak = s.A[k], bk = s.B[k];
        s.W[0] = wi; s.A[0] = ai; s.B[0] = bi; s.L[0] = li;
        s.W[1] = wj; s.A[1] = aj; s.B[1] = bj; s.L[1] = lj;
        s.W[2] = wk; s.A[2] = ak; s.B[2] = bk; s.L[2] = lk;
        s.Count = 3;
    }

    private static void SolveSegment(ref Simplex s, int i, int j)
    {
        Vector3 a = s.W[i], ab = s.W[j] - a;
        float len2 = Vector3.Dot(ab, ab);
        float t = len2 < 1e-14f ? 0f : -Vector3.Dot(a, ab) / len2;
        if (t <= 0f) Keep(ref s, i, 1f);
        else if (t >= 1f) Keep(ref s, j, 1f);
        else Keep(ref s, i, j, 1f - t, t);
    }

    /// <summary>The closest point of a triangle to the origin by its Voronoi regions (Ericson, Real-Time Collision Detection, 5.1.5).</summary>
    private static void SolveTriangle(ref Simplex s, int ia, int ib, int ic)
    {
        Vector3 a = s.W[ia], b = s.W[ib], c = s.W[ic];
        Vector3 ab = b - a, ac = c - a;
        float d1 = -Vector3.Dot(ab, a), d2 = -Vector3.Dot(ac, a);
        if (d1 <= 0f && d2 <= 0f) { Keep(ref s, ia, 1f); return; }
        float d3 = -Vector3.Dot(ab, b), d4 = -Vector3.Dot(ac, b);
        if (d3 >= 0f && d4 <= d3) { Keep(ref s, ib, 1f); return; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float t = d1 / (d1 - d3);
            Keep(ref s, ia, ib, 1f - t, t);
            return;
        }
        float d5 = -Vector3.Dot(ab, c), d6 = -Vector3.Dot(ac, c);
        if (d6 >= 0f && d5 <= d6) { Keep(ref s, ic, 1f); return; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float t = d2 / (d2 - d6);
            Keep(ref s, ia, ic, 1f - t, t);
            return;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float t = (d4 - d3) / (d4 - d3 + (d5 - d6));
            Keep(ref s, ib, ic, 1f - t, t);
            return;
        }
        float sum = va + vb + vc;
        if (MathF.Abs(sum) < 1e-20f)
        {
            // A flat triangle: its nearest edge serves.
            SolveSegment(ref s, ia, ib);
            return;
        }
        float denom = 1f / sum;
        float v = vb * denom, w = vc * denom;
        Keep(ref s, ia, ib, ic, 1f - v - w, v, w);
    }

    private static bool SolveTetrahedron(ref Simplex s)
    {
        Simplex best = default;
        float bestDist = float.PositiveInfinity;
        bool any = false;
        for (int f = 0; f < 4; f++)
        {
            // The face without vertex f, and f as the vertex on the far side.
            int i = f == 0 ? 1 : 0, j = f <= 1 ? 2 : 1, k = f <= 2 ? 3 : 2;
            Vector3 a = s.W[i], b = s.W[j], c = s.W[k], far = s.W[f];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float sideOrigin = -Vector3.Dot(a, n), sideFar = Vector3.Dot(far - a, n);
            // A tetrahedron flatter than the tolerance cannot tell inside from outside: its faces are all candidates.
            bool flat = MathF.Abs(sideFar) <= DistanceTolerance * n.magnitude;
            if (!flat && sideOrigin * sideFar >= 0f) continue;
            any = true;
            Simplex trial = s;
            SolveTriangle(ref trial, i, j, k);
            Vector3 p = Vector3.zero;
            for (int q = 0; q < trial.Count; q++) p += trial.W[q] * trial.L[q];
            float dist = p.sqrMagnitude;
            if (dist < bestDist)
            {
                bestDist = dist;
                best = trial;
            }
        }
        if (!any) return false;
        s = best;
        return true;
    }
}
