using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests;

/// <summary>A fresh headless host with the game's and the framework's static services back at their start state.</summary>
public abstract class GameTest : HostTest
{
    protected GameTest() : this(new HeadlessHostOptions()) { }

    protected GameTest(HeadlessHostOptions options) : base(options)
    {
        ResetStatics();
    }

    /// <summary>Raises the logger to every level, so that the game's DEBUG and LOG lines can be read.</summary>
    protected static void LogEverything() => ULogger.LogLv = ULogger.LogLevel.DEBUG;

    /// <summary>The texts of every log entry since the host started, in order.</summary>
    protected IReadOnlyList<string> Lines => Log.Entries.Select(e => e.Text).ToArray();

    private static void ResetStatics()
    {
        ULogger.ResetForTests();
        DebugSetting.ResetForTests();
        Launch.ResetForTests();
        GameStateMgr.ResetForTests();
        EventEmitter.ResetForTests();
    }

    public override void Dispose()
    {
        ResetStatics();
        base.Dispose();
    }
}
