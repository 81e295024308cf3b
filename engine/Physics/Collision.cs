namespace Engine;

/// <summary>What the physics stand-in reports with a collision contact: the other collider and how fast the two met.</summary>
/// <remarks>
/// A contact pair keeps its two records from enter to exit and refreshes the velocity each step, so a step makes no
/// garbage however many contacts last; a pair that ended hands its records to the next pair made. Copy what you keep
/// beyond the call.
/// </remarks>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity = default, int contactCount = 0)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.contactCount = contactCount;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's velocity less the receiver's (what the receiver sees coming at it).</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount { get; internal set; }
}
