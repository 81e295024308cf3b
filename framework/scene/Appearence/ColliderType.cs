namespace Tessara;

/// <summary>
/// The collider groups of a world object. Mesh colliders take the skin's mesh as their convex shape; every other
/// collider (box, sphere, capsule) is simple. Only one group is active at a time.
/// </summary>
public enum ColliderType : int
{
    MeshCollider = 0,
    SimpleCollider = 1,
}
