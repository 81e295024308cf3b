namespace Engine;

/// <summary>
/// Sweeps a shape along a straight line and finds where it first touches another, by conservative advancement on
/// the distance between the two (the distance between convex shapes shrinks no faster than the sweep closes it, so
/// each advance is safe). A sweep that starts overlapping the other shape does not hit it; one that starts touching
/// and moves towards it hits at distance 0.
/// </summary>
internal static class ShapeCast
{
    /// <summary>How close counts as touching.</summary>
    public const float Tolerance = 1e-4f;

    private const int MaxIterations = 48;

    /// <param name="direction">A unit direction.</param>
    /// <param name="point">The touching point, on the surface of <paramref name="target"/>.</param>
    /// <param name="normal">The surface normal of <paramref name="target"/> there, pointing back against the sweep.</param>
    public static bool Cast(in WorldShape caster, Vector3 direction, float maxDistance, in WorldShape target, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = Vector3.zero;
        normal = -direction;
        float t = 0f;
        float radii = caster.CoreRadius + target.CoreRadius;
        WorldShape moving = caster;
        Vector3 lastOnTarget = target.Centre;
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            bool apart = Gjk.Distance(moving, target, out float core, out Vector3 pc, out Vector3 pt);
            if (apart)
            {
                lastOnTarget = pt;
                if (core > 1e-7f) normal = (pc - pt) / core;
            }
            float gap = apart ? core - radii : -1f;
            float closing = -Vector3.Dot(direction, normal);
            if (gap <= Tolerance)
            {
                // Overlapping at the start is not a hit; nor is touching while moving away.
                if (iter == 0 && (gap < 0f || closing <= 0f)) return false;
                distance = t;
                // Cores that rounding pushed into each other keep the last point found apart.
                point = lastOnTarget + normal * target.CoreRadius;
                return true;
            }
            if (closing <= 1e-6f) return false;
            t += gap / closing;
            if (t > maxDistance) return false;
            moving = caster.Translated(direction * t);
        }
        return false;
    }
}
