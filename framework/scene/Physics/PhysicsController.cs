using Engine;

namespace Tessara;

/// <summary>
/// The physics of one world object: every collider of its tree made a trigger on a gravity-free body, sorted by
/// <see cref="ColliderType"/> (one type active at a time), with the contact and pointer reports of their
/// <see cref="WorldEventAdaptor"/>s passed on to this controller's subscribers. It also finds the skeleton's
/// <see cref="SmoothPoint"/> and applies the load scale.
/// </summary>
/// <remarks>
/// Pooled: take it with <see cref="Alloc"/>, give it back with <see cref="Dispose"/>, which also drops every
/// subscriber so the next owner starts with none. Switching a collider type or the physics off switches the
/// colliders themselves as well as their adaptors, so nothing meets a silenced collider from either side. Main
/// thread only.
/// </remarks>
public partial class PhysicsController : IDisposable
{
    private Action<WorldEventAdaptor, Collider>? _TriggerEnter;
    private Action<WorldEventAdaptor, Collider>? _TriggerExit;
    private Action<WorldEventAdaptor, Collision>? _CollisionEnter;
    private Action<WorldEventAdaptor, Collision>? _CollisionExit;
    private Action<WorldEventAdaptor, Appearence>? _mouseDown;
    private Action<WorldEventAdaptor, Appearence>? _mouseDrag;
    private Action<WorldEventAdaptor, Appearence>? _mouseUp;

    // The forwarding handlers, made once per controller so hooking and unhooking them allocates only the subscriptions.
    private readonly Action<WorldEventAdaptor, Collider> _onTriggerEnter;
    private readonly Action<WorldEventAdaptor, Collider> _onTriggerExit;
    private readonly Action<WorldEventAdaptor, Collision> _onCollisionEnter;
    private readonly Action<WorldEventAdaptor, Collision> _onCollisionExit;
    private readonly Action<WorldEventAdaptor> _onMouseDown;
    private readonly Action<WorldEventAdaptor> _onMouseDrag;
    private readonly Action<WorldEventAdaptor> _onMouseUp;

    // The collider behind each listed adaptor, entry for entry, so the colliders can be switched with their adaptors.
    private CapDictionary<ColliderType, CapList<Collider>>? _colliders;

    /// <summary>A controller with no owner; take one with <see cref="Alloc"/>.</summary>
    public PhysicsController()
    {
        _onTriggerEnter = (a, c) => _TriggerEnter?.Invoke(a, c);
        _onTriggerExit = (a, c) => _TriggerExit?.Invoke(a, c);
        _onCollisionEnter = (a, c) => _CollisionEnter?.Invoke(a, c);
        _onCollisionExit = (a, c) => _CollisionExit?.Invoke(a, c);
        _onMouseDown = a => { if (Appearence is not null) _mouseDown?.Invoke(a, Appearence); };
        _onMouseDrag = a => { if (Appearence is not null) _mouseDrag?.Invoke(a, Appearence); };
        _onMouseUp = a => { if (Appearence is not null) _mouseUp?.Invoke(a, Appearence); };
    }

    /// <summary>Trigger entries of the object's colliders: the reporting adaptor and the other collider.</summary>
    public event Action<WorldEventAdaptor, Collider>? TriggerEnterEvent { add => _TriggerEnter += value; remove => _TriggerEnter -= value; }

    /// <summary>Trigger exits of the object's colliders.</summary>
    public event Action<WorldEventAdaptor, Collider>? TriggerExitEvent { add => _TriggerExit += value; remove => _TriggerExit -= value; }

    /// <summary>Collision entries of the object's colliders (none while they are triggers).</summary>
    public event Action<WorldEventAdaptor, Collision>? CollisionEntervent { add => _CollisionEnter += value; remove => _CollisionEnter -= value; }

    /// <summary>Collision exits of the object's colliders.</summary>
    public event Action<WorldEventAdaptor, Collision>? CollisionExitEvent { add => _CollisionExit += value; remove => _CollisionExit -= value; }

    /// <summary>The pointer went down on one of the object's colliders: the adaptor and the owner.</summary>
    public event Action<WorldEventAdaptor, Appearence>? MouseDown { add => _mouseDown += value; remove => _mouseDown -= value; }

    /// <summary>The pointer dragged over one of the object's colliders.</summary>
    public event Action<WorldEventAdaptor, Appearence>? MouseDrag { add => _mouseDrag += value; remove => _mouseDrag -= value; }

    /// <summary>The pointer went up on one of the object's colliders.</summary>
    public event Action<WorldEventAdaptor, Appearence>? MouseUp { add => _mouseUp += value; remove => _mouseUp -= value; }

    /// <summary>The skeleton's smooth point, or null.</summary>
    public SmoothPoint? Smooth { get; set; }

    /// <summary>The active collider type.</summary>
    public ColliderType CurColliderType { get; set; } = ColliderType.SimpleCollider;

    /// <summary>The owner.</summary>
    public Appearence? Appearence { get; set; }

    /// <summary>The event adaptors of each collider type.</summary>
    public CapDictionary<ColliderType, CapList<WorldEventAdaptor>>? ColliderDicts { get; set; }

    /// <summary>Every adaptor whose events are hooked, once per collider, in the order found.</summary>
    public CapList<WorldEventAdaptor>? PhysicsAdaptors { get; set; }

    /// <summary>A controller from the pool for <paramref name="appearence"/>.</summary>
    public static PhysicsController Alloc(Appearence appearence)
    {
        PhysicsController c = ObjectPool<PhysicsController>.Alloc();
        c.Appearence = appearence;
        return c;
    }

    /// <summary>The layer of the first adaptor's object of the active type (−1 when it has none); writing sets it on every adaptor's object of that type.</summary>
    public int PhysicsObjectLayer
    {
        get
        {
            CapList<WorldEventAdaptor>? list = ActiveList;
            return list is { Count: > 0 } ? list[0].gameObject.layer : -1;
        }
        set
        {
            CapList<WorldEventAdaptor>? list = ActiveList;
            if (list is null) return;
            for (int i = 0; i < list.Count; i++) list[i].gameObject.layer = value;
        }
    }

    private CapList<WorldEventAdaptor>? ActiveList =>
        ColliderDicts is not null && ColliderDicts.TryGetValue(CurColliderType, out CapList<WorldEventAdaptor>? list) ? list : null;

    /// <summary>The listed adaptors whose <see cref="WorldEventAdaptor.logicId"/> is <paramref name="logicId"/>, in a new list.</summary>
    public List<WorldEventAdaptor> GetPhysicAdaptorTransformByLogicID(int logicId)
    {
        var found = new List<WorldEventAdaptor>();
        if (PhysicsAdaptors is null) return found;
        for (int i = 0; i < PhysicsAdaptors.Count; i++)
        {
            if (PhysicsAdaptors[i].logicId == logicId) found.Add(PhysicsAdaptors[i]);
        }
        return found;
    }

    /// <summary>Multiplies the owner's local scale by <paramref name="ratio"/> on all three axes.</summary>
    public void SetScale(float ratio)
    {
        if (!EngineObject.Alive(Appearence)) return;
        Transform t = Appearence!.transform;
        t.localScale *= ratio;
    }

    /// <summary>Sets the owner's local scale back to one.</summary>
    public void ScaleRestore()
    {
        if (EngineObject.Alive(Appearence)) Appearence!.transform.localScale = Vector3.one;
    }
}
