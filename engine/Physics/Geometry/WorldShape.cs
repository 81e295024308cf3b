namespace Engine;

/// <summary>What a collider is in world space: an oriented box, or a segment with a radius (a sphere when the segment is a point).</summary>
internal enum ShapeKind : byte
{
    Box,
    Round,
}

/// <summary>
/// A collider's shape in world space, worked out from its transform and its own settings. A box keeps its centre,
/// unit axes and half extents; a sphere or capsule keeps the segment between its two end centres and its radius. The
/// "core" of a shape is the box itself or the segment: the shape is its core grown by <see cref="CoreRadius"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Centre;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    public Aabb Bounds;

    public static WorldShape Box(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Centre = centre,
            AxisX = rotation * Vector3.right,
            AxisY = rotation * Vector3.up,
            AxisZ = rotation * Vector3.forward,
            Half = new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z)),
        };
        s.P0 = s.P1 = centre;
        s.Bounds = Aabb.Around(centre, s.BoxExtent());
        return s;
    }

    public static WorldShape Sphere(Vector3 centre, float radius) => Capsule(centre, centre, radius);

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius, radius, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Round,
            Centre = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AxisX = Vector3.right,
            AxisY = Vector3.up,
            AxisZ = Vector3.forward,
            Bounds = new Aabb(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public readonly bool IsSphere => Kind == ShapeKind.Round && (P1 - P0).sqrMagnitude < 1e-12f;

    /// <summary>How far the shape reaches beyond its core: 0 for a box, the radius for a sphere or capsule.</summary>
    public readonly float CoreRadius => Kind == ShapeKind.Box ? 0f : Radius;

    /// <summary>The point of the core farthest along <paramref name="d"/>.</summary>
    public readonly Vector3 Support(Vector3 d)
    {
        if (Kind == ShapeKind.Round) return Vector3.Dot(d, P1 - P0) > 0f ? P1 : P0;
        return Centre
            + AxisX * (Vector3.Dot(d, AxisX) >= 0f ? Half.x : -Half.x)
            + AxisY * (Vector3.Dot(d, AxisY) >= 0f ? Half.y : -Half.y)
            + AxisZ * (Vector3.Dot(d, AxisZ) >= 0f ? Half.z : -Half.z);
    }

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public readonly WorldShape Translated(Vector3 offset)
    {
        WorldShape s = this;
        s.Centre += offset;
        s.P0 += offset;
        s.P1 += offset;
        s.Bounds = new Aabb(Bounds.Min + offset, Bounds.Max + offset);
        return s;
    }

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        Vector3 d = p - Centre;
        return Centre
            + AxisX * Mathf.Clamp(Vector3.Dot(d, AxisX), -Half.x, Half.x)
            + AxisY * Mathf.Clamp(Vector3.Dot(d, AxisY), -Half.y, Half.y)
            + AxisZ * Mathf.Clamp(Vector3.Dot(d, AxisZ), -Half.z, Half.z);
    }

    private readonly Vector3 BoxExtent() => new(
        MathF.Abs(AxisX.x) * Half.x + MathF.Abs(AxisY.x) * Half.y + MathF.Abs(AxisZ.x) * Half.z,
        MathF.Abs(AxisX.y) * Half.x + MathF.Abs(AxisY.y) * Half.y + MathF.Abs(AxisZ.y) * Half.z,
        MathF.Abs(AxisX.z) * Half.x + MathF.Abs(AxisY.z) * Half.y + MathF.Abs(AxisZ.z) * Half.z);
}
