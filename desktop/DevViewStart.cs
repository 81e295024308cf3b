using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// Starts a development or measurement view ("--scene", "--measure") once the game has started underneath the
/// launch view: the launch bar is filled so the launch screen ends, the sound and camera services come up, and the
/// scene is shown.
/// </summary>
public sealed class DevViewStart : Behaviour
{
    private DesktopOptions _options = null!;

    /// <summary>Puts the waiting starter into the scene.</summary>
    public static void Arrange(DesktopOptions options) =>
        new GameObject("#DevViewStart").AddComponent<DevViewStart>()._options = options;

    protected override void Update()
    {
        if (Game.GameStateMgr.CurState is null) return;
        Launch.InitialProgressBar = 100f;
        AudioManager.Init();
        CameraMgr.Setup();
        string scene = _options.SceneName!;
        if (_options.MeasureFrames is not null) DevScene.Measure(scene, _options.Animals, _options.Effects);
        else DevScene.Show(scene, _options.Animals, _options.CaptureFile);
        Destroy(gameObject);
    }
}
