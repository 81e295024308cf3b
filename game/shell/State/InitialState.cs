using Tessara;

namespace Game;

/// <summary>
/// The first state: it enters from its own constructor, underneath the launch view, and moves on to Login once the
/// first two table groups are in. It may go to Login or Lobby, never back.
/// </summary>
public sealed class InitialState : GameStateMgr.State
{
    public InitialState()
    {
        state = StateCode.Initial;
        Allow(StateCode.Login);
        Allow(StateCode.Lobby);
        Enter();
    }

    public override void Enter()
    {
        base.Enter();
        JsonConverters.RegisterDefaults();
        GamePlayer.InitModel();
        Launch.InitialProgressBar = 10f;
        TableMgr.LoadTable();
        GlobalAdaptor.Instance.KelvoAdaptor.update += OnUpdate;
    }

    /// <summary>Polls each frame until the tables that the login needs are in.</summary>
    private void OnUpdate(KelvoAdaptor adaptor)
    {
        if (!TableMgr.table1Loaded || !TableMgr.table2Loaded) return;
        adaptor.update -= OnUpdate;
        ModuleRegister.Register();
        GameStateMgr.Next(StateCode.Login);
    }
}
