using System.Numerics;

namespace ContentBuilder;

/// <summary>Draws a recipe's layers onto a canvas.</summary>
public sealed class RecipeRenderer
{
    private readonly FontLibrary _fonts;

    public RecipeRenderer(FontLibrary fonts) { _fonts = fonts; }

    public Canvas Render(Recipe recipe, ContentContext context)
    {
        Func<string, FontFace> fonts = path => _fonts.Get(context, path);
        var canvas = new Canvas(recipe.Width, recipe.Height);
        if (recipe.Background is PaintSpec bg)
        {
            canvas.FillAll(bg.Resolve((0, 0, recipe.Width, recipe.Height), Matrix3x2.Identity));
        }
        DrawAll(canvas, recipe.Layers, Matrix3x2.Identity, recipe.File, "", fonts);
        return canvas;
    }

    private static void DrawAll(Canvas canvas, IReadOnlyList<Layer> layers, Matrix3x2 parent, string file, string prefix, Func<string, FontFace> fonts)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            string place = prefix.Length == 0 ? $"{i + 1}" : $"{prefix}.{i + 1}";
            Layer layer = layers[i];
            Matrix3x2 m = layer.Transform * parent;
            // Over is associative, so an opaque group draws straight onto its parent; only a see-through one needs its
            // own canvas, or its overlapping parts would show through each other.
            Canvas target = layer.Opacity < 1f ? new Canvas(canvas.Width, canvas.Height) : canvas;
            try
            {
                if (layer is GroupLayer g) DrawAll(target, g.Layers, m, file, place, fonts);
                else if (layer is ShapeLayer s) DrawShape(target, s, m, fonts);
            }
            catch (InvalidDataException e)
            {
                throw new RecipeException($"{file}: layer {place}: {e.Message}", e);
            }
            if (!ReferenceEquals(target, canvas)) canvas.Draw(target, layer.Opacity);
        }
    }

    private static void DrawShape(Canvas canvas, ShapeLayer layer, Matrix3x2 m, Func<string, FontFace> fonts)
    {
        float detail = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        Outline local = layer.Geometry.Build(detail, fonts);
        var localBounds = local.Bounds();
        if (float.IsNaN(localBounds.MinX)) return;
        Outline outline = local.Transform(m);
        ShapeStyle style = layer.Style;
        float grow = style.Grow * detail;
        float reach = grow + style.Strokes.Select(s => s.Width * detail).DefaultIfEmpty(0f).Max() + 1f;
        int shadowReach = style.Shadows.Count == 0 ? 0
            : (int)MathF.Ceiling(style.Shadows.Max(s => s.Blur * 1.5f + MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)) * detail)) + 1;
        var (x0, y0, x1, y1) = outline.Bounds();
        PixelRect clip = PixelRect.Enclosing(x0, y0, x1, y1).Inflate((int)MathF.Ceiling(reach) + 1).Intersect(canvas.Area.Inflate(shadowReach));
        if (clip.IsEmpty) return;

        var masks = ShapeMasks.Make(outline, clip, layer.Geometry.IsLine, grow, style.Strokes.Select(s => (s.Width * detail, s.Position)).ToList(), reach);
        Mask footprint = masks.Strokes.Aggregate(masks.Fill, (m, s) => m.Union(s));
        foreach (ShadowStyle shadow in style.Shadows)
        {
            Vector2 offset = Vector2.TransformNormal(shadow.Offset, m);
            Mask soft = footprint.Moved((int)MathF.Round(offset.X), (int)MathF.Round(offset.Y)).Blurred(shadow.Blur * detail);
            canvas.Fill(soft, Paint.Solid(shadow.Colour));
        }
        Paint Resolve(PaintSpec spec) => spec.Resolve(localBounds, m);
        for (int i = 0; i < style.Strokes.Count; i++)
        {
            if (style.Strokes[i].Position == StrokePosition.Outside) canvas.Fill(masks.Strokes[i], Resolve(style.Strokes[i].Paint));
        }
        if (style.Fill is not null) canvas.Fill(masks.Fill, Resolve(style.Fill));
        for (int i = 0; i < style.Strokes.Count; i++)
        {
            if (style.Strokes[i].Position != StrokePosition.Outside) canvas.Fill(masks.Strokes[i], Resolve(style.Strokes[i].Paint));
        }
    }
}
