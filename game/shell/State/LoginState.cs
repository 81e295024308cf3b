using Tessara;

namespace Game;

/// <summary>
/// The login: once the last table group is in, the login module logs the player in, selects the zoo and moves on to
/// the lobby, all within one call. It may go on to the lobby only.
/// </summary>
public sealed class LoginState : GameStateMgr.State
{
    private readonly Action<KelvoAdaptor> _update;

    public LoginState()
    {
        state = StateCode.Login;
        Allow(StateCode.Lobby);
        _update = Update;
    }

    public override void Enter()
    {
        base.Enter();
        ULogger.Dbg(0, "登录状态开始 {0}", TimerMgr.RealtimeSinceStartup);
        GlobalAdaptor.Instance.KelvoAdaptor.update += _update;
    }

    /// <summary>Polls each frame until the last table group is in: a new player's starting data walks the career road.</summary>
    private void Update(KelvoAdaptor adaptor)
    {
        if (!TableMgr.tableNLoaded) return;
        adaptor.update -= _update;
        EnterFinish();
    }

    /// <summary>Announces the entry, then opens the login, which runs to the request for the lobby before it returns.</summary>
    public override void EnterFinish()
    {
        base.EnterFinish();
        ModuleManager.OpenModule(eMODULE_ID.Login, 0);
        ULogger.Dbg(0, "登录状态完成 {0}", TimerMgr.RealtimeSinceStartup);
    }
}
