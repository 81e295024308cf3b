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
