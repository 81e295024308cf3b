namespace Game;

/// <summary>A scene and which of its data files load with it.</summary>
public sealed class tScene
{
    public uint id;

    /// <summary>The folder of the scene's data files.</summary>
    public string? scenePath;

    /// <summary>The scene's name in the catalogue; also the stem of its data files.</summary>
    public string? sceneName;

    /// <summary>Load "&lt;scenePath&gt;/&lt;sceneName&gt;_HeightMap.bytes" with the scene.</summary>
    public bool loadHeightMap;

    /// <summary>Load "&lt;scenePath&gt;/&lt;sceneName&gt;_Navmesh.bytes" with the scene.</summary>
    public bool loadNavmesh;
}
