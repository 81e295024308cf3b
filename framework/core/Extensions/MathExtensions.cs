using Engine;

namespace Tessara;

/// <summary>
/// Distances, angles, containment tests, curve sampling and random choices for world objects, movement and the game.
/// World points are 3D with y up; an operation whose name holds XZ drops the height before it measures. Angles are
/// degrees; a positive 2D rotation turns clockwise (x right, y up). Bounds are inclusive unless a member says strict.
/// </summary>
/// <remarks>The pure tests run anywhere; the random choices share one generator and are main-thread only.</remarks>
public static partial class MathExtensions
{
    /// <summary>Below this product of two lengths an angle between them reads 0.</summary>
    private const float AngleEpsilon = 1e-15f;

    /// <summary>The distance between two points.</summary>
    public static float Distance(Vector3 from, Vector3 to) => (to - from).magnitude;

    /// <summary>The squared distance between two points.</summary>
    public static float SqrDistance(Vector3 from, Vector3 to) => (to - from).sqrMagnitude;

    /// <summary>The distance between two points in the ground plane.</summary>
    public static float XZDistance(Vector3 from, Vector3 to) => MathF.Sqrt(SqrXZDistance(from, to));

    /// <summary>The squared distance between two points in the ground plane.</summary>
    public static float SqrXZDistance(Vector3 from, Vector3 to)
    {
        float dx = to.x - from.x;
        float dz = to.z - from.z;
        return dx * dx + dz * dz;
    }

    /// <summary>The value times itself.</summary>
    public static float Square(float param) => param * param;

    /// <summary>The 2D cross product a.x b.y − a.y b.x: positive when b lies anticlockwise of a.</summary>
    public static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    /// <summary>The vector with its height dropped: (x, 0, z).</summary>
    public static Vector3 XZVector3(Vector3 vector3) => new(vector3.x, 0f, vector3.z);

    /// <summary>The unsigned angle (0 to 180) between two vectors in the ground plane; 0 when either is (nearly) zero.</summary>
    public static float XZAngle(Vector3 from, Vector3 to) => Vector3.Angle(XZVector3(from), XZVector3(to));

    /// <summary>The unit ground direction from <paramref name="start"/> to <paramref name="end"/>; zero when they (nearly) coincide on the ground.</summary>
    public static Vector3 XZForward(Vector3 start, Vector3 end) => XZVector3(end - start).normalized;

    /// <summary>The unit ground direction of <paramref name="dir"/>; zero for a (nearly) vertical or zero vector.</summary>
    public static Vector3 XZForward(Vector3 dir) => XZVector3(dir).normalized;

    /// <summary>The vector turned clockwise by <paramref name="angle"/> degrees: (0, 1) turned by 90 gives (1, 0).</summary>
    public static Vector2 RotateVector2(Vector2 soure, float angle)
    {
        float a = angle * 3.1415927f / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        return new Vector2(soure.x * cos + soure.y * sin, soure.y * cos - soure.x * sin);
    }

    /// <summary>
    /// A point given in the frame of a direction: <paramref name="offsetY"/> along <paramref name="foward"/>,
    /// <paramref name="offsetX"/> to its right (the direction turned clockwise by 90).
    /// </summary>
    public static Vector2 WorldVector2(Vector2 origin, Vector2 foward, float offsetX, float offsetY)
    {
        Vector2 along = foward.normalized;
        return origin + RotateVector2(along, 90f) * offsetX + along * offsetY;
    }

    /// <summary>The point of segment start–end nearest to <paramref name="target"/>; the start itself for a segment of no length.</summary>
    public static Vector2 ClosestPoint(Vector2 start, Vector2 end, Vector2 target)
    {
        Vector2 seg = end - start;
        float sqrLength = seg.sqrMagnitude;
        if (!(sqrLength > 0f)) return start;
        float t = Mathf.Clamp01(Vector2.Dot(target - start, seg) / sqrLength);
        return start + seg * t;
    }

    /// <summary>
    /// Whether segments a–b and c–d properly cross (each has the other's ends strictly on opposite sides); then the
    /// crossing point goes into <paramref name="IntrPos"/>. Touching, collinear and parallel segments give false and
    /// leave it unchanged.
    /// </summary>
    public static bool SegmentsInterPoint(Vector2 a, Vector2 b, Vector2 c, Vector2 d, ref Vector2 IntrPos)
    {
        Vector2 ab = b - a;
        Vector2 cd = d - c;
        if (!(Cross(ab, c - a) * Cross(ab, d - a) < 0f)) return false;
        if (!(Cross(cd, a - c) * Cross(cd, b - c) < 0f)) return false;
        float t = ((a.x - c.x) * (d.y - c.y) - (a.y - c.y) * (d.x - c.x)) / ((b.y - a.y) * (d.x - c.x) - (b.x - a.x) * (d.y - c.y));
        IntrPos = a + ab * t;
        return true;
    }

    /// <summary>The unsigned angle between two plane vectors in degrees; 0 when either is (nearly) zero.</summary>
    private static float Angle(Vector2 from, Vector2 to)
    {
        float d = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (d < AngleEpsilon) return 0f;
        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
