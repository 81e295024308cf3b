namespace Game;

/// <summary>A match: it may go back to the login or to the lobby.</summary>
public sealed class GameWorldState : GameStateMgr.State
{
    public GameWorldState()
    {
        state = StateCode.GameWorld;
        Allow(StateCode.Login);
        Allow(StateCode.Lobby);
    }
}
