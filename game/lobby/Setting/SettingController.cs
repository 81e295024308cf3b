/*
 * Sets only the controller's cache priority, fixed at construction; everything else is inherited.
 */
namespace Game;

/// <summary>The settings screen.</summary>
public sealed class SettingController : Controller
{
    public override eCachePriority CachePriority { get; } = eCachePriority.Lobby;
}
