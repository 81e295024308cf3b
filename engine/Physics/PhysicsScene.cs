namespace Engine;

/// <summary>
/// A world's physics: the colliders and bodies that are live, the layer collision matrix, the query settings, and
/// the per-frame step that moves non-kinematic bodies, finds contacts, delivers their events and then the pointer
/// events. Made on first use (the first collider or body to wake, or the first query) and hooked into the frame at
/// <see cref="FramePhase.Physics"/>: after the starts, before the updates, so contacts are those of the poses the
/// previous frame left and every update of a frame sees the same ones.
/// </summary>
/// <remarks>
/// Main thread only. A collider leaves the scene the moment it is disabled, deactivated or destroyed: queries stop
/// seeing it at once, and the contacts it had end with Exit events in the next step. A step allocates nothing once
/// its lists have grown to the scene's size.
/// </remarks>
internal sealed partial class PhysicsScene : IFrameSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Rigidbody> _bodies = new(256);
    private readonly uint[] _ignoredLayers = new uint[TagsAndLayers.LayerCount];

    public PhysicsScene(World world)
    {
        _world = world;
        world.AddSystem(this, FramePhase.Physics);
    }

    /// <summary>The world's physics scene, made (and hooked into the frame) on first use.</summary>
    public static PhysicsScene Of(World world) => world.GetService(static w => new PhysicsScene(w));

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers; true, as the game's casts against its trigger-only world objects need.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>What the step adds to the velocity of a non-kinematic body with gravity, per second.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The live colliders.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The live bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>How many steps have run.</summary>
    public int StepCount { get; private set; }

    public void Tick(World world) => Step(world.DeltaTime);

    /// <summary>One physics step over <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(float deltaTime)
    {
        StepCount++;
        MoveBodies(deltaTime);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            c.RefreshShape();
            c.Body = c.GetComponentInParent<Rigidbody>(includeInactive: true);
        }
        FindContacts();
        DeliverContacts();
        PickPointer();
    }

    internal void Add(Collider c)
    {
        if (c.Scene is not null) return;
        c.Scene = this;
        c.SceneIndex = _colliders.Count;
        c.SeenPoseVersion = -1;
        c.Body = null;
        _colliders.Add(c);
        _sorted.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.Scene, this)) return;
        int i = c.SceneIndex;
        int last = _colliders.Count - 1;
        if (i != last)
        {
            Collider moved = _colliders[last];
            _colliders[i] = moved;
            moved.SceneIndex = i;
        }
        _colliders.RemoveAt(last);
        _sorted.Remove(c);
        c.Scene = null;
        c.SceneIndex = -1;
        EndContactsOf(c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.Scene is not null) return;
        b.Scene = this;
        b.SceneIndex = _bodies.Count;
        b.HasLastPosition = false;
        b.MeasuredVelocity = Vector3.zero;
        _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (!ReferenceEquals(b.Scene, this)) return;
        int i = b.SceneIndex;
        int last = _bodies.Count - 1;
        if (i != last)
        {
            Rigidbody moved = _bodies[last];
            _bodies[i] = moved;
            moved.SceneIndex = i;
        }
        _bodies.RemoveAt(last);
        b.Scene = null;
        b.SceneIndex = -1;
    }

    /// <summary>Whether colliders on these two layers pass through each other without contacts.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_ignoredLayers[layer1] & (1u << layer2)) != 0;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer >= TagsAndLayers.LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layer numbers run from 0 to 31 (look names up with LayerMask.NameToLayer)");
        }
    }

    /// <summary>Gravity and velocity move the non-kinematic bodies; every body's speed over the step is measured.</summary>
    private void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            Transform t = b.transform;
            if (!b.isKinematic && dt > 0f)
            {
                Vector3 v = b.velocity;
                if (b.useGravity) v += Gravity * dt;
                b.velocity = v;
                if (v.sqrMagnitude > 0f) t.position += v * dt;
            }
            Vector3 p = t.position;
            b.MeasuredVelocity = b.HasLastPosition && dt > 0f ? (p - b.LastPosition) / dt : Vector3.zero;
            b.LastPosition = p;
            b.HasLastPosition = true;
        }
    }
}
