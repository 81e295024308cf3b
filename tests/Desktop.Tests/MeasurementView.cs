using Engine;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The measurement view of a shipped scene brought up headless the way the view's starter does in the window.</summary>
internal static class MeasurementView
{
    /// <summary>
    /// A new headless world keeping its store in <paramref name="dir"/>, with the framework's launch, then the sound
    /// and camera services and the view of <paramref name="scene"/> (<paramref name="animals"/> animals,
    /// <paramref name="effects"/> effects), as the view's starter brings them up once the game has started; the
    /// game's own states stay out. The caller disposes the host.
    /// </summary>
    public static HeadlessHost Start(string dir, string scene, int animals, int effects)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = true, StoreFile = Path.Combine(dir, "store.json") });
        Application.persistentDataPath = dir;
        // A new world in a process where whole runs of the program came before: it starts clean, as the program's own start does.
        Tessara.FrameworkServices.ResetForNewWorld();
        _ = Tessara.GlobalAdaptor.Instance.KelvoAdaptor;
        Tessara.Entry.Start(() =>
        {
            Tessara.Launch.InitialProgressBar = 100f;
            Tessara.AudioManager.Init();
            Tessara.CameraMgr.Setup();
            Game.DevScene.Measure(scene, animals, effects);
        });
        return host;
    }
}
