using Engine;
using TestSupport;

namespace Tessara.Tests;

/// <summary>A fresh headless host with the framework's static services back at their start state.</summary>
public abstract class FrameworkTest : HostTest
{
    protected FrameworkTest() : this(new HeadlessHostOptions()) { }

    protected FrameworkTest(HeadlessHostOptions options) : base(options)
    {
        ULogger.ResetForTests();
    }

    /// <summary>Runs one frame, i.e. one timer pass.</summary>
    protected void Pass() => Host.RunFrame();

    protected void Passes(int n) => Host.RunFrames(n);
}
