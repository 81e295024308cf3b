using Engine;
using Tessara;

namespace Desktop;

/// <summary>What every run does once its world stands, in the window and headless alike.</summary>
public static class Startup
{
    /// <summary>Brings up the framework's frame source, so timers, saving on quit and the back key work from the first frame.</summary>
    public static void Begin(World world)
    {
        world.MakeCurrent();
        Application.runInBackground = true;
        _ = GlobalAdaptor.Instance.KelvoAdaptor;
        EngineLog.Info($"{Game.GameInfo.Title}: started, data folder {Application.persistentDataPath}");
    }
}
