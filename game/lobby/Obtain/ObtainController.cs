namespace Game;

/// <summary>The reward pop-ups of the lobby.</summary>
public sealed class ObtainController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.Lobby;
}
