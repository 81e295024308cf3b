namespace Engine;

public static partial class Physics
{
    /// <summary>Whether a ray meets a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out _);

    /// <summary>The nearest collider a ray meets within <paramref name="maxDistance"/>.</summary>
    /// <param name="ignore">Colliders on this object and below it are passed over (the caster itself).</param>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, ignore, out hitInfo);

    /// <summary>Every collider a ray meets within <paramref name="maxDistance"/>, nearest first, in a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, ignore);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, ignore);

    /// <summary>
    /// The colliders a ray meets, nearest first, written into <paramref name="results"/>; returns how many were
    /// written. When there are more hits than slots the nearest are kept. Slots past the count are left as they were.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Scene.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, ignore, results);
    }

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Scene.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, ignore, results);
    }

    /// <summary>Whether anything lies on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction, ignore);

    /// <summary>The collider nearest <paramref name="start"/> on the line to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        Vector3 d = end - start;
        return Scene.Raycast(start, d, d.magnitude, layerMask, queryTriggerInteraction, ignore, out hitInfo);
    }
}
