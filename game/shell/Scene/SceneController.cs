using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Scene switching: each game state after the login has its own scene (the zoo for the lobby, the chosen arena for
/// a match). The module is never opened; it works through the reactors it registers when it is registered. When a
/// state is about to change it loads the scene of the arena <see cref="SceneModel"/> holds, behind the loading
/// screen unless the game comes from the login; just before the old scene is cleared it exits the open modules the
/// new state does not keep; when the scene is ready it places the virtual camera from the arena row, announces
/// <see cref="SceneLoadFinish"/> and starts the arena's music. It stays open across every scene switch.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class SceneController : Controller
{
    private readonly OnEvent _onGameStateChange;
    private readonly OnEvent _startCameraFollow;
    private readonly OnEvent _onGameStateChangedFinish;
    private readonly Action _realLoadScene;
    private readonly Action<int> _onSceneLoaded;

    private StateCode _curStateCode;
    private SceneModel? _sceneModel;
    private LoadingModel? _loadingModel;

    public SceneController()
    {
        CachePriority = eCachePriority.FOREVER;
        _onGameStateChange = OnGameStateChange;
        _startCameraFollow = StartCameraFollow;
        _onGameStateChangedFinish = OnGameStateChangedFinish;
        _realLoadScene = RealLoadScene;
        _onSceneLoaded = OnSceneLoaded;
    }

    public override eCachePriority CachePriority { get; }

    /// <summary>The state the switch under way goes to.</summary>
    public StateCode CurStateCode => _curStateCode;

    public override void OnRegisterPersistentEvent()
    {
        EventEmitter.Register(typeof(GameStateChangeStartEvent), _onGameStateChange);
        EventEmitter.Register(typeof(StartCameraLookAtEvent), _startCameraFollow);
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), _onGameStateChangedFinish);
    }

    private void FindModels()
    {
        _sceneModel ??= GamePlayer.GetModel<SceneModel>();
        _loadingModel ??= GamePlayer.GetModel<LoadingModel>();
    }

    /// <summary>
    /// A state is leaving, and the next one has not entered yet. Nothing happens before an arena is selected (the
    /// move from Initial to Login). When the arena's scene is current already, it is neither reloaded nor are
    /// modules exited: the scene-ready steps run at once, without music.
    /// </summary>
    private void OnGameStateChange(Event e)
    {
        FindModels();
        if (e is not GameStateChangeStartEvent change || _sceneModel?.SceneCfg is not tScene scene || _sceneModel.CopyCfg is not tCopy copy) return;
        _sceneModel.IsSceneReady = false;
        SceneLoadStart start = EventCollection.SceneLoadStart;
        start.CopyID = copy.id;
        start.SceneID = scene.id;
        EventEmitter.Dispatch(start);

        if (string.Equals(SceneMgr.CurSceneName, scene.sceneName, StringComparison.Ordinal))
        {
            OnSceneLoadFinish();
            return;
        }
        _curStateCode = change.newState;
        if (change.oldState == StateCode.Login)
        {
            // The launch view still covers the screen.
            RealLoadScene();
            return;
        }
        ShowLoadingScreen(copy);
    }

    /// <summary>
    /// Asks the loading screen for the new arena's picture, with the real load to run once it is shown. A loading
    /// screen that is up already (a switch that failed and goes back) runs the new load at once under it.
    /// </summary>
    private void ShowLoadingScreen(tCopy copy)
    {
        LoadingModel loading = _loadingModel!;
        loading.BackgroundTextureRes = copy.bgPath;
        loading.ShowSlider = true;
        loading.SecondCompleted = false;
        loading.OnShowed = _realLoadScene;
        if (ModuleManager.Modules.TryGetValue(eMODULE_ID.Loading, out Controller? module) && module is LoadingController { IsOpen: true } open)
        {
            open.RunOnShowedWhenShown();
            return;
        }
        ModuleManager.OpenModule(eMODULE_ID.Loading, 0);
    }

    /// <summary>The load itself: modules the new state does not keep exit, the old scene goes, the new one loads with its data.</summary>
    private void RealLoadScene()
    {
        tScene? scene = _sceneModel?.SceneCfg;
        if (scene is null) return;
        using (WorkProbe.Enter("modules out")) ClearState();
        using (WorkProbe.Enter("scene out")) ClearScene();
        using WorkProbe.Scope probe = WorkProbe.Enter("scene load start", scene.sceneName);
        SceneMgr.LoadScene(scene.sceneName ?? string.Empty, _sceneModel!.GetSceneDataPaths(), MatQuality.MID, LoaderMgr.ClearFlag.All, _onSceneLoaded);
    }

    private void ClearState()
    {
        switch (_curStateCode)
        {
            case StateCode.Login:
                ModuleManager.ExitModiuleWithoutCachePriority(eCachePriority.LOGIN);
                break;
            case StateCode.Lobby:
                ModuleManager.ExitModiuleWithoutCachePriority(eCachePriority.Lobby);
                break;
            case StateCode.GameWorld:
                ModuleManager.ExitModiuleWithoutCachePriority(eCachePriority.GAME);
                break;
        }
    }

    private static void ClearScene()
    {
        AudioManager.StopChannel(AudioChannel.Background, false);
        SceneMgr.ClearScene();
        EffectManager.ClearLoadQueue();
    }

    private void OnSceneLoaded(int code)
    {
        if (code != 0 && !NewSceneStands())
        {
            ULogger.Error(0, "场景加载失败，code={0}", code);
            OnSceneLoadFailed(code);
            return;
        }
        if (code != 0)
        {
            // A damaged height map or navigation mesh (named in the log by the scene service) costs only itself.
            ULogger.Error(0, "scene {0} plays without the data files that failed ({1})", _sceneModel?.SceneCfg?.sceneName, (LocalCode)code);
        }
        OnSceneLoadFinish();
        PlaySceneBackgroundMusic();
    }

    /// <summary>Whether the scene being switched to stands with its root, whatever became of its data files.</summary>
    private bool NewSceneStands()
    {
        string? name = _sceneModel?.SceneCfg?.sceneName;
        SceneRoot? root = SceneMgr.CurSceneRoot;
        return name is not null && EngineObject.Alive(root) && root!.gameObject.scene is { isLoaded: true } s && string.Equals(s.name, name, StringComparison.Ordinal);
    }

    /// <summary>The scene is ready: the camera is placed from the arena row and the readiness is announced.</summary>
    private void OnSceneLoadFinish()
    {
        SceneModel model = _sceneModel!;
        tCopy copy = model.CopyCfg!;
        if (!float.IsPositiveInfinity(model.LastCacheEnterPos.x)) MoveSelfEntity(model.LastCacheEnterPos);
        Camera? main = CameraMgr.MainCamera;
        // A scene that was current already keeps its listener where it is.
        if (main is not null && !ReferenceEquals(AudioManager.CurrentAudioListener?.gameObject, main.gameObject)) AudioManager.ChangeAudioListener(main.gameObject);
        Tessara.VirtualCamera? camera = CameraMgr.CurVirtualCamera;
        if (camera is not null)
        {
            camera.Distance = copy.followDistance;
            camera.FieldOfView = copy.fieldOfView;
            camera.SetCameraFollow(copy.followDistance, copy.followDirection, copy.followDuration * 0.001f);
        }
        else
        {
            ULogger.Error(0, "scene {0} is ready but there is no virtual camera to place", model.SceneCfg?.sceneName);
        }
        model.IsSceneReady = true;
        ULogger.Log(0, "scene {0} ready for arena {1}", model.SceneCfg?.sceneName, copy.id);
        SceneLoadFinish finish = EventCollection.SceneLoadFinish;
        finish.CopyID = copy.id;
        finish.SceneID = model.SceneCfg!.id;
        EventEmitter.Dispatch(finish);
    }

    /// <summary>The arena's music, by its sound ids; none when the row names none.</summary>
    private void PlaySceneBackgroundMusic()
    {
        uint[]? ids = _sceneModel?.CopyCfg?.bgmID;
        if (ids is null || ids.Length == 0) return;
        var paths = new List<string>(ids.Length);
        foreach (uint id in ids)
        {
            string? path = Table<tAudioRes>.FindItemByID(id)?.path;
            if (string.IsNullOrEmpty(path)) ULogger.Error(0, "arena {0}: its music {1} has no sound row; the track is left out", _sceneModel!.CopyCfg!.id, id);
            else paths.Add(path);
        }
        AudioManager.PlayBackgroundMusic(paths, AudioChannel.Background, _sceneModel!.CopyCfg!.bgmIsRandom);
    }

    /// <summary>Every state that finishes entering lets the loading screen fill its bar and close.</summary>
    private void OnGameStateChangedFinish(Event e)
    {
        FindModels();
        if (_loadingModel is not null) _loadingModel.SecondCompleted = true;
    }
}
