using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Lets an animal pick up scene items by touching them with its body: the item's property amounts are added, each
/// clipped to the room left below its maximum, the item's effect plays on the animal (and, for the player's animal, a
/// sound), and an item with a duration has its additions taken back after it. The additions still in force are kept,
/// so they can be taken back early (death, removal) and the motion component can ask how much speed they give.
/// </summary>
/// <remarks>
/// A take-back that comes due while the entity is disabled (the match paused) waits and is applied when the entity is
/// enabled again, so a timed boost never becomes permanent. Two rows of one item for the same property are both
/// taken back. A row whose room is below one whole unit adds nothing and does not count as a pick, so such an item is
/// not used up for nothing; rows on a maximum key change nothing.
/// </remarks>
public sealed class EntityPickComponent : EntityComponent, IEntityTempProperties, IEntitySceneItemChanges, IEntitySceneItemTrigger
{
    /// <summary>One pick whose additions are in force and will be taken back.</summary>
    public sealed class ActiveSceneItem
    {
        public uint sid;

        /// <summary>The ticker that takes the additions back; 0 once it has ended.</summary>
        public long tickId;

        /// <summary>The amount added per property.</summary>
        public CapDictionary<eEntityProperty, double>? props;

        /// <summary>Its time ran out while the entity was disabled: taken back when the entity is enabled again.</summary>
        public bool due;

        /// <summary>The end of its ticker, made once: a record taken back goes to its component's spares for the next pick.</summary>
        internal Action<TickInfoBase>? OnTimeUp;
    }

    /// <summary>The sound of the player's animal picking something up.</summary>
    public const uint PickSoundId = 201;

    /// <summary>The item the super revive applies.</summary>
    public const uint SuperReviveItemId = 13;

    private const float RoomEpsilon = 0.001f;

    private static readonly Type[] Depends = { typeof(EntityAppearenceComponent), typeof(EntityDataComponent) };
    private static readonly object _locker = new();

    private EntityAppearenceComponent? _appearenceCom;
    private EntityDataComponent? _eDataCom;
    private EntityBubbleComponent? _bubbleCom;
    private CapList<ActiveSceneItem>? _activeItemProps;
    private PhysicsController? _subscribed;
    private readonly Action<WorldEventAdaptor, Collider> _onTrigger;

    public EntityPickComponent() => _onTrigger = OnPhysicTrigger;

    static EntityPickComponent() => FrameworkServices.ResetWithEachWorld(static () => PickedCount = 0);

    /// <summary>How many items the animals of this world have picked up (for development views and measurements).</summary>
    public static int PickedCount { get; private set; }

    public override Type[] DependComponents => Depends;

    /// <summary>The picks in force, first to last (for inspection and tests).</summary>
    public IReadOnlyList<ActiveSceneItem> ActiveItems => (IReadOnlyList<ActiveSceneItem>?)_activeItemProps ?? Array.Empty<ActiveSceneItem>();

    private readonly SoundHolds _sounds = new();
    private readonly Stack<ActiveSceneItem> _spareRecords = new(4);
    private Action<Effect>? _onAttachEffect;

    public override void OnSetup(Action<int> onFinish)
    {
        _sounds.Hold(PickSoundId);
        if (_spareRecords.Count == 0) _spareRecords.Push(TakeRecord());
        lock (_locker) _activeItemProps = CapList<ActiveSceneItem>.Alloc(64);
        _appearenceCom = Self!.GetComponent<EntityAppearenceComponent>();
        _eDataCom = Self.GetComponent<EntityDataComponent>();
        _bubbleCom = Self.GetComponent<EntityBubbleComponent>();
        base.OnSetup(onFinish);
    }

    /// <summary>Listens to the body's touches; take-backs that came due while disabled are applied now.</summary>
    public override void OnEnable()
    {
        PhysicsController? physics = _appearenceCom?.Appearence?.PhysicsCtl;
        if (physics is not null && _subscribed is null)
        {
            physics.TriggerEnterEvent += _onTrigger;
            _subscribed = physics;
        }
        ApplyDueTakeBacks();
    }

