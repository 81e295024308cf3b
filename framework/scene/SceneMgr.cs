namespace Tessara;

/// <summary>
/// The scene service. For now it holds only the current scene's height map, which the geometry helpers read, and its
/// navigation; the scene loading, the other current-scene state and the scene-changed event join this class with the
/// loader.
/// </summary>
public static partial class SceneMgr
{
    /// <summary>The current scene's height map; null while no scene with a height map is current.</summary>
    public static HeightMap? CurHeightMap { get; internal set; }

    /// <summary>
    /// The navigation of the last scene that had navigation data; null until one has. A scene without navigation data
    /// leaves the previous one in place. It is published before its mesh is read, so it may answer as empty for a while.
    /// </summary>
    public static Navigation? CurNavigation { get; internal set; }
}
