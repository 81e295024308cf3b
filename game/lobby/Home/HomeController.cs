using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The zoo home screen, the lobby's main screen: the zoo with one pen per animal kind the player owns, laid out on
/// terrain tiles; the camera's follow object; the top bar with the player's name, cups and coins; the shop entries;
/// the bottom bar whose buttons change with the screen's depth; the pen, level and animal detail panels; the
/// reactions to item changes; and the start of a match. The lobby opens it once the zoo and the last table group
/// are in; the switch to a match closes it.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class HomeController : Controller
{
    /// <summary>The camera follow object's name.</summary>
    public const string CamFollowObjName = "#CamFollowObj";

    /// <summary>Where the follow object starts under the scene root.</summary>
    public static readonly Vector3 CamFollowStart = new(5.5f, 18.8f, -22f);

    /// <summary>The zoo's ground object under the map root, moved on by each new tile.</summary>
    public const string TerrainTallPath = "SubRoot0/Static/Ground/S03_2_dimian_03";

    /// <summary>The zoo's ambient sound, and where it plays under the scene's dynamic-object root.</summary>
    public const uint ZooNoiseSound = 11;

    public static readonly Vector3 ZooNoisePosition = new(0f, 0f, 17.38f);

    /// <summary>The depth of the screen.</summary>
    public enum SubViewDepth
    {
        /// <summary>The whole zoo.</summary>
        Home = 0,

        /// <summary>One pen is selected and its detail panel shows.</summary>
        ZooPlane = 1,

        /// <summary>One animal of the selected pen is followed and its detail panel shows.</summary>
        AnimalDetail = 2,
    }

    private UIHomeView? _homeView;
    private CapDictionary<eEntityType, ZooPanel>? _allZooPlanes;
    private SubViewDepth _depth;
    private long _greetTourGroupTickId = long.MinValue;
    private GameObject? _camFollowObj;
    private GameObject? _additionNotObtainGo;
    private CapList<GameObject>? _terrains;
    private Vector3 _camFollowLastPos;
    private Vector3 _terrainPos;
    private GameObject? _terrainTall;
    private GameObject? _zooNoiseAudioPlayer;
    private ulong _zooNoiseAudioPlayId;
    private HomeModel? _homeModel;
    private CommonModel? _commonModel;
    private SceneModel? _sceneModel;
    private float _startTime;

    private readonly OnEvent _onItemChanged;
    private readonly OnEvent _onRefreshPlayerInfo;
    private readonly Action _onViewInited;
    private readonly Action _onViewShowed;

    public HomeController()
    {
        _onItemChanged = OnItemChangedEvent;
        _onRefreshPlayerInfo = _ => RefreshUserFeatures();
        _onViewInited = OnViewInited;
        _onViewShowed = OnViewShowed;
        _onLeftButtonClick = OnLeftButtonClick;
        _onRightButtonClick = OnRightButtonClick;
        _onRightButton2Click = OnRightButton2Click;
        _onTrophyButtonClick = OnTrophyButtonClick;
        _onStoreBtnClick = OnStoreBtnClick;
        _onGreetOpenButtonClik = OnGreetOpenButtonClik;
        _onZooPanelUpgrade = ZooPanelUpgrade;
        _onLvDetailBtnClik = OnLvDetailBtnClik;
        _onLvDetaillPanelReturnBtnClik = OnLvDetaillPanelReturnBtnClik;
        _onOperationAreaBeginDrag = OnOperationAreaBeginDrag;
        _onOperationAreaDrag = OnOperationAreaDrag;
        _onOperationAreaEndDrag = OnOperationAreaEndDrag;
        _onOperationAreaClik = OnOperationAreaClik;
    }

    public override eCachePriority CachePriority => eCachePriority.Lobby;

    /// <summary>The shown view; none while it is not shown.</summary>
    public UIHomeView? HomeView => _homeView;

    /// <summary>The pens laid out so far, by kind; none while the screen is closed.</summary>
    public IReadOnlyDictionary<eEntityType, ZooPanel>? AllZooPlanes => _allZooPlanes;

    /// <summary>The terrain tiles, in creation order; none while the screen is closed.</summary>
    public IReadOnlyList<GameObject>? Terrains => _terrains;

    /// <summary>The empty plot beside an odd last pen, once made.</summary>
    public GameObject? AdditionNotObtainGo => _additionNotObtainGo;

    /// <summary>The camera's follow object while the screen is open.</summary>
    public GameObject? CamFollowObj => _camFollowObj;

    /// <summary>The screen's depth; setting it also refreshes the camera follow and the bottom bar.</summary>
    public SubViewDepth ViewDepth
    {
        get => _depth;
        set
        {
            _depth = value;
            RefreshCameraFollow();
            RefreshBottomPanelDisplay();
        }
    }

    /// <summary>Whether the tour-group poster is open.</summary>
    public bool GreetGroupWindowOpened => _homeView?.GreetTourGroupPoster is { activeSelf: true };

    public override void OnStartup(int startupParam)
    {
        _startTime = Time.realtimeSinceStartup;
        ULogger.Dbg(0, "启动大厅控制器:{0}", _startTime);
        base.OnStartup(startupParam);
        _homeModel ??= GamePlayer.GetModel<HomeModel>();
        _commonModel ??= GamePlayer.GetModel<CommonModel>();
        _sceneModel ??= GamePlayer.GetModel<SceneModel>();
        _allZooPlanes = CapDictionary<eEntityType, ZooPanel>.Alloc(8);
        _terrains = CapList<GameObject>.Alloc(8);

        Transform? sceneRoot = SceneMgr.CurSceneRoot?.transform;
        _camFollowObj = new GameObject(CamFollowObjName);
        _camFollowObj.transform.Attach(sceneRoot);
        _camFollowObj.transform.localPosition = CamFollowStart;
        _camFollowLastPos = _camFollowObj.transform.position;
        CameraMgr.CurVirtualCamera?.StartFollow(_camFollowObj.transform, false);

        _terrainTall = SceneMgr.CurMapRoot?.FindByPath(TerrainTallPath);
        if (_terrainTall is null) ULogger.Error(0, "the zoo has no ground object at {0} under its map root; the tiles are laid out without it", TerrainTallPath);

        EventEmitter.Register(typeof(OnItemChangedEvent), _onItemChanged);
        EventEmitter.Register(typeof(RefreshPlayerInfoEvent), _onRefreshPlayerInfo);

        ShowHomeView();
        StartZooNoise();
        ModuleManager.OpenModule(eMODULE_ID.GreetTourGroup, 0);

        HomeModel model = _homeModel!;
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(3);
        tasks.Add(done => GoPoolMgr.InitPool(model.NotObatinResPath, new PoolParam(2, 16), done));
        tasks.Add(done => GoPoolMgr.InitPool(model.TerrainResPath, new PoolParam(1, 16), done));
        tasks.Add(RefreshZooplane);
        AsyncHelper.Waterfall(tasks, OnStartupFinished);
    }

    /// <summary>Whatever the start-up's tasks reported, the lobby finishes its launch.</summary>
    private void OnStartupFinished(int code)
    {
        if (code != 0) ULogger.Error(0, "the zoo's home screen started with code {0}; it shows what it could build", code);
        Launch.InitialProgressBar = 100f;
        AnalyticsMgr.Event("EnterLobbyFinish", 0, null);
        float now = Time.realtimeSinceStartup;
        ULogger.Dbg(0, "大厅启动完成：{0} 总耗时:{1}", now, now - _startTime);
    }

    private void ShowHomeView()
    {
        UIHomeView? view = Controller.UIMgr.ShowView<UIHomeView>();
        _homeView = view;
        if (view is null) return;
        if (!view.IsInited) view.OnInitedEvent += _onViewInited;
        view.OnShowedEvent += _onViewShowed;
    }

    private void OnViewInited()
    {
        UIHomeView? view = _homeView;
        if (view is null) return;
        view.OnInitedEvent -= _onViewInited;
        BindInputs(view);
        _depth = SubViewDepth.Home;
        RefreshCameraFollow();
        RefreshBottomPanelDisplay();
        RefreshUserFeatures();
        RefreshAchievement();
        RefreshCurrency();
    }

    /// <summary>Each time the view is fully shown the reward pop-ups get their turn.</summary>
    private void OnViewShowed()
    {
        ULogger.Log(0, "home screen: {0} shown", nameof(UIHomeView));
        ModuleManager.OpenModule(eMODULE_ID.Obtain, 0);
    }

    private void StartZooNoise()
    {
        GameObject? dynamicRoot = SceneMgr.CurSceneRoot?.DynamicObjectRoot;
        _zooNoiseAudioPlayer = new GameObject("_zooNoiseAudioPlayer");
        _zooNoiseAudioPlayer.transform.Attach(dynamicRoot?.transform);
        _zooNoiseAudioPlayer.transform.localPosition = ZooNoisePosition;
        _zooNoiseAudioPlayId = AudioManagerExtensions.PlaySound(_zooNoiseAudioPlayer, ZooNoiseSound, AudioChannel.SceneEffect, -1, 1f, 60f, 70f, null);
    }

    public override void OnExited()
    {
        EventEmitter.Unregister(typeof(OnItemChangedEvent), _onItemChanged);
        EventEmitter.Unregister(typeof(RefreshPlayerInfoEvent), _onRefreshPlayerInfo);

        Tessara.VirtualCamera? camera = CameraMgr.CurVirtualCamera;
        camera?.StopFollow();
        if (_camFollowObj is not null)
        {
            Tweens.KillTarget(_camFollowObj.transform);
            LoaderMgr.DestorySync(_camFollowObj, 0f);
        }
        _camFollowObj = null;

        if (_greetTourGroupTickId != long.MinValue)
        {
            TimerMgr.UnlockTicker(_greetTourGroupTickId);
            TimerMgr.CancelTicker(_greetTourGroupTickId, false);
            _greetTourGroupTickId = long.MinValue;
        }

        HomeModel? model = _homeModel;
        if (model is not null)
        {
            if (GoPoolMgr.PoolExists(model.TerrainResPath)) GoPoolMgr.FreePool(model.TerrainResPath, true);
            if (GoPoolMgr.PoolExists(model.NotObatinResPath)) GoPoolMgr.FreePool(model.NotObatinResPath, true);
        }
        _additionNotObtainGo = null;
        _terrainTall = null;

        if (_zooNoiseAudioPlayId != 0 && AudioManager.SoundIsPlaying(_zooNoiseAudioPlayId)) AudioManager.Stop(_zooNoiseAudioPlayId);
        if (_zooNoiseAudioPlayer is not null) LoaderMgr.DestorySync(_zooNoiseAudioPlayer, 0f);
        _zooNoiseAudioPlayer = null;
        _zooNoiseAudioPlayId = 0;

        if (_homeView is not null)
        {
            _homeView.OnInitedEvent -= _onViewInited;
            _homeView.OnShowedEvent -= _onViewShowed;
            if (Controller.UIMgr.GetView(nameof(UIHomeView)) is not null) Controller.UIMgr.DestroyUI(nameof(UIHomeView));
        }
        _homeView = null;

        if (_allZooPlanes is not null)
        {
            foreach (ZooPanel pen in _allZooPlanes.Values)
            {
                pen.Dispose();
                ObjectPool<ZooPanel>.Free(pen);
            }
            _allZooPlanes.Dispose();
        }
        _allZooPlanes = null;
        _terrains?.Dispose();
        _terrains = null;
        _terrainPos = Vector3.zero;
        base.OnExited();
    }
}
