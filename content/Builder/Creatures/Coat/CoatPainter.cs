using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// Paints a skin's coat texture. Every texel of a part's rectangle is traced back to its point on the part's surface
/// in the rest pose, and the coat is worked out there in three dimensions, so marks run across the seams of the
/// unwrapping and from one part onto the next without a break: the base colour, a pale underside, chest, throat and
/// muzzle, a darker back, the ears' dark backs and pale insides, and the skin's pattern.
/// </summary>
public sealed class CoatPainter
{
    private readonly SkinRecipe _skin;
    private readonly QuadrupedLayout _layout;
    private readonly CoatMarks _marks;
    private float _aa;

    public CoatPainter(SkinRecipe skin, QuadrupedLayout layout)
    {
        _skin = skin;
        _layout = layout;
        _marks = new CoatMarks(skin.Pattern);
    }

    /// <summary>The texture as RGBA bytes, rows from the top, ready for the picture encoder.</summary>
    public byte[] Paint(IReadOnlyList<LoftGrid> grids, CoatAtlas atlas)
    {
        int size = atlas.Size;
        var rgba = new byte[size * size * 4];
        // Everything no part claims is the coat's own colour, so even a stray texture lookup looks right.
        for (int i = 0; i < rgba.Length; i += 4) Put(rgba, i, _skin.Coat);
        _aa = 0.8f / atlas.Density;
        for (int g = 0; g < grids.Count; g++)
        {
            if (!grids[g].Part.IsCoat) continue;
            (int x0, int y0, int w, int h) = atlas.Rects[g];
            int inner = w - 2 * CoatAtlas.Gutter, tall = h - 2 * CoatAtlas.Gutter;
            for (int py = y0; py < y0 + h; py++)
            {
                float v = (py + 0.5f - y0 - CoatAtlas.Gutter) / tall;
                for (int px = x0; px < x0 + w; px++)
                {
                    float u = (px + 0.5f - x0 - CoatAtlas.Gutter) / inner;
                    (Vector3 p, Vector3 n) = grids[g].Sample(u, v);
                    Put(rgba, (py * size + px) * 4, Colour(grids[g].Part, p, n, Math.Clamp(v, 0f, 1f)));
                }
            }
        }
        (int sx, int sy) = atlas.Solid;
        for (int y = sy; y < sy + 8; y++) for (int x = sx; x < sx + 8; x++) Put(rgba, (y * size + x) * 4, Rgba.White);
        return rgba;
    }

    private static void Put(byte[] rgba, int at, Rgba c)
    {
        rgba[at] = Rgba.To8(c.R);
        rgba[at + 1] = Rgba.To8(c.G);
        rgba[at + 2] = Rgba.To8(c.B);
        rgba[at + 3] = 255;
    }

    /// <summary>The coat at one point of a part's surface.</summary>
    private Rgba Colour(LoftPart part, Vector3 p, Vector3 n, float along)
    {
        Vector3 up = _layout.HeadUp, fwd = _layout.HeadForward;
        float pale = part.Surface switch
        {
            Surface.Torso => MathF.Max(Smooth(0.05f, 0.5f, -n.y), Smooth(0.45f, 0.85f, n.z) * Smooth(-0.1f, 0.4f, -n.y)),
            Surface.Neck => Smooth(-0.15f, 0.45f, Vector3.Dot(n, new Vector3(0f, -0.7f, 0.7f))),
            Surface.Head => MathF.Max(Smooth(0.2f, 0.65f, -Vector3.Dot(n, up)), 0.8f * Smooth(0.45f, 0.85f, Vector3.Dot(n, fwd)) * Smooth(-0.05f, 0.35f, -Vector3.Dot(n, up))),
            Surface.Muzzle => Mix(0.92f, 0.3f, Smooth(0.35f, 0.85f, Vector3.Dot(n, up))),
            Surface.Chin => 0.95f,
            Surface.Leg => 0.75f * Smooth(0.15f, 0.75f, -n.x * MathF.Sign(p.x)) + 0.25f * Smooth(0.4f, 0.9f, -n.y),
            Surface.Tail => 0.7f * Smooth(0.2f, 0.8f, -n.y),
            _ => 0f,
        };
        Rgba c = Lerp(_skin.Coat, _skin.Pale, pale);
        // The back is a shade deeper than the flanks.
        if (part.Surface is Surface.Torso or Surface.Neck or Surface.Head or Surface.Tail) c = Shade(c, 1f - 0.1f * Smooth(0.3f, 0.95f, n.y));
        if (part.Surface == Surface.Ear) return Ear(part, p, n);

        float scale = part.Surface switch
        {
            Surface.Torso => 1f,
            Surface.Neck => 0.8f,
            Surface.Head => 0.5f,
            Surface.Muzzle => 0.3f,
            Surface.Leg => 0.6f,
            Surface.Tail => 0.7f,
            _ => 0f,
        };
        if (scale <= 0f) return c;
        // Marks shrink and fill in on the pale parts, as they do on a real coat.
        bool solid = part.Surface is not (Surface.Torso or Surface.Neck) || pale > 0.5f;
        (float dark, float inner) = _marks.At(p, n, scale * Mix(1f, 0.7f, pale), solid, _aa);
        if (part.Surface == Surface.Muzzle) dark *= Smooth(0.4f, 0.2f, pale);
        if (part.Surface == Surface.Tail) dark = MathF.Max(dark, TailTip(p, along));
        c = Lerp(c, _skin.Pattern.Inner, inner * (1f - pale));
        // The pale underside is only lightly spotted.
        return Lerp(c, _skin.Dark, dark * (1f - 0.55f * pale));
    }

    /// <summary>The last stretch of the tail is ringed and then dark.</summary>
    private float TailTip(Vector3 p, float along)
    {
        if (_skin.Pattern.Kind == PatternKind.None) return 0f;
        float ring = 0.5f + 0.5f * MathF.Cos(along * 46f);
        return MathF.Max(Smooth(0.9f, 0.95f, along), Smooth(0.72f, 0.8f, along) * Smooth(0.35f, 0.65f, ring));
    }

    /// <summary>An ear: dark at the back with a pale spot, the inside a soft pink framed by the coat.</summary>
    private Rgba Ear(LoftPart part, Vector3 p, Vector3 n)
    {
        Vector3 fwd = _layout.HeadForward;
        Vector3 root = part.Stations[1].Centre, tip = part.Stations[^1].Centre;
        Vector3 axis = (tip - root).normalized;
        float s = Vector3.Dot(p - root, axis) / MathF.Max((tip - root).magnitude, 1e-4f);
        float facing = Vector3.Dot(n, fwd);
        Rgba back = _skin.Pattern.Kind == PatternKind.None ? _skin.Coat : _skin.Dark;
        Vector3 middle = root + axis * ((tip - root).magnitude * 0.45f);
        float spot = Smooth(0.32f, 0.2f, (p - middle).magnitude / MathF.Max(_layout.Body.Ears.Size, 1e-4f));
        back = Lerp(back, _skin.Pale, spot * 0.9f);
        float rim = Smooth(0.55f, 0.35f, Vector3.Distance(p, middle) / MathF.Max(_layout.Body.Ears.Size, 1e-4f)) * Smooth(0.05f, 0.25f, s);
        Rgba front = Lerp(_skin.Coat, _skin.InnerEar, rim);
        return Lerp(back, front, Smooth(-0.25f, 0.25f, facing));
    }

    internal static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
