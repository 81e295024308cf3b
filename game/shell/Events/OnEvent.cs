namespace Game;

/// <summary>A reactor of the game event bus. Two reactors are the same when they have the same target and method.</summary>
public delegate void OnEvent(Event e);
