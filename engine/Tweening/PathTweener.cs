namespace Engine;

/// <summary>
/// A tween that moves a transform along a path through waypoints, at an even speed along the path's length, and
/// optionally turns it to face along the path, at a point or at another transform. The path starts where the
/// transform stands when the tween starts; when that is the first waypoint (as after a jump to it) the two are one
/// point. Eases, delay, loops (restart, back and forth, incremental) and speed-based timing work as for every tween.
/// </summary>
/// <remarks>
/// A speed-based path tween takes its duration from the path's length when it starts. Every waypoint the tween
/// passes is reported in order through <see cref="PathTweenExtensions.OnWaypointChange"/>, however far one frame
/// takes it. Path options (closing, position locks) are fixed once the tween starts; the look-at choice may change
/// at any time. Main thread only.
/// </remarks>
public sealed partial class PathTweener : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly PathGeometry _path;
    private Vector3 _startPosition;
    private Vector3 _startEuler;
    private Vector3 _loopStep;

    internal PathTweener(TweenManager? manager, Transform transform, Vector3[] waypoints, float duration, PathType pathType, PathMode pathMode, int resolution, bool local)
        : base(Checked(manager, transform, waypoints, pathType, pathMode))
    {
        _transform = transform;
        _waypoints = (Vector3[])waypoints.Clone();
        _path = new PathGeometry(pathType, resolution);
        PathMode = pathMode;
        IsLocal = local;
        SetTiming(0f, duration, 1);
    }

    // Checked before the base registers the tween, so a bad argument leaves no half-made tween in the world's list.
    private static TweenManager? Checked(TweenManager? manager, Transform transform, Vector3[] waypoints, PathType pathType, PathMode pathMode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (pathType is < PathType.Linear or > PathType.CubicBezier) throw new ArgumentOutOfRangeException(nameof(pathType), pathType, "not a path type (0 to 2)");
        if (pathMode is < PathMode.Ignore or > PathMode.Sidescroller2D) throw new ArgumentOutOfRangeException(nameof(pathMode), pathMode, "not a path mode (0 to 3)");
        return manager;
    }

    /// <summary>How the waypoints are joined.</summary>
    public PathType PathType => _path.Type;

    /// <summary>How the tween may turn the transform.</summary>
    public PathMode PathMode { get; }

    /// <summary>True when the waypoints are in the parent's space and the tween writes the local position.</summary>
    public bool IsLocal { get; }

    /// <summary>True when the path returns to where it started.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Position axes the tween leaves as they were when it started.</summary>
    public AxisConstraint LockPosition { get; private set; }

    /// <summary>
    /// Rotation axes (Euler X, Y, Z) the tween leaves as they were when it started. W names no rotation axis and is
    /// ignored here.
    /// </summary>
    public AxisConstraint LockRotation { get; private set; }

    /// <summary>The waypoints as given (a copy).</summary>
    public ReadOnlySpan<Vector3> Waypoints => _waypoints;

    /// <summary>The path being played: laid out when the tween starts (empty before).</summary>
    public PathGeometry Path => _path;

    /// <summary>The path's length in units; 0 until the tween starts.</summary>
    public float PathLength => _path.Length;

    /// <summary>The transform the tween moves.</summary>
    public Transform Transform => _transform;

    internal void SetOptionsCore(bool closed, AxisConstraint lockPosition, AxisConstraint lockRotation)
    {
        if (HasStarted) throw new InvalidOperationException("set a path tween's options before it starts: the path is laid out as it starts");
        IsClosed = closed;
        LockPosition = lockPosition;
        LockRotation = lockRotation;
    }

    private protected override void Startup()
    {
        _startPosition = IsLocal ? _transform.localPosition : _transform.position;
        _startEuler = (IsLocal ? _transform.localRotation : _transform.rotation).eulerAngles;
        int n = _waypoints.Length;
        // The start joins the path as its own point unless the transform already stands on the first waypoint.
        int lead = n > 0 && (_waypoints[0] - _startPosition).sqrMagnitude < 1e-6f ? 0 : 1;
        var points = new Vector3[n + lead];
        var ids = new int[n + lead];
        if (lead == 1)
        {
            points[0] = _startPosition;
            ids[0] = -1;
        }
        for (int i = 0; i < n; i++)
        {
            points[i + lead] = _waypoints[i];
            ids[i + lead] = i;
        }
        _path.Build(points, ids, IsClosed);
        _loopStep = _path.EndToEnd;
        _lastFraction = 0f;
        _lastReported = NothingReported;
    }

    private protected override float MeasureForSpeed() => _path.Length;

    private protected override void ApplyLoop(int loop, double from, double to, bool loopStart, bool fire)
    {
        double d = Duration;
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float u = d > 0.0 ? (float)((backwards ? d - to : to) / d) : 1f;
        float eased = EaseAt(u);
        Vector3 p = _path.PointAt(eased);
        if (LoopType == LoopType.Incremental && loop > 0) p += _loopStep * loop;
        if ((LockPosition & AxisConstraint.X) != 0) p.x = _startPosition.x;
        if ((LockPosition & AxisConstraint.Y) != 0) p.y = _startPosition.y;
        if ((LockPosition & AxisConstraint.Z) != 0) p.z = _startPosition.z;
        if (IsLocal) _transform.localPosition = p;
        else _transform.position = p;

        Orient(p, eased, backwards);

        float fraction = Mathf.Clamp01(eased);
        if (!fire || _waypointCallback is null)
        {
            // A jump passes no waypoint: the next playback counts from here.
            _lastFraction = fraction;
            return;
        }
        // A leg begins at its own start: the whole of it is ahead, whatever the previous leg reached.
        bool legStart = loopStart && from <= 0.0 && to >= from;
        ReportWaypoints(legStart, backwards, fraction);
    }
}
