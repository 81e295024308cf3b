namespace Engine;

/// <summary>
/// A float function of time given by keys, evaluated with cubic Hermite segments between neighbouring keys. Keys are
/// kept sorted by time. Outside the keyed range the wrap modes decide: <see cref="WrapMode.Loop"/> repeats,
/// <see cref="WrapMode.PingPong"/> mirrors, every other mode holds the first or last key's value.
/// </summary>
/// <remarks>
/// A segment whose leaving or arriving tangent is infinite is a step: it holds the left key's value. Key weights are
/// stored but not evaluated (every segment is an unweighted Hermite cubic).
/// </remarks>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>A curve without keys.</summary>
    public AnimationCurve() { _keys = Array.Empty<Keyframe>(); }

    /// <summary>A curve of the given keys, sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys) { _keys = Sorted(keys); }

    /// <summary>A copy of the keys in time order; setting copies and sorts the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value ?? Array.Empty<Keyframe>());
    }

    /// <summary>The number of keys.</summary>
    public int length => _keys.Length;

    /// <summary>The key at a position in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>What the curve does before its first key.</summary>
    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>What the curve does after its last key.</summary>
    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>Adds a key in time order and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].time <= key.time) i++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve with flat ends from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (time < start) time = Wrap(preWrapMode, time, start, end, span);
        else if (time > end) time = Wrap(postWrapMode, time, start, end, span);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;

        int lo = 0, top = k.Length - 1;
        while (lo + 1 < top)
        {
            int mid = (lo + top) >> 1;
            if (k[mid].time <= time) lo = mid;
            else top = mid;
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * a.outTangent * dt + h01 * b.value + h11 * b.inTangent * dt;
    }

    private static float Wrap(WrapMode mode, float time, float start, float end, float span)
    {
        if (span <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Repeat(time - start, span);
            case WrapMode.PingPong:
                float r = Repeat(time - start, span * 2f);
                return start + (r <= span ? r : span * 2f - r);
            default:
                return time < start ? start : end;
        }
    }

    private static float Repeat(float t, float length)
    {
        float r = t - MathF.Floor(t / length) * length;
        return r < 0f ? 0f : r >= length ? 0f : r;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        // A stable sort keeps keys that share a time in their given order.
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (x, y) => copy[x].time != copy[y].time ? copy[x].time.CompareTo(copy[y].time) : x.CompareTo(y));
        var sorted = new Keyframe[copy.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = copy[order[i]];
        return sorted;
    }
}
