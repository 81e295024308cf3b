namespace Game;

/// <summary>The login module, open only while the game logs in.</summary>
public sealed class LoginControl : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.LOGIN;
}
