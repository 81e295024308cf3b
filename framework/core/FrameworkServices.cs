using Engine;

namespace Tessara;

/// <summary>
/// The one reset of everything that keeps the running world's state in static fields: the engine's services (see
/// <see cref="EngineServices"/>), the framework's own (the logger's level, the settings read from the catalogue, the
/// launch screen, the scene service, the attachment table, table parsing and its workers, the language table, the
/// blocked words, the floating bubbles, the path table, the seeded random sequence and the local ids), and those of
/// the layers above, which hook their resets in with <see cref="ResetWithEachWorld"/>. The program calls it once its
/// new world stands, before the world's first frame; test bases call it when each test begins and ends. So a world
/// starts clean whether it is the first in the process or the fifth, and no test class need know which services keep
/// state.
/// </summary>
/// <remarks>
/// Services that rebuild themselves when they see another world (the loader, timers, cameras, sounds, effects and the
/// like) need no place here. Main thread only, except <see cref="ResetWithEachWorld"/>.
/// </remarks>
public static class FrameworkServices
{
    private static readonly object Gate = new();
    private static readonly List<Action> Hooked = new();

    /// <summary>
    /// Adds a reset that every later <see cref="ResetForNewWorld"/> runs, after the engine's and the framework's own,
    /// in the order hooked. A class of a higher layer that keeps per-world state in static fields hooks its reset from
    /// its static constructor: a class never used has nothing to reset, and one used once is reset ever after. Any
    /// thread (a static constructor may run on a worker).
    /// </summary>
    public static void ResetWithEachWorld(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Hooked.Add(reset);
    }

    /// <summary>Puts every per-world service back to its start state, lowest layer first.</summary>
    public static void ResetForNewWorld()
    {
        EngineServices.ResetForNewWorld();
        ULogger.ResetForNewWorld();
        DebugSetting.ResetForNewWorld();
        SystemSetting.ResetForNewWorld();
        PackageSetting.ResetForNewWorld();
        ConnectionSetting.ResetForNewWorld();
        PackageWebConfig.ResetForNewWorld();
        Launch.ResetForNewWorld();
        SceneMgr.ResetForNewWorld();
        AppearenceMeta.ResetForNewWorld();
        TableParser.ResetForNewWorld();
        LanguageData.ResetForNewWorld();
        FilterExtensions.ResetForNewWorld();
        BubbleMgr.ResetForNewWorld();
        TweenPath.FreePathDictionary();
        SRandom.ResetForNewWorld();
        UUID.ResetForNewWorld();
        Action[] hooked;
        lock (Gate) hooked = Hooked.ToArray();
        // A reset that touches a class for the first time may hook one more; it starts clean and runs from the next world on.
        foreach (Action reset in hooked) reset();
    }
}
