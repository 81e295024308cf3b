namespace Game;

/// <summary>The match flow.</summary>
public sealed class PVPFightController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.GAME;
}
