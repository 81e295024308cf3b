namespace ContentBuilder;

/// <summary>
/// The coverage of a shape's fill and of each of its strokes. Areas are filled by exact area; growing them (bold
/// text, the width of a line) and stroking them go by the signed distance to the outline, negative inside.
/// </summary>
public sealed record ShapeMasks(Mask Fill, IReadOnlyList<Mask> Strokes)
{
    /// <param name="isLine">The outline is a path with no inside; its fill is the band of half-width <paramref name="grow"/> along it.</param>
    /// <param name="reach">How far from the outline distances are needed (the widest grow and stroke, plus a pixel).</param>
    public static ShapeMasks Make(Outline outline, PixelRect clip, bool isLine, float grow, IReadOnlyList<(float Width, StrokePosition Position)> strokes, float reach)
    {
        Mask area = isLine ? new Mask(clip) : Rasterizer.Fill(outline, clip);
        if (grow <= 0f && strokes.Count == 0) return new ShapeMasks(area, Array.Empty<Mask>());

        float[] d = Rasterizer.Distances(outline, clip, reach);
        // Signed: inside the area the distance counts below zero, so "within g of the edge, or inside" is s < g.
        var s = new float[d.Length];
        for (int i = 0; i < d.Length; i++) s[i] = area.Values[i] >= 0.5f ? -d[i] : d[i];

        Mask fill = area;
        if (grow > 0f)
        {
            fill = new Mask(clip);
            for (int i = 0; i < s.Length; i++) fill.Values[i] = MathF.Max(area.Values[i], Edge(grow - s[i]));
        }
        var lines = new List<Mask>();
        foreach (var (w, position) in strokes)
        {
            var line = new Mask(clip);
            for (int i = 0; i < s.Length; i++)
            {
                // Measured from the grown edge at s = grow.
                float from = s[i] - grow;
                line.Values[i] = position switch
                {
                    StrokePosition.Outside => MathF.Max(fill.Values[i], Edge(w - from)),
                    StrokePosition.Inside => MathF.Min(fill.Values[i], Edge(w + from)),
                    _ => Edge(w / 2f - MathF.Abs(from)),
                };
            }
            lines.Add(line);
        }
        return new ShapeMasks(fill, lines);
    }

    /// <summary>Coverage of a pixel whose centre lies <paramref name="inside"/> pixels within an edge.</summary>
    private static float Edge(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);
}
