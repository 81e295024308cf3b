namespace Engine;

/// <summary>Where a camera is, where it looks and its lens: what a virtual camera produces and a brain shows.</summary>
public struct CameraState
{
    /// <summary>The world position.</summary>
    public Vector3 Position;

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation;

    /// <summary>The lens.</summary>
    public LensSettings Lens;

    /// <summary>A state of the given pose and lens.</summary>
    public CameraState(Vector3 position, Quaternion rotation, LensSettings lens)
    {
        Position = position;
        Rotation = rotation;
        Lens = lens;
    }

    /// <summary>
    /// The state part of the way <paramref name="t"/> (0 to 1) from <paramref name="a"/> to <paramref name="b"/>:
    /// positions and lenses in a straight line, rotations along the shortest arc.
    /// </summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraState(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), LensSettings.Lerp(a.Lens, b.Lens, t));
    }

    public override readonly string ToString() => $"at {Position} facing {Rotation * Vector3.forward}, {Lens}";
}
