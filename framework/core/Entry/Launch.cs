using Engine;

namespace Tessara;

/// <summary>
/// The launch sequence: the default font, the launch view with its splash pages, the patch step (where the game's
/// start callback runs, so the game starts underneath the view), and the progress step, which animates the bar
/// towards the target the game raises until it is full; then the view is freed and the caches cleared.
/// </summary>
public static partial class Launch
{
    private static string _splashRoot = SplashRoot();
    private static string? _splashFormat = _splashRoot + "/splash{0}.jpg";
    private static string? _launchViewPath = LaunchViewAddress;
    private static string? _launchAtlasPath = LaunchAtlasAddress;
    private static float _splashKeepTime = 1f;

    public const string LaunchViewAddress = "UI/View/UILoadingView.prefab";
    public const string LaunchAtlasAddress = "UI/Atlas/Loading.spriteatlas";

    private static string SplashRoot() => Application.streamingAssetsPath + "/Package/Splash";
    private static SpriteAtlas? _launchAtlas;
    private static bool _launchAtlasMissing;
    private static World? _runFor;
    private static Prefab? _launchTemplate;
    private static GameObject? _launchInstance;
    private static UILoadingView? _launchView;
    private static Action<string, Action<SpriteAtlas?>>? _atlasReqEvent;
    private static float _initialProgressBar;
    private static long _progressTicker;

    /// <summary>The bar's target: set as a percentage (10, 30, 60, 80, 100), read as a fraction. Nothing clamps it.</summary>
    public static float InitialProgressBar
    {
        get => _initialProgressBar;
        set => _initialProgressBar = value / 100f;
    }

    /// <summary>The game's start callback.</summary>
    public static Action? PatchFinishCallback { get; set; }

    /// <summary>The launch view while it is up (for tests and for looking into a running launch).</summary>
    public static UILoadingView? View => _launchView;

    /// <summary>Whether the sequence has freed its view.</summary>
    public static bool IsFinished { get; private set; }

    /// <summary>Runs the four steps one after another, each a frame after the previous reported, with <see cref="EndLaunch"/> as the final.</summary>
    public static void Start(Action? patchFinishCallBack)
    {
        StartFor(World.Current);
        PatchFinishCallback = patchFinishCallBack;
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(4);
        tasks.Add(DefaultFont.LoadDefaultFont);
        tasks.Add(InitLaunchView);
        tasks.Add(DoPatcher);
        tasks.Add(DoInitial);
        AsyncHelper.Waterfall(tasks, EndLaunch);
    }

    /// <summary>
    /// Starts reading and decoding the launch view's atlas and template on the import worker while the loader starts
    /// up, so the blocking loads of step 2 find them ready instead of holding that frame for the decode.
    /// </summary>
    internal static void Prefetch()
    {
        StartFor(World.Current);
        if (_launchAtlasPath is not null) AssetCatalogue.Current.Prefetch(LoaderMgr.PathHead + _launchAtlasPath, typeof(SpriteAtlas));
        if (_launchViewPath is not null) AssetCatalogue.Current.Prefetch(LoaderMgr.PathHead + _launchViewPath, typeof(Prefab));
    }

    /// <summary>
    /// Step 2: the atlas hook, the launch atlas and view, then the splash pages. A missing atlas or view, or a view
    /// that cannot be built, is logged with its address and costs what it would have shown: the launch goes on.
    /// </summary>
    public static void InitLaunchView(Action<int> cb)
    {
        _atlasReqEvent = OnEngineRequestAtlas;
        SpriteAtlasManager.atlasRequested += _atlasReqEvent;
        _launchAtlas = LoaderMgr.LoadSync<SpriteAtlas>(_launchAtlasPath!);
        _launchAtlasMissing = _launchAtlas is null;
        if (_launchAtlasMissing) ULogger.Error(0, "launch atlas could not be loaded; the launch view is drawn without its pictures: {0}", _launchAtlasPath);
        _launchTemplate = LoaderMgr.LoadSync<Prefab>(_launchViewPath!);
        if (_launchTemplate is null)
        {
            // Without the view there is nothing to show, but the game must still start.
            ULogger.Error(0, "launch view could not be loaded; the launch goes on without it: {0}", _launchViewPath);
            cb(0);
            return;
        }
        try
        {
            _launchInstance = LoaderMgr.InstanceSync(_launchTemplate, HierarachyNode.UiRoot);
        }
        catch (TemplateException e)
        {
            ULogger.Error(0, "launch view could not be built ({0}); the launch goes on without it: {1}", e.Message, _launchViewPath);
            _launchInstance = null;
        }
        if (_launchInstance is null)
        {
            cb(0);
            return;
        }
        _launchView = new UILoadingView(_launchInstance);
        DoSplash(cb, -1);
    }

