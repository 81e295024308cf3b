using Engine;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Bakes a scene's height map and navigation mesh: for "&lt;folder&gt;/&lt;Name&gt;.bake.json" beside
/// "&lt;folder&gt;/&lt;Name&gt;.scene" it writes "&lt;folder&gt;/&lt;Name&gt;_HeightMap.bytes" and
/// "&lt;folder&gt;/&lt;Name&gt;_Navmesh.bytes", reads both back and checks them (<see cref="BakeChecks"/>). The scene
/// file itself ships unchanged; the bake settings do not ship. How to author a bakeable scene:
/// content/WorkDir/Scenes/README-bake.md.
/// </summary>
public sealed class SceneBakeStep : IContentStep
{
    /// <summary>The ending of a bake settings file.</summary>
    public const string SettingsSuffix = ".bake.json";

    /// <inheritdoc />
    public string Name => "scene bake";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath.EndsWith(SettingsSuffix, StringComparison.Ordinal);

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        string baseName = relativePath[..^SettingsSuffix.Length];
        string scenePath = baseName + ".scene";
        if (!context.Exists(scenePath)) throw new InvalidDataException($"the bake settings have no scene beside them: {scenePath} is missing");
        Baked baked = Bake(SourceText.Decode(context.ReadBytes(scenePath)), scenePath, SourceText.Decode(context.ReadBytes(relativePath)), relativePath, Layers(context));
        output.WriteAsset(baseName + "_HeightMap.bytes", baked.HeightMap);
        output.WriteAsset(baseName + "_Navmesh.bytes", baked.Navmesh);
    }

    /// <summary>The two files of a baked scene.</summary>
    public sealed record Baked(byte[] HeightMap, byte[] Navmesh);

    /// <summary>Bakes and checks one scene from its texts.</summary>
    /// <exception cref="InvalidDataException">The scene or its settings cannot be read, or a check fails; the message names the file and the fault.</exception>
    public static Baked Bake(string sceneText, string scenePath, string settingsText, string settingsPath, TagsAndLayers layers)
    {
        BakeSettings settings = BakeSettings.Parse(settingsText, settingsPath);
        BakeGeometry geometry = SceneShapes.Read(sceneText, scenePath, layers);
        if (geometry.Ground.Count == 0) throw new InvalidDataException($"{scenePath}: no BoxCollider on the Terrain layer, so nothing is walkable");
        byte[] heightMap = HeightMapBaker.Bake(geometry, settings);
        byte[] navmesh = NavMeshFile.Write(NavMeshBaker.Bake(geometry, settings, scenePath));

        var map = new HeightMap();
        map.Load(heightMap);
        NavMesh shipped = NavMeshFile.Read(navmesh);
        BakeChecks.Run(scenePath, shipped, map, geometry, settings);
        return new Baked(heightMap, navmesh);
    }

    /// <summary>The project's layers from the sources' project settings, else the built-in ones.</summary>
    internal static TagsAndLayers Layers(ContentContext context)
    {
        string path = ProjectSettingsFile.TagsAndLayersAddress;
        return context.Exists(path) ? ProjectSettingsFile.Parse(context.ReadBytes(path)) : TagsAndLayers.BuiltIn;
    }
}
