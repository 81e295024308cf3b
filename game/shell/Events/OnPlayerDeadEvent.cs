namespace Game;

/// <summary>A battle entity died.</summary>
public sealed class OnPlayerDeadEvent : Event
{
    public ulong EntityId;

    /// <summary>The name of the entity that killed it; none for a death by mass alone.</summary>
    public string? AttackerName;

    public double Mass;
}
