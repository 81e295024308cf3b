using System.Numerics;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>
/// A fill as a recipe states it. Gradients are placed relative to the bounds of the shape they fill, so the same
/// gradient fits any size; <see cref="Resolve"/> turns it into a paint once the shape and its transform are known.
/// </summary>
public abstract record PaintPlan
{
    public abstract Paint Resolve((float MinX, float MinY, float MaxX, float MaxY) bounds, Matrix3x2 localToCanvas);

    /// <summary>
    /// Reads "#rrggbb" or { "type": "linear", "angle": 180, "stops": [...] } or { "type": "radial", "center": [0.5, 0.5],
    /// "radius": 1, "stops": [...] }. A stop is a colour (stops then spread evenly) or { "color": ..., "at": 0..1 }.
    /// </summary>
    public static PaintPlan Read(JsonFields owner, JToken t, string what)
    {
        if (t.Type == JTokenType.String) return new SolidPlan(owner.Colour(t, what));
        JsonFields f = owner.Child(t, what);
        string type = f.Choice("type", "linear", "radial");
        GradientStop[] stops = Stops(f, what);
        PaintPlan plan;
        if (type == "linear")
        {
            float[]? from = f.Numbers("from", 2), to = f.Numbers("to", 2);
            if ((from is null) != (to is null)) throw f.Fail(t, $"{what}: give both 'from' and 'to', or neither");
            plan = from is not null && to is not null
                ? new LinearPlan(stops, f.Number("angle", 180f), new Vector2(from[0], from[1]), new Vector2(to[0], to[1]))
                : new LinearPlan(stops, f.Number("angle", 180f), null, null);
        }
        else
        {
            float[] centre = f.Numbers("center", 2) ?? new[] { 0.5f, 0.5f };
            float[] radius = f.NumberOrList("radius", 2) ?? new[] { 1f };
            plan = new RadialPlan(stops, new Vector2(centre[0], centre[1]), new Vector2(radius[0], radius[^1]));
        }
        f.EnsureAllRead();
        return plan;
    }

    private static GradientStop[] Stops(JsonFields f, string what)
    {
        if (f.Token("stops") is not JArray list || list.Count == 0) throw f.Fail(null, $"{what}: a gradient needs a non-empty list 'stops'");
        var stops = new GradientStop[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            JToken s = list[i];
            float even = list.Count == 1 ? 0f : (float)i / (list.Count - 1);
            if (s.Type == JTokenType.String)
            {
                stops[i] = new GradientStop(even, f.Colour(s, $"{what}: stop {i + 1}"));
                continue;
            }
            JsonFields sf = f.Child(s, $"{what}: stop {i + 1}");
            Rgba c = sf.Colour(sf.Token("color") ?? throw sf.Fail(s, $"{what}: stop {i + 1} has no 'color'"), $"{what}: stop {i + 1}");
            float at = sf.Number("at", even);
            if (at < 0f || at > 1f) throw sf.Fail(s, $"{what}: stop {i + 1}: 'at' must lie from 0 to 1");
            sf.EnsureAllRead();
            stops[i] = new GradientStop(at, c);
        }
        return stops;
    }
}

public sealed record SolidPlan(Rgba Colour) : PaintPlan
{
    public override Paint Resolve((float MinX, float MinY, float MaxX, float MaxY) bounds, Matrix3x2 localToCanvas) => Paint.Solid(Colour);
}

/// <summary>
/// A linear gradient. Without explicit points it follows CSS: the angle in degrees points the way it runs (0 upwards,
/// 90 to the right, 180 downwards), through the centre of the bounds and just long enough to reach their corners.
/// </summary>
public sealed record LinearPlan(IReadOnlyList<GradientStop> Stops, float Angle, Vector2? From, Vector2? To) : PaintPlan
{
    public override Paint Resolve((float MinX, float MinY, float MaxX, float MaxY) bounds, Matrix3x2 localToCanvas)
    {
        if (From is Vector2 a && To is Vector2 b) return new LinearGradientPaint(a, b, Stops, localToCanvas);
        float w = bounds.MaxX - bounds.MinX, h = bounds.MaxY - bounds.MinY;
        float rad = Angle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        float half = (MathF.Abs(w * dir.X) + MathF.Abs(h * dir.Y)) / 2f;
        var centre = new Vector2((bounds.MinX + bounds.MaxX) / 2f, (bounds.MinY + bounds.MaxY) / 2f);
        return new LinearGradientPaint(centre - dir * half, centre + dir * half, Stops, localToCanvas);
    }
}

/// <summary>A radial gradient: centre as fractions of the bounds, radii as fractions of half their width and height.</summary>
public sealed record RadialPlan(IReadOnlyList<GradientStop> Stops, Vector2 Centre, Vector2 Radius) : PaintPlan
{
    public override Paint Resolve((float MinX, float MinY, float MaxX, float MaxY) bounds, Matrix3x2 localToCanvas)
    {
        float w = bounds.MaxX - bounds.MinX, h = bounds.MaxY - bounds.MinY;
        var centre = new Vector2(bounds.MinX + Centre.X * w, bounds.MinY + Centre.Y * h);
        var radii = new Vector2(MathF.Max(Radius.X * w / 2f, 1e-3f), MathF.Max(Radius.Y * h / 2f, 1e-3f));
        return new RadialGradientPaint(centre, radii, Stops, localToCanvas);
    }
}
