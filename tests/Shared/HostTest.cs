using Engine;

namespace TestSupport;

/// <summary>
/// Builds a fresh headless host for each test and shuts it down afterwards. Steps read as the bug report they guard
/// against: <see cref="Step"/> names what happens, <see cref="AssertThat"/> names what must hold.
/// </summary>
public abstract class HostTest : IDisposable
{
    protected HostTest() : this(new HeadlessHostOptions()) { }

    protected HostTest(HeadlessHostOptions options)
    {
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected LogCapture Log => Host.Log!;

    /// <summary>The start-up scene's UI root (540 × 960 screen, 1080 × 1920 reference: scale 0.5).</summary>
    protected RectTransform UIRoot => (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;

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

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom-left) and runs a frame.</summary>
    protected void PointerTo(float x, float y)
    {
        Host.Input.SetPointer(new Vector2(x, y));
        Host.RunFrame();
    }

    /// <summary>Holds or lets go of the primary button (the touch stand-in) and runs a frame.</summary>
    protected void PointerHeld(bool held)
    {
        Host.Input.SetKey(KeyCode.Mouse0, held);
        Host.RunFrame();
    }

    /// <summary>A tap where the pointer is: press for one frame, release the next.</summary>
    protected void Tap()
    {
        PointerHeld(true);
        PointerHeld(false);
    }

    protected static void Step(string description, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException($"step \"{description}\" failed: {e.Message}", e);
        }
    }

    protected static void AssertThat(string description, bool condition)
    {
        Assert.True(condition, description);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