    public override void OnDisable()
    {
        if (_subscribed is not null) _subscribed.TriggerEnterEvent -= _onTrigger;
        _subscribed = null;
    }

    private void ApplyDueTakeBacks()
    {
        if (_activeItemProps is null) return;
        for (int i = 0; i < _activeItemProps.Count;)
        {
            ActiveSceneItem record = _activeItemProps[i];
            if (!record.due)
            {
                i++;
                continue;
            }
            RecycleSceneItemProp(record);
            // The record has left the list (or the list is gone): the same index holds the next one.
            if (_activeItemProps is null) return;
        }
    }

    /// <summary>A touch: the body meeting a scene item on the trigger layer applies the item, and an item that changed something is used up.</summary>
    public void OnPhysicTrigger(WorldEventAdaptor self, Collider other)
    {
        if (self.logicId != 0 || other is null || _eDataCom is null) return;
        GameObject obj = other.gameObject;
        if (obj.layer != LayerDefine.Trigger) return;
        uint id = SceneItemMgr.GetSceneItemCfg(obj);
        if (TriggerSceneItem(id)) SceneItemMgr.FreeSceneItem(obj);
    }

    /// <summary>Applies scene item <paramref name="id"/>; true when something changed (then the item counts as picked).</summary>
    public bool TriggerSceneItem(uint id)
    {
        tSceneItem? cfg = id == 0 ? null : Table<tSceneItem>.FindItemByID(id);
        EntityDataComponent? data = _eDataCom;
        if (cfg is null || data is null) return false;
        CapDictionary<eEntityProperty, double> changes = CapDictionary<eEntityProperty, double>.Alloc(12);
        // The account of the changes is only written when the debug line will be logged.
        StringBuilderHolder? text = ULogger.LogLv >= ULogger.LogLevel.DEBUG ? CapacitiblePool<StringBuilderHolder>.Alloc(512) : null;
        bool changed = false;
        if (cfg.propertys is { } rows)
        {
            foreach (uint[]? row in rows)
            {
                if (row is not { Length: >= 2 }) continue;
                var property = (eEntityProperty)row[0];
                if (property >= eEntityProperty.COUNT || EntityDataComponent.IsMaxKey(property))
                {
                    ULogger.Error(0, "场景道具:{0}修改的属性{1}不能是上限属性，已忽略", id, property);
                    continue;
                }
                double current = data.GetProperty(property);
                double room = data.GetPropertyMax(property) - current;
                if (Math.Abs(room) < RoomEpsilon) continue;
                double amount = row[1];
                if (current + amount > data.GetPropertyMax(property)) amount = Math.Floor(room);
                // Less than a whole unit of room adds nothing: the item stays for someone it can feed.
                if (amount <= 0) continue;
                data.AddProperty(property, amount);
                changes[property] = changes.TryGetValue(property, out double before) ? before + amount : amount;
                if (property == eEntityProperty.EXP) _bubbleCom?.ExpChangeFloating((int)amount);
                text?.builder.Append("修改属性类型:").Append(property).Append(",增加值:").Append(amount).Append('\t');
                changed = true;
            }
        }
        if (!changed)
        {
            changes.Dispose();
            text?.Dispose();
            return false;
        }
        if (ReferenceEquals(Self, GamePlayer.SelfEntity)) AudioManagerExtensions.PlaySound(PickSoundId, AudioChannel.Player, 1, null);
        if (cfg.attachEffectId != 0) PlayAttachEffect(cfg.attachEffectId);
        if (cfg.propertyTimes >= 0)
        {
            ActiveSceneItem record = TakeRecord();
            record.sid = id;
            record.props = changes;
            lock (_locker)
            {
                record.tickId = TimerMgr.StartTimeTick(cfg.propertyTimes, record.OnTimeUp).TickId;
                if (_activeItemProps is not null) _activeItemProps.Add(record);
                else RecycleSceneItemProp(record);
            }
        }
        else
        {
            changes.Dispose();
        }
        PickedCount++;
        if (text is not null)
        {
            ULogger.Dbg(0, "{0}捡到触发场景道具:{1},{2}", Self?.EntityName, id, text.builder.ToString());
            text.Dispose();
        }
        return true;
    }

