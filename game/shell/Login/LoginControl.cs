using Tessara;

namespace Game;

/// <summary>
/// The login module, open only while the game logs in: it logs the player in, raises the launch bar, closes itself,
/// and its exit selects the zoo and moves the game to the lobby.
/// </summary>
public sealed class LoginControl : Controller
{
    public LoginControl() => CachePriority = eCachePriority.LOGIN;

    public override eCachePriority CachePriority { get; }

    /// <summary>The login's view; the login shows none.</summary>
    public UILoginView? LoginView { get; private set; }

    public override void OnStartup(int startupParam)
    {
        base.OnStartup(startupParam);
        DefaultLogin.Run();
        LoginSuccess(0);
    }

    /// <summary>Whatever the login reports, the game goes on: a failure is only worth a warning.</summary>
    private void LoginSuccess(int code)
    {
        if (code != 0) ULogger.Warn(0, "the login reported code {0}; the game goes on as the player {1}", code, GamePlayer.UserUid);
        Launch.InitialProgressBar = 80f;
        ULogger.Log(0, "当前登录角色唯一ID:{0}", GamePlayer.UserUid);
        ModuleManager.ExitModule(eMODULE_ID.Login);
    }

    public override void OnExited()
    {
        base.OnExited();
        GamePlayer.GetModel<SceneModel>()?.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
    }
}
