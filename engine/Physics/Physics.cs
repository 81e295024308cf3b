namespace Engine;

/// <summary>
/// The running world's physics: settings, the layer collision matrix, and queries against layer masks.
/// </summary>
/// <remarks>
/// <para>Queries see colliders that are enabled on active objects, at their transforms as they are now (moves made
/// since the physics step count). They hit triggers unless told not to: <see cref="queriesHitTriggers"/> is true by
/// default, because every collider of a world object is a trigger and the movement and area queries must still find
/// them. Pass <see cref="QueryTriggerInteraction.Ignore"/> to pass over triggers.</para>
/// <para>A ray that starts inside a collider does not report that collider, nor does a cast whose shape overlaps a
/// collider at its start; both report colliders they reach from outside (a start on the surface, pointing in, hits
/// at distance 0). Casts that should not find the caster itself take its transform as <c>ignore</c>: colliders on
/// that object and below it are skipped.</para>
/// <para>Contacts (delivered in the physics step, <see cref="FramePhase.Physics"/>): a pair of colliders meets when
/// their layers are not ignored in the matrix and they do not belong to one body. If either is a trigger, both
/// objects' behaviours get OnTriggerEnter, Stay and Exit with the other collider, provided either side has a body
/// (kinematic will do). Otherwise both get OnCollisionEnter, Stay and Exit, provided either side has a
/// non-kinematic body. Two colliders on one object each meet the other object's colliders, so each pair reports.</para>
/// <para>Main thread only.</para>
/// </remarks>
public static partial class Physics
{
    /// <summary>The mask bit of the built-in layer "Ignore Raycast" (layer 2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the default mask of rays and casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    private static PhysicsScene Scene => PhysicsScene.Of(World.Require());

    /// <summary>Whether queries that do not say otherwise hit triggers; true unless changed (per world).</summary>
    public static bool queriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>What a non-kinematic body with gravity gains in velocity per second; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other without contacts (or meet again); every pair of layers meets unless told.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Scene.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Scene.GetIgnoreLayerCollision(layer1, layer2);
}
