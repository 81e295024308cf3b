using Engine;
using Tessara;

namespace Game;

/// <summary>What "--match ARENA" asks for: the arena scene, the player's look (its id), a capture of the main camera, the player's first experience.</summary>
/// <param name="PlayerExp">The experience the player's animal starts with (its mass follows from it).</param>
/// <param name="Animals">How many entities in all, the player's included; 0 keeps the match row's count, more repeat its looks.</param>
public sealed record DevMatchOptions(string SceneName, uint PlayerLook = 1, DevCapture.Request? Capture = null, int PlayerExp = 0, int Animals = 0);

/// <summary>
/// The development match ("--match Arena1"): once the game has started and logged in, the arena loads with its height
/// map and navigation mesh, the arena's first match row is set on the match model, its scene items are placed, and
/// the player's animal and the row's computer-controlled entities are made through battle creation with every
/// component the battle has so far. The camera follows the player's animal as in a match. The player's animal roams
/// by the arrow keys or WASD, else along a tour through the arena's water; the computer-controlled ones follow their
/// behaviour trees (those without one roam about the player). Everybody grows as it goes and eats the items it
/// touches, so that growth, halos, runs, water, chases and flights can be looked at before the match flow exists. G and
/// H grow and shrink the player's animal.
/// It leaves the attack and damage components out: the match is where animals fight.
/// </summary>
public sealed partial class DevMatch : Behaviour
{
    private enum Stage { WaitGame, WaitLogin, Loading, Playing, Failed }

    /// <summary>How many of the row's entities start round the player instead of at their birth points.</summary>
    public const int NearbyEnemies = 5;

    /// <summary>Seconds between two growth steps of every animal.</summary>
    public const float GrowInterval = 3f;

    private DevMatchOptions _options = null!;
    private Stage _stage;
    private readonly List<Roamer> _roamers = new();
    private Roamer? _player;
    private float _nextGrowth;
    private int _created;
    private int _failed;

    /// <summary>The view of the running program, once arranged.</summary>
    public static DevMatch? Current { get; private set; }

    /// <summary>The match row the view set; none before the arena has loaded.</summary>
    public tPvpFight? Row { get; private set; }

    /// <summary>Every entity the view made, the player's first.</summary>
    public IEnumerable<Entity> Entities
    {
        get
        {
            foreach (Roamer r in _roamers) yield return r.Entity;
        }
    }

    /// <summary>Whether every entity's creation has reported.</summary>
    public bool Ready => _stage == Stage.Playing && _created + _failed == _roamers.Count && _roamers.Count > 0;

    /// <summary>Puts the waiting view into the scene.</summary>
    public static DevMatch Arrange(DevMatchOptions options)
    {
        // The match plays in its own arena: the game logs in but does not go on to the zoo, which would replace it.
        LoginControl.HoldInLogin();
        DevMatch view = new GameObject("#DevMatch").AddComponent<DevMatch>();
        view._options = options;
        // A roaming view, not a match: with nobody to free the dead or revive the player, its animals do not fight.
        view._attack = EntityComponentClasses.Attack;
        view._damage = EntityComponentClasses.Damage;
        EntityComponentClasses.Attack = null;
        EntityComponentClasses.Damage = null;
        Current = view;
        return view;
    }

    private Type? _attack, _damage;

    protected override void OnDestroy()
    {
        Summarise();
        if (BubbleMgr.IsRunning) BubbleMgr.FreeBubble();
        EntityComponentClasses.Attack = _attack;
        EntityComponentClasses.Damage = _damage;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        switch (_stage)
        {
            case Stage.WaitGame:
                if (GameStateMgr.CurState is null) return;
                _stage = Stage.WaitLogin;
                return;
            case Stage.WaitLogin:
                // The login gives the user id and the player's data once every table is in.
                if (!TableMgr.tableNLoaded || GamePlayer.UserUid == 0 || GamePlayer.GetModel<CommonModel>()?.BasicData?.UserName is null) return;
                // No home screen follows to end the launch: the view ends it, and brings up what the start-up has not.
                Launch.InitialProgressBar = 100f;
                if (!AudioManager.IsInitialized) AudioManager.Init();
                if (!CameraMgr.IsSetUp) CameraMgr.Setup();
                LoadArena();
                return;
            case Stage.Playing:
                Play();
                return;
        }
    }

