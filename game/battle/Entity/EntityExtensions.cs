namespace Game;

/// <summary>The battle's helpers on entities: the validity test, the mass and experience rules and battle creation.</summary>
public static partial class EntityExtensions
{
    /// <summary>
    /// True when the entity exists, is enabled, has a live data component that is valid and not dead, and a live
    /// appearance component that is valid. Every delayed battle callback tests it before it touches a model.
    /// </summary>
    public static bool IsVaild(Entity? entity)
    {
        if (entity is null || !entity.IsLive || !entity.Enable) return false;
        EntityDataComponent? data = entity.GetComponent<EntityDataComponent>();
        if (data is null || !data.Valid || data.IsDead) return false;
        EntityAppearenceComponent? ap = entity.GetComponent<EntityAppearenceComponent>();
        return ap is not null && ap.Valid;
    }

    /// <summary>
    /// <see cref="IsVaild(Entity?)"/> for a delayed callback that captured the entity with its
    /// <see cref="Entity.Generation"/>: false too once the pooled entity was freed or reused since.
    /// </summary>
    public static bool IsVaild(Entity? entity, int generation) => entity is not null && entity.Generation == generation && IsVaild(entity);
}
