/*
 * Runs the start-up as the program does, from the waking of Main until the game reaches the Login
 * state, and judges the order of the steps from the captured log. Full logging is switched on in
 * the constructor, because the first lines appear as soon as the component is added. Start-up also
 * changes application-wide settings, which Dispose puts back.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell;

/// <summary>The start-up behaviour, the framework's launch and the game's start, as the program runs them.</summary>
public class StartupTests : GameTest
{
    public StartupTests() => LogEverything();

    public override void Dispose()
    {
        // Both settings are static and would carry over into later tests, so they are put back
        // before the base class cleans up.
        Application.runInBackground = false;
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        base.Dispose();
    }

    [Fact]
    public void The_start_behaviour_reports_crashes_starts_the_framework_and_the_game_starts_underneath_the_launch_view()
    {
        Step("the start scene's object wakes", () => new GameObject("Main").AddComponent<Main>());
        // The length check shows that an id of ten characters is really set, which the comparison
        // of the two values alone would not.
        AssertThat("crash reports are on, filed under the package's application id",
            CrashReporting.Enabled && CrashReporting.AppId == PackageSetting.Instance!.CrashReportAppId && CrashReporting.AppId.Length == 10);
        // Read before any frame is pumped: waking Main must not start the game's states by itself.
        AssertThat("the game waits for the framework", GameStateMgr.CurState is null);

        Step("the launch runs until the game has moved on to Login", () => Host.RunUntil(() => GameStateMgr.CurState is LoginState, TableTest.MaxFrames, "the game reaches the Login state"));

        string[] lines = Lines.ToArray();
        int crash = Array.FindIndex(lines, l => l.StartsWith("崩溃上报已启动", StringComparison.Ordinal));
        int time = Array.FindIndex(lines, l => l.StartsWith("<color=cyan>启动时间:", StringComparison.Ordinal) && l.EndsWith("</color>", StringComparison.Ordinal));
        int game = Array.FindIndex(lines, l => l.StartsWith("Game启动时间:", StringComparison.Ordinal));
        int initial = Array.FindIndex(lines, l => l.StartsWith("进入状态Initial", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, and the chain catches that for all four: the
        // first must be at least 0 and each later one must be greater than the one before.
        AssertThat("crash reporting, the start-time line, the game's start and the Initial state, in that order", 0 <= crash && crash < time && time < game && game < initial);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        AssertThat("the game keeps running in the background", Application.runInBackground);
        AssertThat("the launch view stays up at the bar the Initial state set last", Launch.View is not null && !Launch.IsFinished && Math.Abs(Launch.InitialProgressBar - 0.6f) < 1e-6f);
        Assert.Empty(Log.Errors);
    }
}
