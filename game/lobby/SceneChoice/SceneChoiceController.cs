namespace Game;

/// <summary>The arena choice; exited on every scene switch.</summary>
public sealed class SceneChoiceController : Controller
{
    public override eCachePriority CachePriority { get; } = 0;
}
