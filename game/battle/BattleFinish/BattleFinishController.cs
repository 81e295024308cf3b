namespace Game;

/// <summary>The result screen of a match.</summary>
public sealed class BattleFinishController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.GAME;
}
