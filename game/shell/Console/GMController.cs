namespace Game;

/// <summary>The developer console module; it stays open across every scene switch.</summary>
public sealed class GMController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.FOREVER;
}
