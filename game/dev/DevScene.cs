using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The development view of "--scene NAME": once the program has started, the named scene is loaded through the scene
/// service with its height map and navigation mesh, and shown from its own camera (the one tagged "MainCamera"), with
/// the launch screen free to run on top until it ends. A looping effect plays where the camera looks at the ground,
/// so effects can be judged in the scene's light.
/// </summary>
public static class DevScene
{
    /// <summary>The effect the view plays once the scene is in.</summary>
    public const string LookEffect = "Effect/Common/GrowGlow.prefab";

    /// <summary>The music of an arena scene; every other scene gets the lobby's.</summary>
    public const string BattleMusic = "Sound/Bgm/battle.wav";

    /// <summary>The lobby's music.</summary>
    public const string LobbyMusic = "Sound/Bgm/lobby.wav";

    /// <summary>Starts the load; a failure or a scene without a main camera is logged when the load completes.</summary>
    public static void Show(string sceneName, int animals = DevWalkers.DefaultCount, DevCapture.Request? capture = null)
    {
        string? file = AssetCatalogue.Current.FindSceneFile(sceneName);
        if (file is null)
        {
            EngineLog.Error($"--scene {sceneName}: no '{sceneName}{AssetCatalogue.SceneExtension}' file under the catalogue.");
            return;
        }
        float start = Time.realtimeSinceStartup;
        SceneMgr.LoadScene(sceneName, DataAddresses(file, sceneName), MatQuality.MID, LoaderMgr.ClearFlag.All, code => Report(sceneName, code, Time.realtimeSinceStartup - start, animals, capture));
    }

    /// <summary>The measurement view of the scene: see <see cref="DevMeasure"/>.</summary>
    public static void Measure(string sceneName, int animals, int effects)
    {
        string? file = AssetCatalogue.Current.FindSceneFile(sceneName);
        if (file is null)
        {
            EngineLog.Error($"--scene {sceneName}: no '{sceneName}{AssetCatalogue.SceneExtension}' file under the catalogue.");
            return;
        }
        DevMeasure.Show(sceneName, DataAddresses(file, sceneName), IsArena(sceneName) ? BattleMusic : LobbyMusic, animals, effects);
    }

    private static bool IsArena(string sceneName) => sceneName.StartsWith("Arena", StringComparison.Ordinal);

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

    private static void Report(string sceneName, int code, float seconds, int animals, DevCapture.Request? capture)
    {
        if (code != 0)
        {
            EngineLog.Error($"--scene {sceneName}: the scene service reported {(LocalCode)code}.");
            return;
        }
        string data = $"height map {(SceneMgr.CurHeightMap?.MapData is null ? "none" : "in")}, navigation {(SceneMgr.CurNavigation?.HasMesh == true ? "in" : "none")}, loaded in {seconds:0.000} s";
        Camera? main = Camera.main;
        ShowEffect(main);
        if (capture is not null) DevCapture.After(120, capture);
        AudioManager.PlayBackgroundMusic(new[] { IsArena(sceneName) ? BattleMusic : LobbyMusic }, AudioChannel.Background, false);
        if (animals > 0 && SceneMgr.CurNavigation?.HasMesh == true && SceneMgr.CurHeightMap?.MapData is not null) DevWalkers.Start(sceneName, animals);
        if (animals > 0 && !IsArena(sceneName)) DevWalkers.StartTour(sceneName);
        if (main is not null)
        {
            EngineLog.Info($"--scene {sceneName}: shown from '{main.transform.GetPath()}' ({data}).");
            return;
        }
        EngineLog.Warning($"--scene {sceneName}: the scene has no enabled camera tagged \"{Camera.MainCameraTag}\", so only the UI shows ({data}).");
    }

    private static void ShowEffect(Camera? main)
    {
        EffectManager.CreateEffect(LookEffect, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, false, false, false, effect =>
        {
            Vector3 centre = GroundCentre(main);
            effect.transform.position = centre;
            // Effects are sized for an animal; seen from the far-off overview camera they are drawn larger so they read.
            float distance = main is null ? 0f : (main.transform.position - centre).magnitude;
            effect.transform.localScale = Vector3.one * MathF.Max(1f, distance / 30f);
        }, code => EngineLog.Error($"--scene: the effect '{LookEffect}' could not be shown ({(LocalCode)code})."));
    }

    /// <summary>Where the camera's line of sight meets the ground plane (y = 0), or the origin when it never does.</summary>
    private static Vector3 GroundCentre(Camera? main)
    {
        if (main is null) return Vector3.zero;
        Vector3 from = main.transform.position, dir = main.transform.forward;
        if (dir.y > -1e-3f || from.y <= 0f) return Vector3.zero;
        return from + dir * (-from.y / dir.y);
    }
}
