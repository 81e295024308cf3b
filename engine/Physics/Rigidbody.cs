namespace Engine;

/// <summary>
/// A body the physics stand-in moves or, when kinematic, only reads. Colliders on its object and on descendants
/// without a body of their own belong to it: they never meet each other, and they take part in contacts as this body.
/// </summary>
/// <remarks>
/// A kinematic body is moved by setting its transform; the physics step measures how fast it went. A non-kinematic
/// body is moved by the step: gravity (when <see cref="useGravity"/>) adds to <see cref="velocity"/>, and the
/// velocity moves the transform. There is no collision response: nothing pushes it back out of what it meets. The
/// game makes every body of a world object kinematic, so this is as much dynamics as it needs.
/// </remarks>
public sealed class Rigidbody : Component
{
    internal PhysicsScene? Scene;
    internal int SceneIndex = -1;
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    internal Vector3 MeasuredVelocity;

    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;

    /// <summary>The velocity the step moves a non-kinematic body by, in units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>Moves the body to a world position; for a kinematic body this is the same as setting its transform.</summary>
    public void MovePosition(Vector3 worldPosition) => transform.position = worldPosition;

    /// <summary>How fast the body moved over the last physics step: its velocity, or for a kinematic body what its transform did.</summary>
    internal Vector3 ContactVelocity => isKinematic ? MeasuredVelocity : velocity;

    internal override void EngineEnable() => PhysicsScene.Of(World.Require()).AddBody(this);

    internal override void EngineDisable() => Scene?.RemoveBody(this);
}
