using Engine;
using Tessara;

namespace Game;

public sealed partial class InitialState
{
    /// <summary>The language text the launch view shows when a start-up task fails: {0} the task's name, {1} its number, {2} its code.</summary>
    public const uint StartupFailedTip = 10020;

    /// <summary>The second tip line under it: what the player can do.</summary>
    public const uint StartupFailedAdvice = 10021;

    /// <summary>How long the start-up waits for its tasks before it names those that have not answered, in real seconds.</summary>
    public const float TaskTimeoutSeconds = 30f;

    private static readonly List<StartupTask> _tasks = new();
    private long _watchdog;

    /// <summary>One start-up task: its name, when it started and reported (real time since start-up, -1 before), its code.</summary>
    public sealed class StartupTask
    {
        internal StartupTask(int number, string name, Action<Action<int>> run)
        {
            Number = number;
            Name = name;
            Run = run;
        }

        public int Number { get; }

        public string Name { get; }

        internal Action<Action<int>> Run { get; }

        public float Started { get; internal set; } = -1f;

        public float Finished { get; internal set; } = -1f;

        public int Code { get; internal set; }

        public bool Reported => Finished >= 0f;

        /// <summary>Seconds from start to report; 0 while it runs.</summary>
        public float Seconds => Reported ? Finished - Started : 0f;
    }

    /// <summary>The eight tasks of the last start-up, in list order.</summary>
    public static IReadOnlyList<StartupTask> Tasks => _tasks;

    /// <summary>Forgets the last start-up's tasks and the types its table task added to the warm-up: a new world starts anew.</summary>
    internal static void ResetForNewWorld()
    {
        _tasks.Clear();
        JitPrewarmTypes.RemoveRange(BaseJitPrewarmCount, JitPrewarmTypes.Count - BaseJitPrewarmCount);
    }

    private void StartTasks()
    {
        _tasks.Clear();
        _tasks.Add(new StartupTask(1, "SDK", InitSDKTask));
        _tasks.Add(new StartupTask(2, "配置表", LoadTableTask));
        _tasks.Add(new StartupTask(3, "屏蔽字", FilterTask));
        _tasks.Add(new StartupTask(4, "核心服务", CoreServicesTask));
        _tasks.Add(new StartupTask(5, "飘字", CaptionTask));
        _tasks.Add(new StartupTask(6, "公共图集", CommonAtlasTask));
        _tasks.Add(new StartupTask(7, "公共场景", CommonSceneTask));
        _tasks.Add(new StartupTask(8, "红点映射表", RedPointMapTask));
        CapList<Action<Action<int>>?> list = CapList<Action<Action<int>>?>.Alloc(_tasks.Count);
        foreach (StartupTask task in _tasks) list.Add(cb => RunTask(task, cb));
        _watchdog = TimerMgr.StartTimeTick(TaskTimeoutSeconds, _ => OnTasksTooSlow(), isRealTime: true).TickId;
        AsyncHelper.Parallel(list, OnTasksFinished, true);
    }

    /// <summary>Starts a task and notes its report; a failure is logged with the task's name and code.</summary>
    private static void RunTask(StartupTask task, Action<int> cb)
    {
        task.Started = Time.realtimeSinceStartup;
        void Report(int code)
        {
            if (task.Reported) return;
            task.Finished = Time.realtimeSinceStartup;
            task.Code = code;
            if (code != 0) ULogger.Error(0, "start-up task {0} ({1}) failed, code {2} (0x{2:X})", task.Number, task.Name, code);
            cb(code);
        }
        try
        {
            using WorkProbe.Scope probe = WorkProbe.Enter("start-up task", task.Name);
            task.Run(Report);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A task that throws would otherwise never report, and the start-up would wait without a word.
            ULogger.Error(0, "start-up task {0} ({1}) threw: {2}", task.Number, task.Name, e);
            Report((int)LocalCode.FAILED);
        }
    }

