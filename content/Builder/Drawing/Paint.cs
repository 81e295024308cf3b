using System.Numerics;

namespace ContentBuilder;

/// <summary>What a mask is filled with: the colour at a canvas pixel.</summary>
public abstract class Paint
{
    /// <summary>The colour at the centre of canvas pixel (x, y).</summary>
    public abstract Rgba At(int x, int y);

    public static Paint Solid(Rgba colour) => new SolidPaint(colour);
}

public sealed class SolidPaint : Paint
{
    public SolidPaint(Rgba colour) { Colour = colour; }

    public Rgba Colour { get; }

    public override Rgba At(int x, int y) => Colour;
}

/// <summary>One colour of a gradient at a position from 0 to 1 along it.</summary>
public readonly record struct GradientStop(float At, Rgba Colour);

/// <summary>
/// A gradient evaluated in its own space: canvas pixels are mapped back through the inverse of the drawing transform,
/// so a gradient turns and scales with its shape. Colours blend with premultiplied alpha, so fading to transparent
/// never darkens.
/// </summary>
public abstract class GradientPaint : Paint
{
    private const int TableSize = 1024;
    private readonly Rgba[] _table = new Rgba[TableSize + 1];
    private readonly Matrix3x2 _canvasToLocal;

    protected GradientPaint(IReadOnlyList<GradientStop> stops, Matrix3x2 localToCanvas)
    {
        if (stops.Count == 0) throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        if (!Matrix3x2.Invert(localToCanvas, out _canvasToLocal)) throw new ArgumentException("the gradient's transform cannot be inverted", nameof(localToCanvas));
        GradientStop[] sorted = stops.OrderBy(s => s.At).ToArray();
        for (int i = 0; i <= TableSize; i++) _table[i] = Blend(sorted, (float)i / TableSize);
    }

    /// <summary>The position along the gradient (not yet clamped) of a point in the gradient's own space.</summary>
    protected abstract float Position(Vector2 local);

    public override Rgba At(int x, int y)
    {
        float t = Position(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), _canvasToLocal));
        if (float.IsNaN(t)) t = 0f;
        return _table[(int)MathF.Round(Math.Clamp(t, 0f, 1f) * TableSize)];
    }

    private static Rgba Blend(GradientStop[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Colour;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t > stops[i].At) continue;
            GradientStop a = stops[i - 1], b = stops[i];
            float f = b.At > a.At ? (t - a.At) / (b.At - a.At) : 1f;
            float alpha = a.Colour.A + (b.Colour.A - a.Colour.A) * f;
            if (alpha <= 0f) return Rgba.Transparent;
            float Mix(float ca, float cb) => (ca * a.Colour.A * (1f - f) + cb * b.Colour.A * f) / alpha;
            return new Rgba(Mix(a.Colour.R, b.Colour.R), Mix(a.Colour.G, b.Colour.G), Mix(a.Colour.B, b.Colour.B), alpha);
        }
        return stops[^1].Colour;
    }
}

/// <summary>Runs from <c>start</c> (position 0) to <c>end</c> (position 1) and stays constant across.</summary>
public sealed class LinearGradientPaint : GradientPaint
{
    private readonly Vector2 _start, _along;

    public LinearGradientPaint(Vector2 start, Vector2 end, IReadOnlyList<GradientStop> stops, Matrix3x2 localToCanvas)
        : base(stops, localToCanvas)
    {
        _start = start;
        Vector2 d = end - start;
        _along = d.LengthSquared() > 0f ? d / d.LengthSquared() : Vector2.Zero;
    }

    protected override float Position(Vector2 local) => Vector2.Dot(local - _start, _along);
}

/// <summary>Position 0 at the centre, 1 on the ellipse of the given radii.</summary>
public sealed class RadialGradientPaint : GradientPaint
{
    private readonly Vector2 _centre, _inverseRadii;

    public RadialGradientPaint(Vector2 centre, Vector2 radii, IReadOnlyList<GradientStop> stops, Matrix3x2 localToCanvas)
        : base(stops, localToCanvas)
    {
        _centre = centre;
        _inverseRadii = new Vector2(radii.X > 0f ? 1f / radii.X : 0f, radii.Y > 0f ? 1f / radii.Y : 0f);
    }

    protected override float Position(Vector2 local) => ((local - _centre) * _inverseRadii).Length();
}
