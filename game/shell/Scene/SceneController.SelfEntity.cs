using Engine;
using Tessara;

namespace Game;

public sealed partial class SceneController
{
    /// <summary>The player's own animal in a match, when it has a live world object.</summary>
    private static Appearence? SelfAppearence()
    {
        Appearence? ap = GamePlayer.SelfEntity?.GetComponent<EntityAppearenceComponent>()?.Appearence;
        return EngineObject.Alive(ap) ? ap : null;
    }

    /// <summary>The point the camera tracks on the player's own animal; none outside a match.</summary>
    private static Transform? SelfCameraTarget()
    {
        Appearence? ap = SelfAppearence();
        if (ap is null) return null;
        return ap.CameraTrackTarget is SmoothPoint point && EngineObject.Alive(point) ? point.transform : ap.MoveTransform;
    }

    private static void MoveSelfEntity(Vector3 position)
    {
        Appearence? ap = SelfAppearence();
        if (ap is not null) ap.MoveTransform.position = position;
    }
}
