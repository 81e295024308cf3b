namespace Game;

/// <summary>The game states, in the order of every state's transition table.</summary>
public enum StateCode
{
    Initial = 0,
    Login = 1,
    Lobby = 2,
    GameWorld = 3,
}
