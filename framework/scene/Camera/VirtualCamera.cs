using Engine;

namespace Tessara;

/// <summary>
/// A virtual camera of the camera service: a scene object under the virtual-camera root carrying the engine's
/// virtual camera with a follow body (world-space offset, damping 1 on each axis), a collider that keeps it out of
/// the terrain, a camera-offset extension and a noise stage for shakes. The game places it with
/// <see cref="SetCameraFollow"/> and points it at an object with <see cref="StartFollow"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class VirtualCamera
{
    /// <summary>The name of the smoothed follow point made under a followed object that has none.</summary>
    public const string SmoothPointName = "smooth";

    /// <summary>π as the placement converts degrees with it.</summary>
    private const float Pi = 3.1415927f;

    private readonly Engine.VirtualCamera _selfVCamera;
    private float _distance;
    private Vector3 _rotationOffset;
    private Vector3 _tmpRotationOff;
    private readonly FollowBody _transposerCom;
    private readonly CameraCollider _colliderCom;
    private readonly CameraOffset _offsetExCom;
    private readonly CameraNoise _noiseCom;
    private Tweener<Vector3>? _offsetTween;
    private long _shakeTickId;
    private readonly Action<TickInfoBase> _endShake;

    /// <summary>
    /// Makes the scene object <paramref name="name"/> under <paramref name="virtualCameraRoot"/>, on
    /// <paramref name="layer"/> (a negative layer keeps the default one), with a virtual camera of
    /// <paramref name="priority"/> and its stages.
    /// </summary>
    public VirtualCamera(string name, GameObject virtualCameraRoot, int layer, int priority)
    {
        ArgumentNullException.ThrowIfNull(virtualCameraRoot);
        _endShake = EndShake;
        var go = new GameObject(name);
        go.transform.Attach(virtualCameraRoot.transform);
        if (layer >= 0) go.layer = layer;
        _selfVCamera = go.AddComponent<Engine.VirtualCamera>();
        _selfVCamera.Priority = priority;

        _transposerCom = go.GetComponent<FollowBody>() ?? go.AddComponent<FollowBody>();
        // World axes: the camera keeps its side of the animal however the animal turns.
        _transposerCom.Binding = FollowBinding.WorldSpace;
        _transposerCom.Damping = new Vector3(1f, 1f, 1f);

        _colliderCom = go.GetComponent<CameraCollider>() ?? go.AddComponent<CameraCollider>();
        _colliderCom.CollideAgainst = MaskOf(LayerDefine.Terrain) | MaskOf(LayerDefine.VirtualTerrain);
        _colliderCom.Strategy = CameraCollisionStrategy.PullCameraForward;
        Rejoin(_colliderCom);

        _offsetExCom = go.GetComponent<CameraOffset>() ?? go.AddComponent<CameraOffset>();
        Rejoin(_offsetExCom);

        // Still until a shake gives it a profile.
        _noiseCom = go.GetComponent<CameraNoise>() ?? go.AddComponent<CameraNoise>();
        _noiseCom.Profile = null;
        Rejoin(_noiseCom);
    }

    /// <summary>The camera's scene object.</summary>
    public GameObject gameObject => _selfVCamera.gameObject;

    /// <summary>The engine's virtual camera on <see cref="gameObject"/>.</summary>
    public Engine.VirtualCamera SelfVCamera => _selfVCamera;

    /// <summary>The follow body: where the camera sits relative to its target.</summary>
    public FollowBody Transposer => _transposerCom;

    /// <summary>The extension that keeps the camera out of the terrain.</summary>
    public CameraCollider Collider => _colliderCom;

    /// <summary>The extension that shifts the camera in its own axes.</summary>
    public CameraOffset OffsetExtension => _offsetExCom;

    /// <summary>The noise stage that shakes the camera.</summary>
    public CameraNoise Noise => _noiseCom;

    /// <summary>True while the main camera's brain shows this camera.</summary>
    public bool IsLive => _selfVCamera.IsLive;

    /// <summary>The target the camera keeps its offset from.</summary>
    public Transform? Follow
    {
        get => _selfVCamera.Follow;
        set => _selfVCamera.Follow = value;
    }

    /// <summary>The target the camera turns to face.</summary>
    public Transform? LookAt
    {
        get => _selfVCamera.LookAt;
        set => _selfVCamera.LookAt = value;
    }

    /// <summary>The lens's field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _selfVCamera.FieldOfView;
        set => _selfVCamera.FieldOfView = value;
    }

    /// <summary>The shift of the camera-offset extension, in the camera's own axes.</summary>
    public Vector3 PositionOffset
    {
        get => _offsetExCom.Offset;
        set => _offsetExCom.Offset = value;
    }

    /// <summary>Copies the real camera's position, rotation and clip planes, so the next shot starts from its view.</summary>
    public void FormCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        _selfVCamera.CopyFromCamera(camera);
    }

    /// <summary>Applies the system settings: field of view, distance and the X and Y follow angles.</summary>
    public void RefreshConfig()
    {
        SystemSetting? setting = SystemSetting.Instance;
        if (setting is null)
        {
            ULogger.Error(0, "RefreshConfig: the system settings are not available; the camera keeps its placement");
            return;
        }
        FieldOfView = setting.camFieldOfView;
        Distance = setting.camDistance;
        RotationOffset = new Vector3(setting.camRotationOffset.x, setting.camRotationOffset.y, 0f);
    }

    private static int MaskOf(int layer) => layer >= 0 ? 1 << layer : 0;

    // Taken out of the chain and put back, so the stage sits in the chain at its own order.
    private void Rejoin(VirtualCameraExtension extension)
    {
        _selfVCamera.RemoveExtension(extension);
        _selfVCamera.AddExtension(extension);
    }
}
