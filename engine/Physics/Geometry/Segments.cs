/*
 * Projects points onto segments and clamps the result to the ends, so the answers stay on the
 * segments. SqrDistance builds on ClosestPoints and serves the round-against-round overlap test,
 * while ClosestPoint serves the capsule ray's inside test. A segment too short to divide by its
 * squared length counts as its start point.
 */
namespace Engine;

/// <summary>Closest points between points and segments (Ericson, Real-Time Collision Detection, 5.1.2 and 5.1.9).</summary>
internal static class Segments
{
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 < 1e-14f) return a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    public static float SqrDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestPoints(p1, q1, p2, q2, out Vector3 c1, out Vector3 c2);
        return (c1 - c2).sqrMagnitude;
    }

    public static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float eps = 1e-12f;
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
        }
        else if (a <= eps)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments bring denom down to zero, so s is pinned to 0 and t is fitted
                // to it below.
                s = denom > eps ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point to an end, so s must be projected again from
                // there. For (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0), t = -0.5 becomes 0 and s =
                // 6/4 clamps to 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
