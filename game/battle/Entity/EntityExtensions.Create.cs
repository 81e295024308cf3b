using Engine;
using Tessara;

namespace Game;

public static partial class EntityExtensions
{
    /// <summary>The size a model with no measured size is snapped into the height map with.</summary>
    private static readonly Vector3 DefaultSize = new(2f, 2f, 2f);

    /// <summary>How close another model may stand after placement, on the ground plane.</summary>
    public const float ClearRadius = 2f;

    /// <summary>How far each new try moves a model that stands on another.</summary>
    public const float SpreadRadius = 10f;

    /// <summary>How many new tries a model gets before it stays where it is.</summary>
    public const int SpreadTries = 100;

    /// <summary>
    /// Makes one match participant: a disabled entity from the pool, then, one task a frame, its components in the
    /// order its kind asks for (data; look and birth point; appearance; inspector; motion; name tag and pick-up for
    /// animals; AI for every entity but the player's; attack and damage as the kind allows). When the chain ends,
    /// with whatever code, the model is snapped onto the ground, moved off other models, the entity enabled as asked,
    /// and <paramref name="onFinish"/> hears the chain's code. Returns the entity at once.
    /// </summary>
    public static Entity CreateEntityForBattle(ulong uid, string name, eEntityType entityType, uint apId, Vector3 brithPos, bool enable, Action<int>? onFinish)
    {
        Entity entity = Entity.Alloc(uid, name, entityType, false, null);
        int generation = entity.Generation;
        CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(8);
        tasks.Add(done => Add(entity, generation, typeof(EntityDataComponent), done));
        tasks.Add(done =>
        {
            EntityDataComponent? data = entity.Generation == generation ? entity.GetComponent<EntityDataComponent>() : null;
            if (data is not null)
            {
                data.AppearenceId = apId;
                data.BrithPos = brithPos;
            }
            done(0);
        });
        tasks.Add(done => Add(entity, generation, typeof(EntityAppearenceComponent), done));
        tasks.Add(done => Add(entity, generation, typeof(EntityInspectorComponent), done));
        tasks.Add(done => Add(entity, generation, typeof(EntityMotionComponent), done));
        if ((int)entityType <= (int)eEntityType.Snake)
        {
            tasks.Add(done => Add(entity, generation, EntityComponentClasses.Bubble, done));
            tasks.Add(done => Add(entity, generation, EntityComponentClasses.Pick, done));
        }
        if (uid != GamePlayer.UserUid) tasks.Add(done => Add(entity, generation, EntityComponentClasses.AI, done));
        if (entityType == eEntityType.NPC_EATEN)
        {
            tasks.Add(done => Add(entity, generation, EntityComponentClasses.Damage, done));
        }
        else
        {
            tasks.Add(done => Add(entity, generation, EntityComponentClasses.Attack, done));
            if (entityType != eEntityType.NPC_COMBAT) tasks.Add(done => Add(entity, generation, EntityComponentClasses.Damage, done));
        }
        AsyncHelper.Waterfall(tasks, code => Placed(entity, generation, enable, code, onFinish));
        return entity;
    }

    /// <summary>
    /// One "add" task: it reports once every component the call queued has reported (the first non-zero code, else
    /// 0). Each class's dependencies are live by now, so that is exactly one component. A class the game does not
    /// have yet, one the entity has already or one that cannot be made queues nothing and reports 0 at once, as does
    /// an entity freed meanwhile.
    /// </summary>
    private static void Add(Entity entity, int generation, Type? type, Action<int> done)
    {
        if (type is null || entity.Generation != generation)
        {
            done(0);
            return;
        }
        int queued = -1, heard = 0, first = 0;
        queued = entity.AddComponent(type, code =>
        {
            heard++;
            if (first == 0) first = code;
            if (heard == queued) done(first);
        });
        // Everything reported within the call (or nothing was queued): the report is due now.
        if (heard == queued) done(first);
    }

    /// <summary>The end of the chain: snap the model onto the ground, spread it from the others, enable as asked, report.</summary>
    private static void Placed(Entity entity, int generation, bool enable, int code, Action<int>? onFinish)
    {
        if (entity.Generation != generation || !entity.IsLive) return;
        Appearence? ap = entity.GetComponent<EntityAppearenceComponent>()?.Appearence;
        HeightMap? map = SceneMgr.CurHeightMap;
        if (EngineObject.Alive(ap))
        {
            Vector3 size = ap!.Overall == Vector3.zero ? DefaultSize : ap.Overall;
            if (map is not null) ap.Position = map.SnapIntoSceneMap(ap.Position, size);
            for (int i = 0; i < SpreadTries; i++)
            {
                if (Appearence.GetLogicHandlersInRound(ap, ClearRadius, null).Count == 0) break;
                if (map is null) break;
                ap.Position = map.SnapIntoSceneMap(map.SampleRandPosition(ap.Position, SpreadRadius), size);
            }
        }
        entity.Enable = enable;
        onFinish?.Invoke(code);
    }
}
