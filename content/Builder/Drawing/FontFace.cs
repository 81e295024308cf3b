using System.Numerics;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace ContentBuilder;

/// <summary>A TrueType font read with stb_truetype: metrics and glyph outlines, in font units (y up).</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly stbtt_fontinfo _info;
    private readonly Dictionary<int, Glyph> _glyphs = new();

    /// <param name="name">Names the font in error messages.</param>
    public FontFace(byte[] bytes, string name)
    {
        Name = name;
        _info = CreateFont(bytes, 0) ?? throw new InvalidDataException($"'{name}' is not a TrueType font");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = 1f / stbtt_ScaleForMappingEmToPixels(_info, 1f);
    }

    public string Name { get; }

    public float Ascent { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    public float UnitsPerEm { get; }

    /// <summary>
    /// A glyph's contours as stb gives them, kept as control points so any size can flatten them finely enough;
    /// <see cref="Shift"/> moves them along the baseline (font units).
    /// </summary>
    public sealed record Glyph(int Index, float Advance, IReadOnlyList<GlyphVertex> Vertices, float Shift);

    /// <summary>A move, line, quadratic or cubic step of a glyph contour.</summary>
    public readonly record struct GlyphVertex(byte Kind, Vector2 To, Vector2 Control1, Vector2 Control2);

    public const byte Move = 1, LineTo = 2, QuadTo = 3, CubicTo = 4;

    private const int FullWidthOffset = 0xFF01 - 0x21;

    /// <summary>The space kept on each side of a full-width stand-in's ink, as a fraction of the em.</summary>
    private const float ProportionalSide = 0.045f;

    /// <summary>
    /// The glyph of a codepoint; throws when the font has none, since a missing glyph would draw as a box.
    /// CJK fonts such as the shipped one may carry Latin letters, digits and signs only as their full-width forms:
    /// those then stand in, spaced by their ink instead of a full em, so Latin text still reads as proportional type.
    /// </summary>
    public Glyph GlyphOf(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out Glyph? g)) return g;
        int index = stbtt_FindGlyphIndex(_info, codepoint);
        bool fullWidth = false;
        if (index == 0 && codepoint is >= 0x21 and <= 0x7E)
        {
            index = stbtt_FindGlyphIndex(_info, codepoint + FullWidthOffset);
            fullWidth = index != 0;
        }
        if (index == 0) throw new InvalidDataException($"font '{Name}' has no glyph for '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4})");
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, index, &advance, &bearing);
        float shift = 0f;
        int x0, y0, x1, y1;
        if (fullWidth && stbtt_GetGlyphBox(_info, index, &x0, &y0, &x1, &y1) != 0)
        {
            float side = UnitsPerEm * ProportionalSide;
            shift = side - x0;
            advance = (int)MathF.Round(x1 - x0 + 2f * side);
        }
        var list = new List<GlyphVertex>();
        stbtt_vertex* verts = null;
        int n = stbtt_GetGlyphShape(_info, index, &verts);
        for (int i = 0; i < n; i++)
        {
            stbtt_vertex v = verts[i];
            list.Add(new GlyphVertex(v.type, new Vector2(v.x, v.y), new Vector2(v.cx, v.cy), new Vector2(v.cx1, v.cy1)));
        }
        if (verts != null) stbtt_FreeShape(_info, verts);
        g = new Glyph(index, advance, list, shift);
        _glyphs[codepoint] = g;
        return g;
    }

    public float Kerning(Glyph left, Glyph right) => stbtt_GetGlyphKernAdvance(_info, left.Index, right.Index);

    /// <summary>
    /// The glyph's contours in pixels: font units times <paramref name="scale"/>, y flipped, the origin of the glyph on
    /// the baseline at <paramref name="origin"/>; <paramref name="detail"/> is how many canvas pixels one such pixel becomes.
    /// </summary>
    public static IEnumerable<Contour> Contours(Glyph glyph, Vector2 origin, float scale, float detail)
    {
        var result = new List<Contour>();
        List<Vector2>? pts = null;
        Vector2 at = default;
        Vector2 P(Vector2 v) => origin + new Vector2((v.X + glyph.Shift) * scale, -v.Y * scale);
        foreach (GlyphVertex v in glyph.Vertices)
        {
            Vector2 to = P(v.To);
            switch (v.Kind)
            {
                case Move:
                    if (pts is { Count: > 2 }) result.Add(new Contour(pts.ToArray(), true));
                    pts = new List<Vector2> { to };
                    break;
                case LineTo:
                    pts?.Add(to);
                    break;
                case QuadTo:
                    if (pts is not null) Outline.Quadratic(pts, at, P(v.Control1), to, detail, includeStart: false);
                    break;
                case CubicTo:
                    if (pts is not null) Outline.Cubic(pts, at, P(v.Control1), P(v.Control2), to, detail);
                    break;
            }
            at = to;
        }
        if (pts is { Count: > 2 }) result.Add(new Contour(pts.ToArray(), true));
        return result;
    }

    public void Dispose() => _info.Dispose();
}
