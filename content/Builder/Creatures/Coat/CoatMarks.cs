using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// A coat pattern as a field in space: marks are placed at jittered points of a 3D grid, so wherever a surface cuts
/// through the field it shows marks of the pattern's size, of naturally varied sizes and without seams.
/// </summary>
/// <remarks>
/// Rosettes are broken rings of dark blotches around a slightly deeper centre; spots are solid; stripes are bands
/// across the body, wobbled by noise; patches are dark cells divided by pale lines.
/// </remarks>
public sealed class CoatMarks
{
    private readonly CoatPattern _pattern;

    public CoatMarks(CoatPattern pattern) { _pattern = pattern; }

    /// <summary>
    /// How dark the coat is at <paramref name="p"/> (0 to 1) and how much of a rosette's deeper centre shows there.
    /// <paramref name="scale"/> sizes the marks of this part, <paramref name="solid"/> makes rosettes solid spots,
    /// and <paramref name="aa"/> is the width over which an edge fades (about a texel).
    /// </summary>
    public (float Dark, float Inner) At(Vector3 p, Vector3 n, float scale, bool solid, float aa)
    {
        float size = _pattern.Size * scale;
        if (size <= 0f) return (0f, 0f);
        (float dark, float inner) = _pattern.Kind switch
        {
            PatternKind.Rosettes => Rosettes(p, n, size, solid, aa),
            PatternKind.Spots => Rosettes(p, n, size, solid: true, aa),
            PatternKind.Stripes => (Stripes(p, size, aa), 0f),
            PatternKind.Patches => (Patches(p, size, aa), 0f),
            PatternKind.Bands => Bands(p, size, aa),
            PatternKind.Diamonds => Diamonds(p, n, size, aa),
            PatternKind.Scales => (0.55f * Net(p, size, aa), 0f),
            _ => (0f, 0f),
        };
        return (dark * _pattern.Strength, inner * _pattern.Strength);
    }

    /// <summary>
    /// Rings around a body lying along z: a dark band, framed on each side by a thin band of the inner colour, then
    /// a broad band of the coat (a coral snake's red, black and yellow).
    /// </summary>
    private (float, float) Bands(Vector3 p, float size, float aa)
    {
        float period = size * 3.2f;
        float wobble = Noise(p / (size * 2f)) * size * 0.15f;
        float f = (p.z + _pattern.Slant * p.y + wobble) / period;
        float d = MathF.Abs(f - MathF.Floor(f) - 0.5f) * period;
        float dark = Fade(d, size * 0.45f, aa);
        float edge = Fade(d, size * 0.72f, aa) * (1f - dark);
        return (dark, edge);
    }

    /// <summary>A chain of diamonds down the middle of the back, outlined dark with the inner colour inside, and dark flecks on the flanks.</summary>
    private (float, float) Diamonds(Vector3 p, Vector3 n, float size, float aa)
    {
        float period = size * 2.4f;
        float f = p.z / period;
        float along = MathF.Abs(f - MathF.Floor(f) - 0.5f) * 2f;
        // The diamond's half width across the back, in the same units as the distance along it.
        float across = MathF.Abs(p.x) / (size * 1.1f);
        float d = along + across;
        float top = Smooth(-0.3f, 0.2f, n.y);
        float outline = Fade(MathF.Abs(d - 0.82f), 0.16f, aa / size) * top;
        float inside = Fade(d, 0.7f, aa / size) * top;
        return (outline, inside * (1f - outline));
    }

