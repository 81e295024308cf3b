using Engine;
using Tessara;

namespace Game.Tests;

/// <summary>
/// The game's and the framework's process-wide state put back to a fresh start, so that each host starts the game
/// anew (tests, and the benchmarks, which build this file too).
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        ULogger.ResetForTests();
        DebugSetting.ResetForTests();
        PackageSetting.ResetForTests();
        Launch.ResetForTests();
        GameStateMgr.ResetForTests();
        EventEmitter.ResetForTests();
        TableMgr.ResetForTests();
        TableParser.ResetForTests();
        LanguageData.ResetForTests();
        ModuleManager.ResetForTests();
        GamePlayer.ResetForTests();
        DBLiteMgr.ResetForTests();
        AnalyticsService.ResetForTests();
        SystemInfo.ResetDeviceId();
        Controller.UIMgr.ResetForTests();
        Controller.AtlasMgr.ResetForTests();
        SDKBridge.ResetForTests();
        SceneMgr.ResetForTests();
        InitialState.ResetForTests();
    }
}
