/*
 * Overrides only the shop controller's cache priority; all other behaviour is inherited.
 */
namespace Game;

/// <summary>The shop.</summary>
public sealed class StoreController : Controller
{
    public override eCachePriority CachePriority => eCachePriority.Lobby;
}
