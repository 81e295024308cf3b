namespace Engine;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>At the start of the frame, before any start or update (the catalogue completes the loads of earlier frames here).</summary>
    BeginFrame = 3,

    /// <summary>
    /// After the starts, before any behaviour's update: the physics step (contacts from the poses the previous frame
    /// left, then pointer-on-collider events). Running it first means every update of a frame sees the same contacts
    /// and pointer events, whatever order the behaviours update in, and a move made in an update is felt by the next
    /// frame's step.
    /// </summary>
    Physics = 4,

    /// <summary>After every behaviour's update, before the routines resume (tweens).</summary>
    AfterUpdate = 0,

    /// <summary>After every late update (camera rigs, UI layout before drawing).</summary>
    AfterLateUpdate = 1,

    /// <summary>At the very end of the frame, after destroyed objects have gone (catalogue completions for the next frame).</summary>
    EndOfFrame = 2,

    /// <summary>Right after the after-update systems, before the routines resume: animators advance and pose their bones.</summary>
    Animation = 5,
}

/// <summary>An engine service that the world ticks once per frame at its phase (tweens, the UI canvas, the catalogue).</summary>
public interface IFrameSystem
{
    void Tick(World world);
}

public sealed partial class World
{
    private readonly List<IFrameSystem>[] _systems = { new(), new(), new(), new(), new(), new() };
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Adds a system to a phase; systems of one phase run in the order they were added.</summary>
    public void AddSystem(IFrameSystem system, FramePhase phase) => _systems[(int)phase].Add(system);

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (List<IFrameSystem> list in _systems) list.Remove(system);
    }

    /// <summary>The world's one instance of a service, made on first request (tween manager, catalogue, canvas system).</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s)) return (T)s;
        T made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public bool TryGetService<T>(out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? s))
        {
            service = (T)s;
            return true;
        }
        service = null;
        return false;
    }

    private void RunSystems(FramePhase phase)
    {
        List<IFrameSystem> list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            using WorkProbe.Scope probe = WorkProbe.Enter("system", list[i].GetType());
            try { list[i].Tick(this); }
            catch (Exception e) { Report(e); }
        }
    }
}
