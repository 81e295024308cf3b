namespace Engine;

/// <summary>Where a ray or a swept shape met a collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit; null in a record no query filled.</summary>
    public Collider collider { get; }

    /// <summary>The point of contact in world space, on the surface of the collider hit.</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal of the collider hit at <see cref="point"/>.</summary>
    public Vector3 normal { get; }

    /// <summary>How far along its direction the ray or shape went before it met the collider.</summary>
    public float distance { get; }

    /// <summary>The hit collider's transform; null in a record no query filled.</summary>
    public Transform transform => collider?.transform!;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}
