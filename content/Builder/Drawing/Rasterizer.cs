using System.Numerics;

namespace ContentBuilder;

/// <summary>Turns outlines into anti-aliased coverage: filled areas by exact signed area, strokes by distance.</summary>
public static class Rasterizer
{
    /// <summary>
    /// Fills the closed outline (every contour is closed for filling) with the non-zero rule. Each segment adds the
    /// signed area it sweeps to an accumulation row; summing a row left to right gives each pixel's exact coverage.
    /// </summary>
    public static Mask Fill(Outline outline, PixelRect clip)
    {
        var mask = new Mask(clip);
        if (clip.IsEmpty) return mask;
        int w = clip.W, stride = w + 2;
        var acc = new float[stride * clip.H];
        var offset = new Vector2(clip.X, clip.Y);
        foreach (Contour c in outline.Contours)
        {
            Vector2[] p = c.Points;
            for (int i = 0; i < p.Length; i++)
            {
                Segment(acc, stride, w, clip.H, p[i] - offset, p[(i + 1) % p.Length] - offset);
            }
        }
        for (int y = 0; y < clip.H; y++)
        {
            float sum = 0f;
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                sum += acc[row + x];
                mask.Values[y * w + x] = MathF.Min(MathF.Abs(sum), 1f);
            }
        }
        return mask;
    }

    /// <summary>Splits a segment at the left and right edges; parts beyond an edge run along it, which keeps their winding.</summary>
    private static void Segment(float[] acc, int stride, int w, int h, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y) return;
        Span<float> cuts = stackalloc float[4];
        int n = 0;
        cuts[n++] = 0f;
        foreach (float edge in stackalloc float[] { 0f, w })
        {
            if ((a.X - edge) * (b.X - edge) < 0f) cuts[n++] = (edge - a.X) / (b.X - a.X);
        }
        cuts[n++] = 1f;
        cuts[..n].Sort();
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 p = Vector2.Lerp(a, b, cuts[i]), q = Vector2.Lerp(a, b, cuts[i + 1]);
            p.X = Math.Clamp(p.X, 0f, w);
            q.X = Math.Clamp(q.X, 0f, w);
            Line(acc, stride, h, p, q);
        }
    }

    /// <summary>Adds one segment lying within x 0..w to the accumulation rows.</summary>
    private static void Line(float[] acc, int stride, int h, Vector2 p0, Vector2 p1)
    {
        if (MathF.Abs(p0.Y - p1.Y) <= float.Epsilon) return;
        float dir = 1f;
        if (p0.Y > p1.Y) { (p0, p1) = (p1, p0); dir = -1f; }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        int yStart = (int)MathF.Floor(p0.Y);
        if (yStart < 0) { x -= p0.Y * dxdy; yStart = 0; }
        int yEnd = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        int last = stride - 1;
        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * stride;
            float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xnext), x1 = MathF.Max(x, xnext);
            float x0floor = MathF.Floor(x0);
            int x0i = (int)x0floor;
            float x1ceil = MathF.Ceiling(x1);
            int x1i = (int)x1ceil;
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (x + xnext) - x0floor;
                acc[row + Math.Min(x0i, last)] += d - d * xmf;
                acc[row + Math.Min(x0i + 1, last)] += d * xmf;
            }
            else
            {
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0floor;
                float a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                float x1f = x1 - x1ceil + 1f;
                float am = 0.5f * s * x1f * x1f;
                acc[row + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[row + x0i + 1] += d * (1f - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[row + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[row + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[row + x1i - 1] += d * (1f - a2 - am);
                }
                acc[row + Math.Min(x1i, last)] += d * am;
            }
            x = xnext;
        }
    }

    /// <summary>
    /// For each pixel centre of the clip, the distance to the nearest segment of the outline (open contours are not
    /// closed), looked for only up to <paramref name="reach"/>; farther pixels read as reach + 1.
    /// </summary>
    public static float[] Distances(Outline outline, PixelRect clip, float reach)
    {
        var dist = new float[Math.Max(0, clip.W) * Math.Max(0, clip.H)];
        Array.Fill(dist, (reach + 1f) * (reach + 1f));
        if (clip.IsEmpty) return dist;
        foreach (Contour c in outline.Contours)
        {
            Vector2[] p = c.Points;
            int count = c.Closed ? p.Length : Math.Max(1, p.Length - 1);
            for (int i = 0; i < count; i++) SegmentDistance(dist, clip, p[i], p[(i + 1) % p.Length], reach);
        }
        for (int i = 0; i < dist.Length; i++) dist[i] = MathF.Sqrt(dist[i]);
        return dist;
    }

    /// <summary>Keeps the smaller squared distance to segment a-b for the pixels within reach of it.</summary>
    private static void SegmentDistance(float[] dist, PixelRect clip, Vector2 a, Vector2 b, float reach)
    {
        var box = PixelRect.Enclosing(MathF.Min(a.X, b.X) - reach - 1f, MathF.Min(a.Y, b.Y) - reach - 1f,
            MathF.Max(a.X, b.X) + reach + 1f, MathF.Max(a.Y, b.Y) + reach + 1f).Intersect(clip);
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        for (int y = box.Y; y < box.Bottom; y++)
        {
            int row = (y - clip.Y) * clip.W - clip.X;
            for (int x = box.X; x < box.Right; x++)
            {
                Vector2 ap = new Vector2(x + 0.5f, y + 0.5f) - a;
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
                float d2 = (ap - t * ab).LengthSquared();
                if (d2 < dist[row + x]) dist[row + x] = d2;
            }
        }
    }
}
