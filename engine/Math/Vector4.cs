/*
 * Holds four floats with component-wise arithmetic and implicit conversions to and from Vector3.
 * Its equalities differ: == accepts a small distance, while Equals and GetHashCode work on exact
 * components, so hashed collections follow the exact form.
 */
namespace Engine;

/// <summary>A 4D float vector (shader parameters, tangents, packed rectangles).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Vector4 zero => default;
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public readonly float sqrMagnitude => x * x + y * y + z * z + w * w;

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    /// <summary>
    /// Compares the squared distance, so vectors less than about 1e-5 apart count as equal; a NaN
    /// component makes this false.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);
    /// <summary>
    /// With w = 0 a Matrix4x4 product ignores translation; a point needs w = 1 set explicitly.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0f);
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike the == operator above.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => $"({x:F2}, {y:F2}, {z:F2}, {w:F2})";
}
