using Engine;
using Tessara;

namespace Game;

public static partial class EntityExtensions
{
    /// <summary>
    /// The distance a hit pushes <paramref name="entity"/>: min(10, attacker's mass / own mass × own
    /// <c>SPRINGBACK_MAX</c>) × <paramref name="coefficient"/>. It is stored as the entity's <c>SPRINGBACK</c>
    /// (reset, then added, so clamped to <c>SPRINGBACK_MAX</c>) and returned unclamped.
    /// </summary>
    public static float SetMoveDistance(Entity entity, Entity targetEntity, float coefficient)
    {
        EntityDataComponent? own = entity.GetComponent<EntityDataComponent>();
        EntityDataComponent? attacker = targetEntity.GetComponent<EntityDataComponent>();
        if (own is null || attacker is null) return 0f;
        float springBackMax = (float)own.GetProperty(eEntityProperty.SPRINGBACK_MAX);
        double ratio = attacker.GetProperty(eEntityProperty.MASS) / own.GetProperty(eEntityProperty.MASS) * springBackMax;
        double d = Math.Min(EntityDamageComponent.MaxPushDistance, ratio) * coefficient;
        if (double.IsNaN(d)) d = 0;
        own.ResetProperty(eEntityProperty.SPRINGBACK);
        own.AddProperty(eEntityProperty.SPRINGBACK, d);
        return (float)d;
    }

    /// <summary>The way a hit pushes: the attacker's model's facing on the ground, normalised (zero when it has no model).</summary>
    public static Vector3 GetMoveDirection(Entity entity, Entity targetEntity)
    {
        Appearence? model = targetEntity.GetComponent<EntityAppearenceComponent>()?.Appearence;
        if (!EngineObject.Alive(model)) return Vector3.zero;
        Vector3 forward = model!.MoveTransform.forward;
        forward.y = 0f;
        return forward.normalized;
    }
}