    /// <summary>Answers the engine's request for the launch atlas; any other atlas is answered with nothing at once.</summary>
    private static void OnEngineRequestAtlas(string atlasName, Action<SpriteAtlas?> callback)
    {
        if (!string.Equals(atlasName, Path.GetFileNameWithoutExtension(_launchAtlasPath), StringComparison.Ordinal))
        {
            callback(null);
            return;
        }
        if (_launchAtlas is not null || _launchAtlasMissing)
        {
            // A launch atlas that failed its load never comes: nothing is left waiting for it.
            callback(_launchAtlas);
            return;
        }
        CoroutineManager.Instance.StartCoroutine(WaitAtlasLoaded(callback));
    }

    private static System.Collections.IEnumerator WaitAtlasLoaded(Action<SpriteAtlas?> callback)
    {
        while (_launchAtlas is null) yield return null;
        callback(_launchAtlas);
    }

    /// <summary>Step 3: there is no patching here; the game's start callback runs, underneath the launch view.</summary>
    public static void DoPatcher(Action<int> cb)
    {
        using (WorkProbe.Enter("launch texts", PackageWebConfig.Address)) UpdateTips1(PackageWebConfig.Data.onCheckUpdateTips);
        ULogger.Log(0, "开始检查更新:{0}", Time.realtimeSinceStartup);
        bool patcher;
        using (WorkProbe.Enter("package settings", PackageSetting.Address)) patcher = PackageSetting.Instance?.DoPatcher == true;
        if (patcher) ULogger.Error(0, "热更新功能暂未编写");
        ULogger.Log(0, "结束更新环节:{0}", Time.realtimeSinceStartup);
        UpdateProcessBar(-1f);
        UpdateTips1(null);
        UpdateTips2(null);
        using (WorkProbe.Enter("game start")) PatchFinishCallback?.Invoke();
        cb(0);
    }

    /// <summary>Step 4: every 0.1 s of game time the bar moves towards the target; the step ends once the bar is within 0.01 of full.</summary>
    public static void DoInitial(Action<int> cb)
    {
        UpdateProcessBar(0f);
        UpdateTips1(PackageWebConfig.Data.loadingTips1);
        UpdateTips2(PackageWebConfig.Data.loadingTips2);
        _progressTicker = TimerMgr.StartTimeTick(0f, null, _ =>
        {
            UpdateProcessBar(_initialProgressBar);
            if (1f - GetProcessValue() <= 0.01f)
            {
                TimerMgr.UnlockTicker(_progressTicker);
                TimerMgr.CancelTicker(_progressTicker, true);
            }
        }, _ =>
        {
            UpdateProcessBar(-1f);
            UpdateTips1(null);
            UpdateTips2(null);
            cb(0);
        }, 1, 0.1f, false, true).TickId;
    }

    /// <summary>Back to the state before a launch, so the next world launches again.</summary>
    internal static void ResetForNewWorld()
    {
        // A view of the world still running is freed through its loader; one of an earlier world went with that world.
        if (_runFor is { IsShutDown: false } && ReferenceEquals(_runFor, World.Current)) FreeLaunchView();
        DropView();
        Restore();
        _runFor = null;
    }

    /// <summary>
    /// The launch runs once per run of the program: its state belongs to the world it ran in, so a new world (a
    /// second run of the program in one process) starts from the first state again.
    /// </summary>
    private static void StartFor(World? world)
    {
        if (ReferenceEquals(_runFor, world)) return;
        // A view of an earlier world went with that world; only the references are dropped.
        DropView();
        Restore();
        _runFor = world;
    }

    private static void DropView()
    {
        _atlasReqEvent = null;
        _launchInstance = null;
        _launchView = null;
        _launchTemplate = null;
        _launchAtlas = null;
    }

    private static void Restore()
    {
        _splashRoot = SplashRoot();
        _splashFormat = _splashRoot + "/splash{0}.jpg";
        _launchViewPath = LaunchViewAddress;
        _launchAtlasPath = LaunchAtlasAddress;
        _splashKeepTime = 1f;
        _launchAtlasMissing = false;
        _initialProgressBar = 0f;
        _progressTicker = 0;
        PatchFinishCallback = null;
        IsFinished = false;
        DefaultFont.Forget();
    }

    /// <summary>The final of the sequence: the view goes and the caches are cleared.</summary>
    public static void EndLaunch(int code)
    {
        FreeLaunchView();
        LoaderMgr.ClearCache(LoaderMgr.ClearFlag.All);
        Caching.ClearCache();
        IsFinished = true;
    }
}
