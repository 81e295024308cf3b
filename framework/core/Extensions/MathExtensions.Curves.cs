using Engine;

namespace Tessara;

public static partial class MathExtensions
{
    /// <summary>The number of samples of a ground path: t from 0 in steps of 0.02 while t is at most 1.</summary>
    public const int BezierPathSampleCount = 51;

    /// <summary>
    /// A curved path over the current scene's ground from <paramref name="b_start"/> to <paramref name="b_end"/>:
    /// 51 samples at t = 0, 0.02, 0.04 ... (the step added in single precision, so the last sample lies just short of
    /// the end). Each entry of <paramref name="points"/> adds a control point between them, in order: {percentage
    /// along the way, height offset above the ground there}; where the map reports no ground the offset counts from 0.
    /// The curve is the quadratic, cubic or quartic Bézier curve of the 3, 4 or 5 control points; any other number of
    /// control points (no entry, or four entries or more) gives zero vectors, which callers rely on as "no path".
    /// </summary>
    /// <returns>A new list; null, with an error logged, when the current scene has no height map.</returns>
    /// <exception cref="ArgumentException">An entry has fewer than two numbers.</exception>
    public static List<Vector3>? GetBezierPathPoints(Vector3 b_start, Vector3 b_end, List<int[]>? points)
    {
        HeightMap? map = SceneMgr.CurHeightMap;
        if (map is null)
        {
            ULogger.Error(0, "Current Scene HeightMap Is Notloaded , Please Try agin on the HetghtMap loaded!");
            return null;
        }
        int entries = points?.Count ?? 0;
        CapList<Vector3> control = CapList<Vector3>.Alloc(entries + 1);
        try
        {
            control.Add(b_start);
            for (int k = 0; k < entries; k++)
            {
                int[] p = points![k];
                if (p is null || p.Length < 2) throw new ArgumentException($"path entry {k} needs a percentage and a height offset", nameof(points));
                Vector3 q = b_start + (b_end - b_start) * p[0] * 0.01f;
                map.GetMapHeight(q, out float ground);
                if (float.IsInfinity(ground)) ground = 0f;
                q.y = ground + p[1];
                control.Add(q);
            }
            control.Add(b_end);

            var samples = new List<Vector3>(BezierPathSampleCount);
            bool curve = control.Count is >= 3 and <= 5;
            Span<Vector3> scratch = stackalloc Vector3[5];
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                samples.Add(curve ? Bezier(control, t, scratch) : Vector3.zero);
            }
            return samples;
        }
        finally
        {
            control.Dispose();
        }
    }

    /// <summary>The Bézier curve of the control points at t, by repeated interpolation (stable for any number of points).</summary>
    private static Vector3 Bezier(List<Vector3> control, float t, Span<Vector3> scratch)
    {
        int n = control.Count;
        for (int k = 0; k < n; k++) scratch[k] = control[k];
        float u = 1f - t;
        for (int level = n - 1; level > 0; level--)
        {
            for (int k = 0; k < level; k++) scratch[k] = scratch[k] * u + scratch[k + 1] * t;
        }
        return scratch[0];
    }

    /// <summary>
    /// <paramref name="count"/> points of the quadratic curve from <paramref name="start"/> through the pull of
    /// <paramref name="mid"/> towards <paramref name="end"/>, at t = 0, 1/count, ..., (count − 1)/count: the end
    /// itself is not included. A count of 0 gives the start alone.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is negative.</exception>
    public static List<Vector3> GetBezier2Points(Vector3 start, Vector3 mid, Vector3 end, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0) return new List<Vector3>(1) { start };
        var result = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            // From the index rather than by adding 1/count, whose rounding would add a point for some counts.
            float t = i / (float)count;
            float u = 1f - t;
            result.Add(start * (u * u) + mid * (2f * t * u) + end * (t * t));
        }
        return result;
    }
}
