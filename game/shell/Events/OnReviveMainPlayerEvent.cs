namespace Game;

/// <summary>The player revives in the match; a super revive (after an ad) keeps all experience.</summary>
public sealed class OnReviveMainPlayerEvent : Event
{
    public bool SuperRevive;
}
