using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Holds the launch bar full from the first game state until the launch screen has gone, then leaves. A development
/// view keeps the game in its login, which lowers the bar as it logs in, possibly after the view has filled it, and no
/// home screen follows to fill it again: without the hold the launch screen would stay up over the view.
/// </summary>
public sealed class DevLaunchHold : Behaviour
{
    /// <summary>The name of the holding object.</summary>
    public const string ObjectName = "#DevLaunchHold";

    /// <summary>Puts a hold into the scene.</summary>
    public static void Arrange() => new GameObject(ObjectName).AddComponent<DevLaunchHold>();

    protected override void Update()
    {
        if (GameStateMgr.CurState is null) return;
        Launch.InitialProgressBar = 100f;
        if (Launch.IsFinished) Destroy(gameObject);
    }
}
