using SVector4 = System.Numerics.Vector4;

namespace Engine;

/// <summary>
/// A 3×4 affine matrix (the bottom row 0, 0, 0, 1 is implied), row-major like <see cref="Matrix4x4"/>: the
/// skinning code's own, because bone matrices are built, inverted and multiplied in bulk every frame.
/// </summary>
internal struct Affine
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;

    public static Affine Identity => new() { m00 = 1f, m11 = 1f, m22 = 1f };

    /// <summary>Translation · rotation · scale, the composition <see cref="Transform"/> uses for its world values.</summary>
    public static Affine TRS(Vector3 p, Quaternion q, Vector3 s)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Affine
        {
            m00 = (1f - (yy + zz)) * s.x, m01 = (xy - wz) * s.y, m02 = (xz + wy) * s.z, m03 = p.x,
            m10 = (xy + wz) * s.x, m11 = (1f - (xx + zz)) * s.y, m12 = (yz - wx) * s.z, m13 = p.y,
            m20 = (xz - wy) * s.x, m21 = (yz + wx) * s.y, m22 = (1f - (xx + yy)) * s.z, m23 = p.z,
        };
    }

    /// <summary>The inverse of <see cref="TRS"/>: scale⁻¹ · rotationᵀ · translation⁻¹ (a zero scale axis maps to 0).</summary>
    public static Affine InverseTRS(Vector3 p, Quaternion q, Vector3 s)
    {
        Affine r = TRS(Vector3.zero, q, Vector3.one);
        float ix = Inv(s.x), iy = Inv(s.y), iz = Inv(s.z);
        var m = new Affine
        {
            m00 = r.m00 * ix, m01 = r.m10 * ix, m02 = r.m20 * ix,
            m10 = r.m01 * iy, m11 = r.m11 * iy, m12 = r.m21 * iy,
            m20 = r.m02 * iz, m21 = r.m12 * iz, m22 = r.m22 * iz,
        };
        m.m03 = -(m.m00 * p.x + m.m01 * p.y + m.m02 * p.z);
        m.m13 = -(m.m10 * p.x + m.m11 * p.y + m.m12 * p.z);
        m.m23 = -(m.m20 * p.x + m.m21 * p.y + m.m22 * p.z);
        return m;
    }

    private static float Inv(float v) => MathF.Abs(v) < 1e-12f ? 0f : 1f / v;

    /// <summary>a · b: b is applied first.</summary>
    public static Affine Multiply(in Affine a, in Affine b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23,
    };

    public static Affine From(in Matrix4x4 m) => new()
    {
        m00 = m.m00, m01 = m.m01, m02 = m.m02, m03 = m.m03,
        m10 = m.m10, m11 = m.m11, m12 = m.m12, m13 = m.m13,
        m20 = m.m20, m21 = m.m21, m22 = m.m22, m23 = m.m23,
    };

    public readonly Matrix4x4 ToMatrix() => new()
    {
        m00 = m00, m01 = m01, m02 = m02, m03 = m03,
        m10 = m10, m11 = m11, m12 = m12, m13 = m13,
        m20 = m20, m21 = m21, m22 = m22, m23 = m23,
        m33 = 1f,
    };

    public readonly Vector3 MultiplyPoint(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>The half sizes of the box that the box of half sizes <paramref name="e"/> turns into.</summary>
    public readonly Vector3 MultiplyExtents(Vector3 e) => new(
        MathF.Abs(m00) * e.x + MathF.Abs(m01) * e.y + MathF.Abs(m02) * e.z,
        MathF.Abs(m10) * e.x + MathF.Abs(m11) * e.y + MathF.Abs(m12) * e.z,
        MathF.Abs(m20) * e.x + MathF.Abs(m21) * e.y + MathF.Abs(m22) * e.z);

    /// <summary>The matrix as four columns, the form the vertex loop blends and applies.</summary>
    public readonly SkinMatrix ToColumns() => new()
    {
        C0 = new SVector4(m00, m10, m20, 0f),
        C1 = new SVector4(m01, m11, m21, 0f),
        C2 = new SVector4(m02, m12, m22, 0f),
        C3 = new SVector4(m03, m13, m23, 0f),
    };
}

/// <summary>A bone's skinning matrix as columns: a point p goes to C0·x + C1·y + C2·z + C3.</summary>
internal struct SkinMatrix
{
    public SVector4 C0, C1, C2, C3;

    public readonly bool SameAs(in SkinMatrix o) => C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3;
}

/// <summary>A transform's world placement as last seen, compared exactly to tell whether it moved.</summary>
internal readonly struct WorldPose
{
    public WorldPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Scale { get; }

    public bool SameAs(in WorldPose o) =>
        Position.x == o.Position.x && Position.y == o.Position.y && Position.z == o.Position.z &&
        Rotation.x == o.Rotation.x && Rotation.y == o.Rotation.y && Rotation.z == o.Rotation.z && Rotation.w == o.Rotation.w &&
        Scale.x == o.Scale.x && Scale.y == o.Scale.y && Scale.z == o.Scale.z;
}