    /// <summary>A spare record of this component, or a new one with its ticker end made once.</summary>
    private ActiveSceneItem TakeRecord()
    {
        if (_spareRecords.Count > 0) return _spareRecords.Pop();
        var record = new ActiveSceneItem();
        record.OnTimeUp = _ => TimeUp(record);
        return record;
    }

    /// <summary>The super revive's bonus goes through the same path as a pick.</summary>
    void IEntitySceneItemTrigger.TriggerSceneItem(uint sceneItemId) => TriggerSceneItem(sceneItemId);

    private void PlayAttachEffect(uint effectId)
    {
        string? path = Table<tEffectRes>.FindItemByID(effectId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "场景道具特效tEffectRes:{0}不存在", effectId);
            return;
        }
        EffectManager.CreateEffect(path, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, true, true, true, _onAttachEffect ??= OnAttachEffect);
    }

    private void OnAttachEffect(Effect effect)
    {
        Transform? point = _appearenceCom?.VirtualAttackRoot;
        if (!Valid || !EngineObject.Alive(point))
        {
            effect.Free();
            return;
        }
        EntityAppearenceComponent.AttachEffect(effect.transform, point);
    }

    /// <summary>A pick's time is up: its additions are taken back now, or when the entity is enabled again.</summary>
    private void TimeUp(ActiveSceneItem record)
    {
        record.tickId = 0;
        if (_eDataCom is { } data && !(data.Valid && data.Enable) && _activeItemProps is not null && _activeItemProps.Contains(record))
        {
            record.due = true;
            return;
        }
        RecycleSceneItemProp(record);
    }

    /// <summary>Takes one pick's additions back (clamped, with mass and experience in step) and forgets the pick.</summary>
    public void RecycleSceneItemProp(ActiveSceneItem record)
    {
        lock (_locker)
        {
            if (record.tickId != 0) TimerMgr.CancelTicker(record.tickId, false);
            record.tickId = 0;
            record.due = false;
            _activeItemProps?.Remove(record);
            CapDictionary<eEntityProperty, double>? props = record.props;
            record.props = null;
            if (props is null) return;
            EntityDataComponent? data = _eDataCom;
            if (data is not null && data.Valid)
            {
                foreach (KeyValuePair<eEntityProperty, double> kv in props)
                {
                    data.AddProperty(kv.Key, -kv.Value);
                    if (ULogger.LogLv >= ULogger.LogLevel.DEBUG) ULogger.Dbg(0, "{0}场景道具:{1}失效,修改Buffer类型属性:{2},减少:{3}", Self?.EntityName, record.sid, kv.Key, kv.Value);
                }
            }
            props.Dispose();
            // Its ticker has ended or been cancelled: nothing of it is out any more.
            if (record.OnTimeUp is not null) _spareRecords.Push(record);
        }
    }

    /// <summary>Takes every pick in force back, first to last (on death and at removal).</summary>
    public void ResumeAllSceneItemPropChanged()
    {
        lock (_locker)
        {
            while (_activeItemProps is { Count: > 0 }) RecycleSceneItemProp(_activeItemProps[0]);
        }
    }

    /// <summary>The sum of the amounts in force for <paramref name="property"/>.</summary>
    public double GetTempPropertyValue(eEntityProperty property)
    {
        if (_activeItemProps is null || _activeItemProps.Count == 0) return 0.0;
        double sum = 0.0;
        lock (_locker)
        {
            for (int i = 0; i < _activeItemProps.Count; i++)
            {
                if (_activeItemProps[i].props is { } p && p.TryGetValue(property, out double v)) sum += v;
            }
        }
        return sum;
    }

    /// <summary>Stops listening, takes every pick back, gives the list back and forgets the components.</summary>
    public override void OnRemove()
    {
        base.OnRemove();
        ResumeAllSceneItemPropChanged();
        lock (_locker)
        {
            _activeItemProps?.Dispose();
            _activeItemProps = null;
        }
        _appearenceCom = null;
        _eDataCom = null;
        _bubbleCom = null;
        _sounds.DropAll();
    }
}
