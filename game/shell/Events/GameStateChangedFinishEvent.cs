namespace Game;

/// <summary>A state has finished entering.</summary>
public sealed class GameStateChangedFinishEvent : Event
{
    public StateCode stateCode;
}
