using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// A game test with the shipped battle tables loaded, the player's models made for user 2022, flat legal ground
/// 120 m across as the scene's height map, and the sound service up on the silent backend, so battle entities can be
/// created from the shipped animals and stepped frame by frame.
/// </summary>
public abstract class BattleTest : TableTest
{
    /// <summary>Frames enough for any creation: a frame per component step plus the model's load.</summary>
    public const int CreationFrames = 600;

    protected BattleTest() : this(new HeadlessHostOptions()) { }

    protected BattleTest(HeadlessHostOptions options) => PrepareBattleWorld(Host);

    /// <summary>What every battle test starts from, in the host's world: the loader up, the shipped tables, the models, flat ground and sound.</summary>
    internal static void PrepareBattleWorld(HeadlessHost host)
    {
        SceneMgr.ResetForTests();
        AppearenceMeta.ResetForTests();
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

    /// <summary>Frees what a battle test made: the entities, the scene items, the plugged classes, the scene's data.</summary>
    internal static void EndBattleWorld()
    {
        GamePlayer.ClearAllEntities();
        GamePlayer.SelfEntity = null;
        SceneItemMgr.ClearAll();
        ResetComponentClasses();
        SceneMgr.ResetForTests();
        AppearenceMeta.ResetForTests();
    }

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

    protected static void LoadShipped(string table) => Loaders[table](Shipped(table));

    private static TableData<T> Parse<T>(byte[] bytes) where T : class =>
        (TableData<T>)TableFile.Parse(bytes, typeof(T), typeof(TableData<T>), typeof(T).Name)!;

    /// <summary>The classes this build does not have stay unset; a test that plugs in stand-ins gets them reset afterwards.</summary>
    protected static void ResetComponentClasses()
    {
        EntityComponentClasses.Bubble = null;
        EntityComponentClasses.Pick = null;
        EntityComponentClasses.AI = null;
        EntityComponentClasses.Attack = null;
        EntityComponentClasses.Damage = null;
    }

    /// <summary>Creates an entity for the match and runs frames until its creation has reported; returns it with the code.</summary>
    protected (Entity Entity, int Code) Create(ulong uid, uint apId, Vector3 at, bool enable = true) => Create(Host, uid, apId, at, enable);

    internal static (Entity Entity, int Code) Create(HeadlessHost host, ulong uid, uint apId, Vector3 at, bool enable = true)
    {
        tAppearence look = Table<tAppearence>.FindItemByID(apId)!;
        int? code = null;
        Entity e = EntityExtensions.CreateEntityForBattle(uid, "E" + uid, (eEntityType)look.entityType, apId, at, enable, c => code = c);
        host.RunUntil(() => code is not null, CreationFrames, $"the creation of look {apId} reports");
        return (e, code!.Value);
    }

    /// <summary>The player's own animal, created and kept as <see cref="GamePlayer.SelfEntity"/>.</summary>
    protected Entity CreatePlayer(uint apId, Vector3 at)
    {
        (Entity e, int code) = Create(GamePlayer.UserUid, apId, at);
        Assert.Equal(0, code);
        GamePlayer.SelfEntity = e;
        return e;
    }

    /// <summary>Loads a shipped scene with its height map and navigation mesh, as the development view does.</summary>
    protected void LoadScene(string sceneName)
    {
        string file = AssetCatalogue.Current.FindSceneFile(sceneName)!;
        int? code = null;
        SceneMgr.LoadScene(sceneName, DevScene.DataAddresses(file, sceneName), MatQuality.MID, LoaderMgr.ClearFlag.All, c => code = c);
        Host.RunUntil(() => code is not null, MaxFrames, $"the scene {sceneName} loads");
        Assert.Equal(0, code);
    }

    internal static EntityDataComponent Data(Entity e) => e.GetComponent<EntityDataComponent>()!;

    internal static EntityAppearenceComponent Look(Entity e) => e.GetComponent<EntityAppearenceComponent>()!;

    internal static Appearence Model(Entity e) => Look(e).Appearence!;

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

    public override void Dispose()
    {
        EndBattleWorld();
        base.Dispose();
    }
}
