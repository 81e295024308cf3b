namespace Engine;

/// <summary>
/// A collision shape. While it is enabled on an object that is active in the hierarchy it belongs to its world's
/// physics scene: it meets other colliders in the physics step and answers queries. A trigger reports contacts
/// without pushing anything.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // The physics scene's bookkeeping: where the collider sits in the scene's list, and the world shape last worked out.
    internal PhysicsScene? Scene;
    internal int SceneIndex = -1;
    internal WorldShape Shape;
    internal int SeenPoseVersion = -1;
    internal int ShapeVersion;
    internal int SeenShapeVersion = -1;
    internal Rigidbody? Body;

    public bool enabled
    {
        get => EnabledCore;
        set => EnabledCore = value;
    }

    /// <summary>A trigger meets other colliders without pushing them, and reports trigger contacts instead of collisions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body on the collider's object or its nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>The shape in world space, from the transform's position, rotation and lossy scale.</summary>
    internal abstract WorldShape ComputeShape(Transform t);

    /// <summary>A setting of the shape changed: the physics scene works the world shape out again.</summary>
    private protected void ShapeChanged() => ShapeVersion++;

    /// <summary>
    /// The point of the collider's shape, as the transform now places it, nearest to <paramref name="position"/>: on
    /// its surface, or <paramref name="position"/> itself when that lies inside (a mesh collider counts as its bounds).
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        WorldShape s = Shape;
        if (s.Kind == ShapeKind.Box) return s.ClosestPointOnBox(position);
        Vector3 core = Segments.ClosestPoint(position, s.P0, s.P1);
        Vector3 d = position - core;
        float m = d.magnitude;
        return m <= s.Radius ? position : core + d * (s.Radius / m);
    }

    /// <summary>Brings <see cref="Shape"/> up to date with the transform and the settings; cheap when nothing moved.</summary>
    internal void RefreshShape()
    {
        Transform t = transform;
        int pose = t.PoseVersion;
        if (pose == SeenPoseVersion && ShapeVersion == SeenShapeVersion && !SourceChanged()) return;
        Shape = ComputeShape(t);
        SeenPoseVersion = pose;
        SeenShapeVersion = ShapeVersion;
    }

    /// <summary>Whatever else the shape is made from (a mesh) changed since the shape was last worked out.</summary>
    private protected virtual bool SourceChanged() => false;

    internal override void EngineEnable() => PhysicsScene.Of(World.Require()).Add(this);

    internal override void EngineDisable() => Scene?.Remove(this);

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}
