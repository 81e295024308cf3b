/*
 * Checks that wrapped angles and the identity's Euler angles come out as plain zero, never
 * negative zero.
 */
using Engine;

namespace Engine.Tests.Math;

public class AngleTests
{
    [Theory]
    [InlineData(-0f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    public void Angles_wrap_into_0_to_360_without_a_negative_zero(float degrees, float expected)
    {
        float r = Mathf.Repeat360(degrees);
        Assert.Equal(expected, r);
        // Equality treats -0 and 0 as the same, so the sign needs its own check. A remainder such
        // as -720 % 360 yields -0.
        Assert.False(float.IsNegative(r), $"{degrees} wrapped to a negative zero");
    }

    [Fact]
    public void The_identity_rotation_has_plain_zero_Euler_angles()
    {
        Vector3 e = Quaternion.identity.eulerAngles;
        Assert.False(float.IsNegative(e.x) || float.IsNegative(e.y) || float.IsNegative(e.z), $"identity gave {e.x}, {e.y}, {e.z}");
    }
}
