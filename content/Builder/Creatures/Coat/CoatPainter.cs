using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// Paints a skin's coat texture. Every texel of a part's rectangle is traced back to its point on the part's surface
/// in the rest pose, and the coat is worked out there in three dimensions, so marks run across the seams of the
/// unwrapping and from one part onto the next without a break: the region's base colour, a pale underside, chest,
/// throat and muzzle, a darker back, the ears, hooves, bare bird's legs, feathered wings, hair, and the skin's
/// pattern.
/// </summary>
public sealed class CoatPainter
{
    private readonly SkinRecipe _skin;
    private readonly BodyLayout _layout;
    private readonly CoatMarks _marks;
    private float _aa;

    public CoatPainter(SkinRecipe skin, BodyLayout layout)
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
        // Parts are painted side by side: each texel depends only on its own point of the surface.
        var coat = Enumerable.Range(0, grids.Count).Where(g => grids[g].Part.IsCoat).ToArray();
        Parallel.ForEach(coat, g =>
        {
            (int x0, int y0, int w, int h) = atlas.Rects[g];
            int inner = w - 2 * CoatAtlas.Gutter, tall = h - 2 * CoatAtlas.Gutter;
            for (int py = y0; py < y0 + h; py++)
            {
                float v = (py + 0.5f - y0 - CoatAtlas.Gutter) / tall;
                for (int px = x0; px < x0 + w; px++)
                {
                    float u = (px + 0.5f - x0 - CoatAtlas.Gutter) / inner;
                    (Vector3 p, Vector3 n) = grids[g].Sample(u, v);
                    Put(rgba, (py * size + px) * 4, Colour(grids[g].Part, p, n, u - MathF.Floor(u), Math.Clamp(v, 0f, 1f)));
                }
            }
        });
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

    /// <summary>The base colour of a part's region before the pale underside and the marks.</summary>
    private Rgba Base(Surface surface, float along)
    {
        Rgba torso = _skin.Region(Surface.Torso);
        return surface switch
        {
            // A neck runs from the body's colour into the head's.
            Surface.Neck => _skin.Regions.ContainsKey(Surface.Neck) ? _skin.Region(Surface.Neck) : Lerp(torso, _skin.Region(Surface.Head), Smooth(0.35f, 0.8f, along)),
            Surface.Muzzle => _skin.Regions.TryGetValue(Surface.Muzzle, out Rgba m) ? m : _skin.Region(Surface.Head),
            Surface.Chin => _skin.Regions.TryGetValue(Surface.Chin, out Rgba c) ? c : _skin.Regions.TryGetValue(Surface.Muzzle, out Rgba mc) ? mc : _skin.Region(Surface.Head),
            Surface.Ear => _skin.Regions.TryGetValue(Surface.Ear, out Rgba e) ? e : _skin.Region(Surface.Head),
            Surface.Leg or Surface.Tail or Surface.Wing => _skin.Regions.TryGetValue(surface, out Rgba r) ? r : torso,
            Surface.Mane => _skin.Regions.TryGetValue(Surface.Mane, out Rgba h) ? h : _skin.Colour("mane"),
            Surface.Head => _skin.Region(Surface.Head),
            _ => torso,
        };
    }

    /// <summary>The coat at one point of a part's surface; <paramref name="around"/> and <paramref name="along"/> are the texture's u and v there.</summary>
    private Rgba Colour(LoftPart part, Vector3 p, Vector3 n, float around, float along)
    {
        if (part.Surface == Surface.Ear) return Ear(part, p, n);
        if (part.Surface == Surface.Mane) return Mane(p, n, along);
        if (part.Surface == Surface.Wing) return Wing(part, p, n, around, along);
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
        pale *= _skin.Underside;
        Rgba c = Lerp(Base(part.Surface, along), _skin.Pale, pale);
        // The back is a shade deeper than the flanks.
        if (part.Surface is Surface.Torso or Surface.Neck or Surface.Head or Surface.Tail) c = Shade(c, 1f - 0.1f * Smooth(0.3f, 0.95f, n.y));

        if (part.Surface == Surface.Leg && Foot(part) is LegShape leg)
        {
            if (leg.Foot == FootKind.Hoof && along > 0.86f) return Lerp(c, _skin.Colour("hoof"), Smooth(0.86f, 0.9f, along));
            if (leg.Foot == FootKind.Talon && along > 0.42f) return Scales(Lerp(c, _skin.Colour("feet"), Smooth(0.42f, 0.5f, along)), p, n, 0.012f);
        }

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
        if (part.Surface == Surface.Tail) c = TailTip(c, along);
        if (scale <= 0f) return c;
        // Marks shrink and fill in on the pale parts, as they do on a real coat.
        bool solid = part.Surface is not (Surface.Torso or Surface.Neck) || pale > 0.5f;
        (float dark, float inner) = _marks.At(p, n, scale * Mix(1f, 0.7f, pale), solid, _aa);
        if (part.Surface == Surface.Leg) dark *= _skin.Pattern.OnLegs;
        if (part.Surface == Surface.Muzzle) dark *= Smooth(0.4f, 0.2f, pale);
        if (part.Surface == Surface.Tail && _skin.TailTip == TailTipKind.Rings) dark = MathF.Max(dark, TailRings(along));
        c = Lerp(c, _skin.Pattern.Inner, inner * (1f - pale));
        // The pale underside is only lightly marked.
        return Lerp(c, _skin.Dark, dark * (1f - 0.55f * pale));
    }

