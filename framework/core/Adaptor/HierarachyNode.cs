using Engine;

namespace Tessara;

/// <summary>
/// Static access to the start-up scene's UI camera, UI root, main canvas and event system, and to the hidden pool
/// root. Set up on first use, which also subscribes the per-frame rule for the UI camera's clear flags.
/// </summary>
public static class HierarachyNode
{
    public const string PoolRootName = "#PoolRoot";

    private static World? _builtFor;
    private static Camera? _uiCamera;
    private static RectTransform? _uiRoot;
    private static Canvas? _mainCanvas;
    private static EventSystem? _eventSystem;
    private static RectTransform? _poolRoot;

    public static Camera UiCamera { get { EnsureSetUp(); return _uiCamera!; } set => _uiCamera = value; }
    public static RectTransform UiRoot { get { EnsureSetUp(); return _uiRoot!; } set => _uiRoot = value; }
    public static Canvas MainCanvas { get { EnsureSetUp(); return _mainCanvas!; } set => _mainCanvas = value; }
    public static EventSystem EventSystem { get { EnsureSetUp(); return _eventSystem!; } set => _eventSystem = value; }

    /// <summary>An inactive, unparented object: whatever is parked under it is hidden.</summary>
    public static RectTransform PoolRoot { get { EnsureSetUp(); return _poolRoot!; } set => _poolRoot = value; }

    private static void EnsureSetUp()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _uiCamera = Required(StartupScene.UICameraName).GetComponent<Camera>();
        _uiRoot = Required(StartupScene.UIRootName).GetComponent<RectTransform>();
        _mainCanvas = _uiRoot?.gameObject.GetComponent<Canvas>();
        var pool = new GameObject(PoolRootName, typeof(RectTransform));
        SceneManager.MoveGameObjectToScene(pool, SceneManager.StartupScene);
        _poolRoot = (RectTransform)pool.transform;
        pool.SetActive(false);
        _eventSystem = Required(StartupScene.EventSystemName).GetComponent<EventSystem>();
        GlobalAdaptor.Instance.KelvoAdaptor.update += CheckUICameraClearFlags;
    }

    private static GameObject Required(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"the start-up scene must contain \"{name}\"");

    /// <summary>The UI camera clears to its colour while it is the only enabled camera, and draws over the others once there are two or more.</summary>
    public static void CheckUICameraClearFlags(KelvoAdaptor _)
    {
        Camera? ui = _uiCamera;
        if (ui is null) return;
        CameraClearFlags wanted = Camera.allCamerasCount < 2 ? CameraClearFlags.SolidColor : CameraClearFlags.Nothing;
        if (ui.clearFlags != wanted) ui.clearFlags = wanted;
    }
}
