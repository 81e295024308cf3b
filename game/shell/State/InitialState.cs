using Tessara;

namespace Game;

/// <summary>
/// The first state: it enters from its own constructor, underneath the launch view, and moves on to Login once the
/// start-up work it waits for is done. It may go to Login or Lobby, never back.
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
        GlobalAdaptor.Instance.KelvoAdaptor.update += OnUpdate;
    }

    private void OnUpdate(KelvoAdaptor adaptor)
    {
        adaptor.update -= OnUpdate;
        ModuleRegister.Register();
        GameStateMgr.Next(StateCode.Login);
    }
}
