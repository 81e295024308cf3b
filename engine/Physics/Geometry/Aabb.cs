namespace Engine;

/// <summary>An axis-aligned box in world space: the broad phase's bound of a shape.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static Aabb Around(Vector3 centre, Vector3 extent) => new(centre - extent, centre + extent);

    public readonly Vector3 Centre => (Min + Max) * 0.5f;

    public readonly Vector3 Extent => (Max - Min) * 0.5f;

    /// <summary>Touching boxes overlap.</summary>
    public readonly bool Overlaps(in Aabb o) =>
        Min.x <= o.Max.x && Max.x >= o.Min.x &&
        Min.y <= o.Max.y && Max.y >= o.Min.y &&
        Min.z <= o.Max.z && Max.z >= o.Min.z;

    public readonly float Lo(int axis) => axis == 0 ? Min.x : axis == 1 ? Min.y : Min.z;

    public readonly float Hi(int axis) => axis == 0 ? Max.x : axis == 1 ? Max.y : Max.z;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>
    /// Whether the ray from <paramref name="origin"/> along <paramref name="direction"/> meets the box within
    /// <paramref name="maxDistance"/> (which may be infinite); a ray starting inside meets it at once.
    /// </summary>
    public readonly bool MeetsRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float lo = 0f, hi = maxDistance;
        return Slab(origin.x, direction.x, Min.x, Max.x, ref lo, ref hi)
            && Slab(origin.y, direction.y, Min.y, Max.y, ref lo, ref hi)
            && Slab(origin.z, direction.z, Min.z, Max.z, ref lo, ref hi);
    }

    private static bool Slab(float o, float d, float min, float max, ref float lo, ref float hi)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float t0 = (min - o) * inv, t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > lo) lo = t0;
        if (t1 < hi) hi = t1;
        return lo <= hi;
    }
}
