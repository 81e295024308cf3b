namespace Game;

/// <summary>The login: it may go on to the lobby only.</summary>
public sealed class LoginState : GameStateMgr.State
{
    public LoginState()
    {
        state = StateCode.Login;
        Allow(StateCode.Lobby);
    }
}
