using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A headless host with the start-up scene's UI root (540 × 960 screen, 1080 × 1920 reference: scale 0.5) and helpers to build UI under it.</summary>
public abstract class UITest : HostTest
{
    protected UITest() : base(new HeadlessHostOptions()) { }

    protected UITest(HeadlessHostOptions options) : base(options) { }

    protected CanvasSystem Canvases => CanvasSystem.Of(World);

    /// <summary>Sets the screen size the host reports and lets a frame run so the canvases follow.</summary>
    protected void SetScreen(int width, int height)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        Host.RunFrame();
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what ?? "value"}: expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f, string? what = null)
    {
        Near(expected.x, actual.x, tolerance, (what ?? "vector") + ".x");
        Near(expected.y, actual.y, tolerance, (what ?? "vector") + ".y");
    }

    /// <summary>Compares a texture coordinate's u and v.</summary>
    protected static void NearUv(Vector2 expected, Vector4 actual, float tolerance = 1e-3f, string? what = null) =>
        Near(expected, new Vector2(actual.x, actual.y), tolerance, what);

    /// <summary>The centre of a rectangle on the screen, in pixels.</summary>
    protected static Vector2 ScreenCentre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
    }
}
