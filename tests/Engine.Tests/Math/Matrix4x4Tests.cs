/*
 * Checks matrix composition, multiplication, element access and constants against results worked
 * out another way. Transforms are compared with the quaternion and vector operations they stand
 * for, and products with small hand-computed numbers.
 */
using Engine;

namespace Engine.Tests.Math;

public class Matrix4x4Tests
{
    /// <summary>
    /// The squared distance is compared, so 1e-8 allows an error of 1e-4 units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-8f, $"expected {expected}, got {actual}");

    [Fact]
    public void TRS_scales_then_rotates_then_moves_exactly_as_the_rotation_does()
    {
        // Turning about all three axes and scaling unevenly makes a wrong order of scale and
        // rotation change the result.
        Quaternion r = Quaternion.Euler(30f, 45f, 60f);
        var t = new Vector3(1f, -2f, 3f);
        var s = new Vector3(2f, 3f, 0.5f);
        Matrix4x4 m = Matrix4x4.TRS(t, r, s);
        var p = new Vector3(0.3f, -1.7f, 4f);

        Near(r * Vector3.Scale(p, s) + t, m.MultiplyPoint3x4(p));
        Near(r * Vector3.Scale(p, s) + t, m.MultiplyPoint(p));
        // A vector is a direction, so the translation must not be added.
        Near(r * Vector3.Scale(p, s), m.MultiplyVector(p));
        // The same transform composed from its parts, right to left.
        Matrix4x4 composed = Matrix4x4.Translate(t) * Matrix4x4.Rotate(r) * Matrix4x4.Scale(s);
        for (int i = 0; i < 4; i++)
        {
            for (int j = 0; j < 4; j++) Assert.Equal(m[i, j], composed[i, j], 5);
        }
    }

    [Fact]
    public void Product_is_row_by_column_and_the_identity_is_neutral()
    {
        var a = new Matrix4x4 { m00 = 1, m01 = 2, m10 = 3, m11 = 4, m22 = 1, m33 = 1 };
        var b = new Matrix4x4 { m00 = 5, m01 = 6, m10 = 7, m11 = 8, m22 = 1, m33 = 1 };
        Matrix4x4 ab = a * b;
        // The top-left blocks are [1 2; 3 4] and [5 6; 7 8], so m00 = 1×5 + 2×7 = 19. The reversed
        // product would start with 23.
        Assert.Equal((19f, 22f, 43f, 50f), (ab.m00, ab.m01, ab.m10, ab.m11));
        Assert.Equal(a, a * Matrix4x4.identity);
        Assert.Equal(a, Matrix4x4.identity * a);
        Assert.Equal(a.m01, a.transpose.m10);
        Assert.Equal(new Vector4(2, 4, 0, 0), a.GetColumn(1));
    }

    [Fact]
    public void Identity_has_ones_on_the_diagonal_and_zero_is_all_zero()
    {
        for (int i = 0; i < 16; i++)
        {
            // Index i is row i / 4, column i % 4, so the multiples of 5 (0, 5, 10, 15) are the
            // diagonal.
            Assert.Equal(i % 5 == 0 ? 1f : 0f, Matrix4x4.identity[i / 4, i % 4]);
            Assert.Equal(0f, Matrix4x4.zero[i / 4, i % 4]);
        }
        Assert.Throws<IndexOutOfRangeException>(() => Matrix4x4.identity[4, 0]);
    }
}
