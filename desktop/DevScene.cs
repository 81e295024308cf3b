using Engine;

namespace Desktop;

/// <summary>
/// The development view of "--scene NAME": once the program has started, the named scene is loaded additively and
/// shown from its own camera (the one tagged "MainCamera"), with the launch screen free to run on top until it ends.
/// </summary>
public static class DevScene
{
    /// <summary>Starts the load; a failure or a scene without a main camera is logged when the load completes.</summary>
    public static void Show(string sceneName)
    {
        SceneHandle h = LoadScene(sceneName);
        h.Completed += static done => Report((SceneHandle)done);
    }

    /// <summary>The one place that asks for the scene, so the scene service can take it over in one line.</summary>
    private static SceneHandle LoadScene(string sceneName) => AssetCatalogue.Current.LoadSceneAsync(sceneName);

    private static void Report(SceneHandle h)
    {
        if (h.Scene is not Scene scene)
        {
            EngineLog.Error($"--scene {h.Address}: {h.Error}");
            return;
        }
        var cameras = new List<Camera>();
        foreach (GameObject root in scene.GetRootGameObjects())
        {
            root.GetComponentsInChildren(false, cameras);
            foreach (Camera c in cameras)
            {
                if (c.gameObject.CompareTag(Camera.MainCameraTag))
                {
                    EngineLog.Info($"--scene {scene.name}: shown from '{c.transform.GetPath()}'.");
                    return;
                }
            }
        }
        EngineLog.Warning($"--scene {scene.name}: the scene has no enabled camera tagged \"{Camera.MainCameraTag}\", so only the UI shows.");
    }
}
