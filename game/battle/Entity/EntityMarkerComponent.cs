namespace Game;

/// <summary>
/// A marker every battle entity carries, without fields or behaviour of its own; its set-up reports 0 at once. Battle
/// creation adds it between the appearance and the motion.
/// </summary>
public sealed class EntityInspectorComponent : EntityComponent
{
}
