namespace Game;

/// <summary>The player's data was reset to a new player's.</summary>
public sealed class MainPlayerReset : Event
{
}