    /// <summary>A net of fine lines between cells of about <paramref name="size"/>: scales on a reptile or a bird's bare leg.</summary>
    public float Net(Vector3 p, float size, float aa)
    {
        float cell = size * 1.2f;
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int ix = (int)MathF.Floor(p.x / cell), iy = (int)MathF.Floor(p.y / cell), iz = (int)MathF.Floor(p.z / cell);
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int cx = ix + dx, cy = iy + dy, cz = iz + dz;
            var centre = new Vector3((cx + Hash(cx, cy, cz, 11)) * cell, (cy + Hash(cx, cy, cz, 12)) * cell, (cz + Hash(cx, cy, cz, 13)) * cell);
            float d = (p - centre).magnitude;
            if (d < f1) { f2 = f1; f1 = d; }
            else if (d < f2) f2 = d;
        }
        return Fade(f2 - f1, size * 0.09f, MathF.Max(aa, size * 0.05f));
    }

    /// <summary>Hair strands near <paramref name="p"/>: noise in -1 to 1 that is fine across the surface and long along its normal.</summary>
    public float Fibres(Vector3 p, Vector3 n, float size)
    {
        // Squash space along the normal so that the noise runs in long strands pointing out of the surface.
        Vector3 q = p - n * (Vector3.Dot(p, n) * 0.85f);
        return 0.65f * Noise(q / size) + 0.35f * Noise(q / (size * 0.45f) + new Vector3(7.1f, 3.3f, 1.7f));
    }

    private static float Smooth(float a, float b, float x) => CoatPainter.Smooth(a, b, x);

    private (float, float) Rosettes(Vector3 p, Vector3 n, float size, bool solid, float aa)
    {
        float cell = size * 2.35f;
        float dark = 0f, inner = 0f;
        int ix = (int)MathF.Floor(p.x / cell), iy = (int)MathF.Floor(p.y / cell), iz = (int)MathF.Floor(p.z / cell);
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int cx = ix + dx, cy = iy + dy, cz = iz + dz;
            var centre = new Vector3((cx + Hash(cx, cy, cz, 1)) * cell, (cy + Hash(cx, cy, cz, 2)) * cell, (cz + Hash(cx, cy, cz, 3)) * cell);
            float radius = size * (0.7f + 0.55f * Hash(cx, cy, cz, 4));
            Vector3 q = p - centre;
            // Only the part of the mark's sphere near the surface shows: points far off it are left out.
            float off = Vector3.Dot(q, n);
            if (MathF.Abs(off) > radius) continue;
            Vector3 flat = q - n * off;
            float d = flat.magnitude;
            if (d > radius * 1.3f) continue;
            float angle = Angle(flat, n);
            float wobble = 1f + 0.14f * MathF.Sin(angle * 2f + 6.28f * Hash(cx, cy, cz, 5)) + 0.08f * MathF.Sin(angle * 5f + 6.28f * Hash(cx, cy, cz, 6));
            float r = radius * wobble;
            if (solid)
            {
                dark = MathF.Max(dark, Fade(d, r * 0.55f, aa));
                continue;
            }
            // A ring broken into three to five blotches.
            int blotches = 3 + (int)(Hash(cx, cy, cz, 7) * 2.99f);
            float gaps = CoatPainter.Smooth(-0.35f, 0.25f, MathF.Sin(angle * blotches + 6.28f * Hash(cx, cy, cz, 8)));
            float ring = Fade(MathF.Abs(d - r * 0.76f), r * 0.24f, aa) * gaps;
            dark = MathF.Max(dark, ring);
            inner = MathF.Max(inner, 0.75f * Fade(d, r * 0.62f, aa));
        }
        return (dark, inner * (1f - dark));
    }

    private float Stripes(Vector3 p, float size, float aa)
    {
        float period = size * 2.2f;
        float wobble = Noise(p / (size * 3f)) * period * 0.45f;
        float phase = (p.z + _pattern.Slant * p.y + wobble) / period;
        float f = phase - MathF.Floor(phase);
        return Fade(MathF.Abs(f - 0.5f) * period, period * 0.22f, aa);
    }

    private float Patches(Vector3 p, float size, float aa)
    {
        float cell = size * 2f;
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int ix = (int)MathF.Floor(p.x / cell), iy = (int)MathF.Floor(p.y / cell), iz = (int)MathF.Floor(p.z / cell);
        for (int dz = -1; dz <= 1; dz++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int cx = ix + dx, cy = iy + dy, cz = iz + dz;
            var centre = new Vector3((cx + Hash(cx, cy, cz, 1)) * cell, (cy + Hash(cx, cy, cz, 2)) * cell, (cz + Hash(cx, cy, cz, 3)) * cell);
            float d = (p - centre).magnitude;
            if (d < f1) { f2 = f1; f1 = d; }
            else if (d < f2) f2 = d;
        }
        return 1f - Fade(f2 - f1, size * 0.12f, aa);
    }

    /// <summary>1 inside <paramref name="radius"/>, 0 outside, fading over <paramref name="aa"/>.</summary>
    private static float Fade(float d, float radius, float aa) => CoatPainter.Smooth(radius + aa * 0.5f, radius - aa * 0.5f, d);

    /// <summary>The angle of a vector lying in the plane of <paramref name="n"/>, measured in a frame of that plane.</summary>
    private static float Angle(Vector3 flat, Vector3 n)
    {
        Vector3 t1 = Vector3.Cross(n, MathF.Abs(n.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        Vector3 t2 = Vector3.Cross(n, t1);
        return MathF.Atan2(Vector3.Dot(flat, t2), Vector3.Dot(flat, t1));
    }

    /// <summary>A repeatable value from 0 to 1 for a grid cell, a channel and the pattern's seed.</summary>
    private float Hash(int x, int y, int z, int channel)
    {
        unchecked
        {
            uint h = (uint)_pattern.Seed * 0x9E3779B9u + (uint)channel * 0x85EBCA6Bu;
            h ^= (uint)x * 0x27D4EB2Fu;
            h = (h ^ (h >> 15)) * 0x2C1B3C6Du;
            h ^= (uint)y * 0x165667B1u;
            h = (h ^ (h >> 12)) * 0x297A2D39u;
            h ^= (uint)z * 0xD3A2646Cu;
            h = (h ^ (h >> 16)) * 0x7FEB352Du;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise in -1 to 1.</summary>
    private float Noise(Vector3 p)
    {
        int x = (int)MathF.Floor(p.x), y = (int)MathF.Floor(p.y), z = (int)MathF.Floor(p.z);
        float fx = Ease(p.x - x), fy = Ease(p.y - y), fz = Ease(p.z - z);
        float L(int dx, int dy, int dz) => Hash(x + dx, y + dy, z + dz, 9) * 2f - 1f;
        float x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * fx, x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * fx;
        float x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * fx, x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * fx;
        float y0 = x00 + (x10 - x00) * fy, y1 = x01 + (x11 - x01) * fy;
        return y0 + (y1 - y0) * fz;
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
