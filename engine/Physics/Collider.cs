namespace Engine;

/// <summary>A collision shape. Triggers report contacts without pushing anything.</summary>
public abstract class Collider : Component
{
    public bool enabled
    {
        get => EnabledCore;
        set => EnabledCore = value;
    }

    public bool isTrigger { get; set; }

    public Vector3 center { get; set; }

    /// <summary>The rigid body on the collider's object or its nearest ancestor, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(includeInactive: true);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.one;
}

public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>The axis along which the capsule's height runs: 0 x, 1 y, 2 z.</summary>
    public int direction { get; set; } = 1;
}

/// <summary>A body the physics stand-in moves or, when kinematic, only reads.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public Vector3 velocity { get; set; }
}

/// <summary>A 2D body. The game builds none; it exists so that the adaptors' lookups have a type to return.</summary>
public sealed class Rigidbody2D : Component
{
}

/// <summary>What the physics stand-in reports with a collision contact.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity = default, int contactCount = 0)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.contactCount = contactCount;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity { get; }
    public int contactCount { get; }
}
