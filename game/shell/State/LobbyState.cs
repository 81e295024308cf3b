using Tessara;

namespace Game;

/// <summary>
/// The zoo lobby: once its scene is ready and the last table group is in, it loads the lobby atlas and the path
/// tweens and opens the home screen. It may start a match or go back to the login; leaving it frees the path
/// tweens and the atlases kept under the lobby's key.
/// </summary>
public sealed class LobbyState : GameStateMgr.State
{
    /// <summary>The common atlases of the lobby (a match's battle atlas is kept under the same key).</summary>
    public static readonly string[] LobbyAtlases = { "Common_Lobby" };

    /// <summary>The text shown when the lobby's atlas or path tweens cannot be loaded.</summary>
    public const uint LobbyFailedText = 10103;

    private readonly OnEvent _onSceneLoadFinish;
    private readonly Action<KelvoAdaptor> _onUpdate;
    private HomeModel? _homeModel;
    private bool _waitingForScene;
    private bool _polling;

    public LobbyState()
    {
        state = StateCode.Lobby;
        Allow(StateCode.GameWorld);
        Allow(StateCode.Login);
        _onSceneLoadFinish = OnSceneLoadFinish;
        _onUpdate = OnUpdate;
    }

    /// <summary>The home screen's model, held from entry to exit.</summary>
    public HomeModel? HomeModel => _homeModel;

    public override void Enter()
    {
        base.Enter();
        ULogger.Dbg(0, "大厅状态开始 {0}", TimerMgr.RealtimeSinceStartup);
        _homeModel = GamePlayer.GetModel<HomeModel>();
        EventEmitter.Register(typeof(SceneLoadFinish), _onSceneLoadFinish);
        _waitingForScene = true;
        // The zoo was current already: its readiness went out before this state could hear it.
        if (GamePlayer.GetModel<SceneModel>() is { IsSceneReady: true }) OnSceneLoadFinish(EventCollection.SceneLoadFinish);
    }

    private void OnSceneLoadFinish(Event e)
    {
        if (!_waitingForScene) return;
        _waitingForScene = false;
        EventEmitter.Unregister(typeof(SceneLoadFinish), _onSceneLoadFinish);
        GlobalAdaptor.Instance.KelvoAdaptor.update += _onUpdate;
        _polling = true;
    }

    private void OnUpdate(KelvoAdaptor adaptor)
    {
        if (!TableMgr.tableNLoaded) return;
        adaptor.update -= _onUpdate;
        _polling = false;
        EnterFinish();
    }

    /// <summary>
    /// Loads the lobby atlas and the path tweens side by side, then opens the home screen and announces the entry.
    /// A failure of either is logged and shown, and the home screen opens all the same (without the pictures or paths
    /// that failed), so the player is never left behind a loading screen.
    /// </summary>
    public override void EnterFinish()
    {
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(2);
        tasks.Add(done => Controller.Public.LoadCommonAtlas(StateCode.Lobby, LobbyAtlases, done));
        tasks.Add(TweenPath.InitPathDictionary);
        AsyncHelper.Parallel(tasks, OnLoaded, true);
    }

    private void OnLoaded(int code)
    {
        // Left before its loads came in: the next state owns the screen.
        if (!ReferenceEquals(GameStateMgr.CurState, this)) return;
        if (code != 0)
        {
            ULogger.Error(0, "大厅流程状态机进入失败，code={0}", code);
            SceneController.Caption(LobbyFailedText);
        }
        ModuleManager.OpenModule(eMODULE_ID.Home, 0);
        base.EnterFinish();
        ULogger.Dbg(0, "大厅状态机进入完成 {0}", TimerMgr.RealtimeSinceStartup);
    }

    /// <summary>Frees the path tweens and the lobby's atlases, then hands over.</summary>
    public override void Exit(GameStateMgr.State nextState)
    {
        if (_waitingForScene) EventEmitter.Unregister(typeof(SceneLoadFinish), _onSceneLoadFinish);
        _waitingForScene = false;
        if (_polling) GlobalAdaptor.Instance.KelvoAdaptor.update -= _onUpdate;
        _polling = false;
        TweenPath.FreePathDictionary();
        _homeModel = null;
        Controller.Public.UnLoadCommonAtlas(StateCode.Lobby, _ => base.Exit(nextState));
    }
}
