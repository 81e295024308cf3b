namespace Engine;

/// <summary>
/// A camera shot that a brain on a real camera can show: a pose, a lens, a priority, and optional targets to
/// follow (through a <see cref="FollowBody"/> on the same object) and to look at. Its extensions on the same object
/// (<see cref="CameraOffset"/>, <see cref="CameraCollider"/>, <see cref="CameraNoise"/>) then correct the result.
/// The brain shows the enabled virtual camera of highest priority, the most recently enabled among equals.
/// </summary>
/// <remarks>
/// Every enabled virtual camera is updated once a frame, live or not, so one that becomes live is already where it
/// should be. The object's transform carries the followed and aimed pose; the extensions' corrections are in
/// <see cref="State"/> only, so they never feed back into the follow damping. Main thread only.
/// </remarks>
public sealed class VirtualCamera : Behaviour
{
    private readonly List<VirtualCameraExtension> _extensions = new();
    private readonly List<VirtualCameraExtension> _scratch = new();
    private FollowBody? _body;
    private int _priority = 10;
    private CameraState _rawState;
    private CameraState _state;

    /// <summary>The brain shows the enabled virtual camera with the highest priority.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>The lens this camera asks for.</summary>
    public LensSettings Lens { get; set; } = LensSettings.Default;

    /// <summary>The lens's field of view in degrees.</summary>
    public float FieldOfView
    {
        get => Lens.FieldOfView;
        set => Lens = Lens with { FieldOfView = value };
    }

    /// <summary>The object the follow body keeps the camera near; null: the camera stays where its transform is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The object the camera turns to face; null: it keeps its transform's rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>
    /// False makes the next update start afresh: the follow body puts the camera at its goal at once instead of
    /// gliding from where it was. A new camera starts so; <see cref="CopyFromCamera"/> makes its copied pose the start.
    /// </summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>True while a brain shows this camera, alone or as either side of a blend.</summary>
    public bool IsLive => VirtualCameraSystem.Find()?.IsLive(this) ?? false;

    /// <summary>The pose and lens of the last update, corrections included: what a brain shows.</summary>
    public CameraState State => _state;

    /// <summary>The followed and aimed pose of the last update, before the extensions corrected it.</summary>
    public CameraState RawState => _rawState;

    /// <summary>The follow body in use, if any.</summary>
    public FollowBody? Body => _body;

    /// <summary>The extensions in the order they correct the pose.</summary>
    public IReadOnlyList<VirtualCameraExtension> Extensions => _extensions;

    /// <summary>Which enable came last (ties of priority go to the later one).</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>
    /// Takes a real camera's position, rotation and clip planes, so that the next shot starts from the real
    /// camera's own view. The field of view is kept unless asked for.
    /// </summary>
    public void CopyFromCamera(Camera camera, bool includeFieldOfView = false)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform t = camera.transform;
        transform.SetPositionAndRotation(t.position, t.rotation);
        Lens = new LensSettings(includeFieldOfView ? camera.fieldOfView : Lens.FieldOfView, camera.nearClipPlane, camera.farClipPlane);
        _body?.ResetDamping();
        PreviousStateIsValid = true;
        _rawState = _state = new CameraState(t.position, t.rotation, Lens);
    }

    /// <summary>Adds an extension on this object to the correction chain (it joins by its order); adding it again does nothing.</summary>
    public void AddExtension(VirtualCameraExtension extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        if (_extensions.Contains(extension)) return;
        int at = _extensions.Count;
        while (at > 0 && _extensions[at - 1].Order > extension.Order) at--;
        _extensions.Insert(at, extension);
        extension.Attach(this);
    }

    /// <summary>Takes an extension out of the correction chain; it stays on the object.</summary>
    public void RemoveExtension(VirtualCameraExtension extension)
    {
        if (_extensions.Remove(extension)) extension.Attach(null);
    }

    internal void SetBody(FollowBody body) => _body = body;

    internal void ClearBody(FollowBody body)
    {
        if (ReferenceEquals(_body, body)) _body = null;
    }

    /// <summary>One update: follow, aim, then the extensions in order, over <paramref name="deltaTime"/> seconds.</summary>
    internal void UpdateState(float deltaTime, Vector3 worldUp)
    {
        Transform t = transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        if (_body is { isActiveAndEnabled: true } body && EngineObject.Alive(Follow))
        {
            position = body.Place(position, Follow!, deltaTime, PreviousStateIsValid);
        }
        if (EngineObject.Alive(LookAt))
        {
            Vector3 toTarget = LookAt!.position - position;
            if (toTarget.sqrMagnitude > 1e-8f) rotation = Quaternion.LookRotation(toTarget, worldUp);
        }
        t.SetPositionAndRotation(position, rotation);
        _rawState = new CameraState(position, rotation, Lens);
        _state = _rawState;
        for (int i = 0; i < _extensions.Count; i++)
        {
            VirtualCameraExtension e = _extensions[i];
            if (e.isActiveAndEnabled) e.Apply(this, ref _state, deltaTime);
        }
        PreviousStateIsValid = true;
    }

    protected override void OnEnable()
    {
        _body ??= GetComponent<FollowBody>() is { isActiveAndEnabled: true } b ? b : null;
        gameObject.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].isActiveAndEnabled) AddExtension(_scratch[i]);
        }
        _scratch.Clear();
        VirtualCameraSystem system = VirtualCameraSystem.Of(World.Require());
        ActivationStamp = system.NextStamp();
        system.Add(this);
    }

    protected override void OnDisable() => VirtualCameraSystem.Find()?.Remove(this);

    protected override void OnDestroy()
    {
        for (int i = _extensions.Count - 1; i >= 0; i--) _extensions[i].Attach(null);
        _extensions.Clear();
    }
}
