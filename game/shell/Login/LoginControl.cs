using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The login module, open only while the game logs in: it logs the player in, raises the launch bar, closes itself,
/// and its exit selects the zoo and moves the game to the lobby.
/// </summary>
public sealed class LoginControl : Controller
{
    private static World? _heldFor;

    private readonly Action<int> _loginSuccess;

    public LoginControl()
    {
        CachePriority = eCachePriority.LOGIN;
        _loginSuccess = LoginSuccess;
    }

    /// <summary>
    /// Keeps this run of the game in the login once the player has logged in: a development view that shows a
    /// scene or a screen of its own asks for it, since the lobby would replace that scene with the zoo.
    /// </summary>
    public static void HoldInLogin() => _heldFor = World.Current;

    /// <summary>Whether this run stays in the login.</summary>
    public static bool IsHeldInLogin => _heldFor is not null && ReferenceEquals(_heldFor, World.Current);

    public override eCachePriority CachePriority { get; }

    /// <summary>The login's view; the login shows none.</summary>
    public UILoginView? LoginView { get; private set; }

    public override void OnStartup(int startupParam)
    {
        base.OnStartup(startupParam);
        using WorkProbe.Scope probe = WorkProbe.Enter("login");
        SDKBridge.GetSDKInstance().Login(_loginSuccess, null);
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
        if (IsHeldInLogin)
        {
            ULogger.Log(0, "a development view holds the game in the login");
            return;
        }
        using (WorkProbe.Enter("next copy")) GamePlayer.GetModel<SceneModel>()?.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
    }
}
