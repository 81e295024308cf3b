using System.Numerics;

namespace ContentBuilder;

/// <summary>One entry of a recipe's layer list, drawn in order over the ones before it.</summary>
public abstract record Layer(Matrix3x2 Transform, float Opacity);

/// <summary>Layers drawn together, then laid over what is below with the group's opacity.</summary>
public sealed record GroupLayer(Matrix3x2 Transform, float Opacity, IReadOnlyList<Layer> Layers) : Layer(Transform, Opacity);

/// <summary>A shape or a text with its fill, outline and shadows.</summary>
public sealed record ShapeLayer(Matrix3x2 Transform, float Opacity, Geometry Geometry, ShapeStyle Style) : Layer(Transform, Opacity);

public enum StrokePosition { Center, Outside, Inside }

public sealed record StrokeStyle(PaintPlan Paint, float Width, StrokePosition Position);

/// <summary>A soft copy of the shape drawn below it: moved by the offset and blurred by the radius.</summary>
public sealed record ShadowStyle(Rgba Colour, Vector2 Offset, float Blur);

/// <summary>
/// How a shape is painted. <see cref="Grow"/> widens the filled area outwards by that many pixels (a heavier weight
/// for text; for a line, half its width). Strokes are drawn in their order, those outside the shape below its fill.
/// </summary>
public sealed record ShapeStyle(PaintPlan? Fill, IReadOnlyList<StrokeStyle> Strokes, IReadOnlyList<ShadowStyle> Shadows, float Grow);

/// <summary>
/// The outline of a layer in its own units, flattened for drawing <c>detail</c> canvas pixels to a unit; fonts are
/// looked up by their path under the source root.
/// </summary>
public abstract record Geometry
{
    public abstract Outline Build(float detail, Func<string, FontFace> fonts);

    /// <summary>Whether the outline is a path to be drawn along (a line) rather than an area.</summary>
    public virtual bool IsLine => false;
}

public sealed record RectGeometry(float X, float Y, float W, float H, float[] Radii) : Geometry
{
    public override Outline Build(float detail, Func<string, FontFace> fonts) => Outline.Rect(X, Y, W, H, Radii, detail);
}

public sealed record EllipseGeometry(Vector2 Centre, Vector2 Radius) : Geometry
{
    public override Outline Build(float detail, Func<string, FontFace> fonts) => Outline.Ellipse(Centre.X, Centre.Y, Radius.X, Radius.Y, detail);
}

public sealed record PolyGeometry(IReadOnlyList<Vector2> Points, bool Closed, bool Smooth, bool Line) : Geometry
{
    public override Outline Build(float detail, Func<string, FontFace> fonts) => Outline.Poly(Points, Closed, Smooth, detail);

    public override bool IsLine => Line;
}

public sealed record TextGeometry(string Text, string FontPath, TextStyle Style, (float X, float Y, float W, float H) Box) : Geometry
{
    public override Outline Build(float detail, Func<string, FontFace> fonts) => TextLayout.Set(fonts(FontPath), Text, Style, Box, detail);
}
