namespace ContentBuilder;

/// <summary>An atlas texture being filled: 8-bit RGBA rows from the top, transparent where no sprite lies.</summary>
public sealed class SpriteSheet
{
    private readonly byte[] _px;

    public SpriteSheet(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Copies a sprite with its top-left pixel at (x, y) and repeats its outermost pixels <paramref name="extrude"/>
    /// times around it, so bilinear filtering at its edge reads the sprite's own colour.
    /// </summary>
    public void Blit(byte[] rgba, int w, int h, int x, int y, int extrude)
    {
        for (int ty = -extrude; ty < h + extrude; ty++)
        {
            int sy = Math.Clamp(ty, 0, h - 1), dy = y + ty;
            if (dy < 0 || dy >= Height) continue;
            for (int tx = -extrude; tx < w + extrude; tx++)
            {
                int sx = Math.Clamp(tx, 0, w - 1), dx = x + tx;
                if (dx < 0 || dx >= Width) continue;
                Array.Copy(rgba, (sy * w + sx) * 4, _px, (dy * Width + dx) * 4, 4);
            }
        }
    }

    public byte[] ToPng() => ImageEncoder.Png(_px, Width, Height);
}
