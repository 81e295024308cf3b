using Tessara;

namespace Game;

public sealed partial class Entity
{
    /// <summary>A component made and queued, with the callback of the call that queued it.</summary>
    private readonly record struct Waiting(Type Type, EntityComponent Component, Action<int>? OnFinish);

    // Waiting components in the order they were queued, so a dependency is always set up before its dependents.
    private CapList<Waiting>? _waiting;
    private CapDictionary<Type, EntityComponent>? _entityComponents;
    private CapList<EntityComponent>? _liveOrder;
    private bool _updateAddComponent;
    private EntityComponent? _settingUp;

    /// <summary>The live components in the order they became live (for inspection and tests).</summary>
    public IReadOnlyList<EntityComponent> LiveComponents => (IReadOnlyList<EntityComponent>?)_liveOrder ?? Array.Empty<EntityComponent>();

    /// <summary>How many components wait for their set-up.</summary>
    public int WaitingCount => _waiting?.Count ?? 0;

    /// <summary>
    /// Makes <paramref name="cType"/> and those of its dependencies the entity has neither live nor waiting, and
    /// queues their set-up (dependencies first); <paramref name="onFinish"/> hears once per component this call queued,
    /// with its set-up's code, as it becomes live. A class the entity already has queues nothing and hears nothing.
    /// </summary>
    /// <returns>How many components this call queued.</returns>
    public int AddComponent(Type cType, Action<int>? onFinish)
    {
        if (!_live)
        {
            ULogger.Error(0, "实体:{0}添加组件:{1}失败，实体已释放", EntityName, cType.FullName);
            return 0;
        }
        int queued = 0;
        using (CapList<EntityComponent> made = CapList<EntityComponent>.Alloc(16))
        {
            GetComponentDepends(cType, made);
            for (int i = 0; i < made.Count; i++)
            {
                EntityComponent c = made[i];
                Type type = c.GetType();
                if (_entityComponents!.ContainsKey(type) || IsWaiting(type)) continue;
                c.Self = this;
                c.Valid = true;
                _waiting!.Add(new Waiting(type, c, onFinish));
                queued++;
            }
        }
        if (_waiting!.Count > 0 && !_updateAddComponent) UpdateAddComponent();
        return queued;
    }

    /// <summary>Makes an instance of <paramref name="type"/> after its dependencies, depth first, appending each to <paramref name="list"/>.</summary>
    private void GetComponentDepends(Type type, CapList<EntityComponent> list)
    {
        object? instance;
        try
        {
            instance = Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            instance = null;
        }
        if (instance is not EntityComponent component)
        {
            ULogger.Error(0, "实体:{0}添加组件:{1}失败，无法构造!", EntityName, type.FullName);
            return;
        }
        Type[] depends = component.DependComponents;
        for (int i = 0; i < depends.Length; i++) GetComponentDepends(depends[i], list);
        list.Add(component);
    }

    private bool IsWaiting(Type type)
    {
        CapList<Waiting> waiting = _waiting!;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].Type == type) return true;
        }
        return false;
    }

    private int IndexOfWaiting(EntityComponent component)
    {
        CapList<Waiting> waiting = _waiting!;
        for (int i = 0; i < waiting.Count; i++)
        {
            if (ReferenceEquals(waiting[i].Component, component)) return i;
        }
        return -1;
    }

    /// <summary>Starts the set-up of the first waiting component; each next one starts inside the report of the one before.</summary>
    private void UpdateAddComponent()
    {
        if (_waiting is null || _waiting.Count == 0)
        {
            _updateAddComponent = false;
            return;
        }
        _updateAddComponent = true;
        Waiting next = _waiting[0];
        _settingUp = next.Component;
        int generation = Generation;
        next.Component.OnSetup(code => OnSetupReported(generation, next, code));
    }

    /// <summary>
    /// A set-up reported: the component becomes live whatever the code, the queuing call hears the code, and the
    /// next set-up starts. A report for an earlier use of this pooled entity, a second report, or the report of a
    /// component removed while it was setting up touches nothing.
    /// </summary>
    private void OnSetupReported(int generation, Waiting entry, int code)
    {
        if (generation != Generation || !ReferenceEquals(_settingUp, entry.Component)) return;
        _settingUp = null;
        int index = IndexOfWaiting(entry.Component);
        if (index >= 0)
        {
            _waiting!.RemoveAt(index);
            _entityComponents![entry.Type] = entry.Component;
            _liveOrder!.Add(entry.Component);
            entry.OnFinish?.Invoke(code);
            // The callback may have freed the entity: its tables are gone then.
            if (generation != Generation) return;
        }
        if (_waiting!.Count == 0) _updateAddComponent = false;
        else UpdateAddComponent();
    }

    /// <summary>The live component of exactly that class, or none (a component still waiting for its set-up is none).</summary>
    public EntityComponent? GetComponent(Type type) =>
        _entityComponents is not null && _entityComponents.TryGetValue(type, out EntityComponent? c) ? c : null;

    /// <summary>The live component of class <typeparamref name="T"/>, or none.</summary>
    public T? GetComponent<T>() where T : EntityComponent => GetComponent(typeof(T)) as T;

    /// <summary>
    /// Drops a waiting component (its callback is never called; one setting up is removed and the next set-up
    /// starts), or removes a live one; a class the entity does not have is logged and changes nothing.
    /// </summary>
    public void RemoveComponent(Type cType)
    {
        if (_waiting is not null)
        {
            for (int i = 0; i < _waiting.Count; i++)
            {
                if (_waiting[i].Type != cType) continue;
                EntityComponent c = _waiting[i].Component;
                _waiting.RemoveAt(i);
                if (ReferenceEquals(c, _settingUp))
                {
                    _settingUp = null;
                    c.OnRemove();
                    c.Valid = false;
                    UpdateAddComponent();
                }
                else
                {
                    c.Valid = false;
                }
                return;
            }
        }
        if (_entityComponents is not null && _entityComponents.TryGetValue(cType, out EntityComponent? live))
        {
            live.OnRemove();
            _entityComponents.Remove(cType);
            _liveOrder!.Remove(live);
            return;
        }
        ULogger.Error(0, "实体{0}移除组件{1}失败，因为组件不存在", EntityName, cType.FullName);
    }
}
