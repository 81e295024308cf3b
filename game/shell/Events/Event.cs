namespace Game;

/// <summary>The base of every game event. Shared event objects are overwritten before each dispatch: read their fields at once and keep no reference.</summary>
public class Event
{
}
