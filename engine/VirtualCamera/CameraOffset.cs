namespace Engine;

/// <summary>Shifts a virtual camera by an offset in its own axes (right, up, forward) after it has followed and aimed.</summary>
public sealed class CameraOffset : VirtualCameraExtension
{
    /// <summary>The shift in the camera's own axes.</summary>
    public Vector3 Offset { get; set; }

    /// <inheritdoc />
    public override int Order => OffsetOrder;

    /// <inheritdoc />
    protected internal override void Apply(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        if (Offset.sqrMagnitude == 0f) return;
        state.Position += state.Rotation * Offset;
    }
}
