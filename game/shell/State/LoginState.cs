using Tessara;

namespace Game;

/// <summary>The login: once every table is in, the player logs in. It may go on to the lobby only.</summary>
public sealed class LoginState : GameStateMgr.State
{
    public LoginState()
    {
        state = StateCode.Login;
        Allow(StateCode.Lobby);
    }

    public override void Enter()
    {
        base.Enter();
        GlobalAdaptor.Instance.KelvoAdaptor.update += OnUpdate;
    }

    /// <summary>Polls each frame until the last table group is in: a new player's starting data walks the career road.</summary>
    private void OnUpdate(KelvoAdaptor adaptor)
    {
        if (!TableMgr.tableNLoaded) return;
        adaptor.update -= OnUpdate;
        DefaultLogin.Run();
    }
}
