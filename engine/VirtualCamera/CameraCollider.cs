namespace Engine;

/// <summary>
/// Keeps a virtual camera out of colliders of chosen layers: when the line from the camera's target to the camera
/// meets one, the camera is pulled forward along that line to just in front of it, so the target stays in view.
/// </summary>
/// <remarks>
/// The line starts at the look-at target (or the follow target when there is none). The query is a
/// <see cref="ICameraLineCaster"/>: this collider's own <see cref="Caster"/>, else the world's
/// <see cref="DefaultCaster"/>; with neither, the collider does nothing.
/// </remarks>
public sealed class CameraCollider : VirtualCameraExtension
{
    /// <summary>The layers the camera must not see through, one bit per layer.</summary>
    public int CollideAgainst { get; set; }

    /// <summary>How far in front of the hit the camera stops, in units.</summary>
    public float CameraRadius { get; set; } = 0.1f;

    /// <summary>The camera never comes closer to the target than this, in units.</summary>
    public float MinimumDistanceFromTarget { get; set; } = 0.1f;

    /// <summary>How a blocked view is resolved.</summary>
    public CameraCollisionStrategy Strategy { get; set; } = CameraCollisionStrategy.PullCameraForward;

    /// <summary>This collider's own query, in place of the world's default; null uses the default.</summary>
    public ICameraLineCaster? Caster { get; set; }

    /// <summary>True when the last update had to move the camera.</summary>
    public bool CameraWasDisplaced { get; private set; }

    /// <summary>The running world's default line query for camera colliders (its physics unless replaced).</summary>
    public static ICameraLineCaster? DefaultCaster
    {
        get => VirtualCameraSystem.Find()?.LineCaster;
        set => VirtualCameraSystem.Of(World.Require()).LineCaster = value;
    }

    /// <inheritdoc />
    public override int Order => ColliderOrder;

    /// <inheritdoc />
    protected internal override void Apply(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        CameraWasDisplaced = false;
        Transform? target = EngineObject.Alive(camera.LookAt) ? camera.LookAt : EngineObject.Alive(camera.Follow) ? camera.Follow : null;
        ICameraLineCaster? caster = Caster ?? DefaultCaster;
        if (target is null || caster is null || CollideAgainst == 0) return;
        Vector3 from = target.position;
        Vector3 line = state.Position - from;
        float length = line.magnitude;
        if (length < 1e-4f || !caster.Linecast(from, state.Position, CollideAgainst, out Vector3 hit)) return;
        float keep = Math.Max(MinimumDistanceFromTarget, Vector3.Distance(from, hit) - CameraRadius);
        if (keep >= length) return;
        state.Position = from + line * (keep / length);
        CameraWasDisplaced = true;
    }
}
