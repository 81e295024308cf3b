namespace Tessara;

/// <summary>
/// The scene service. For now it holds only the current scene's height map, which the geometry helpers read; the
/// scene loading, the other current-scene state and the scene-changed event join this class with the loader.
/// </summary>
public static partial class SceneMgr
{
    /// <summary>The current scene's height map; null while no scene with a height map is current.</summary>
    public static HeightMap? CurHeightMap { get; internal set; }
}
