namespace Game;

/// <summary>The player's own animal exists in the match: the camera may follow it.</summary>
public sealed class StartCameraLookAtEvent : Event
{
}
