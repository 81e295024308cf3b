namespace Engine;

/// <summary>What a virtual camera asks of the real camera's lens: field of view and clip planes.</summary>
public struct LensSettings : IEquatable<LensSettings>
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView;

    /// <summary>The near clip plane, units in front of the camera.</summary>
    public float NearClipPlane;

    /// <summary>The far clip plane, units in front of the camera.</summary>
    public float FarClipPlane;

    /// <summary>A lens of the given field of view and clip planes.</summary>
    public LensSettings(float fieldOfView, float nearClipPlane, float farClipPlane)
    {
        FieldOfView = fieldOfView;
        NearClipPlane = nearClipPlane;
        FarClipPlane = farClipPlane;
    }

    /// <summary>The lens a new camera has: 60°, 0.3 to 1000 units.</summary>
    public static LensSettings Default => new(60f, 0.3f, 1000f);

    /// <summary>The lens of a real camera.</summary>
    public static LensSettings FromCamera(Camera camera) => new(camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane);

    /// <summary>The lens part of the way <paramref name="t"/> (0 to 1) from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new(
        Mathf.Lerp(a.FieldOfView, b.FieldOfView, t), Mathf.Lerp(a.NearClipPlane, b.NearClipPlane, t), Mathf.Lerp(a.FarClipPlane, b.FarClipPlane, t));

    /// <summary>Writes the lens into a real camera.</summary>
    public readonly void ApplyTo(Camera camera)
    {
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = NearClipPlane;
        camera.farClipPlane = FarClipPlane;
    }

    public readonly bool Equals(LensSettings o) => FieldOfView.Equals(o.FieldOfView) && NearClipPlane.Equals(o.NearClipPlane) && FarClipPlane.Equals(o.FarClipPlane);
    public override readonly bool Equals(object? obj) => obj is LensSettings l && Equals(l);
    public override readonly int GetHashCode() => HashCode.Combine(FieldOfView, NearClipPlane, FarClipPlane);
    public override readonly string ToString() => $"fov {FieldOfView:F1}° clip {NearClipPlane:G3}..{FarClipPlane:G4}";
}
