using Engine;
using Tessara;

namespace Game;

/// <summary>What the command line asks of the development views.</summary>
/// <param name="SceneName">The scene to show.</param>
/// <param name="Animals">How many animals roam it (or stand in the measurement view's grid).</param>
/// <param name="Measure">The measurement view instead of the roaming one.</param>
/// <param name="Effects">With <paramref name="Measure"/>: how many looping effects stand among the animals.</param>
/// <param name="Capture">Where the main camera's frame, drawn into a texture, goes; none when null.</param>
public sealed record DevViewOptions(string SceneName, int Animals = DevWalkers.DefaultCount, bool Measure = false, int Effects = 0, DevCapture.Request? Capture = null);

/// <summary>
/// Starts a development or measurement view ("--scene", "--measure") once the game has started underneath the
/// launch view: the sound and camera services come up and the scene is shown, the launch bar held full
/// (<see cref="DevLaunchHold"/>) until the launch screen has gone.
/// </summary>
public sealed class DevViewStart : Behaviour
{
    private DevViewOptions _options = null!;
    private bool _shown;

    /// <summary>Puts the waiting starter into the scene.</summary>
    public static void Arrange(DevViewOptions options)
    {
        // The view shows its own scene: the game logs in but does not go on to the zoo, which would replace it.
        LoginControl.HoldInLogin();
        DevLaunchHold.Arrange();
        new GameObject("#DevViewStart").AddComponent<DevViewStart>()._options = options;
    }

    protected override void Update()
    {
        if (GameStateMgr.CurState is null) return;
        if (!_shown)
        {
            _shown = true;
            AudioManager.Init();
            CameraMgr.Setup();
            if (_options.Measure) DevScene.Measure(_options.SceneName, _options.Animals, _options.Effects);
            else DevScene.Show(_options.SceneName, _options.Animals, _options.Capture);
        }
        if (Launch.IsFinished) Destroy(gameObject);
    }
}
