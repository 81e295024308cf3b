namespace Engine;

/// <summary>
/// Sits on a real camera and shows the virtual camera of highest priority: each update it writes that camera's pose
/// into the real camera's transform and its lens into the real camera. When the choice changes it blends to the new
/// camera by <see cref="DefaultBlend"/>; a change during a blend blends on from the picture shown at that moment.
/// </summary>
/// <remarks>
/// By default the brain updates in the world's after-late-update phase, after the late tween pass
/// (<see cref="BrainUpdateMethod.LateUpdate"/>); with <see cref="BrainUpdateMethod.Manual"/> it moves only through
/// <see cref="ManualUpdate"/>. Blends allocate nothing. Main thread only.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _active;
    private VirtualCamera? _blendFrom;
    private CameraState _blendSnapshot;
    private bool _blending;
    private float _blendElapsed;
    private CameraBlendDefinition _blend;
    private CameraState _output;

    /// <summary>How the brain goes from one virtual camera to the next (ease in and out over 2 seconds unless set).</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>When the brain moves its camera.</summary>
    public BrainUpdateMethod UpdateMethod { get; set; } = BrainUpdateMethod.LateUpdate;

    /// <summary>Blends by real time rather than game time (the virtual cameras themselves follow by game time).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The real camera this brain drives: the camera on its object.</summary>
    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>The virtual camera shown (or being blended to); null before the first update or without one.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    /// <summary>True while a blend is under way.</summary>
    public bool IsBlending => _blending;

    /// <summary>The camera a blend comes from; null when it comes from a picture frozen by an interrupted blend, or when none is under way.</summary>
    public VirtualCamera? BlendFrom => _blending ? _blendFrom : null;

    /// <summary>How much of the new camera the blend shows (0 to 1); 1 when none is under way.</summary>
    public float BlendWeight => _blending ? _blend.Weight(_blendElapsed / _blend.Time) : 1f;

    /// <summary>What the brain showed at its last update.</summary>
    public CameraState OutputState => _output;

    /// <summary>Updates the virtual cameras and then this brain by <paramref name="deltaTime"/> seconds (for a brain updated by hand).</summary>
    public void ManualUpdate(float deltaTime)
    {
        VirtualCameraSystem system = VirtualCameraSystem.Of(World.Require());
        system.UpdateCameras(deltaTime);
        Compose(deltaTime);
    }

    /// <summary>True when <paramref name="camera"/> is shown, alone or as a side of a blend.</summary>
    internal bool Shows(VirtualCamera camera) => isActiveAndEnabled && (ReferenceEquals(_active, camera) || (_blending && ReferenceEquals(_blendFrom, camera)));

    /// <summary>Chooses, blends and writes the camera: one update over <paramref name="deltaTime"/> seconds.</summary>
    internal void Compose(float deltaTime)
    {
        VirtualCameraSystem system = VirtualCameraSystem.Of(World.Require());
        if (_blending) _blendElapsed += Math.Max(0f, deltaTime);
        VirtualCamera? chosen = system.Choose();
        if (!ReferenceEquals(chosen, _active)) Switch(chosen);
        if (_blending && _blendFrom is { isActiveAndEnabled: false })
        {
            // The camera blended from went away: blend on from its last picture.
            _blendSnapshot = _blendFrom.State;
            _blendFrom = null;
        }
        // Frame times are single-precision sums: a blend this close to its end has reached it.
        if (_blending && _blendElapsed >= _blend.Time - 1e-5f)
        {
            _blending = false;
            _blendFrom = null;
        }
        if (_active is null) return;
        CameraState target = _active.State;
        if (_blending)
        {
            CameraState from = _blendFrom is not null ? _blendFrom.State : _blendSnapshot;
            _output = CameraState.Lerp(from, target, BlendWeight);
        }
        else
        {
            _output = target;
        }
        Write(_output);
    }

    private void Switch(VirtualCamera? chosen)
    {
        VirtualCamera? previous = _active;
        _active = chosen;
        if (chosen is null || previous is null || DefaultBlend.IsCut)
        {
            _blending = false;
            _blendFrom = null;
            return;
        }
        if (_blending)
        {
            // Interrupted: blend on from what is on screen now, frozen, rather than jump back to either camera.
            _blendSnapshot = _output;
            _blendFrom = null;
        }
        else if (previous.isActiveAndEnabled)
        {
            _blendFrom = previous;
        }
        else
        {
            _blendSnapshot = _output;
            _blendFrom = null;
        }
        _blend = DefaultBlend;
        _blendElapsed = 0f;
        _blending = true;
    }

    private void Write(in CameraState state)
    {
        Camera? camera = OutputCamera;
        transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (camera is not null) state.Lens.ApplyTo(camera);
    }

    protected override void OnEnable() => VirtualCameraSystem.Of(World.Require()).Add(this);

    protected override void OnDisable() => VirtualCameraSystem.Find()?.Remove(this);
}
