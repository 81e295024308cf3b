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