    /// <summary>The leg shape behind a leg part ("LegFL" and so on), or null for any other part.</summary>
    private LegShape? Foot(LoftPart part) =>
        part.Name.Length == 5 && part.Name.StartsWith("Leg", StringComparison.Ordinal) ? _layout.LegShapeOf(part.Name[3..]) : null;

    /// <summary>Rings and then a dark end over the last stretch of a big cat's tail.</summary>
    private float TailRings(float along)
    {
        float ring = 0.5f + 0.5f * MathF.Cos(along * 46f);
        return MathF.Max(Smooth(0.9f, 0.95f, along), Smooth(0.72f, 0.8f, along) * Smooth(0.35f, 0.65f, ring));
    }

    private Rgba TailTip(Rgba c, float along) => _skin.TailTip switch
    {
        TailTipKind.Dark => Lerp(c, _skin.Dark, Smooth(0.78f, 0.9f, along)),
        TailTipKind.Pale => Lerp(c, _skin.Pale, Smooth(0.78f, 0.9f, along)),
        _ => c,
    };

    /// <summary>An ear: on a big cat dark at the back with a pale spot; the inside a soft pink framed by the coat.</summary>
    private Rgba Ear(LoftPart part, Vector3 p, Vector3 n)
    {
        Vector3 fwd = _layout.HeadForward;
        Vector3 root = part.Stations[1].Centre, tip = part.Stations[^1].Centre;
        Vector3 axis = (tip - root).normalized;
        float s = Vector3.Dot(p - root, axis) / MathF.Max((tip - root).magnitude, 1e-4f);
        float facing = Vector3.Dot(n, fwd);
        // An ear held out to the side shows its inside downwards and forwards.
        if (MathF.Abs(axis.y) < 0.5f) facing = MathF.Max(facing, -n.y);
        Rgba coat = Base(Surface.Ear, 0f);
        Rgba back = _skin.EarBacks ? _skin.Dark : coat;
        float size = MathF.Max(_layout.Body.Ears.Size, 1e-4f);
        Vector3 middle = root + axis * ((tip - root).magnitude * 0.45f);
        if (_skin.EarBacks)
        {
            float spot = Smooth(0.32f, 0.2f, (p - middle).magnitude / size);
            back = Lerp(back, _skin.Pale, spot * 0.9f);
        }
        float rim = Smooth(0.55f, 0.35f, Vector3.Distance(p, middle) / size) * Smooth(0.05f, 0.25f, s);
        Rgba front = Lerp(coat, _skin.InnerEar, rim);
        return Lerp(back, front, Smooth(-0.25f, 0.25f, facing));
    }

    /// <summary>Hair: the mane's colour in strands of lighter and darker locks that run outwards.</summary>
    private Rgba Mane(Vector3 p, Vector3 n, float along)
    {
        Rgba c = Base(Surface.Mane, along);
        // Strands: noise stretched along the surface normal's direction, fine across it.
        float strands = _marks.Fibres(p, n, 0.012f);
        c = Shade(c, 0.82f + 0.3f * strands);
        // The tips of the locks, where the surface faces outwards and up, catch the light.
        return Lerp(c, _skin.Pale, 0.12f * Smooth(0.4f, 1f, n.y));
    }

    /// <summary>
    /// A wing's feathers: the coverts along the leading edge in the wing's colour, the flight feathers behind them a
    /// shade darker and parted by dark lines, the primaries towards the tip darkest.
    /// </summary>
    private Rgba Wing(LoftPart part, Vector3 p, Vector3 n, float around, float along)
    {
        // Around a flat ring, 0 is the trailing edge and one half the leading edge.
        float chord = 0.5f + 0.5f * MathF.Cos(MathF.Tau * around);
        Rgba c = Base(Surface.Wing, along);
        float flight = Smooth(0.35f, 0.5f, chord);
        c = Lerp(c, Shade(c, 0.78f), flight);
        c = Lerp(c, _skin.Dark, flight * Smooth(0.55f, 0.85f, along) * 0.75f);
        // Feather edges: lines across the flight feathers, and a row of scallops where the coverts overlap them.
        float feathers = MathF.Abs(Frac(along * 14f) - 0.5f);
        c = Lerp(c, Shade(c, 0.55f), flight * Smooth(0.44f, 0.49f, feathers));
        float scallop = MathF.Abs(chord - 0.42f - 0.05f * MathF.Sin(along * 60f));
        c = Lerp(c, Shade(c, 0.7f), Smooth(0.04f, 0.015f, scallop));
        return Lerp(c, _skin.Pale, 0.25f * _skin.Underside * Smooth(0.2f, 0.8f, -n.y) * (1f - flight));
    }

    /// <summary>Fine scales over a bare leg or hide: a net of darker lines.</summary>
    private Rgba Scales(Rgba c, Vector3 p, Vector3 n, float size) => Lerp(c, Shade(c, 0.7f), 0.6f * _marks.Net(p, size, _aa));

    internal static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
