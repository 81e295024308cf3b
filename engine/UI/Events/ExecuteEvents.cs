namespace Engine;

/// <summary>
/// Sends UI events to objects. <see cref="Execute{T}"/> runs one handler kind on one chosen object (every live
/// component there that implements it), without bubbling; <see cref="ExecuteHierarchy{T}"/> bubbles up from an object
/// to the first one that has such a handler.
/// </summary>
public static partial class ExecuteEvents
{
    /// <summary>Calls one handler method with the event.</summary>
    public delegate void EventFunction<in T1>(T1 handler, BaseEventData eventData);

    // Reused lists, one per nesting level: a handler may send another event while the first is being delivered.
    private static readonly Stack<List<IEventSystemHandler>> FreeLists = new();

    /// <summary>The event as the handler's data type; throws when a handler kind gets the wrong kind of event.</summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class =>
        data as T ?? throw new ArgumentException($"Invalid type: {data?.GetType().Name ?? "null"} passed to event expecting {typeof(T).Name}");

    /// <summary>Runs the handler on every live component of <paramref name="target"/> implementing <typeparamref name="T"/>.</summary>
    /// <returns>Whether the object had any such handler.</returns>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (!EngineObject.Alive(target)) return false;
        List<IEventSystemHandler> handlers = FreeLists.Count > 0 ? FreeLists.Pop() : new List<IEventSystemHandler>();
        try
        {
            Collect<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                try { functor((T)handlers[i], eventData); }
                catch (Exception e) { World.Report(e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            FreeLists.Push(handlers);
        }
    }

    /// <summary>Runs the handler on the first object, from <paramref name="root"/> upwards, that has one.</summary>
    /// <returns>The object that handled the event, or null.</returns>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        for (Transform? t = EngineObject.Alive(root) ? root.transform : null; t is not null; t = t.Parent)
        {
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        }
        return null;
    }

    /// <summary>Whether the object has a live handler of the kind.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!EngineObject.Alive(go)) return false;
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i])) return true;
        }
        return false;
    }

    /// <summary>The first object, from <paramref name="root"/> upwards, with a live handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = EngineObject.Alive(root) ? root.transform : null; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    private static void Collect<T>(GameObject go, List<IEventSystemHandler> into) where T : class, IEventSystemHandler
    {
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && IsLive(comps[i])) into.Add(handler);
        }
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed;
}
