using Engine;

namespace Tessara;

public sealed partial class VirtualCamera
{
    /// <summary>
    /// The follow distance. Setting it rescales the follow body's offset to that length with its direction kept (a
    /// zero offset stays zero) and ends a glide that <see cref="SetCameraFollow"/> started.
    /// </summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = value;
            KillOffsetTween();
            Vector3 offset = _transposerCom.FollowOffset;
            float length = offset.magnitude;
            if (length > 0f) _transposerCom.FollowOffset = offset * (value / length);
        }
    }

    /// <summary>
    /// The follow angles in degrees as last given. Setting them places the camera at once at the current
    /// <see cref="Distance"/>, turned about X and then Y; the Z angle is kept but does not move the camera.
    /// </summary>
    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set
        {
            KillOffsetTween();
            _transposerCom.FollowOffset = Place(_distance, value);
        }
    }

    /// <summary>
    /// Places the camera at <paramref name="distance"/> from its target, turned by the X and Y angles of
    /// <paramref name="rotationOffset"/> (degrees): at once when <paramref name="duration"/> is 0 or less, else
    /// tweened from the current offset over <paramref name="duration"/> seconds. A new placement replaces a glide
    /// still under way.
    /// </summary>
    public void SetCameraFollow(float distance, Vector3 rotationOffset, float duration)
    {
        Vector3 offset = Place(distance, rotationOffset);
        KillOffsetTween();
        if (duration > 0f) _offsetTween = _transposerCom.DOFollowOffset(offset, duration);
        else _transposerCom.FollowOffset = offset;
    }

    /// <summary>
    /// Follows and looks at <paramref name="follow"/>. With <paramref name="useSmootPoint"/> the camera follows a
    /// <see cref="SmoothPoint"/> on the object or below it instead, made as the child "smooth" when there is none, so
    /// the camera does not shake with the gait.
    /// </summary>
    public void StartFollow(Transform? follow, bool useSmootPoint)
    {
        if (!EngineObject.Alive(follow))
        {
            ULogger.Error(0, "StartFollow: the object to follow is missing or destroyed; the camera stops following");
            StopFollow();
            return;
        }
        if (useSmootPoint)
        {
            SmoothPoint? point = follow!.GetComponentInChildren<SmoothPoint>();
            if (point is null)
            {
                var go = new GameObject(SmoothPointName);
                go.transform.Attach(follow);
                // Added once placed under the target: the point takes its parent when it wakes.
                point = go.AddComponent<SmoothPoint>();
            }
            follow = point.transform;
        }
        _selfVCamera.Follow = follow;
        _selfVCamera.LookAt = follow;
    }

    /// <summary>Clears the follow and look-at targets: the camera stays where it is.</summary>
    public void StopFollow()
    {
        _selfVCamera.Follow = null;
        _selfVCamera.LookAt = null;
    }

    // Steps 1 to 3 of a placement: remember the figures, convert the X and Y angles, turn the offset.
    private Vector3 Place(float distance, Vector3 rotationOffset)
    {
        _distance = distance;
        _rotationOffset = rotationOffset;
        _tmpRotationOff.x = rotationOffset.x * Pi / 180f;
        _tmpRotationOff.y = rotationOffset.y * Pi / 180f;
        return CameraMgr.SetRotationDistance(_tmpRotationOff, distance);
    }

    private void KillOffsetTween()
    {
        if (_offsetTween is { IsActive: true }) _offsetTween.Kill();
        _offsetTween = null;
    }
}
