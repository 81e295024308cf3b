namespace Game;

/// <summary>The career road of cup thresholds and their rewards.</summary>
public sealed class CareerRoadController : Controller
{
    public override eCachePriority CachePriority => eCachePriority.Lobby;
}
