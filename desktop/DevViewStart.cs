using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// Starts a development view ("--scene") once the game has started underneath the launch view: the launch bar is
/// filled so the launch screen ends, the sound and camera services come up, and the scene is shown.
/// </summary>
public sealed class DevViewStart : Behaviour
{
    private string _scene = string.Empty;
    private int _animals;
    private string? _capture;

    /// <summary>Puts the waiting starter into the start scene.</summary>
    public static void Arrange(string scene, int animals, string? capture)
    {
        var starter = new GameObject("#DevViewStart").AddComponent<DevViewStart>();
        starter._scene = scene;
        starter._animals = animals;
        starter._capture = capture;
    }

    protected override void Update()
    {
        if (Game.GameStateMgr.CurState is null) return;
        Launch.InitialProgressBar = 100f;
        AudioManager.Init();
        CameraMgr.Setup();
        DevScene.Show(_scene, _animals, _capture);
        Destroy(gameObject);
    }
}
