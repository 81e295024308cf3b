using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The game's start-up behaviour: the one object of the start scene carries it. When it wakes it switches crash
/// reporting on, writes the start-time line and starts the framework, which calls the game back from inside its
/// launch sequence, underneath the launch view.
/// </summary>
public sealed class Main : Behaviour
{
    protected override void Awake()
    {
        CrashReporting.Init(PackageSetting.Instance?.CrashReportAppId ?? string.Empty);
        CrashReporting.EnableExceptionHandler(true);
        ULogger.Dbg(0, "崩溃上报已启动:{0}", CrashReporting.AppId);
        // Straight to the engine's log, whatever the logger's level.
        EngineLog.Info(string.Format("<color=cyan>启动时间:{0} --- {1}</color>", Time.LocalNow, Time.realtimeSinceStartup));
        Tessara.Entry.Start(GamesBusinessSetup);
    }

    /// <summary>The framework's start callback: the game starts.</summary>
    public static void GamesBusinessSetup() => Entry.Start();
}
