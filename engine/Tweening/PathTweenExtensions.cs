namespace Engine;

/// <summary>Path tweens of transforms and their settings. The transform is the tween's target: destroying its object kills the tween.</summary>
public static class PathTweenExtensions
{
    /// <summary>
    /// Moves the world position along a path from where the transform stands through <paramref name="waypoints"/>
    /// (copied) in <paramref name="duration"/> seconds, or at that many units a second once made speed-based.
    /// <paramref name="resolution"/> is the number of chords a curved segment is measured in (higher: a more even speed).
    /// </summary>
    public static PathTweener DOPath(this Transform transform, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Make(transform, waypoints, duration, pathType, pathMode, resolution, local: false);

    /// <summary>As <see cref="DOPath"/>, with the waypoints in the parent's space; the tween writes the local position and rotation.</summary>
    public static PathTweener DOLocalPath(this Transform transform, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Make(transform, waypoints, duration, pathType, pathMode, resolution, local: true);

    /// <summary>
    /// Closes the path (it returns to where it started) and locks position axes (kept as they were when the tween
    /// started) and rotation axes (Euler X, Y, Z kept while the tween turns the object). Set before the tween starts.
    /// </summary>
    public static PathTweener SetOptions(this PathTweener tween, bool closePath, AxisConstraint lockPosition = AxisConstraint.None, AxisConstraint lockRotation = AxisConstraint.None)
    {
        tween.SetOptionsCore(closePath, lockPosition, lockRotation);
        return tween;
    }

    /// <summary>
    /// Turns the object to face along the path: towards the point <paramref name="lookAhead"/> of the path's length
    /// ahead (0 to 1; at least <see cref="PathTweener.MinimumLookAhead"/>).
    /// </summary>
    public static PathTweener SetLookAt(this PathTweener tween, float lookAhead)
    {
        tween.SetLookAheadCore(lookAhead);
        return tween;
    }

    /// <summary>Turns the object to face a fixed world point.</summary>
    public static PathTweener SetLookAt(this PathTweener tween, Vector3 worldPoint)
    {
        tween.SetLookAtCore(worldPoint);
        return tween;
    }

    /// <summary>Turns the object to face another transform as it moves (null: no turning). A destroyed target stops the turning.</summary>
    public static PathTweener SetLookAt(this PathTweener tween, Transform? target)
    {
        tween.SetLookAtCore(target);
        return tween;
    }

    /// <summary>Stops turning the object; it keeps the rotation it has.</summary>
    public static PathTweener ClearLookAt(this PathTweener tween)
    {
        tween.ClearLookCore();
        return tween;
    }

    /// <summary>
    /// Called with a waypoint's index each time the object reaches it: the first waypoint as a leg begins on it,
    /// then every waypoint passed, in order, even when one frame passes several. The start point, when it is not a
    /// waypoint, is not reported.
    /// </summary>
    public static PathTweener OnWaypointChange(this PathTweener tween, Action<int>? callback)
    {
        tween.SetWaypointCallback(callback);
        return tween;
    }

    private static PathTweener Make(Transform transform, Vector3[] waypoints, float duration, PathType pathType, PathMode pathMode, int resolution, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new PathTweener(TweenManager.Of(World.Require()), transform, waypoints, duration, pathType, pathMode, resolution, local).SetTarget(transform);
    }
}
