namespace Engine;

/// <summary>In which axes a follow body's offset and damping are given.</summary>
public enum FollowBinding
{
    /// <summary>World axes: the camera keeps its side of the target however the target turns.</summary>
    WorldSpace = 0,

    /// <summary>The target's own axes: the camera swings round with the target.</summary>
    LockToTarget = 1,

    /// <summary>The target's heading only: the camera swings round as the target turns, but ignores its pitch and roll.</summary>
    LockToTargetWithWorldUp = 2,
}
