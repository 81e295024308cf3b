namespace Engine;

/// <summary>
/// A 4×4 float matrix acting on column vectors: <c>m[row][column]</c> is the field <c>m{row}{column}</c>, and a
/// point p is transformed as M·p. Transforms compose right to left: TRS = translation · rotation · scale.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>Row 0.</summary>
    public float m00, m01, m02, m03;

    /// <summary>Row 1.</summary>
    public float m10, m11, m12, m13;

    /// <summary>Row 2.</summary>
    public float m20, m21, m22, m23;

    /// <summary>Row 3 (0, 0, 0, 1 for affine transforms).</summary>
    public float m30, m31, m32, m33;

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>All sixteen elements zero.</summary>
    public static Matrix4x4 zero => default;

    /// <summary>Ones on the diagonal, zero elsewhere.</summary>
    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    /// <summary>The element at <paramref name="row"/>, <paramref name="column"/> (each 0 to 3).</summary>
    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => m00, (0, 1) => m01, (0, 2) => m02, (0, 3) => m03,
            (1, 0) => m10, (1, 1) => m11, (1, 2) => m12, (1, 3) => m13,
            (2, 0) => m20, (2, 1) => m21, (2, 2) => m22, (2, 3) => m23,
            (3, 0) => m30, (3, 1) => m31, (3, 2) => m32, (3, 3) => m33,
            _ => throw new IndexOutOfRangeException($"Matrix4x4 has no element [{row}, {column}]"),
        };
        set
        {
            switch (row * 4 + column)
            {
                case 0: m00 = value; break; case 1: m01 = value; break; case 2: m02 = value; break; case 3: m03 = value; break;
                case 4: m10 = value; break; case 5: m11 = value; break; case 6: m12 = value; break; case 7: m13 = value; break;
                case 8: m20 = value; break; case 9: m21 = value; break; case 10: m22 = value; break; case 11: m23 = value; break;
                case 12: m30 = value; break; case 13: m31 = value; break; case 14: m32 = value; break; case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException($"Matrix4x4 has no element [{row}, {column}]");
            }
        }
    }

    /// <summary>The elements of one row.</summary>
    public readonly Vector4 GetRow(int row) => new(this[row, 0], this[row, 1], this[row, 2], this[row, 3]);

    /// <summary>The elements of one column.</summary>
    public readonly Vector4 GetColumn(int column) => new(this[0, column], this[1, column], this[2, column], this[3, column]);

    /// <summary>Rows and columns swapped.</summary>
    public readonly Matrix4x4 transpose => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    /// <summary>The product a·b: b is applied first.</summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 r = default;
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++)
            {
                r[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j] + a[i, 3] * b[3, j];
            }
        }
        return r;
    }

    /// <summary>The column vector m·v.</summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Transforms a point by an affine matrix (the bottom row is taken as 0, 0, 0, 1).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Transforms a point with the projective divide by the resulting w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        Vector3 r = MultiplyPoint3x4(p);
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        if (w == 0f || w == 1f) return r;
        float inv = 1f / w;
        return new Vector3(r.x * inv, r.y * inv, r.z * inv);
    }

    /// <summary>Transforms a direction: rotation and scale only, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>A pure translation.</summary>
    public static Matrix4x4 Translate(Vector3 t)
    {
        Matrix4x4 m = identity;
        m.m03 = t.x; m.m13 = t.y; m.m23 = t.z;
        return m;
    }

    /// <summary>A pure scale along the axes.</summary>
    public static Matrix4x4 Scale(Vector3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1f };

    /// <summary>The rotation matrix of a (normalised) rotation.</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Matrix4x4
        {
            m00 = 1f - (yy + zz), m01 = xy - wz, m02 = xz + wy,
            m10 = xy + wz, m11 = 1f - (xx + zz), m12 = yz - wx,
            m20 = xz - wy, m21 = yz + wx, m22 = 1f - (xx + yy),
            m33 = 1f,
        };
    }

    /// <summary>Translation · rotation · scale: scales first, then rotates, then moves.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Rotate(rotation);
        m.m00 *= scale.x; m.m10 *= scale.x; m.m20 *= scale.x;
        m.m01 *= scale.y; m.m11 *= scale.y; m.m21 *= scale.y;
        m.m02 *= scale.z; m.m12 *= scale.z; m.m22 *= scale.z;
        m.m03 = position.x; m.m13 = position.y; m.m23 = position.z;
        return m;
    }

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 o) =>
        m00.Equals(o.m00) && m01.Equals(o.m01) && m02.Equals(o.m02) && m03.Equals(o.m03) &&
        m10.Equals(o.m10) && m11.Equals(o.m11) && m12.Equals(o.m12) && m13.Equals(o.m13) &&
        m20.Equals(o.m20) && m21.Equals(o.m21) && m22.Equals(o.m22) && m23.Equals(o.m23) &&
        m30.Equals(o.m30) && m31.Equals(o.m31) && m32.Equals(o.m32) && m33.Equals(o.m33);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);

    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    public override readonly string ToString() =>
        $"{m00:F5}\t{m01:F5}\t{m02:F5}\t{m03:F5}\n{m10:F5}\t{m11:F5}\t{m12:F5}\t{m13:F5}\n" +
        $"{m20:F5}\t{m21:F5}\t{m22:F5}\t{m23:F5}\n{m30:F5}\t{m31:F5}\t{m32:F5}\t{m33:F5}\n";
}
