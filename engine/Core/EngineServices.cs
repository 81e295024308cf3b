namespace Engine;

/// <summary>
/// The engine's services that keep the running world's state in static fields rather than in the world: analytics
/// (started, channel), crash reporting (switched on, app id), the install identifier read so far, the general random
/// source and the atlas requests with their handlers. A host that starts a new world puts them back to the state of
/// a fresh process with one call, so the world starts the same whether it is the first in the process or a later one.
/// </summary>
public static class EngineServices
{
    /// <summary>Puts every per-world engine service back to its start state. Main thread, before the new world's first frame.</summary>
    public static void ResetForNewWorld()
    {
        AnalyticsService.ResetForNewWorld();
        CrashReporting.ResetForNewWorld();
        SystemInfo.ResetDeviceId();
        EngineRandom.ResetForNewWorld();
        SpriteAtlasManager.ResetForNewWorld();
    }
}
