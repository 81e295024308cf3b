namespace Engine;

/// <summary>
/// The objects every run starts with, in the start-up scene, which is never unloaded: the UI camera, the UI root with
/// its canvas scaled for the 1080 × 1920 portrait reference and its raycaster, and the UI event system with its
/// mouse-as-touch input module and the default audio listener. The project's layer and tag names are loaded first,
/// from the catalogue's project settings.
/// </summary>
public static class StartupScene
{
    public const string UICameraName = "#UICamera";
    public const string UIRootName = "#UIRoot";
    public const string EventSystemName = "#EventSystem";

    /// <summary>The UI layer's number in the layer table.</summary>
    public const int UILayer = 5;

    /// <summary>The start-up scene's file in the catalogue.</summary>
    public const string SceneAddress = "Scenes/Startup/Startup.scene";

    /// <summary>
    /// Fills the start-up scene from its file in the catalogue. A run without a catalogue (engine tests, tools) gets
    /// the same objects built in code; a catalogue whose file is missing or broken logs why and falls back too, so the
    /// framework always finds its roots.
    /// </summary>
    public static void Build(World world)
    {
        world.MakeCurrent();
        ProjectSettingsFile.LoadTagsAndLayers(world, Application.AssetRoot);
        Scene previous = world.ActiveScene;
        world.SetActiveScene(world.StartupScene);
        try
        {
            if (TryBuildFromFile(world)) return;
            BuildInCode();
        }
        finally
        {
            world.SetActiveScene(previous);
        }
    }

    private static bool TryBuildFromFile(World world)
    {
        string path = Path.Combine(Application.AssetRoot, SceneAddress);
        if (!Directory.Exists(Application.AssetRoot)) return false;
        if (!File.Exists(path))
        {
            EngineLog.Warning($"The start-up scene '{SceneAddress}' is missing from the catalogue; the built-in one is used.");
            return false;
        }
        try
        {
            TemplateNode[] roots = TemplateReader.ReadScene(File.ReadAllText(path), SceneAddress);
            var assets = new TemplateAssets(AssetCatalogue.Current, SceneAddress);
            foreach (TemplateNode root in roots) Instantiator.Build(root, null, assets, SceneAddress);
        }
        catch (Exception e) when (e is TemplateException or IOException)
        {
            EngineLog.Error($"The start-up scene could not be built ({e.Message}); the built-in one is used.");
            foreach (GameObject go in world.StartupScene.GetRootGameObjects()) EngineObject.DestroyImmediate(go);
            return false;
        }
        if (GameObject.Find(UICameraName) is null || GameObject.Find(UIRootName) is null || GameObject.Find(EventSystemName) is null)
        {
            EngineLog.Error($"The start-up scene '{SceneAddress}' lacks {UICameraName}, {UIRootName} or {EventSystemName}; the built-in one is used.");
            foreach (GameObject go in world.StartupScene.GetRootGameObjects()) EngineObject.DestroyImmediate(go);
            return false;
        }
        return true;
    }

    private static void BuildInCode()
    {
        var cameraGo = new GameObject(UICameraName, typeof(Camera)) { layer = UILayer };
        Camera cam = cameraGo.GetComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 1f);
        cam.cullingMask = 1 << UILayer;
        cam.depth = 100f;
        cam.orthographic = true;

        var uiRoot = new GameObject(UIRootName, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster)) { layer = UILayer };
        Canvas canvas = uiRoot.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        CanvasScaler scaler = uiRoot.GetComponent<CanvasScaler>()!;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;

        _ = new GameObject(EventSystemName, typeof(EventSystem), typeof(StandaloneInputModule), typeof(AudioListener));
    }
}
