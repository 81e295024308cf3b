namespace ContentBuilder;

/// <summary>Coverage from 0 to 1 over a rectangle of canvas pixels: how much of each pixel a shape paints.</summary>
public sealed class Mask
{
    public Mask(PixelRect bounds)
    {
        Bounds = bounds;
        Values = new float[Math.Max(0, bounds.W) * Math.Max(0, bounds.H)];
    }

    public PixelRect Bounds { get; }

    /// <summary>Row by row, <see cref="PixelRect.W"/> values a row.</summary>
    public float[] Values { get; }

    /// <summary>The coverage at a canvas pixel; 0 outside the bounds.</summary>
    public float At(int x, int y)
    {
        int lx = x - Bounds.X, ly = y - Bounds.Y;
        if (lx < 0 || ly < 0 || lx >= Bounds.W || ly >= Bounds.H) return 0f;
        return Values[ly * Bounds.W + lx];
    }

    /// <summary>The coverage of both masks where either covers (bounds must match).</summary>
    public Mask Union(Mask other)
    {
        if (other.Bounds != Bounds) throw new ArgumentException("masks of different bounds", nameof(other));
        var m = new Mask(Bounds);
        for (int i = 0; i < Values.Length; i++) m.Values[i] = MathF.Max(Values[i], other.Values[i]);
        return m;
    }

    /// <summary>The same coverage moved by whole pixels.</summary>
    public Mask Moved(int dx, int dy)
    {
        var m = new Mask(Bounds.Offset(dx, dy));
        Values.CopyTo(m.Values, 0);
        return m;
    }

    /// <summary>
    /// A soft copy: three box blurs in each direction, close to a gaussian with the given radius (about two standard
    /// deviations); the result grows by the reach of the blur so nothing is cut off.
    /// </summary>
    public Mask Blurred(float radius)
    {
        if (radius <= 0f || Bounds.IsEmpty) return this;
        // Three boxes of half-width k spread like a gaussian of variance k(k+1); aim for sigma = radius / 2.
        float sigma = radius / 2f;
        int k = Math.Max(1, (int)MathF.Round((-1f + MathF.Sqrt(1f + 4f * sigma * sigma)) / 2f));
        var m = new Mask(Bounds.Inflate(3 * k));
        int w = m.Bounds.W, h = m.Bounds.H;
        for (int y = 0; y < Bounds.H; y++)
        {
            Array.Copy(Values, y * Bounds.W, m.Values, (y + 3 * k) * w + 3 * k, Bounds.W);
        }
        var line = new float[Math.Max(w, h)];
        var tmp = new float[Math.Max(w, h)];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) line[x] = m.Values[y * w + x];
            for (int pass = 0; pass < 3; pass++) BoxLine(line, tmp, w, k);
            for (int x = 0; x < w; x++) m.Values[y * w + x] = line[x];
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = m.Values[y * w + x];
            for (int pass = 0; pass < 3; pass++) BoxLine(line, tmp, h, k);
            for (int y = 0; y < h; y++) m.Values[y * w + x] = line[y];
        }
        return m;
    }

    /// <summary>Replaces each of the first n values with the mean of the 2k+1 values around it (zeros beyond the ends).</summary>
    private static void BoxLine(float[] line, float[] tmp, int n, int k)
    {
        float sum = 0f, inv = 1f / (2 * k + 1);
        for (int i = 0; i < Math.Min(k, n); i++) sum += line[i];
        for (int i = 0; i < n; i++)
        {
            if (i + k < n) sum += line[i + k];
            tmp[i] = sum * inv;
            if (i - k >= 0) sum -= line[i - k];
        }
        Array.Copy(tmp, line, n);
    }
}
