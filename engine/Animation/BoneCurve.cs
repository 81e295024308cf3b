namespace Engine;

/// <summary>
/// One curve of a clip: the keys of one channel of one bone, stored flat (times, then the values of each key one
/// after another) so that one segment search serves every component.
/// </summary>
internal sealed class BoneCurve
{
    public BoneCurve(int pathIndex, BoneChannel channel, CurveInterpolation interpolation, float[] times, float[] values, float[]? inTangents, float[]? outTangents)
    {
        PathIndex = pathIndex;
        Channel = channel;
        Interpolation = interpolation;
        Dim = DimensionOf(channel);
        Times = times;
        Values = values;
        if (channel == BoneChannel.LocalRotation) KeepOneHemisphere(times.Length, values, inTangents, outTangents);
        if (interpolation == CurveInterpolation.Hermite)
        {
            InTangents = inTangents ?? AutoTangents(times, values, Dim);
            OutTangents = outTangents ?? InTangents;
        }
    }

    public int PathIndex { get; }
    public BoneChannel Channel { get; }
    public CurveInterpolation Interpolation { get; }

    /// <summary>Values per key: 4 for quaternions, 3 for the rest.</summary>
    public int Dim { get; }

    public float[] Times { get; }
    public float[] Values { get; }
    public float[]? InTangents { get; }
    public float[]? OutTangents { get; }

    public float LastTime => Times[^1];

    public static int DimensionOf(BoneChannel channel) => channel == BoneChannel.LocalRotation ? 4 : 3;

    /// <summary>The curve's value at a time inside the clip; before the first key and after the last the end keys hold.</summary>
    public Vector4 Sample(float time)
    {
        float[] t = Times;
        int n = t.Length;
        if (n == 1 || time <= t[0]) return Key(0);
        if (time >= t[n - 1]) return Key(n - 1);
        int lo = 0, hi = n - 1;
        while (lo + 1 < hi)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid;
            else hi = mid;
        }
        float t0 = t[lo], dt = t[lo + 1] - t0;
        if (dt <= 0f) return Key(lo + 1);
        float s = (time - t0) / dt;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return Key(lo);
            case CurveInterpolation.Linear:
            {
                Vector4 a = Key(lo), b = Key(lo + 1);
                return new Vector4(a.x + (b.x - a.x) * s, a.y + (b.y - a.y) * s, a.z + (b.z - a.z) * s, a.w + (b.w - a.w) * s);
            }
            default:
            {
                float s2 = s * s, s3 = s2 * s;
                float h00 = 2f * s3 - 3f * s2 + 1f, h10 = (s3 - 2f * s2 + s) * dt, h01 = -2f * s3 + 3f * s2, h11 = (s3 - s2) * dt;
                int ia = lo * Dim, ib = ia + Dim;
                float[] v = Values, mo = OutTangents!, mi = InTangents!;
                float x = h00 * v[ia] + h10 * mo[ia] + h01 * v[ib] + h11 * mi[ib];
                float y = h00 * v[ia + 1] + h10 * mo[ia + 1] + h01 * v[ib + 1] + h11 * mi[ib + 1];
                float z = h00 * v[ia + 2] + h10 * mo[ia + 2] + h01 * v[ib + 2] + h11 * mi[ib + 2];
                float w = Dim == 4 ? h00 * v[ia + 3] + h10 * mo[ia + 3] + h01 * v[ib + 3] + h11 * mi[ib + 3] : 0f;
                return new Vector4(x, y, z, w);
            }
        }
    }

    private Vector4 Key(int i)
    {
        int o = i * Dim;
        float[] v = Values;
        return new Vector4(v[o], v[o + 1], v[o + 2], Dim == 4 ? v[o + 3] : 0f);
    }

    /// <summary>Each inner key takes the slope between its neighbours; the end keys are flat.</summary>
    private static float[] AutoTangents(float[] times, float[] values, int dim)
    {
        var m = new float[values.Length];
        for (int i = 1; i + 1 < times.Length; i++)
        {
            float span = times[i + 1] - times[i - 1];
            if (span <= 0f) continue;
            for (int c = 0; c < dim; c++) m[i * dim + c] = (values[(i + 1) * dim + c] - values[(i - 1) * dim + c]) / span;
        }
        return m;
    }

    /// <summary>
    /// q and −q are the same rotation; a key on the far side of its predecessor would make the blend between them
    /// take the long way round, so such keys (and their tangents) are negated.
    /// </summary>
    private static void KeepOneHemisphere(int keys, float[] v, float[]? inTangents, float[]? outTangents)
    {
        for (int i = 1; i < keys; i++)
        {
            int a = (i - 1) * 4, b = i * 4;
            float dot = v[a] * v[b] + v[a + 1] * v[b + 1] + v[a + 2] * v[b + 2] + v[a + 3] * v[b + 3];
            if (dot >= 0f) continue;
            for (int c = 0; c < 4; c++)
            {
                v[b + c] = -v[b + c];
                if (inTangents is not null) inTangents[b + c] = -inTangents[b + c];
                if (outTangents is not null && !ReferenceEquals(outTangents, inTangents)) outTangents[b + c] = -outTangents[b + c];
            }
        }
    }
}
