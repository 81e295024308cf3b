namespace Engine;

/// <summary>
/// Camera colliders' line query against the world's physics. Triggers are left out: world objects are all triggers,
/// and a camera must not be pushed about by the animals it follows.
/// </summary>
public sealed class PhysicsLineCaster : ICameraLineCaster
{
    /// <summary>The one instance; it holds no state.</summary>
    public static readonly PhysicsLineCaster Instance = new();

    private PhysicsLineCaster() { }

    /// <inheritdoc />
    public bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint)
    {
        bool hit = Physics.Linecast(from, to, out RaycastHit info, layerMask, QueryTriggerInteraction.Ignore);
        hitPoint = hit ? info.point : to;
        return hit;
    }
}
