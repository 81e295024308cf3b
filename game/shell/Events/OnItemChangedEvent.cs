namespace Game;

/// <summary>A count of the player's items changed (gains, spends and zero changes alike).</summary>
public sealed class OnItemChangedEvent : Event
{
    public uint itemId;
    public eItemType itemType;
    public double originCount;
    public double addCount;
    public double nowCount;
}
