using Engine;
using Tessara;

namespace Game;

public sealed partial class PVPFightController
{
    private bool ShouldRun => Status == eGameProcedureStatus.Battling;

    /// <summary>
    /// The player's animal at a random legal point, with its chosen kind and look; it is the player's own entity at
    /// once. When its creation reports, the audio listener moves onto it and (on success) the camera is told to follow.
    /// </summary>
    public void CreateSelfEntity(Action<int> onFinish)
    {
        int match = _match;
        PlayerBasicData? basic = GamePlayer.GetModel<CommonModel>()?.BasicData;
        string name = basic?.UserName ?? string.Empty;
        eEntityType kind = basic?.UseAnimalEntityType ?? eEntityType.Leopard;
        uint look = basic?.UseAnimalSkinId ?? 1;
        Vector3 at = SceneMgr.CurHeightMap is { MapData: not null } map ? map.RandomLegalPoinr() : Vector3.zero;
        AnalyticsMgr.Event("BattleAnimalSkinID", 0, new Dictionary<string, object?> { ["skinId"] = look });
        Entity self = null!;
        self = EntityExtensions.CreateEntityForBattle(GamePlayer.UserUid, name, kind, look, at, ShouldRun, code =>
        {
            if (match != _match) return;
            KeepDisabledOutsideBattle(self);
            Appearence? ap = self.GetComponent<EntityAppearenceComponent>()?.Appearence;
            if (EngineObject.Alive(ap)) AudioManager.ChangeAudioListener(ap!.MoveTransform.gameObject);
            if (code == 0) EventEmitter.Dispatch(EventCollection.StartCameraLookAtEvent);
            onFinish(code);
        });
        GamePlayer.SelfEntity = self;
    }

    /// <summary>
    /// Every enemy of the row, one creation a frame: at its birth point, moved off the points already taken, or at a
    /// random legal point. Reports the first failure's code, else 0.
    /// </summary>
    public void InitEnemys(Action<int> onFinish)
    {
        tPvpFight? row = _pvpFightModel?.tPvpFight;
        uint[] aps = row?.enemyAps ?? Array.Empty<uint>();
        uint[] points = row?.enemyBrithPoints ?? Array.Empty<uint>();
        if (points.Length < aps.Length)
        {
            ULogger.Error(0, "match row {0} gives {1} birth points for {2} enemies; the rest are born at random points", row?.id ?? 0, points.Length, aps.Length);
        }
        HeightMap? map = SceneMgr.CurHeightMap is { MapData: not null } m ? m : null;
        _birthSpots.Clear();
        var tasks = new List<Action<Action<int>>?>(aps.Length);
        for (int i = 0; i < aps.Length; i++)
        {
            uint point = i < points.Length ? points[i] : 0;
            Vector3 at = point != 0 && Table<tTransform>.FindItemByID(point) is { } t
                ? SeparatedSpot(t.pos, row!.enemyBrithOffsets, _birthSpots, _rangeBrithPosMinLimit)
                : RandomSpot(map, _birthSpots, _rangeBrithPosMinLimit);
            if (point != 0 && Table<tTransform>.FindItemByID(point) is null)
            {
                ULogger.Error(0, "match row {0} names birth point {1}, which tTransform does not have; enemy {2} is born at a random point", row!.id, point, i);
            }
            _birthSpots.Add(at);
            uint ap = aps[i];
            tasks.Add(done => CreateSingleEnemy(ap, at, done));
        }
        if (tasks.Count == 0)
        {
            onFinish(0);
            return;
        }
        AsyncHelper.Parallel(tasks, onFinish, true);
    }

    /// <summary>
    /// A birth point moved until it lies more than <paramref name="minDistance"/> from every spot taken (on the ground
    /// plane), each try a random point of the square of half-width <paramref name="offset"/> round the last one. After
    /// <see cref="MaxSpotTries"/> tries the spot farthest from the others that was tried is taken.
    /// </summary>
    public static Vector3 SeparatedSpot(Vector3 start, float offset, IReadOnlyList<Vector3> taken, float minDistance)
    {
        Vector3 at = start, best = start;
        float bestClearance = Clearance(start, taken);
        for (int i = 0; i < MaxSpotTries && Clearance(at, taken) <= minDistance; i++)
        {
            at = SRandom.Range(at, offset, AxisConstraint.Y);
            float c = Clearance(at, taken);
            if (c > bestClearance)
            {
                best = at;
                bestClearance = c;
            }
            if (c > minDistance) return at;
        }
        return Clearance(at, taken) > minDistance ? at : best;
    }

    /// <summary>A random legal point clear of the spots taken; the last of <see cref="MaxSpotTries"/> redraws is taken untested.</summary>
    public static Vector3 RandomSpot(HeightMap? map, IReadOnlyList<Vector3> taken, float minDistance)
    {
        if (map is null) return Vector3.zero;
        Vector3 at = map.RandomLegalPoinr();
        for (int i = 0; i < MaxSpotTries && Clearance(at, taken) <= minDistance; i++) at = map.RandomLegalPoinr();
        return at;
    }

