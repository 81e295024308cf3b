namespace Engine;

/// <summary>
/// The objects every run starts with, in the start-up scene, which is never unloaded: the UI camera, the UI root with
/// its canvas scaled for the 1080 × 1920 portrait reference and its raycaster, and the UI event system with its
/// mouse-as-touch input module. The project's layer and tag names are loaded first, from the catalogue's project
/// settings.
/// </summary>
public static class StartupScene
{
    public const string UICameraName = "#UICamera";
    public const string UIRootName = "#UIRoot";
    public const string EventSystemName = "#EventSystem";

    /// <summary>The UI layer's number in the layer table.</summary>
    public const int UILayer = 5;

    public static void Build(World world)
    {
        world.MakeCurrent();
        ProjectSettingsFile.LoadTagsAndLayers(world, Application.AssetRoot);
        Scene previous = world.ActiveScene;
        world.SetActiveScene(world.StartupScene);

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

        _ = new GameObject(EventSystemName, typeof(EventSystem), typeof(StandaloneInputModule));

        world.SetActiveScene(previous);
    }
}