    private void OnTasksFinished(int code)
    {
        TimerMgr.CancelTicker(_watchdog, false);
        if (code != 0)
        {
            ULogger.Error(0, "Enter initial state not complete all tasks ,return code : {0}", code);
            StartupTask failed = _tasks.FindLast(t => t.Code != 0) ?? _tasks[^1];
            ShowFailure(failed.Name, failed.Number, failed.Code);
            return;
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += OnUpdate;
    }

    /// <summary>Some task has not answered in time: the log names every one still running, the launch view says so.</summary>
    private static void OnTasksTooSlow()
    {
        StartupTask? first = null;
        foreach (StartupTask t in _tasks)
        {
            if (t.Reported) continue;
            first ??= t;
            ULogger.Error(0, "start-up task {0} ({1}) has not answered after {2} s", t.Number, t.Name, TaskTimeoutSeconds);
        }
        if (first is not null) ShowFailure(first.Name, first.Number, (int)LocalCode.TIMEOUT);
    }

    /// <summary>The launch view's tip tells the player which task failed and with what code.</summary>
    private static void ShowFailure(string name, int number, int code)
    {
        string words = StartupFailedTip.ToWords();
        string tip;
        try
        {
            tip = string.Format(null, words, name, number, code);
        }
        catch (FormatException)
        {
            tip = $"{words} {name} ({number}) 0x{code:X}";
        }
        Launch.ShowTips(tip, StartupFailedAdvice.ToWords());
    }

    private static void InitSDKTask(Action<int> cb)
    {
        SDKBase sdk = SDKBridge.GetSDKInstance();
        sdk.InitSDK(code =>
        {
            if (code == 0) AnalyticsMgr.InitAnalytics(PackageSetting.Instance?.AnalyticsAppKey ?? string.Empty, sdk.SDKTag);
            cb(code);
        });
    }

    private static void LoadTableTask(Action<int> cb)
    {
        List<Type> tables = TableMgr.LoadTable();
        foreach (Type t in typeof(RedPointEvent).Assembly.GetTypes())
        {
            if (typeof(RedPointEvent).IsAssignableFrom(t)) JitPrewarmTypes.Add(t);
        }
        JitPrewarmTypes.AddRange(tables);
        foreach (Type t in JitPrewarmTypes) Tessara.Entry.JitPrewarm(t);
        cb(0);
    }

    private static void FilterTask(Action<int> cb) => FilterExtensions.Initial(cb);

    private static void CoreServicesTask(Action<int> cb)
    {
        using (WorkProbe.Enter("audio")) AudioManager.Init();
        using (WorkProbe.Enter("view layers")) Controller.Public.Initialize();
        using (WorkProbe.Enter("atlas manager")) Controller.Public.InitAtlasMgr();
        BubbleMgr._uiParent = Controller.Public.GetUILayerParent(eUILayerType.Scene);
        using (WorkProbe.Enter("cameras")) CameraMgr.Setup();
        cb(0);
    }

    private static void CaptionTask(Action<int> cb) => HUDMgr.Init(cb);

    private static void CommonAtlasTask(Action<int> cb) => Controller.Public.LoadCommonAtlas(StateCode.Initial, CommonAtlases, cb);

    private static void CommonSceneTask(Action<int> cb) => SceneMgr.LoadCommonScene(new List<string>(), cb);

    private static void RedPointMapTask(Action<int> cb)
    {
        LoaderMgr.LoadAsync(RedPointIDMapFile.Address, LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (code, asset) =>
        {
            if (asset is not TextAsset text)
            {
                ULogger.Error(0, "RedpointIDMap无法读取,无法建立映射表");
                if (code == 0) LoaderMgr.ReleaseAsset(RedPointIDMapFile.Address);
                cb(code != 0 ? code : (int)LocalCode.OBJECT_CAST_ERR);
                return;
            }
            try
            {
                // Stored by the notification-dot tree once it exists; read now, so a damaged map shows at start-up.
                _ = RedPointIDMapFile.Read(text.bytes, RedPointIDMapFile.Address);
            }
            catch (InvalidDataException e)
            {
                ULogger.Error(0, "RedpointIDMap无法读取,无法建立映射表: {0}", e.Message);
                cb((int)LocalCode.ASSET_READ_FATAL);
                return;
            }
            finally
            {
                LoaderMgr.ReleaseAsset(RedPointIDMapFile.Address);
            }
            ULogger.Dbg(0, "红点ID映射表加载完毕 ");
            Launch.InitialProgressBar = 30f;
            cb(0);
        });
    }
}
