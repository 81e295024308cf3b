namespace Game;

/// <summary>The loading screen shown while a scene switches; it stays open across every scene switch.</summary>
public sealed class LoadingController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.FOREVER;
}
