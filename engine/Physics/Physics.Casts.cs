namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Sweeps an oriented box (centre, half extents, orientation) along <paramref name="direction"/> and reports the
    /// first collider it touches within <paramref name="maxDistance"/>; colliders the box overlaps at its start are
    /// not reported.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Cast(WorldShape.Box(center, orientation, halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out hitInfo);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.identity);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction) =>
        BoxCast(center, halfExtents, direction, out _, Quaternion.identity);

    /// <summary>Sweeps a ball along <paramref name="direction"/>; the first collider it touches, as <see cref="BoxCast(Vector3, Vector3, Vector3, out RaycastHit, Quaternion, float, int, QueryTriggerInteraction, Transform?)"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Cast(WorldShape.Sphere(origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction, ignore);

    /// <summary>Sweeps a capsule (the centres of its two end balls, and its radius) along <paramref name="direction"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Cast(WorldShape.Capsule(point1, point2, radius), direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out hitInfo);
}
