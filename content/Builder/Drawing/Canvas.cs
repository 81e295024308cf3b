namespace ContentBuilder;

/// <summary>
/// An RGBA picture with straight alpha in floats, y down. Everything drawn on it is composited "over" what is
/// already there.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a canvas of {width}x{height} pixels");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public PixelRect Area => new(0, 0, Width, Height);

    /// <summary>The pixels painted so far (an empty rectangle on a fresh canvas).</summary>
    public PixelRect Painted { get; private set; } = PixelRect.Empty;

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
    }

    /// <summary>Makes the painted pixels transparent again, so the canvas can be drawn on afresh.</summary>
    public void Clear()
    {
        PixelRect r = Painted;
        for (int y = r.Y; y < r.Bottom; y++) Array.Clear(_px, (y * Width + r.X) * 4, r.W * 4);
        Painted = PixelRect.Empty;
    }

    /// <summary>Paints through the mask: each pixel gets the paint with its alpha scaled by coverage and opacity.</summary>
    public void Fill(Mask mask, Paint paint, float opacity = 1f)
    {
        PixelRect r = mask.Bounds.Intersect(Area);
        if (r.IsEmpty || opacity <= 0f) return;
        Rgba solid = paint is SolidPaint s ? s.Colour : default;
        bool isSolid = paint is SolidPaint;
        for (int y = r.Y; y < r.Bottom; y++)
        {
            int m = (y - mask.Bounds.Y) * mask.Bounds.W + (r.X - mask.Bounds.X);
            for (int x = r.X; x < r.Right; x++, m++)
            {
                float cover = mask.Values[m];
                if (cover <= 0f) continue;
                Rgba c = isSolid ? solid : paint.At(x, y);
                Over(x, y, c, MathF.Min(cover, 1f) * opacity);
            }
        }
        Painted = Painted.Union(r);
    }

    /// <summary>Paints every pixel (a background).</summary>
    public void FillAll(Paint paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) Over(x, y, paint.At(x, y), 1f);
        }
        Painted = Area;
    }

    /// <summary>Composites another canvas of the same size over this one.</summary>
    public void Draw(Canvas source, float opacity = 1f)
    {
        if (source.Width != Width || source.Height != Height) throw new ArgumentException("canvases of different sizes", nameof(source));
        PixelRect r = source.Painted;
        if (r.IsEmpty || opacity <= 0f) return;
        for (int y = r.Y; y < r.Bottom; y++)
        {
            for (int x = r.X; x < r.Right; x++)
            {
                Rgba c = source[x, y];
                if (c.A > 0f) Over(x, y, c, opacity);
            }
        }
        Painted = Painted.Union(r);
    }

    private void Over(int x, int y, Rgba c, float weight)
    {
        int i = (y * Width + x) * 4;
        float sa = c.A * weight;
        if (sa <= 0f) return;
        float da = _px[i + 3];
        if (sa >= 1f || da <= 0f)
        {
            // Nothing below shows through, or there is nothing below: the source as it is.
            _px[i] = c.R;
            _px[i + 1] = c.G;
            _px[i + 2] = c.B;
            _px[i + 3] = sa;
            return;
        }
        float keep = da * (1f - sa);
        float oa = sa + keep;
        _px[i] = (c.R * sa + _px[i] * keep) / oa;
        _px[i + 1] = (c.G * sa + _px[i + 1] * keep) / oa;
        _px[i + 2] = (c.B * sa + _px[i + 2] * keep) / oa;
        _px[i + 3] = oa;
    }

    /// <summary>
    /// The pixels as 8-bit RGBA rows from the top. Values between two levels are dithered with a fixed 4x4 pattern,
    /// so long soft gradients show no bands; exact levels stay exact.
    /// </summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float e = Dither(x, y);
                int i = (y * Width + x) * 4;
                for (int k = 0; k < 4; k++) bytes[i + k] = To8(_px[i + k], e);
            }
        }
        return bytes;
    }

    /// <summary>The pixels flattened onto an opaque matte (for formats without alpha), as 8-bit RGB rows from the top.</summary>
    public byte[] ToRgb8(Rgba matte)
    {
        var rgb = new byte[Width * Height * 3];
        Span<float> m = stackalloc float[] { matte.R, matte.G, matte.B };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float e = Dither(x, y);
                int i = (y * Width + x) * 4, o = (y * Width + x) * 3;
                float a = _px[i + 3];
                for (int k = 0; k < 3; k++) rgb[o + k] = To8(_px[i + k] * a + m[k] * (1f - a), e);
            }
        }
        return rgb;
    }

    /// <summary>An offset below half a level, from a fixed 4x4 pattern.</summary>
    private static float Dither(int x, int y) => ((Bayer[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f) * 0.98f;

    private static byte To8(float v, float dither) => (byte)Math.Clamp((int)MathF.Round(v * 255f + dither), 0, 255);

    private static readonly int[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };
}
