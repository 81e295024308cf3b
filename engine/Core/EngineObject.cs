namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). A destroyed object stays referenced by
/// whoever holds it but counts as missing: test with <see cref="Alive"/>, never with null alone.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private volatile bool _destroyed;
    private string _name = string.Empty;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>A stable identity for the object's whole life, unique within the process.</summary>
    public int InstanceId { get; }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    internal bool IsDestroyed => _destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>
    /// The one liveness test: a null reference and a destroyed object both count as missing. Safe to call from any
    /// thread.
    /// </summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys a scene object or a component once <paramref name="delaySeconds"/> of game time have passed (0: end of this frame).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!Alive(obj)) return;
        World.Require().ScheduleDestroy(obj!, delaySeconds);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        World.Require().DestroyNow(obj!);
    }

    /// <summary>Assets and other objects that live outside the scene hierarchy are released here when destroyed.</summary>
    internal virtual void DestroyCore() => MarkDestroyed();

    public override string ToString() => $"{name} ({GetType().Name})";
}
