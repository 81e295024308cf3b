using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The first state: it enters from its own constructor, underneath the launch view. It registers the JSON
/// converters, fills the object and container pools, creates the player models and raises the launch bar to 10;
/// then eight start-up tasks start one a frame (SDK and analytics, tables, blocked words, core services, captions,
/// common atlases, common scenes, the notification-dot map, which raises the bar to 30). Once they have all
/// reported and the first two table groups are in, it registers the modules, raises the bar to 60, sets the frame
/// rate and moves to Login. It may go to Login or Lobby, never back.
/// </summary>
public sealed partial class InitialState : GameStateMgr.State
{
    /// <summary>The device whose screen runs at 240 frames a second.</summary>
    public const string HighFrameRateDevice = "iPhone14,3";

    /// <summary>The types whose methods are prepared ahead of their first call, in this order (the table task adds more).</summary>
    public static readonly List<Type> JitPrewarmTypes = new()
    {
        typeof(EngineExtensions), typeof(MathExtensions), typeof(DateTimeExtensions), typeof(FilterExtensions), typeof(LocationExtensions),
        typeof(ScreenExtensions), typeof(SystemExtensions), typeof(Appearence), typeof(Effect), typeof(Graphic), typeof(CapList<Action<Action<int>>?>),
    };

    private static readonly int BaseJitPrewarmCount = JitPrewarmTypes.Count;

    static InitialState() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    private static readonly string[] CommonAtlases = { "Common_Globa", "Item" };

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
        ULogger.Dbg(0, "初始化状态开始 {0}", TimerMgr.RealtimeSinceStartup);
        using (WorkProbe.Enter("json converters")) RegisterJsonConverter();
        using (WorkProbe.Enter("pools"))
        {
            ObjectPoolInitial();
            ContainerInitial();
        }
        using (WorkProbe.Enter("player models")) GamePlayer.InitModel();
        Launch.InitialProgressBar = 10f;
        using (WorkProbe.Enter("start-up tasks")) StartTasks();
    }

    /// <summary>Every later JSON read and write (the local save) uses the converters of engine value types.</summary>
    private static void RegisterJsonConverter() => JsonConverters.RegisterDefaults();

    private static void ObjectPoolInitial() => ObjectPool<GoPool>.Init(new PoolParam(8, 32), false);

    /// <summary>Pre-fills the container pools the game's first frames take from (level = index of the capacity steps 8, 32, 128, 256, ...).</summary>
    private static void ContainerInitial()
    {
        CapacitiblePool<CapList<Action<Action<int>>?>>.SetPoolParam(0, new PoolParam(4, 128));
        CapacitiblePool<CapList<ParticleSystem>>.SetPoolParam(0, new PoolParam(32, 256));
        CapacitiblePool<CapList<TrailRenderer>>.SetPoolParam(0, new PoolParam(8, 32));
        CapacitiblePool<CapList<Animator>>.SetPoolParam(0, new PoolParam(32, 128));
        for (int level = 0; level <= 3; level++) CapacitiblePool<CapList<UIVertex>>.SetPoolParam(level, new PoolParam(2, 8));
        CapacitiblePool<CapList<uint>>.SetPoolParam(0, new PoolParam(64, 128));
        CapacitiblePool<CapDictionary<uint, long>>.SetPoolParam(0, new PoolParam(32, 128));
        CapacitiblePool<CapDictionary<uint, long>>.SetPoolParam(1, new PoolParam(64, 256));
        CapacitiblePool<CapDictionary<uint, string>>.SetPoolParam(0, new PoolParam(64, 128));
        CapacitiblePool<CapList<BoneWeight>>.SetPoolParam(0, new PoolParam(8, 8));
        CapacitiblePool<CapList<Vector4>>.SetPoolParam(0, new PoolParam(8, 16));
        CapacitiblePool<CapList<Vector4>>.SetPoolParam(1, new PoolParam(8, 16));
        CapacitiblePool<CapList<Effect>>.SetPoolParam(0, new PoolParam(64, 256));
        CapacitiblePool<CapList<CustomSortStruct>>.SetPoolParam(0, new PoolParam(16, 1024));
    }

    /// <summary>Each frame once the tasks have reported: nothing until table groups 1 and 2 are in, then the move to Login.</summary>
    private void OnUpdate(KelvoAdaptor adaptor)
    {
        if (!TableMgr.table1Loaded || !TableMgr.table2Loaded) return;
        float notch = ScreenExtensions.StrangeWidth;
        StandardDisplayAdapter.RealStrangeWidth = notch > 0f ? notch : Table<tGlobal>.FindItemByID(1)?.intValue ?? 0;
        adaptor.update -= OnUpdate;
        ModuleRegister.Register();
        // The developer console opens here when the system settings enable it, once it exists.
        Launch.InitialProgressBar = 60f;
        Application.targetFrameRate = SystemInfo.deviceModel == HighFrameRateDevice ? 240 : 60;
        ULogger.Dbg(0, "初始化状态结束 {0}", TimerMgr.RealtimeSinceStartup);
        GameStateMgr.Next(StateCode.Login);
    }
}
