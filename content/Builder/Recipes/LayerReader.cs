/*
 * Turns the JSON layer list of a recipe into layer objects. List walks an array and hands each
 * entry to One, which reads the settings common to all layers, then either goes back into List for
 * a group or calls Shape and then Style. Each JSON object is read through its own JsonFields,
 * which remembers the keys asked for, so EnsureAllRead has to follow the last read of that object.
 * Font paths met on the way are added to a set the caller supplies, and the first error ends the
 * reading with an exception.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>Reads a recipe's layer list; layers are named in messages by their place, "layer 2.3" being the third inside the second.</summary>
internal sealed class LayerReader
{
    private readonly JsonFields _root;
    /// <summary>
    /// Extent used when a rect gives no 'rect' or a text gives no 'box': the area then runs from 0,
    /// 0 over this width and height.
    /// </summary>
    private readonly int _width, _height;
    /// <summary>
    /// The caller's own set, filled while layers are read, so it is complete only once List has
    /// returned.
    /// </summary>
    private readonly HashSet<string> _fonts;

    public LayerReader(JsonFields root, int width, int height, HashSet<string> fonts)
    {
        _root = root;
        _width = width;
        _height = height;
        _fonts = fonts;
    }

    /// <summary>
    /// The prefix is empty for the recipe's own list and the group's place for a nested one: index
    /// 2 under prefix "2" becomes "2.3". An absent list gives no layers, while a value of another
    /// type fails.
    /// </summary>
    public IReadOnlyList<Layer> List(JToken? t, string prefix)
    {
        if (t is null) return Array.Empty<Layer>();
        if (t is not JArray list) throw _root.Fail(t, $"{(prefix.Length == 0 ? "recipe" : "layer " + prefix)}: 'layers' must be a list");
        var layers = new List<Layer>();
        for (int i = 0; i < list.Count; i++) layers.Add(One(list[i], prefix.Length == 0 ? $"{i + 1}" : $"{prefix}.{i + 1}"));
        return layers;
    }

    private Layer One(JToken t, string place)
    {
        string what = "layer " + place;
        JsonFields f = _root.Child(t, what);
        // The result is dropped, but the call marks 'name' as read so that EnsureAllRead accepts
        // it; a name that is not a string still fails.
        f.String("name");
        string type = f.String("type") ?? throw f.Fail(t, $"{what} has no 'type'");
        Matrix3x2 transform = RecipeReader.Transform(f, f.Token("transform"), what);
        float opacity = f.Number("opacity", 1f);
        if (opacity < 0f || opacity > 1f) throw f.Fail(f.Token("opacity"), $"{what}: 'opacity' must lie from 0 to 1");
        Layer layer;
        if (type == "group")
        {
            // A group reads neither 'fill', 'stroke' nor 'shadow', so any of these on a group is
            // reported below as an unknown key.
            layer = new GroupLayer(transform, opacity, List(f.Token("layers"), place));
        }
        else
        {
            (Geometry geometry, float grow) = Shape(f, type, what);
            // Shape has to run first, because Style needs its grow value and whether the geometry
            // is text.
            layer = new ShapeLayer(transform, opacity, geometry, Style(f, what, geometry is TextGeometry, grow));
        }
        f.EnsureAllRead();
        return layer;
    }

    /// <summary>
    /// Grow is half the width for a line, 'bold' for a text and 0 for the other shapes; it ends up
    /// in the ShapeStyle.
    /// </summary>
    private (Geometry, float Grow) Shape(JsonFields f, string type, string what)
    {
        switch (type)
        {
            case "rect":
            {
                float[] r = f.Numbers("rect", 4) ?? new float[] { 0, 0, _width, _height };
                if (r[2] < 0f || r[3] < 0f) throw f.Fail(f.Token("rect"), $"{what}: 'rect' [x, y, width, height] has a negative size");
                return (new RectGeometry(r[0], r[1], r[2], r[3], f.NumberOrList("radius", 4) ?? new float[] { 0f }), 0f);
            }
            case "circle":
            case "ellipse":
            {
                float[] c = f.Numbers("center", 2) ?? throw f.Fail(null, $"{what}: 'center' [x, y] is missing");
                float[] r = type == "circle"
                    ? new[] { f.Number("radius") }
                    : f.Numbers("radius", 2) ?? throw f.Fail(null, $"{what}: 'radius' [rx, ry] is missing");
                if (r.Any(v => v < 0f)) throw f.Fail(f.Token("radius"), $"{what}: a negative radius");
                // A circle has a one-element array, so r[^1] repeats its radius: 10 gives (10,
                // 10), while an ellipse with [10, 4] gives (10, 4).
                return (new EllipseGeometry(new Vector2(c[0], c[1]), new Vector2(r[0], r[^1])), 0f);
            }
            case "polygon":
            case "line":
            {
                bool line = type == "line";
                var points = Points(f, what, line ? 2 : 3);
                bool smooth = f.Bool("smooth", false);
                // Only a line reads 'closed'. A polygon is closed regardless, and giving it the
                // key fails as unknown.
                bool closed = line ? f.Bool("closed", false) : true;
                float grow = 0f;
                if (line)
                {
                    float width = f.Number("width");
                    if (width <= 0f) throw f.Fail(f.Token("width"), $"{what}: 'width' must be above 0");
                    // Half the width, so a line of width 6 gets a grow of 3.
                    grow = width / 2f;
                }
                return (new PolyGeometry(points, closed, smooth, line), grow);
            }
            case "text":
                return Text(f, what);
            default:
                throw f.Fail(f.Token("type"), $"{what}: unknown type '{type}' (group, rect, circle, ellipse, polygon, line, text)");
        }
    }

    /// <summary>
    /// A missing key, a value that is not a list and a list that is too short all give the same
    /// message, at the layer's own line.
    /// </summary>
    private static List<Vector2> Points(JsonFields f, string what, int least)
    {
        if (f.Token("points") is not JArray list || list.Count < least) throw f.Fail(null, $"{what}: 'points' must list at least {least} [x, y] points");
        return list.Select(p => f.ToNumbers(p, 2, $"{what}: a point")).Select(p => new Vector2(p[0], p[1])).ToList();
    }

    private (Geometry, float Grow) Text(JsonFields f, string what)
    {
        string text = f.String("text") ?? throw f.Fail(null, $"{what}: 'text' is missing");
        float[] box = f.Numbers("box", 4) ?? new float[] { 0, 0, _width, _height };
        float size = f.Number("size");
        if (size <= 0f) throw f.Fail(f.Token("size"), $"{what}: 'size' must be above 0");
        // Choice returns its first word when the key is absent, so text defaults to center and
        // middle.
        var style = new TextStyle(
            size,
            Enum.Parse<HorizontalAlign>(f.Choice("align", "center", "left", "right"), ignoreCase: true),
            Enum.Parse<VerticalAlign>(f.Choice("valign", "middle", "top", "bottom"), ignoreCase: true),
            f.Number("lineHeight", 1.3f),
            f.Number("letterSpacing", 0f),
            f.Bool("wrap", false));
        string font = f.String("font") ?? FontLibrary.DefaultFont;
        // The default font is added too, so the set also covers texts that name no font.
        _fonts.Add(font);
        float bold = f.Number("bold", 0f);
        if (bold < 0f) throw f.Fail(f.Token("bold"), $"{what}: 'bold' must not be negative");
        return (new TextGeometry(text, font, style, (box[0], box[1], box[2], box[3])), bold);
    }

    private static ShapeStyle Style(JsonFields f, string what, bool isText, float grow)
    {
        PaintPlan? fill = f.Token("fill") is JToken ft ? PaintPlan.Read(f, ft, what + ": fill") : null;
        var strokes = new List<StrokeStyle>();
        foreach (JToken st in Many(f.Token("stroke")))
        {
            JsonFields s = f.Child(st, what + ": stroke");
            float width = s.Number("width");
            if (width <= 0f) throw s.Fail(st, $"{what}: stroke 'width' must be above 0");
            PaintPlan paint = PaintPlan.Read(s, s.Token("fill") ?? throw s.Fail(st, $"{what}: stroke has no 'fill'"), what + ": stroke fill");
            // The first word is the default: outside for text, center for other shapes. Both
            // accept the same three words.
            string[] positions = isText ? new[] { "outside", "center", "inside" } : new[] { "center", "outside", "inside" };
            var position = Enum.Parse<StrokePosition>(s.Choice("position", positions), ignoreCase: true);
            // Each stroke needs its own check, since the layer's check sees only the key 'stroke'
            // and not what lies inside it.
            s.EnsureAllRead();
            strokes.Add(new StrokeStyle(paint, width, position));
        }
        var shadows = Many(f.Token("shadow")).Select(sh => Shadow(f, sh, what)).ToList();
        // A shadow alone does not count as drawing something.
        if (fill is null && strokes.Count == 0) throw f.Fail(null, $"{what} has neither 'fill' nor 'stroke', so it draws nothing");
        return new ShapeStyle(fill, strokes, shadows, grow);
    }

    /// <summary>An object, or a list of them, as a list.</summary>
    private static IEnumerable<JToken> Many(JToken? t) => t switch
    {
        null => Array.Empty<JToken>(),
        JArray a => a,
        _ => new[] { t },
    };

    /// <summary>
    /// All keys are optional: an empty object gives black at 0.35 with no offset and no blur.
    /// </summary>
    private static ShadowStyle Shadow(JsonFields owner, JToken t, string what)
    {
        JsonFields f = owner.Child(t, what + ": shadow");
        Rgba colour = f.Token("color") is JToken c ? f.Colour(c, what + ": shadow color") : new Rgba(0, 0, 0, 0.35f);
        float[] offset = f.Numbers("offset", 2) ?? new float[2];
        float blur = f.Number("blur", 0f);
        if (blur < 0f) throw f.Fail(f.Token("blur"), $"{what}: shadow 'blur' must not be negative");
        f.EnsureAllRead();
        return new ShadowStyle(colour, new Vector2(offset[0], offset[1]), blur);
    }
}
