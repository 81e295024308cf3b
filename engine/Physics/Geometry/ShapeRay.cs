/*
 * Dispatches a ray by shape kind, finds its entry distance and outward normal, and only then
 * applies the distance limit. Boxes are cut as three slabs and spheres solved as a quadratic. A
 * capsule combines the sphere solution at both ends with a cylinder solution between them and
 * keeps the nearest. The direction must have unit length, since Sphere leaves its squared length
 * out of the quadratic and the results are read as distances.
 */
namespace Engine;

/// <summary>
/// Where a ray first enters a world shape. A ray that starts inside a shape does not hit it (the ray only reports
/// surfaces it crosses from outside); a ray that starts on the surface and points inwards hits it at distance 0.
/// </summary>
internal static class ShapeRay
{
    /// <param name="direction">A unit direction.</param>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind == ShapeKind.Box
            ? Box(s, origin, direction, out distance, out normal)
            : s.IsSphere
                ? Sphere(s.P0, s.Radius, origin, direction, out distance, out normal)
                : Capsule(s, origin, direction, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    private static bool Box(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        Vector3 m = origin - s.Centre;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        Vector3 enterNormal = Vector3.zero;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 u = axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ;
            float h = axis == 0 ? s.Half.x : axis == 1 ? s.Half.y : s.Half.z;
            float o = Vector3.Dot(m, u), d = Vector3.Dot(direction, u);
            // A ray parallel to this slab never crosses its faces: it misses if it starts outside
            // them, and otherwise the slab sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (-h - o) * inv, t1 = (h - o) * inv;
            // Entering through the face whose outward normal faces against the ray.
            Vector3 n = d > 0f ? -u : u;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The ray is inside the box only once it is inside all three slabs, so the latest
            // entry and the earliest exit count. With half extent 1, o = -3 and d = 1, the slab
            // spans 2 to 4.
            if (t0 > enter)
            {
                enter = t0;
                enterNormal = n;
            }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        // A negative entry means the origin is already past the entry face, so the ray starts
        // inside the box or has left it behind.
        if (exit < 0f || enter < 0f) return false;
        distance = enter;
        normal = enterNormal;
        return true;
    }

    public static bool Sphere(Vector3 centre, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        Vector3 m = origin - centre;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - radius * radius;
        // c is negative inside the ball, and b is positive when the ray heads away from the
        // centre. From 3 units out, straight at a ball of radius 1, b = -3 and c = 8, so disc = 1
        // and t = 2.
        if (c < 0f || b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        distance = t;
        // A ball of radius 0 has no offset to divide, so the normal faces back along the ray.
        normal = radius > 0f ? (origin + direction * t - centre) / radius : -direction;
        return true;
    }

    private static bool Capsule(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        float r = s.Radius;
        if ((Segments.ClosestPoint(origin, s.P0, s.P1) - origin).sqrMagnitude < r * r) return false;
        bool any = false;
        float best = float.PositiveInfinity;
        if (Sphere(s.P0, r, origin, direction, out float t, out Vector3 n)) { any = true; best = t; normal = n; }
        // Sphere sets t to 0 on a miss, so t may be compared only after a hit.
        if (Sphere(s.P1, r, origin, direction, out t, out n) && t < best) { any = true; best = t; normal = n; }

        Vector3 axis = s.P1 - s.P0;
        float len = axis.magnitude;
        // Cast sends segments of almost no length to Sphere, so len is not zero here.
        Vector3 u = axis / len;
        Vector3 m = origin - s.P0;
        // Dropping the part along the axis turns the cylinder into a circle. dp is then shorter
        // than a unit for a slanted ray, which is why a stays in the quadratic.
        Vector3 dp = direction - u * Vector3.Dot(direction, u);
        Vector3 mp = m - u * Vector3.Dot(m, u);
        float a = Vector3.Dot(dp, dp);
        // A ray along the axis can only enter through the end balls.
        if (a > 1e-12f)
        {
            float b = Vector3.Dot(mp, dp), c = Vector3.Dot(mp, mp) - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                t = MathF.Max(0f, (-b - MathF.Sqrt(disc)) / a);
                // The quadratic describes an endless cylinder; beyond the segment's ends the
                // surface belongs to the balls.
                float along = Vector3.Dot(m + direction * t, u);
                if (along >= 0f && along <= len && t < best)
                {
                    any = true;
                    best = t;
                    normal = (mp + dp * t) / r;
                }
            }
        }
        distance = best;
        return any;
    }
}