    private void LoadArena()
    {
        _stage = Stage.Loading;
        string name = _options.SceneName;
        string? file = AssetCatalogue.Current.FindSceneFile(name);
        if (file is null)
        {
            Fail($"no '{name}{AssetCatalogue.SceneExtension}' file under the catalogue");
            return;
        }
        SceneMgr.LoadScene(name, DevScene.DataAddresses(file, name), MatQuality.MID, LoaderMgr.ClearFlag.All, code =>
        {
            if (code != 0) Fail($"the scene service reported {(LocalCode)code}");
            else StartMatch();
        });
    }

    private void Fail(string why)
    {
        _stage = Stage.Failed;
        EngineLog.Error($"--match {_options.SceneName}: {why}.");
    }

    /// <summary>The arena's match row, its items, the player's animal and the row's entities; then the battle clock runs.</summary>
    private void StartMatch()
    {
        tCopy? copy = CopyOf(_options.SceneName);
        Row = copy is null ? null : FirstRow(copy.id);
        if (Row is null || SceneMgr.CurHeightMap?.MapData is null)
        {
            Fail(copy is null ? "no arena row (tCopy) shows this scene" : Row is null ? $"no match row (tPvpFight) of arena {copy.id}" : "the scene has no height map");
            return;
        }
        GamePlayer.GetModel<PVPFightModel>()!.tPvpFight = Row;
        SceneItemMgr.InitCurSceneItems(Row.sceneItems, Row.sceneItemTrans);
        LockStepLogic.SetActivate(true);
        BubbleMgr.Init();
        AudioManager.PlayBackgroundMusic(new[] { DevScene.BattleMusic }, AudioChannel.Background, false);

        HeightMap map = SceneMgr.CurHeightMap;
        uint look = Table<tAppearence>.ContainsID(_options.PlayerLook) ? _options.PlayerLook : 1u;
        string playerName = GamePlayer.GetModel<CommonModel>()!.BasicData!.UserName!;
        _player = Spawn(GamePlayer.UserUid, playerName, look, map.GetLegalXzPosition(Vector3.zero), isPlayer: true, copy!);
        GamePlayer.SelfEntity = _player.Entity;
        uint[] aps = Row.enemyAps ?? Array.Empty<uint>();
        Vector3 centre = _player.Target;
        int enemies = _options.Animals > 0 ? _options.Animals - 1 : aps.Length;
        for (int i = 0; i < enemies && aps.Length > 0; i++)
        {
            // The first few stand round the player, so halos and runs are in view at once; the rest at their birth points.
            uint point = Row.enemyBrithPoints is { } points && i < points.Length ? points[i] : 0;
            float angle = i * MathF.PI * 2f / NearbyEnemies;
            Vector3 at = i < NearbyEnemies
                ? map.GetLegalXzPosition(centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 6f)
                : Table<tTransform>.FindItemByID(point)?.pos ?? map.RandomLegalPoinr();
            Spawn(GamePlayer.UserUid + 1000 + (ulong)i, tName.GetRandName(), aps[i % aps.Length], at, isPlayer: false, copy!);
        }
        _nextGrowth = Time.time + GrowInterval;
        _stage = Stage.Playing;
        EngineLog.Info($"--match {_options.SceneName}: match row {Row.id}, {_roamers.Count} entities on their way, {Row.sceneItems?.Length ?? 0} scene items.");
    }

    private static tCopy? CopyOf(string sceneName)
    {
        foreach (tScene scene in Table<tScene>.TableValues)
        {
            if (scene.sceneName != sceneName) continue;
            foreach (tCopy copy in Table<tCopy>.TableValues)
            {
                if (copy.sceneId == scene.id) return copy;
            }
        }
        return null;
    }

    private static tPvpFight? FirstRow(uint copyId)
    {
        tPvpFight?[] rows = Table<tPvpFight>.FindItemByMatch("copyId", copyId);
        tPvpFight? best = null;
        foreach (tPvpFight? r in rows)
        {
            if (r is not null && (best is null || r.cupCount < best.cupCount)) best = r;
        }
        return best;
    }
}
