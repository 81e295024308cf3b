namespace Tessara;

/// <summary>The virtual cameras the camera service keeps, one of each kind.</summary>
public enum VirtualCameraType : int
{
    /// <summary>The game's own camera: placed per arena and following the player's animal.</summary>
    HUD = 0,
}
