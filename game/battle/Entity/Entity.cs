using Tessara;

namespace Game;

/// <summary>
/// One participant of a match: an id, a name and a kind, owning at most one component of each component class. All
/// behaviour lives in the components; the entity makes them with their dependencies, sets them up strictly one at a
/// time in the order they were queued (dependencies first), passes its enable flag on to them, forwards the battle
/// clock's calls to them and removes them in reverse order when it is freed.
/// </summary>
/// <remarks>
/// Entities are pooled and a freed one is reused by a later <see cref="Alloc"/>: <see cref="Generation"/> changes
/// with every allocation and every free, so a delayed callback that captured an entity and its generation can tell
/// that the entity it meant is gone (<see cref="EntityExtensions.IsVaild(Entity?, int)"/>). Main thread only.
/// </remarks>
public sealed partial class Entity : IGameCaller
{
    /// <summary>Unique among live entities; the player's own animal uses the user id.</summary>
    public ulong EntityID;

    /// <summary>Display name (name tag, logs, kill messages).</summary>
    public string EntityName = string.Empty;

    /// <summary>The kind of participant.</summary>
    public eEntityType EntityType;

    private bool _enable;
    private bool _live;

    /// <summary>Changes with every <see cref="Alloc"/> and <see cref="Free"/>: the identity of one use of the pooled object.</summary>
    public int Generation { get; private set; }

    /// <summary>Between <see cref="Initalize"/> and <see cref="Free"/>.</summary>
    public bool IsLive => _live;

    /// <summary>
    /// Whether the entity is enabled. A change is passed to every live component whose own flag differs, in the order
    /// they became live; components still waiting take the flag at the end of their set-up.
    /// </summary>
    public bool Enable
    {
        get => _enable;
        set
        {
            if (value == _enable) return;
            _enable = value;
            CapList<EntityComponent>? live = _liveOrder;
            if (live is null) return;
            int generation = Generation;
            for (int i = 0; i < live.Count; i++)
            {
                EntityComponent c = live[i];
                if (c.Enable != value) c.Enable = value;
                // An enable hook that freed the entity ends the walk.
                if (generation != Generation) return;
            }
        }
    }

    /// <summary>An entity from the pool, initialised with these arguments.</summary>
    public static Entity Alloc(ulong uid, string name, eEntityType entityType, bool enable, IReadOnlyList<Type>? components)
    {
        Entity e = ObjectPool<Entity>.Alloc();
        e.Initalize(uid, name, entityType, enable, components);
        return e;
    }

    /// <summary>
    /// Names the entity, takes its tables, stores the enable flag, queues the listed component classes in order,
    /// registers it with the battle clock and adds it to <see cref="GamePlayer.Entities"/> (ids must be unique among
    /// live entities: the callers see to it).
    /// </summary>
    public void Initalize(ulong uid, string name, eEntityType entityType, bool enable, IReadOnlyList<Type>? components)
    {
        EntityName = name;
        EntityID = uid;
        EntityType = entityType;
        Generation++;
        _live = true;
        _waiting = CapList<Waiting>.Alloc(16);
        _entityComponents = CapDictionary<Type, EntityComponent>.Alloc(16);
        _liveOrder = CapList<EntityComponent>.Alloc(16);
        _updateAddComponent = false;
        _enable = enable;
        if (components is not null)
        {
            for (int i = 0; i < components.Count; i++) AddComponent(components[i], null);
        }
        LockStepLogic.AddCallUnit(this);
        GamePlayer.Entities[EntityID] = this;
    }

    /// <summary>
    /// Removes the entity from <see cref="GamePlayer.Entities"/> and the battle clock, removes its live components
    /// last-made-live first (each disables itself), lets go of those still waiting (a set-up under way is removed too,
    /// so its late completion finds nothing to touch and a model it was loading is destroyed) and returns the entity
    /// to the pool. A second free of the same use is ignored.
    /// </summary>
    public void Free()
    {
        if (!_live) return;
        _live = false;
        Generation++;
        if (GamePlayer.Entities.TryGetValue(EntityID, out Entity? listed) && ReferenceEquals(listed, this)) GamePlayer.Entities.Remove(EntityID);
        _enable = false;
        LockStepLogic.RemoveCallUnit(this);

        CapList<EntityComponent> live = _liveOrder!;
        CapDictionary<Type, EntityComponent> table = _entityComponents!;
        CapList<Waiting> waiting = _waiting!;
        _liveOrder = null;
        _entityComponents = null;
        _waiting = null;
        _updateAddComponent = false;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            EntityComponent c = live[i];
            c.OnRemove();
            table.Remove(c.GetType());
        }
        EntityComponent? settingUp = _settingUp;
        _settingUp = null;
        for (int i = 0; i < waiting.Count; i++)
        {
            EntityComponent c = waiting[i].Component;
            // The one whose set-up is under way may hold something half made (a model loading): it is removed.
            if (c.Valid && ReferenceEquals(c, settingUp)) c.OnRemove();
            c.Valid = false;
        }
        live.Dispose();
        table.Dispose();
        waiting.Dispose();
        ObjectPool<Entity>.Free(this);
    }

    /// <summary>One logic step: every live component's, in the order they became live (the enable flag is not looked at).</summary>
    public void UpdateFrameDataLogic()
    {
        CapList<EntityComponent>? live = _liveOrder;
        if (live is null) return;
        int generation = Generation;
        for (int i = 0; i < live.Count && generation == Generation; i++) live[i].UpdateFrameDataLogic();
    }

    /// <summary>The frame's render call: every live component's, in the order they became live.</summary>
    public void UpdateRender(float frameInterpolation)
    {
        CapList<EntityComponent>? live = _liveOrder;
        if (live is null) return;
        int generation = Generation;
        for (int i = 0; i < live.Count && generation == Generation; i++) live[i].UpdateRender(frameInterpolation);
    }

    public override string ToString() => $"{EntityName}({EntityID}, {EntityType})";
}
