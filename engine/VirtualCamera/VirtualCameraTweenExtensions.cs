namespace Engine;

/// <summary>Tweens of virtual-camera settings; the component is each tween's target, so destroying it kills them.</summary>
public static class VirtualCameraTweenExtensions
{
    /// <summary>Moves the follow body's offset to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<Vector3> DOFollowOffset(this FollowBody body, Vector3 end, float duration) =>
        Tweens.To(() => body.FollowOffset, v => body.FollowOffset = v, end, duration).SetTarget(body);

    /// <summary>Moves the camera offset to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<Vector3> DOOffset(this CameraOffset offset, Vector3 end, float duration) =>
        Tweens.To(() => offset.Offset, v => offset.Offset = v, end, duration).SetTarget(offset);

    /// <summary>Moves the virtual camera's field of view to <paramref name="end"/> degrees over <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> DOFieldOfView(this VirtualCamera camera, float end, float duration) =>
        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration).SetTarget(camera);
}
