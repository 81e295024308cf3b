using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// A headless world a battle runs in without the game's start-up: the asset loader up, the shipped battle tables
/// loaded, the player's models made for user 2022, flat legal ground 120 m across as the scene's height map and the
/// sound service on the silent backend. Tests and benchmarks share it.
/// </summary>
public static class BattleWorld
{
    /// <summary>Frames enough for any creation: a frame per component step plus the model's load.</summary>
    public const int CreationFrames = 600;

    /// <summary>The tables the battle reads.</summary>
    public static readonly string[] ShippedTables =
    {
        nameof(tGlobal), nameof(tEntity), nameof(tAppearence), nameof(tSkinAuxiliary), nameof(tEffectRes), nameof(tAudioRes),
        nameof(tSceneItem), nameof(tSceneDynamicSource), nameof(tTransform), nameof(tPvpFight), nameof(tBehaviorTree), nameof(tName),
    };

    private static readonly Dictionary<string, Action<byte[]>> Loaders = new()
    {
        [nameof(tGlobal)] = b => Table<tGlobal>.TableData = Parse<tGlobal>(b),
        [nameof(tEntity)] = b => Table<tEntity>.TableData = Parse<tEntity>(b),
        [nameof(tAppearence)] = b => Table<tAppearence>.TableData = Parse<tAppearence>(b),
        [nameof(tSkinAuxiliary)] = b => Table<tSkinAuxiliary>.TableData = Parse<tSkinAuxiliary>(b),
        [nameof(tEffectRes)] = b => Table<tEffectRes>.TableData = Parse<tEffectRes>(b),
        [nameof(tAudioRes)] = b => Table<tAudioRes>.TableData = Parse<tAudioRes>(b),
        [nameof(tSceneItem)] = b => Table<tSceneItem>.TableData = Parse<tSceneItem>(b),
        [nameof(tSceneDynamicSource)] = b => Table<tSceneDynamicSource>.TableData = Parse<tSceneDynamicSource>(b),
        [nameof(tTransform)] = b => Table<tTransform>.TableData = Parse<tTransform>(b),
        [nameof(tPvpFight)] = b => Table<tPvpFight>.TableData = Parse<tPvpFight>(b),
        [nameof(tBehaviorTree)] = b => Table<tBehaviorTree>.TableData = Parse<tBehaviorTree>(b),
        [nameof(tName)] = b => Table<tName>.TableData = Parse<tName>(b),
    };

    /// <summary>
    /// Readies the host's world for a battle. <paramref name="openLoader"/> also opens the loader's channels and
    /// hooks its queue to the frame, for a world whose caller has not done so already.
    /// </summary>
    public static void Prepare(HeadlessHost host, bool openLoader)
    {
        if (openLoader)
        {
            JsonConverters.RegisterDefaults();
            _ = TimerMgr.TickerList;
            foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
            {
                if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
            }
            GlobalAdaptor.Instance.KelvoAdaptor.update += static _ => LoaderMgr.CheckWaitingQueues();
        }
        SceneMgr.ResetForNewWorld();
        AppearenceMeta.ResetForNewWorld();
        int? loader = null;
        LoaderMgr.Init(c => loader = c);
        host.RunUntil(() => loader is not null, 60, "the asset loader's initialisation reports");
        foreach (string table in ShippedTables) LoadShipped(table);
        GamePlayer.InitModel();
        GamePlayer.UserUid = GamePlayer.DefaultUserUid;
        SceneMgr.CurHeightMap = FlatGround();
        AudioManager.Init();
        ResetComponentClasses();
    }

    /// <summary>Frees what the battle made: the entities, the scene items, the plugged classes, the scene's data.</summary>
    public static void End()
    {
        GamePlayer.ClearAllEntities();
        GamePlayer.SelfEntity = null;
        SceneItemMgr.ClearAll();
        ResetComponentClasses();
        SceneMgr.ResetForNewWorld();
        AppearenceMeta.ResetForNewWorld();
    }

    /// <summary>Reads a shipped table file into its table.</summary>
    public static void LoadShipped(string table) =>
        Loaders[table](File.ReadAllBytes(Path.Combine(Application.AssetRoot, TableMgr.TablePath, table + ".bytes")));

    private static TableData<T> Parse<T>(byte[] bytes) where T : class =>
        (TableData<T>)TableFile.Parse(bytes, typeof(T), typeof(TableData<T>), typeof(T).Name)!;

    /// <summary>The classes this build does not have stay unset and those it has are its own; whoever plugs in stand-ins has them reset afterwards.</summary>
    public static void ResetComponentClasses()
    {
        EntityComponentClasses.Bubble = null;
        EntityComponentClasses.Pick = null;
        EntityComponentClasses.AI = null;
        EntityComponentClasses.Attack = typeof(EntityAttackComponent);
        EntityComponentClasses.Damage = typeof(EntityDamageComponent);
    }

    /// <summary>Creates an entity for the match and runs frames until its creation has reported; returns it with the code.</summary>
    public static (Entity Entity, int Code) Create(HeadlessHost host, ulong uid, uint apId, Vector3 at, bool enable = true)
    {
        tAppearence look = Table<tAppearence>.FindItemByID(apId)!;
        int? code = null;
        Entity e = EntityExtensions.CreateEntityForBattle(uid, "E" + uid, (eEntityType)look.entityType, apId, at, enable, c => code = c);
        host.RunUntil(() => code is not null, CreationFrames, $"the creation of look {apId} reports");
        return (e, code!.Value);
    }

    public static EntityDataComponent Data(Entity e) => e.GetComponent<EntityDataComponent>()!;

    public static EntityAppearenceComponent Look(Entity e) => e.GetComponent<EntityAppearenceComponent>()!;

    public static Appearence Model(Entity e) => Look(e).Appearence!;

    /// <summary>Legal ground at height 0 from -60 to 60 on both axes, a node every metre.</summary>
    public static HeightMap FlatGround(Func<int, int, MapDataFlag>? flags = null)
    {
        const int nodes = 121;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            w.Write(-60f);
            w.Write(-60f);
            w.Write(1f);
            w.Write(nodes);
            w.Write(nodes);
            w.Write((float)(nodes - 1));
            w.Write((float)(nodes - 1));
            for (int i = 0; i < nodes * nodes; i++)
            {
                w.Write((byte)(flags?.Invoke(i / nodes, i % nodes) ?? MapDataFlag.LEGAL));
                w.Write(0f);
            }
        }
        var map = new HeightMap();
        map.Load(ms.ToArray());
        return map;
    }
}
