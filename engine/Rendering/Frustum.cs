namespace Engine;

/// <summary>
/// A camera's view volume as six planes (left, right, bottom, top, near, far), each pointing inwards, taken from its
/// projection times its view matrix; used to leave out what a camera cannot see.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The planes of a projection times view matrix (clip z from -1 to 1).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        Vector4 r0 = viewProjection.GetRow(0), r1 = viewProjection.GetRow(1), r2 = viewProjection.GetRow(2), r3 = viewProjection.GetRow(3);
        _left = Normalise(r3 + r0);
        _right = Normalise(r3 - r0);
        _bottom = Normalise(r3 + r1);
        _top = Normalise(r3 - r1);
        _near = Normalise(r3 + r2);
        _far = Normalise(r3 - r2);
    }

    /// <summary>The view volume of a camera.</summary>
    public static Frustum Of(Camera camera) => new(camera.projectionMatrix * camera.worldToCameraMatrix);

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius &&
        Distance(_bottom, centre) >= -radius && Distance(_top, centre) >= -radius &&
        Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.x * p.x + plane.y * p.y + plane.z * p.z + plane.w;

    private static Vector4 Normalise(Vector4 p)
    {
        float m = MathF.Sqrt(p.x * p.x + p.y * p.y + p.z * p.z);
        return m < 1e-12f ? p : new Vector4(p.x / m, p.y / m, p.z / m, p.w / m);
    }
}
