namespace Engine;

/// <summary>
/// A correction of a virtual camera's pose after it has followed and aimed: it sits on the virtual camera's object
/// and joins its chain while enabled. Lower <see cref="Order"/> corrects first.
/// </summary>
public abstract class VirtualCameraExtension : Behaviour
{
    /// <summary>The order of offsets.</summary>
    public const int OffsetOrder = 100;

    /// <summary>The order of collision corrections: after the offsets, so the final position is kept clear.</summary>
    public const int ColliderOrder = 200;

    /// <summary>The order of noise: last, so a shake is not undone by a correction.</summary>
    public const int NoiseOrder = 300;

    /// <summary>The virtual camera whose chain this extension is in, or null.</summary>
    public VirtualCamera? VirtualCamera { get; private set; }

    /// <summary>Where in the chain this extension corrects.</summary>
    public abstract int Order { get; }

    internal void Attach(VirtualCamera? camera) => VirtualCamera = camera;

    /// <summary>Corrects <paramref name="state"/> of <paramref name="camera"/> for an update of <paramref name="deltaTime"/> seconds.</summary>
    protected internal abstract void Apply(VirtualCamera camera, ref CameraState state, float deltaTime);

    protected override void OnEnable()
    {
        if (GetComponent<VirtualCamera>() is { isActiveAndEnabled: true } camera) camera.AddExtension(this);
    }

    protected override void OnDisable() => VirtualCamera?.RemoveExtension(this);
}
