using Engine;

namespace Game;

public sealed partial class SceneController
{
    // The player's own animal exists only inside a match, whose entities come with the battle; until then there is
    // nothing to follow or to move.
    private static Transform? SelfCameraTarget() => null;

    private static void MoveSelfEntity(Vector3 position)
    {
    }
}
