namespace Engine;

/// <summary>
/// The shape of a path through a list of points: straight, Catmull-Rom or Bézier segments, open or closed, and a
/// table of arc lengths so that a fraction of the path maps to a point at that fraction of its length (a path tween
/// moves at an even speed however its points are spaced). Each point may carry a waypoint number, reported when a
/// tween passes it.
/// </summary>
/// <remarks>
/// A curved segment is measured as <see cref="Resolution"/> chords; the positions themselves always lie on the
/// curve, so a higher resolution only evens out the speed. A closed path returns from its last point to its first.
/// Building allocates (once per tween start); sampling never does.
/// </remarks>
public sealed class PathGeometry
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private int[] _ids = Array.Empty<int>();
    private Vector3[] _handles = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private float[] _stops = Array.Empty<float>();
    private int _count;
    private int _perSegment = 1;

    /// <summary>An empty path of one kind; fill it with <see cref="Build"/>.</summary>
    public PathGeometry(PathType type, int resolution)
    {
        if (type is < PathType.Linear or > PathType.CubicBezier) throw new ArgumentOutOfRangeException(nameof(type), type, "not a path type (0 to 2)");
        Type = type;
        Resolution = Math.Clamp(resolution, 1, 1000);
    }

    /// <summary>How the points are joined.</summary>
    public PathType Type { get; }

    /// <summary>Chords measured per curved segment (1 to 1000).</summary>
    public int Resolution { get; }

    /// <summary>True when the path returns to its first point.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>The path's length in units.</summary>
    public float Length { get; private set; }

    /// <summary>The points along the path; a closed path repeats its first point at the end.</summary>
    public int PointCount => _count;

    /// <summary>The number of segments between the points.</summary>
    public int SegmentCount => Math.Max(0, _count - 1);

    /// <summary>The point at <paramref name="index"/> (see <see cref="PointCount"/>).</summary>
    public Vector3 GetPoint(int index) => _points[CheckIndex(index)];

    /// <summary>The waypoint number carried by a point, -1 for none.</summary>
    public int GetWaypointId(int index) => _ids[CheckIndex(index)];

    /// <summary>Where along the path a point lies, as a fraction of the length (0 at the first point, 1 at the last).</summary>
    public float GetPointFraction(int index) => _stops[CheckIndex(index)];

    /// <summary>The last point minus the first: what each incremental loop adds (zero on a closed path).</summary>
    public Vector3 EndToEnd => _count == 0 ? Vector3.zero : _points[_count - 1] - _points[0];

    /// <summary>
    /// Lays the path through <paramref name="points"/>, each carrying the waypoint number at the same index of
    /// <paramref name="waypointIds"/> (-1 for none). A closed path gets a closing point: the first point again, with its number.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> waypointIds, bool closed)
    {
        if (points.Length == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        if (waypointIds.Length != points.Length) throw new ArgumentException("give one waypoint number per point (-1 for none)", nameof(waypointIds));
        IsClosed = closed && points.Length > 1;
        _count = points.Length + (IsClosed ? 1 : 0);
        _points = new Vector3[_count];
        _ids = new int[_count];
        points.CopyTo(_points);
        waypointIds.CopyTo(_ids);
        if (IsClosed)
        {
            _points[_count - 1] = points[0];
            _ids[_count - 1] = waypointIds[0];
        }
        _perSegment = Type == PathType.Linear ? 1 : Resolution;
        if (Type == PathType.CubicBezier) BuildHandles();
        Measure();
    }

    /// <summary>The point at <paramref name="fraction"/> of the length. Open paths stop at their ends; closed paths wrap around.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (IsClosed)
        {
            fraction -= MathF.Floor(fraction);
        }
        else
        {
            fraction = Mathf.Clamp01(fraction);
        }
        return PointAtDistance(fraction * Length);
    }

    /// <summary>The point <paramref name="distance"/> units from the start, clamped to the path.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (_count == 0) return Vector3.zero;
        if (_count == 1 || !(distance > 0f)) return _points[0];
        if (distance >= Length) return _points[_count - 1];
        // The first chord whose end reaches the distance; zero-length chords are stepped over.
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < distance) lo = mid;
            else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float local = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        int segment = lo / _perSegment;
        float t = (lo % _perSegment + local) / _perSegment;
        return Evaluate(segment, t);
    }

    /// <summary>The point of segment <paramref name="segment"/> at curve parameter <paramref name="t"/> in [0, 1].</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        Vector3 a = _points[segment], b = _points[segment + 1];
        switch (Type)
        {
            case PathType.CatmullRom:
            {
                Vector3 p0 = Neighbour(segment - 1), p3 = Neighbour(segment + 2);
                float t2 = t * t, t3 = t2 * t;
                return 0.5f * (2f * a + (b - p0) * t + (2f * p0 - 5f * a + 4f * b - p3) * t2 + (3f * a - p0 - 3f * b + p3) * t3);
            }
            case PathType.CubicBezier:
            {
                Vector3 c1 = _handles[2 * segment], c2 = _handles[2 * segment + 1];
                float u = 1f - t;
                return u * u * u * a + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * b;
            }
            default:
                return Vector3.LerpUnclamped(a, b, t);
        }
    }

    /// <summary>
    /// The point before the first or after the last as a spline sees it: around the ring on a closed path, a
    /// mirror of the end's neighbour on an open one (so the curve leaves and arrives straight).
    /// </summary>
    private Vector3 Neighbour(int index)
    {
        int last = _count - 1;
        if (IsClosed)
        {
            // The ring has last unique points; the closing point is the first again.
            int ring = last;
            return _points[((index % ring) + ring) % ring];
        }
        if (index < 0) return 2f * _points[0] - _points[1];
        if (index > last) return 2f * _points[last] - _points[last - 1];
        return _points[index];
    }

    private void BuildHandles()
    {
        int segments = SegmentCount;
        _handles = new Vector3[2 * segments];
        for (int i = 0; i < segments; i++)
        {
            float third = Vector3.Distance(_points[i], _points[i + 1]) / 3f;
            _handles[2 * i] = _points[i] + Tangent(i) * third;
            _handles[2 * i + 1] = _points[i + 1] - Tangent(i + 1) * third;
        }
    }

    /// <summary>The unit direction of the path through a point: from its previous to its next neighbour.</summary>
    private Vector3 Tangent(int index)
    {
        int last = _count - 1;
        Vector3 before, after;
        if (IsClosed)
        {
            before = Neighbour(index - 1);
            after = Neighbour(index + 1);
        }
        else
        {
            before = _points[Math.Max(0, index - 1)];
            after = _points[Math.Min(last, index + 1)];
        }
        Vector3 d = after - before;
        return d.sqrMagnitude < 1e-12f ? Vector3.zero : d.normalized;
    }

    private void Measure()
    {
        int segments = SegmentCount;
        _lengths = new float[segments * _perSegment + 1];
        _stops = new float[_count];
        float total = 0f;
        for (int s = 0; s < segments; s++)
        {
            Vector3 previous = _points[s];
            for (int k = 1; k <= _perSegment; k++)
            {
                Vector3 p = k == _perSegment ? _points[s + 1] : Evaluate(s, (float)k / _perSegment);
                total += Vector3.Distance(previous, p);
                _lengths[s * _perSegment + k] = total;
                previous = p;
            }
        }
        Length = total;
        for (int i = 0; i < _count; i++) _stops[i] = total > 0f ? _lengths[i * _perSegment] / total : 0f;
        if (_count > 1 && total > 0f) _stops[_count - 1] = 1f;
    }

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the path has {_count} points");
        return index;
    }
}
