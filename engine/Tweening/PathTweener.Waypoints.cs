namespace Engine;

public sealed partial class PathTweener
{
    private const int NothingReported = int.MinValue;

    private Action<int>? _waypointCallback;
    private float _lastFraction;
    private int _lastReported = NothingReported;

    /// <summary>How many waypoint arrivals the tween has reported so far, across all loops.</summary>
    public int WaypointsReached { get; private set; }

    /// <summary>The waypoint reported last, -1 before the first.</summary>
    public int LastWaypoint => _lastReported == NothingReported ? -1 : _lastReported;

    internal void SetWaypointCallback(Action<int>? callback) => _waypointCallback = callback;

    /// <summary>
    /// Reports, in the order the object meets them, every waypoint between the fraction shown last and
    /// <paramref name="fraction"/>; at the start of a leg, first the waypoint the leg starts on. A waypoint is never
    /// reported twice in a row, so the point where a back-and-forth path turns, or where a closed path meets its
    /// start again, counts once. Stops when a callback moves or kills the tween.
    /// </summary>
    private void ReportWaypoints(bool legStart, bool backwards, float fraction)
    {
        int count = _path.PointCount;
        int version = Version;
        if (legStart)
        {
            _lastFraction = backwards ? 1f : 0f;
            if (!Report(backwards ? count - 1 : 0, version)) return;
        }
        float last = _lastFraction;
        _lastFraction = fraction;
        if (fraction > last)
        {
            for (int i = 0; i < count; i++)
            {
                float s = _path.GetPointFraction(i);
                if (s > last && s <= fraction && !Report(i, version)) return;
            }
        }
        else if (fraction < last)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                float s = _path.GetPointFraction(i);
                if (s >= fraction && s < last && !Report(i, version)) return;
            }
        }
    }

    /// <returns>False when the callback moved or killed the tween, so nothing more may be reported from this move.</returns>
    private bool Report(int point, int version)
    {
        int id = _path.GetWaypointId(point);
        if (id < 0 || id == _lastReported) return true;
        _lastReported = id;
        WaypointsReached++;
        try
        {
            _waypointCallback?.Invoke(id);
        }
        catch (Exception e)
        {
            World.Report(e);
        }
        return version == Version && IsActive;
    }
}
