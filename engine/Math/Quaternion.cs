/*
 * Represents rotations as four floats and builds, combines, compares and blends them. Rotations
 * made from angles, directions or basis vectors reach unit length through Normalize or the sine
 * and cosine in AngleAxis; the products, blends and matrix formulas then assume that length
 * instead of checking it. Euler composes three AngleAxis turns and eulerAngles undoes exactly that
 * order, so the two must change together. LookRotation builds three perpendicular axes and hands
 * them to FromBasis. Degenerate directions and near-zero lengths fall back to identity.
 */
namespace Engine;

/// <summary>
/// A rotation. Euler angles are degrees applied z first, then x, then y (roll, pitch, yaw), so that yaw turns about
/// the world's up axis; every stand-in (transforms, cameras, converters) uses this one convention.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// For a turn by angle A about unit axis n, x, y and z hold n × sin(A/2) and w holds cos(A/2).
    /// A default value is all zeros, not identity.
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// The right factor acts first: (a * b) * v equals a * (b * v), so swapping the operands
    /// changes the result. Lengths multiply too, and nothing renormalizes here, so rounding can
    /// build up over long chains.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a point.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // Expands the quaternion into its rotation matrix, which is valid only at unit length. For
        // 90 degrees about y, yy and wy are both 1, so (0, 0, 1) becomes (1, 0, 0).
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// For unit rotations this is the cosine of half the angle between them, up to sign, since q
    /// and -q turn alike.
    /// </summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Equal when both describe nearly the same rotation (q and -q included).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f || Dot(a, b) < -0.999999f;
    /// <summary>
    /// Inherits the tolerance of ==: for unit rotations, a dot of 0.999999 means about 0.16 degrees
    /// apart.
    /// </summary>
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing the conjugate by the squared length also inverts non-unit values: w = 2 alone
        // gives n = 4 and w = 0.5.
        float n = Dot(q, q);
        if (n < 1e-12f) return identity;
        float inv = 1f / n;
        return new Quaternion(-q.x * inv, -q.y * inv, -q.z * inv, q.w * inv);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < 1e-12f ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quaternion normalized => Normalize(this);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // The axis may have any length; one too short to normalize comes back as zero and yields
        // identity.
        Vector3 n = axis.normalized;
        if (n.sqrMagnitude < 1e-12f) return identity;
        // Half the angle, because rotating a vector applies the quaternion twice: 90 degrees about
        // up gives (0, 0.7071, 0, 0.7071).
        float half = degrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.x, degrees.y, degrees.z);

    public static Quaternion Euler(float xDeg, float yDeg, float zDeg) =>
        AngleAxis(yDeg, Vector3.up) * AngleAxis(xDeg, Vector3.right) * AngleAxis(zDeg, Vector3.forward);

    /// <summary>The Euler angles in degrees, each wrapped into [0, 360).</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            Quaternion q = Normalize(this);
            // Matrix entries named row then column. With the order y·x·z they equal: r02 = sin y
            // cos x, r22 = cos y cos x, r10 = cos x sin z, r11 = cos x cos z, r12 = -sin x.
            float r02 = 2f * (q.x * q.z + q.w * q.y);
            float r22 = 1f - 2f * (q.x * q.x + q.y * q.y);
            float r10 = 2f * (q.x * q.y + q.w * q.z);
            float r11 = 1f - 2f * (q.x * q.x + q.z * q.z);
            float r12 = 2f * (q.y * q.z - q.w * q.x);
            // Rounding can push the value just past 1, where Asin would return NaN.
            float sinX = Mathf.Clamp(-r12, -1f, 1f);
            float ax = MathF.Asin(sinX);
            float ay, az;
            // Atan2 cancels the shared factor cos x, which works only while that factor is clearly
            // above zero; the limit lies near 89.74 degrees of pitch.
            if (MathF.Abs(sinX) < 0.99999f)
            {
                ay = MathF.Atan2(r02, r22);
                az = MathF.Atan2(r10, r11);
            }
            else
            {
                // Looking straight up or down: roll and yaw share one axis, so the roll is folded into the yaw.
                float r00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                float r20 = 2f * (q.x * q.z - q.w * q.y);
                // Only the combined turn survives here: Euler(90, 50, 20) reads back as (90, 30,
                // 0).
                ay = MathF.Atan2(-r20, r00);
                az = 0f;
            }
            // Asin limits pitch to -90 to 90 before wrapping, so -30 reads as 330 and Euler(100,
            // 0, 0) returns the equivalent (80, 180, 180).
            return new Vector3(Mathf.Repeat360(ax * Mathf.Rad2Deg), Mathf.Repeat360(ay * Mathf.Rad2Deg), Mathf.Repeat360(az * Mathf.Rad2Deg));
        }
    }

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with its up axis as close to <paramref name="upwards"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude < 1e-12f) return identity;
        // Up × forward gives right in this order; swapping the operands would mirror the basis. A
        // zero upwards also gives a zero product and takes the fallback below.
        Vector3 r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // Forward is parallel to up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward, f);
        }
        r = r.normalized;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The rotation that maps the unit axes onto the given orthonormal columns.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.x, m10 = right.y, m20 = right.z;
        float m01 = up.x, m11 = up.y, m21 = up.z;
        float m02 = forward.x, m12 = forward.y, m22 = forward.z;
        // The trace equals 4w² - 1. The branches divide by w when it is large enough, otherwise by
        // the largest of x, y and z, because a divisor near zero would magnify rounding.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            // Here s is 4x: a half turn about x has m00 = 1 and m11 = m22 = -1, so s = 4 and x =
            // 1.
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave the axis open, so one at right angles to a is chosen; if a
            // runs along x, the product with right vanishes and up replaces it.
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin A and w is 1 + cos A, which is the half-angle
        // quaternion scaled, so normalizing suffices. A zero input vector gives (0, 0, 0, 1), the
        // identity.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation, and Min keeps rounding from taking Acos out of
        // range.
        float d = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        // Near-equal rotations would divide by a sine close to zero, so they blend linearly and
        // are renormalized.
        if (cos > 0.9995f)
        {
            return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        }
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sin, wb = MathF.Sin(t * angle) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // A zero angle returns the target and avoids dividing by zero. With 60 degrees to go and a
        // step of 15, t is 0.25; a negative step turns away, as only the upper end is capped.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// Exact comparison by component, matching GetHashCode: q and -q differ here although ==
    /// accepts them.
    /// </summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F5}, {y:F5}, {z:F5}, {w:F5})";
}
