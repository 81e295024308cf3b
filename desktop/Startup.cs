using Engine;
using Tessara;

namespace Desktop;

/// <summary>What every run does once its world stands, in the window and headless alike.</summary>
public static class Startup
{
    /// <summary>The start scene's one object, which carries the game's start-up behaviour.</summary>
    public const string MainObjectName = "Main";

    /// <summary>
    /// Brings up the framework's frame source, so timers, saving on quit and the back key work from the first frame,
    /// then puts the game's start-up behaviour into the start scene, where it wakes and starts the game.
    /// </summary>
    /// <param name="devScene">The scene of the development view ("--scene"), loaded once the game has started.</param>
    /// <param name="devCapture">Where the development scene's captured camera frame is written, if anywhere.</param>
    /// <param name="devAnimals">How many animals roam the development scene when it has a navigation mesh.</param>
    /// <param name="logLevel">The logger's level from the first line on ("--log-level"); the logger's own start level when null.</param>
    public static void Begin(World world, string? devScene = null, int devAnimals = DevWalkers.DefaultCount, string? devCapture = null, ULogger.LogLevel? logLevel = null)
    {
        world.MakeCurrent();
        if (logLevel is ULogger.LogLevel level) ULogger.LogLv = level;
        _ = GlobalAdaptor.Instance.KelvoAdaptor;
        EngineLog.Info($"{Game.GameInfo.Title}: started, data folder {Application.persistentDataPath}");
        if (devScene is not null) DevViewStart.Arrange(devScene, devAnimals, devCapture);
        Scene previous = world.ActiveScene;
        world.SetActiveScene(world.StartupScene);
        try
        {
            _ = new GameObject(MainObjectName).AddComponent<Game.Main>();
        }
        finally
        {
            world.SetActiveScene(previous);
        }
    }
}
