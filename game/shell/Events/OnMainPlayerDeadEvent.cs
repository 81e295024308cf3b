namespace Game;

/// <summary>The player's own animal died.</summary>
public sealed class OnMainPlayerDeadEvent : Event
{
}
