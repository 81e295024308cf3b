using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// The development view of "--scene NAME": once the program has started, the named scene is loaded through the scene
/// service with its height map and navigation mesh, and shown from its own camera (the one tagged "MainCamera"), with
/// the launch screen free to run on top until it ends.
/// </summary>
public static class DevScene
{
    /// <summary>Starts the load; a failure or a scene without a main camera is logged when the load completes.</summary>
    public static void Show(string sceneName)
    {
        string? file = AssetCatalogue.Current.FindSceneFile(sceneName);
        if (file is null)
        {
            EngineLog.Error($"--scene {sceneName}: no '{sceneName}{AssetCatalogue.SceneExtension}' file under the catalogue.");
            return;
        }
        float start = Time.realtimeSinceStartup;
        SceneMgr.LoadScene(sceneName, DataAddresses(file, sceneName), MatQuality.MID, LoaderMgr.ClearFlag.All, code => Report(sceneName, code, Time.realtimeSinceStartup - start));
    }

    /// <summary>The scene's data files that the content build baked beside it, as catalogue addresses.</summary>
    public static List<string> DataAddresses(string sceneFile, string sceneName)
    {
        var addresses = new List<string>(2);
        string folder = Path.GetDirectoryName(sceneFile)!;
        string relative = Path.GetRelativePath(AssetCatalogue.Current.Root, folder).Replace('\\', '/');
        foreach (string suffix in new[] { "_HeightMap.bytes", "_Navmesh.bytes" })
        {
            if (File.Exists(Path.Combine(folder, sceneName + suffix))) addresses.Add($"{relative}/{sceneName}{suffix}");
        }
        return addresses;
    }

    private static void Report(string sceneName, int code, float seconds)
    {
        if (code != 0)
        {
            EngineLog.Error($"--scene {sceneName}: the scene service reported {(LocalCode)code}.");
            return;
        }
        string data = $"height map {(SceneMgr.CurHeightMap?.MapData is null ? "none" : "in")}, navigation {(SceneMgr.CurNavigation?.HasMesh == true ? "in" : "none")}, loaded in {seconds:0.000} s";
        Camera? main = Camera.main;
        if (main is not null)
        {
            EngineLog.Info($"--scene {sceneName}: shown from '{main.transform.GetPath()}' ({data}).");
            return;
        }
        EngineLog.Warning($"--scene {sceneName}: the scene has no enabled camera tagged \"{Camera.MainCameraTag}\", so only the UI shows ({data}).");
    }
}
