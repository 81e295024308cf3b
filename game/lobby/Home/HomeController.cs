namespace Game;

/// <summary>The zoo home screen.</summary>
public sealed class HomeController : Controller
{
    public override eCachePriority CachePriority => eCachePriority.Lobby;
}
