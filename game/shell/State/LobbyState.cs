namespace Game;

/// <summary>The zoo lobby: it may start a match or go back to the login.</summary>
public sealed class LobbyState : GameStateMgr.State
{
    public LobbyState()
    {
        state = StateCode.Lobby;
        Allow(StateCode.GameWorld);
        Allow(StateCode.Login);
    }
}
