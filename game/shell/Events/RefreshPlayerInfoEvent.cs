namespace Game;

/// <summary>The player's shown information (the name) changed.</summary>
public sealed class RefreshPlayerInfoEvent : Event
{
}
