namespace Tessara;

/// <summary>
/// The scene service: one main scene at a time with its height map and navigation (parsed on the service's worker),
/// the current scene's roots, and the common long-lived scenes.
/// </summary>
public static partial class SceneMgr
{
    /// <summary>The current scene's height map; null after <see cref="ClearScene"/> and for a scene without one.</summary>
    public static HeightMap? CurHeightMap { get; internal set; }

    /// <summary>
    /// The navigation of the last scene that had navigation data; a scene without navigation data leaves the previous
    /// one in place, one whose navigation data fail to load or read leaves none. It is published once its mesh is read.
    /// </summary>
    public static Navigation? CurNavigation { get; internal set; }
}
