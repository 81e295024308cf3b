namespace Engine;

public static partial class Physics
{
    // The overlap queries list colliders in the physics scene's own order (no order to rely on).

    /// <summary>The colliders touching or inside a ball, in a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        OverlapAll(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ignore);

    /// <summary>The colliders touching or inside a ball, as many as fit in <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Scene.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ignore, results.Length, results, null);
    }

    /// <summary>The colliders touching or inside an oriented box, in a new array.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        OverlapAll(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ignore);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Scene.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ignore, results.Length, results, null);
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.identity);

    /// <summary>Whether any collider touches or lies inside the ball.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, ignore, 1, null, null) > 0;

    /// <summary>Whether any collider touches or lies inside the oriented box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Transform? ignore = null) =>
        Scene.Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask, queryTriggerInteraction, ignore, 1, null, null) > 0;

    private static Collider[] OverlapAll(in WorldShape shape, int layerMask, QueryTriggerInteraction q, Transform? ignore)
    {
        var found = new List<Collider>();
        Scene.Overlap(shape, layerMask, q, ignore, int.MaxValue, null, found);
        return found.ToArray();
    }
}
