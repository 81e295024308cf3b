using System.Collections;
using Engine;

namespace Tessara;

/// <summary>
/// The camera service. <see cref="Setup"/> makes the game's virtual camera ("HUDCamera" under "#VirtualCameraRoot",
/// which outlives scene changes) and, once a scene holds a camera tagged "MainCamera", puts a brain on it, so that
/// the real camera shows the live virtual camera's pose and lens and blends between shots. The game then places and
/// moves <see cref="CurVirtualCamera"/>.
/// </summary>
/// <remarks>
/// Main thread only. The service belongs to the world it was set up in; in another world it reads as not set up until
/// <see cref="Setup"/> runs there.
/// </remarks>
public static partial class CameraMgr
{
    /// <summary>The root of the virtual cameras; it lives for the whole run.</summary>
    public const string VirtualCameraRootName = "#VirtualCameraRoot";

    /// <summary>The name of the game's virtual camera.</summary>
    public const string HUDCameraName = "HUDCamera";

    /// <summary>The game's virtual camera outranks any camera a scene brings.</summary>
    public const int HUDCameraPriority = 1000;

    /// <summary>The noise profile that shakes use.</summary>
    public const string ShakeProfileAddress = "Setting/Vistrel6DShake.asset";

    private static World? _builtFor;
    private static VirtualCamera? _curVirtualCamera;
    private static Camera? _mainCamera;
    private static CameraBrain? _mainCameraBrain;
    private static GameObject? _virtualCameraRoot;
    private static Dictionary<VirtualCameraType, VirtualCamera> _cameras = new();
    private static NoiseSettings? _6dShake;
    private static bool _waitingForMainCamera;

    /// <summary>True once <see cref="Setup"/> has run in the running world.</summary>
    public static bool IsSetUp => _builtFor is not null && ReferenceEquals(_builtFor, World.Current);

    /// <summary>The virtual camera the game drives; null before <see cref="Setup"/>.</summary>
    public static VirtualCamera? CurVirtualCamera => IsSetUp ? _curVirtualCamera : null;

    /// <summary>The real camera found in the scene by its tag "MainCamera"; null until one has been found, or once it is gone.</summary>
    public static Camera? MainCamera => IsSetUp && EngineObject.Alive(_mainCamera) ? _mainCamera : null;

    /// <summary>The brain on <see cref="MainCamera"/>.</summary>
    public static CameraBrain? MainCameraBrain => IsSetUp && EngineObject.Alive(_mainCameraBrain) ? _mainCameraBrain : null;

    /// <summary>The object "#VirtualCameraRoot"; null before <see cref="Setup"/>.</summary>
    public static GameObject? VirtualCameraRoot => IsSetUp ? _virtualCameraRoot : null;

    /// <summary>The profile shakes use; null when "Setting/Vistrel6DShake.asset" could not be loaded (shakes then do nothing).</summary>
    public static NoiseSettings? ShakeProfile => IsSetUp ? _6dShake : null;

    /// <summary>The virtual camera of a kind, or null.</summary>
    public static VirtualCamera? GetVirtualCamera(VirtualCameraType type) =>
        IsSetUp && _cameras.TryGetValue(type, out VirtualCamera? c) ? c : null;

    /// <summary>
    /// Builds the service: loads the shake profile, makes "#VirtualCameraRoot" on the layer "Scene" with the virtual
    /// camera "HUDCamera" (priority 1000) under it, and from now on after every scene load looks for the main camera
    /// while there is none. Called once at start-up; a second call in the same world is logged and ignored.
    /// </summary>
    public static void Setup()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world))
        {
            ULogger.Warn(0, "CameraMgr.Setup called again: the camera service is already built");
            return;
        }
        _builtFor = world;
        _cameras = new Dictionary<VirtualCameraType, VirtualCamera>();
        _mainCamera = null;
        _mainCameraBrain = null;
        _waitingForMainCamera = false;

        _6dShake = LoaderMgr.LoadSync<NoiseSettings>(ShakeProfileAddress, out string? why);
        if (_6dShake is null) ULogger.Error(0, "camera noise profile {0} could not be loaded ({1}); camera shakes do nothing", ShakeProfileAddress, why);

        int layer = LayerDefine.Scene;
        var root = new GameObject(VirtualCameraRootName);
        if (layer >= 0) root.layer = layer;
        // The start-up scene is never unloaded, so a root there survives every scene change.
        SceneManager.MoveGameObjectToScene(root, SceneManager.StartupScene);
        _virtualCameraRoot = root;

        var hud = new VirtualCamera(HUDCameraName, root, layer, HUDCameraPriority);
        _cameras[VirtualCameraType.HUD] = hud;
        _curVirtualCamera = hud;

        SceneManager.sceneLoaded += OnSceneLoaded;
        OnSceneLoaded(SceneManager.ActiveScene);
    }

    /// <summary>
    /// The brain's blend for every change of live virtual camera: a cut when <paramref name="cut"/> is set, else a
    /// linear blend over <paramref name="animSeconds"/> seconds. Binding a main camera sets a linear blend of 1 s.
    /// </summary>
    public static void SetCameraBlendMode(bool cut, float animSeconds)
    {
        CameraBrain? brain = MainCameraBrain;
        if (brain is null)
        {
            ULogger.Warn(0, "SetCameraBlendMode: there is no main camera yet; its brain gets the default blend when one is found");
            return;
        }
        brain.DefaultBlend = new CameraBlendDefinition(cut ? CameraBlendStyle.Cut : CameraBlendStyle.Linear, animSeconds);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (!IsSetUp || MainCamera is not null) return;
        // One wait at a time: a second scene load while waiting needs no second watcher.
        if (_waitingForMainCamera && CoroutineManager.HasInstance) return;
        _waitingForMainCamera = true;
        CoroutineManager.Instance.StartCoroutine(WaitForMainCamera(World.Require()));
    }

    private static IEnumerator WaitForMainCamera(World world)
    {
        Camera? camera = FindMainCamera();
        while (camera is null)
        {
            yield return null;
            if (!ReferenceEquals(_builtFor, world)) yield break;
            camera = FindMainCamera();
        }
        _waitingForMainCamera = false;
        BindMainCamera(camera);
    }

    private static Camera? FindMainCamera() => GameObject.FindWithTag(TagDefine.MainCamera)?.GetComponent<Camera>();

    private static void BindMainCamera(Camera camera)
    {
        _mainCamera = camera;
        // The first shot starts from the scene camera's own pose and clip planes.
        _curVirtualCamera?.FormCamera(camera);
        CameraBrain brain = camera.GetComponent<CameraBrain>() ?? camera.gameObject.AddComponent<CameraBrain>();
        brain.UpdateMethod = BrainUpdateMethod.LateUpdate;
        _mainCameraBrain = brain;
        SetCameraBlendMode(false, 1f);
    }
}
