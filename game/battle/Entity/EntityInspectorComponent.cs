namespace Game;

/// <summary>A marker every battle entity carries, without fields or behaviour of its own; its set-up reports 0 at once.</summary>
public sealed class EntityInspectorComponent : EntityComponent
{
}
