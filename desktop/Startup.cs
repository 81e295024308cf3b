using Engine;
using Tessara;

namespace Desktop;

/// <summary>What every run does once its world stands, in the window and headless alike.</summary>
public static class Startup
{
    /// <summary>Brings up the framework's frame source, so timers, saving on quit and the back key work from the first frame.</summary>
    /// <param name="devScene">The scene of the development view ("--scene"), loaded once the program has started.</param>
    /// <param name="devCapture">Where the development scene's captured camera frame is written, if anywhere.</param>
    /// <param name="devAnimals">How many animals roam the development scene when it has a navigation mesh.</param>
    /// <param name="measure">Show the measurement view of <paramref name="devScene"/> instead of the development view.</param>
    /// <param name="effects">How many effects the measurement view shows.</param>
    public static void Begin(World world, string? devScene = null, int devAnimals = DevWalkers.DefaultCount, string? devCapture = null, bool measure = false, int effects = 0)
    {
        world.MakeCurrent();
        Application.runInBackground = true;
        // The game's start-up registers the value-type converters; until the game's start-up behaviour exists, the
        // program does it here so saved data and tables read the same shapes.
        JsonConverters.RegisterDefaults();
        _ = GlobalAdaptor.Instance.KelvoAdaptor;
        EngineLog.Info($"{Game.GameInfo.Title}: started, data folder {Application.persistentDataPath}");
        // The framework starts the launch screen; the game would raise the bar as it starts underneath. Until the
        // game's start-up behaviour exists, the program's own start callback fills the bar at once.
        Entry.Start(() =>
        {
            Launch.InitialProgressBar = 100f;
            // The game's start-up brings the sound and camera services up among its core services; until it exists, here.
            AudioManager.Init();
            CameraMgr.Setup();
            if (devScene is not null && measure) DevScene.Measure(devScene, devAnimals, effects);
            else if (devScene is not null) DevScene.Show(devScene, devAnimals, devCapture);
        });
    }
}
