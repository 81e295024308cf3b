/*
 * Paints a Recipe onto a new canvas of its size: the background first, then the layers from first
 * to last. Drawing.All walks the layer tree, multiplying transforms on the way down and sending
 * see-through layers over scratch canvases where needed. Each shape ends in DrawShape, which
 * builds its outline, turns it into masks and fills those from the shadows upwards.
 */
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
        if (recipe.Background is PaintPlan bg)
        {
            // The whole canvas serves as the bounds, so a background gradient spans the picture.
            canvas.FillAll(bg.Resolve((0, 0, recipe.Width, recipe.Height), Matrix3x2.Identity));
        }
        new Drawing(recipe.File, fonts).All(canvas, recipe.Layers, Matrix3x2.Identity, "");
        return canvas;
    }

    /// <summary>One recipe being drawn, with the scratch canvases its see-through layers borrow.</summary>
    private sealed class Drawing
    {
        private readonly string _file;
        private readonly Func<string, FontFace> _fonts;
        /// <summary>
        /// Holds only cleared canvases that are not in use. They can be shared because every canvas
        /// of one Drawing has the recipe's size.
        /// </summary>
        private readonly Stack<Canvas> _scratch = new();

        public Drawing(string file, Func<string, FontFace> fonts)
        {
            _file = file;
            _fonts = fonts;
        }

        /// <summary>
        /// Calls itself for groups, with the place as prefix, so an error in the first child of the
        /// second layer names layer 2.1.
        /// </summary>
        public void All(Canvas canvas, IReadOnlyList<Layer> layers, Matrix3x2 parent, string prefix)
        {
            for (int i = 0; i < layers.Count; i++)
            {
                string place = prefix.Length == 0 ? $"{i + 1}" : $"{prefix}.{i + 1}";
                Layer layer = layers[i];
                // The layer's own transform acts first, then its parent's.
                Matrix3x2 m = layer.Transform * parent;
                // Over is associative, so an opaque layer draws straight onto its parent, and so does a see-through
                // shape that paints one part only; anything else see-through is drawn whole on a scratch canvas first,
                // or its overlapping parts would show through each other.
                bool alone = layer.Opacity >= 1f || layer is ShapeLayer { Style: { Shadows.Count: 0 } st } && (st.Fill is null ? 0 : 1) + st.Strokes.Count == 1;
                Canvas target = alone ? canvas : Borrow(canvas);
                try
                {
                    // On a scratch canvas a shape is drawn at full opacity, since the layer's
                    // opacity is applied when the scratch is laid over the canvas; passing it here
                    // too would count it twice.
                    if (layer is GroupLayer g) All(target, g.Layers, m, place);
                    else if (layer is ShapeLayer s) Shape(target, s, m, alone ? layer.Opacity : 1f);
                }
                catch (InvalidDataException e)
                {
                    // A RecipeException is not caught again by the enclosing groups, so the
                    // message keeps the innermost place.
                    throw new RecipeException($"{_file}: layer {place}: {e.Message}", e);
                }
                if (!alone)
                {
                    canvas.Draw(target, layer.Opacity);
                    // Must be cleared before it goes back, or the next borrower would draw over
                    // old pixels.
                    target.Clear();
                    _scratch.Push(target);
                }
            }
        }

        private Canvas Borrow(Canvas like) => _scratch.Count > 0 ? _scratch.Pop() : new Canvas(like.Width, like.Height);

        private void Shape(Canvas canvas, ShapeLayer layer, Matrix3x2 m, float opacity) => DrawShape(canvas, layer, m, _fonts, opacity);
    }

    private static void DrawShape(Canvas canvas, ShapeLayer layer, Matrix3x2 m, Func<string, FontFace> fonts, float opacity)
    {
        // Canvas pixels per layer unit, as the root of the area scale: scaling by 2 and 8 gives 4.
        // Widths use this one figure even where the axes differ.
        float detail = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        Outline local = layer.Geometry.Build(detail, fonts);
        var localBounds = local.Bounds();
        if (float.IsNaN(localBounds.MinX)) return;
        Outline outline = local.Transform(m);
        ShapeStyle style = layer.Style;
        float grow = style.Grow * detail;
        // DefaultIfEmpty keeps Max from throwing when there are no strokes. With grow 2, strokes
        // of 4 and 6 and detail 1, the reach is 9.
        float reach = grow + style.Strokes.Select(s => s.Width * detail).DefaultIfEmpty(0f).Max() + 1f;
        int shadowReach = style.Shadows.Count == 0 ? 0
            : (int)MathF.Ceiling(style.Shadows.Max(s => s.Blur * 1.5f + MathF.Max(MathF.Abs(s.Offset.X), MathF.Abs(s.Offset.Y)) * detail)) + 1;
        var (x0, y0, x1, y1) = outline.Bounds();
        // The canvas area is widened because a shape beyond the edge can still cast its shadow
        // onto the picture.
        PixelRect clip = PixelRect.Enclosing(x0, y0, x1, y1).Inflate((int)MathF.Ceiling(reach) + 1).Intersect(canvas.Area.Inflate(shadowReach));
        if (clip.IsEmpty) return;

        var masks = ShapeMasks.Make(outline, clip, layer.Geometry.IsLine, grow, style.Strokes.Select(s => (s.Width * detail, s.Position)).ToList(), reach);
        // Starts from the fill mask even when the style has no fill, so an outline-only shape
        // casts the shadow of its whole area.
        Mask footprint = masks.Strokes.Aggregate(masks.Fill, (m, s) => m.Union(s));
        foreach (ShadowStyle shadow in style.Shadows)
        {
            // TransformNormal leaves out translation: the offset turns and scales with the layer
            // but does not move with it.
            Vector2 offset = Vector2.TransformNormal(shadow.Offset, m);
            Mask soft = footprint.Moved((int)MathF.Round(offset.X), (int)MathF.Round(offset.Y)).Blurred(shadow.Blur * detail);
            canvas.Fill(soft, Paint.Solid(shadow.Colour), opacity);
        }
        // Bounds stay in layer units and the matrix goes along, so a gradient turns with its
        // shape.
        Paint Resolve(PaintPlan plan) => plan.Resolve(localBounds, m);
        for (int i = 0; i < style.Strokes.Count; i++)
        {
            // An outside stroke's mask covers the fill's area as well, so it has to be painted
            // before the fill.
            if (style.Strokes[i].Position == StrokePosition.Outside) canvas.Fill(masks.Strokes[i], Resolve(style.Strokes[i].Paint), opacity);
        }
        if (style.Fill is not null) canvas.Fill(masks.Fill, Resolve(style.Fill), opacity);
        for (int i = 0; i < style.Strokes.Count; i++)
        {
            if (style.Strokes[i].Position != StrokePosition.Outside) canvas.Fill(masks.Strokes[i], Resolve(style.Strokes[i].Paint), opacity);
        }
    }
}
