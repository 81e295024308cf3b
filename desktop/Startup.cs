using Engine;
using Tessara;

namespace Desktop;

/// <summary>What every run does once its world stands, in the window and headless alike.</summary>
public static class Startup
{
    /// <summary>The start scene's one object, which carries the game's start-up behaviour.</summary>
    public const string MainObjectName = "Main";

    /// <summary>
    /// Puts every service that keeps per-world state back to its start state, so this world starts as the first of a
    /// process would, whatever ran before it in this one; seeds the random sequences when asked; brings up the
    /// framework's frame source, so timers, saving on quit and the back key work from the first frame, then puts the
    /// game's start-up behaviour into the start scene, where it wakes and starts the game. The flags give the
    /// logger's level from the first line on and the development view, if any, that follows the start.
    /// </summary>
    public static void Begin(World world, DesktopOptions options)
    {
        world.MakeCurrent();
        FrameworkServices.ResetForNewWorld();
        if (options.Seed is int seed)
        {
            SRandom.SetRandomSeed(unchecked((uint)seed));
            EngineRandom.InitState(seed);
        }
        if (options.LogLevel is ULogger.LogLevel level) ULogger.LogLv = level;
        _ = GlobalAdaptor.Instance.KelvoAdaptor;
        EngineLog.Info($"{Game.GameInfo.Title}: started, data folder {Application.persistentDataPath}");
        if (options.DevView() is { } view) Game.DevViewStart.Arrange(view);
        if (options.UIKitPage is int page) Game.DevUIKit.Arrange(page);
        if (options.ViewRequest is string screen) Game.DevViews.Arrange(screen);
        if (options.DevMatch() is { } match) Game.DevMatch.Arrange(match);
        if (options.GainSpec is string gains) Game.DevGains.Arrange(gains);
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