    /// <summary>The distance on the ground plane to the nearest spot taken; infinite when none is.</summary>
    private static float Clearance(Vector3 at, IReadOnlyList<Vector3> taken)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < taken.Count; i++) nearest = MathF.Min(nearest, MathExtensions.XZDistance(at, taken[i]));
        return nearest;
    }

    /// <summary>
    /// One computer-controlled entity of look <paramref name="apId"/> with a new id and a random name; enabled only
    /// while the match runs. A look that the appearance table does not have is reported as a failure and makes nothing.
    /// </summary>
    public Entity? CreateSingleEnemy(uint apId, Vector3 brithPos, Action<int>? onFinish)
    {
        tAppearence? look = Table<tAppearence>.FindItemByID(apId);
        if (look is null)
        {
            ULogger.Error(0, "the match names look {0}, which tAppearence does not have; that enemy is left out", apId);
            onFinish?.Invoke((int)LocalCode.INVALID_ARG);
            return null;
        }
        int match = _match;
        Entity enemy = null!;
        enemy = EntityExtensions.CreateEntityForBattle(UUID.newID, tName.GetRandName(), (eEntityType)look.entityType, apId, brithPos, ShouldRun, code =>
        {
            if (match != _match) return;
            KeepDisabledOutsideBattle(enemy);
            onFinish?.Invoke(code);
        });
        return enemy;
    }

    /// <summary>An entity whose creation ends while the match is not running stays disabled until the next resume.</summary>
    private static void KeepDisabledOutsideBattle(Entity entity)
    {
        if (entity.IsLive && Status != eGameProcedureStatus.Battling) entity.Enable = false;
    }

    /// <summary>True when any world object stands within <paramref name="radius"/> of <paramref name="position"/> on the ground plane.</summary>
    public bool BrithPosOccupancy(Vector3 position, float radius) => NearestModel(position) <= radius;

    private readonly List<Appearence> _models = new(32);

    private float NearestModel(Vector3 position)
    {
        _models.Clear();
        AppearenceRoot.Instance.gameObject.GetComponentsInChildren(false, _models);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _models.Count; i++) nearest = MathF.Min(nearest, MathExtensions.XZDistance(position, _models[i].Position));
        _models.Clear();
        return nearest;
    }

    /// <summary>
    /// An enemy died: it is freed and comes back after the row's respawn time near the birth point of its look's first
    /// place in the row (or at a free random point), with at least the row's share of its experience.
    /// </summary>
    public void OnEnemyDead(OnPlayerDeadEvent dead)
    {
        if (!GamePlayer.Entities.TryGetValue(dead.EntityId, out Entity? enemy))
        {
            ULogger.Error(0, "当敌人死亡无法找到对应的实体数据，@技术！");
            return;
        }
        EntityDataComponent? data = enemy.GetComponent<EntityDataComponent>();
        uint apId = data?.AppearenceId ?? 0;
        double exp = data?.GetProperty(eEntityProperty.EXP) ?? 0;
        enemy.Free();

        tPvpFight? row = _pvpFightModel?.tPvpFight;
        uint[] aps = row?.enemyAps ?? Array.Empty<uint>();
        uint[] points = row?.enemyBrithPoints ?? Array.Empty<uint>();
        int index = Array.IndexOf(aps, apId);
        uint point = index >= 0 && index < points.Length ? points[index] : 0;
        Vector3 at = point != 0 && Table<tTransform>.FindItemByID(point) is { } t
            ? SRandom.Range(t.pos, _rangeBrithPosMinLimit, AxisConstraint.Y)
            : FreeRandomSpot();

        int match = _match;
        long id = 0;
        id = TimerMgr.StartTimeTick(_brithIntervalTime, _ =>
        {
            _respawnTickers.Remove(id);
            if (match != _match || !IsOpen || Status == eGameProcedureStatus.None) return;
            OnReviveEnemy(apId, exp, at);
        }).TickId;
        _respawnTickers.Add(id);
    }

    /// <summary>A random legal point with no world object within the respawn radius; after <see cref="MaxSpotTries"/> draws the clearest one drawn.</summary>
    private Vector3 FreeRandomSpot()
    {
        HeightMap? map = SceneMgr.CurHeightMap is { MapData: not null } m ? m : null;
        if (map is null) return Vector3.zero;
        Vector3 best = Vector3.zero;
        float bestClearance = float.NegativeInfinity;
        for (int i = 0; i < MaxSpotTries; i++)
        {
            Vector3 at = map.RandomLegalPoinr();
            float c = NearestModel(at);
            if (c > _rangeBrithPosMinLimit) return at;
            if (c > bestClearance)
            {
                best = at;
                bestClearance = c;
            }
        }
        return best;
    }

    /// <summary>The replacement of a dead enemy: a new entity of its look with the respawn effect and at least the row's share of its experience.</summary>
    public void OnReviveEnemy(uint apId, double expBeforeDeath, Vector3 brithPos)
    {
        float keep = _pvpFightModel?.tPvpFight?.enemyReviveKeepMassRate ?? 0f;
        int match = _match;
        Entity? enemy = null;
        enemy = CreateSingleEnemy(apId, brithPos, _ =>
        {
            if (match != _match || enemy is null || !enemy.IsLive) return;
            if ((int)enemy.EntityType <= (int)eEntityType.Snake) PlayReviveEffect(enemy);
            EntityDataComponent? data = enemy.GetComponent<EntityDataComponent>();
            if (data is null) return;
            double floor = expBeforeDeath * keep;
            double now = data.GetProperty(eEntityProperty.EXP);
            if (now < floor) data.AddProperty(eEntityProperty.EXP, floor - now);
        });
    }

    /// <summary>Effect 110 at the entity's model, when both exist.</summary>
    private static void PlayReviveEffect(Entity entity)
    {
        Appearence? ap = entity.GetComponent<EntityAppearenceComponent>()?.Appearence;
        string? path = Table<tEffectRes>.FindItemByID(ReviveEffectId)?.path;
        if (!EngineObject.Alive(ap) || string.IsNullOrEmpty(path)) return;
        Vector3 at = ap!.Position;
        EffectManager.CreateEffect(path, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, false, true, true, effect =>
        {
            if (EngineObject.Alive(effect)) effect.transform.position = at;
        });
    }
}
