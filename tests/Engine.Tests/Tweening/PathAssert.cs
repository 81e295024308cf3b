using Engine;

namespace Engine.Tests.Tweening;

/// <summary>Comparisons of points and directions with a stated tolerance, naming what was compared.</summary>
internal static class PathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"{what}: expected {Show(expected)}, got {Show(actual)} ({d:G4} apart, tolerance {tolerance})");
    }

    /// <summary>The angle in degrees between two directions is at most <paramref name="degrees"/>.</summary>
    public static void Along(Vector3 expected, Vector3 actual, float degrees, string what)
    {
        float a = Vector3.Angle(expected, actual);
        Assert.True(a <= degrees, $"{what}: expected along {Show(expected)}, got {Show(actual)} ({a:G4}° apart)");
    }

    private static string Show(Vector3 v) => $"({v.x:G5}, {v.y:G5}, {v.z:G5})";
}
