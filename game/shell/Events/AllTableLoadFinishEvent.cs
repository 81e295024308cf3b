namespace Game;

/// <summary>Every configuration table group has been handled.</summary>
public sealed class AllTableLoadFinishEvent : Event
{
}
