namespace Game;

/// <summary>A state is leaving: sent by its exit while it is still the current state.</summary>
public sealed class GameStateChangeStartEvent : Event
{
    public StateCode oldState;
    public StateCode newState;
}
