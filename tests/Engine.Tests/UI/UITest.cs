using TestSupport;

namespace Engine.Tests.UI;

/// <summary>A headless host with the start-up scene's UI root (540 × 960 screen, 1080 × 1920 reference: scale 0.5) and helpers to build UI under it.</summary>
public abstract class UITest : HostTest
{
    protected UITest() : base(new HeadlessHostOptions()) { }

    protected UITest(HeadlessHostOptions options) : base(options) { }

    protected RectTransform UIRoot => (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;

    protected CanvasSystem Canvases => CanvasSystem.Of(World);

    /// <summary>A new rectangle under <paramref name="parent"/> (the UI root by default), local values kept.</summary>
    protected RectTransform NewRect(string name, Transform? parent = null, params Type[] components)
    {
        var types = new Type[components.Length + 1];
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var go = new GameObject(name, types);
        go.transform.SetParent(parent ?? UIRoot, false);
        return (RectTransform)go.transform;
    }

    protected T NewUI<T>(string name, Transform? parent = null) where T : Component
    {
        RectTransform rt = NewRect(name, parent, typeof(T));
        return rt.gameObject.GetComponent<T>()!;
    }

    /// <summary>Stretches the rectangle over its parent with no offsets.</summary>
    protected static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
    }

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
