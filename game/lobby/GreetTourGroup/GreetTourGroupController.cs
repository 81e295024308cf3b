namespace Game;

/// <summary>The tour groups that visit the zoo.</summary>
public sealed class GreetTourGroupController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.Lobby;
}
