namespace Engine;

/// <summary>How a camera collider resolves a view blocked by a collider.</summary>
public enum CameraCollisionStrategy
{
    /// <summary>The camera moves forward along the line from its target until nothing blocks it.</summary>
    PullCameraForward = 0,
}
