/*
 * Does whole-pixel rectangle arithmetic for masks and clips: Right and Bottom lie one past the
 * last pixel, so loops run up to but not including them.
 */
namespace ContentBuilder;

/// <summary>A rectangle of whole pixels, y down; it may reach outside the canvas.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;

    public int Bottom => Y + H;

    public bool IsEmpty => W <= 0 || H <= 0;

    public static PixelRect Empty => new(0, 0, 0, 0);

    /// <summary>The smallest pixel rectangle holding the given real-valued bounds.</summary>
    public static PixelRect Enclosing(float minX, float minY, float maxX, float maxY)
    {
        // The test is negated so that NaN bounds, which an outline without points reports, fail it
        // too and give Empty.
        if (!(maxX >= minX && maxY >= minY)) return Empty;
        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        int x1 = (int)MathF.Ceiling(maxX), y1 = (int)MathF.Ceiling(maxY);
        // Bounds from 1.2 to 3.5 floor to 1 and ceil to 4, giving a width of 3.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelRect Inflate(int by) => IsEmpty ? this : new(X - by, Y - by, W + 2 * by, H + 2 * by);

    public PixelRect Offset(int dx, int dy) => new(X + dx, Y + dy, W, H);

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        // Rectangles that merely touch share no pixel, so they give Empty too.
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : Empty;
    }

    public PixelRect Union(PixelRect o)
    {
        // An empty side is passed over, since its position would otherwise stretch the result
        // towards it.
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }
}
