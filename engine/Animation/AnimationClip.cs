namespace Engine;

/// <summary>
/// Keyed motion for a bone hierarchy: per bone (named by its path below the animated object, "" for the object
/// itself) curves of local position, rotation (quaternion or Euler keys) and scale, a length, a loop flag, and
/// events at authored times. Clips are data: the ".anim" importer reads them, and code can build them.
/// </summary>
/// <remarks>Animators read a clip's events when they bind their controller: events changed later reach them at their next <see cref="Animator.Rebind"/>.</remarks>
public sealed partial class AnimationClip : EngineObject
{
    private readonly List<string> _paths = new();
    private readonly List<BoneCurve> _curves = new();
    private AnimationEvent[] _events = Array.Empty<AnimationEvent>();
    private float? _length;
    private float _keyedLength;

    /// <summary>An empty clip: no curves, no events, length 0.</summary>
    public AnimationClip() { }

    /// <summary>An empty clip with a name.</summary>
    public AnimationClip(string name) { this.name = name; }

    /// <summary>The clip's length in seconds: as set, or else the time of its last key.</summary>
    public float length
    {
        get => _length ?? _keyedLength;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"a clip's length is 0 or more seconds, not {value}");
            _length = value;
        }
    }

    /// <summary>Whether the clip starts over at its end (true) or holds its last pose (false).</summary>
    public bool isLooping { get; set; }

    /// <summary>The wrap mode the loop flag stands for.</summary>
    public WrapMode wrapMode => isLooping ? WrapMode.Loop : WrapMode.Once;

    /// <summary>Keys per second the clip was authored at; informational.</summary>
    public float frameRate { get; set; } = 30f;

    /// <summary>True when the clip has no curves.</summary>
    public bool empty => _curves.Count == 0;

    /// <summary>The number of curves (one per bone and channel).</summary>
    public int curveCount => _curves.Count;

    /// <summary>A copy of the events in time order; setting copies and sorts the given events.</summary>
    public AnimationEvent[] events
    {
        get => (AnimationEvent[])_events.Clone();
        set
        {
            var copy = (AnimationEvent[])(value ?? Array.Empty<AnimationEvent>()).Clone();
            foreach (AnimationEvent e in copy) CheckEvent(e);
            _events = SortByTime(copy);
        }
    }

    /// <summary>Adds an event; events keep their time order (events of equal time keep the order they were added in).</summary>
    public void AddEvent(AnimationEvent evt)
    {
        CheckEvent(evt);
        var next = new AnimationEvent[_events.Length + 1];
        _events.CopyTo(next, 0);
        next[^1] = evt;
        _events = SortByTime(next);
    }

    internal AnimationEvent[] EventsNoCopy => _events;
    internal List<string> Paths => _paths;
    internal List<BoneCurve> Curves => _curves;

    /// <summary>
    /// Sets the curve of one channel of one bone, replacing any curve it had: <paramref name="values"/> holds
    /// three numbers per key (four for <see cref="BoneChannel.LocalRotation"/>, as x, y, z, w), in the order of
    /// <paramref name="times"/> (seconds, strictly increasing). Hermite tangents, when given, have the layout of
    /// the values; only the arriving ones given means the same slopes leave the keys.
    /// </summary>
    public void SetCurve(string relativePath, BoneChannel channel, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents = null, float[]? outTangents = null)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        int dim = BoneCurve.DimensionOf(channel);
        if (times.Length == 0) throw new ArgumentException($"a curve needs at least one key ('{relativePath}' {channel})", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) throw new ArgumentException($"key {i} of '{relativePath}' {channel} has no finite time", nameof(times));
            if (i > 0 && times[i] <= times[i - 1]) throw new ArgumentException($"the key times of '{relativePath}' {channel} must increase: key {i} at {times[i]} follows {times[i - 1]}", nameof(times));
        }
        if (values.Length != times.Length * dim) throw new ArgumentException($"'{relativePath}' {channel} needs {dim} values per key: {times.Length * dim}, not {values.Length}", nameof(values));
        if (inTangents is not null && inTangents.Length != values.Length) throw new ArgumentException("the tangents have the values' layout", nameof(inTangents));
        if (outTangents is not null && outTangents.Length != values.Length) throw new ArgumentException("the tangents have the values' layout", nameof(outTangents));
        foreach (float v in values) if (!float.IsFinite(v)) throw new ArgumentException($"'{relativePath}' {channel} has a value that is not a finite number", nameof(values));

        int path = _paths.IndexOf(relativePath);
        if (path < 0)
        {
            path = _paths.Count;
            _paths.Add(relativePath);
        }
        BoneChannel other = channel switch
        {
            BoneChannel.LocalRotation => BoneChannel.LocalEulerAngles,
            BoneChannel.LocalEulerAngles => BoneChannel.LocalRotation,
            _ => channel,
        };
        if (other != channel && Find(path, other) >= 0)
        {
            throw new ArgumentException($"'{relativePath}' already has a {other} curve: a bone's rotation is keyed either as a quaternion or as Euler angles", nameof(channel));
        }
        var curve = new BoneCurve(path, channel, interpolation, (float[])times.Clone(), (float[])values.Clone(),
            (float[]?)inTangents?.Clone(), (float[]?)outTangents?.Clone());
        int existing = Find(path, channel);
        if (existing >= 0) _curves[existing] = curve;
        else _curves.Add(curve);
        RecomputeKeyedLength();
    }

    /// <summary>Sets a position, Euler or scale curve from vectors (see the flat overload).</summary>
    public void SetCurve(string relativePath, BoneChannel channel, CurveInterpolation interpolation, float[] times, Vector3[] values)
    {
        if (channel == BoneChannel.LocalRotation) throw new ArgumentException("quaternion keys are given as quaternions", nameof(channel));
        var flat = new float[values.Length * 3];
        for (int i = 0; i < values.Length; i++) { flat[i * 3] = values[i].x; flat[i * 3 + 1] = values[i].y; flat[i * 3 + 2] = values[i].z; }
        SetCurve(relativePath, channel, interpolation, times, flat);
    }

    /// <summary>Sets a quaternion rotation curve (see the flat overload).</summary>
    public void SetCurve(string relativePath, CurveInterpolation interpolation, float[] times, Quaternion[] values)
    {
        var flat = new float[values.Length * 4];
        for (int i = 0; i < values.Length; i++) { flat[i * 4] = values[i].x; flat[i * 4 + 1] = values[i].y; flat[i * 4 + 2] = values[i].z; flat[i * 4 + 3] = values[i].w; }
        SetCurve(relativePath, BoneChannel.LocalRotation, interpolation, times, flat);
    }

    /// <summary>True when the bone at the path has a curve for the channel.</summary>
    public bool HasCurve(string relativePath, BoneChannel channel)
    {
        int path = _paths.IndexOf(relativePath);
        return path >= 0 && Find(path, channel) >= 0;
    }

    /// <summary>Removes every curve (events stay).</summary>
    public void ClearCurves()
    {
        _curves.Clear();
        _paths.Clear();
        _keyedLength = 0f;
    }

    private int Find(int path, BoneChannel channel)
    {
        for (int i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].PathIndex == path && _curves[i].Channel == channel) return i;
        }
        return -1;
    }

    private void RecomputeKeyedLength()
    {
        float end = 0f;
        foreach (BoneCurve c in _curves) end = MathF.Max(end, c.LastTime);
        _keyedLength = end;
    }

    private static void CheckEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!(e.time >= 0f) || float.IsInfinity(e.time)) throw new ArgumentException($"event '{e.functionName}' needs a time of 0 or more seconds, not {e.time}", nameof(e));
        if (string.IsNullOrEmpty(e.functionName)) throw new ArgumentException("an event names the function that receives it", nameof(e));
    }

    private static AnimationEvent[] SortByTime(AnimationEvent[] events)
    {
        // Insertion sort: stable, and event lists are short.
        for (int i = 1; i < events.Length; i++)
        {
            AnimationEvent e = events[i];
            int j = i - 1;
            while (j >= 0 && events[j].time > e.time) { events[j + 1] = events[j]; j--; }
            events[j + 1] = e;
        }
        return events;
    }
}
