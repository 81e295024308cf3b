namespace Game;

/// <summary>Scene switching per game state; it stays open across every scene switch.</summary>
public sealed class SceneController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.FOREVER;
}
