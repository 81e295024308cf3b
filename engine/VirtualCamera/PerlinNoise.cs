namespace Engine;

/// <summary>
/// One-dimensional gradient (Perlin) noise: a smooth wave through zero at every whole number, its slopes chosen
/// by a hash of the seed, scaled to lie within [-1, 1]. The same seed and input always give the same value.
/// </summary>
public static class PerlinNoise
{
    /// <summary>The noise of channel <paramref name="seed"/> at <paramref name="x"/>, in [-1, 1].</summary>
    public static float Sample(float x, int seed)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float f = x - floor;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Each side is at most half the unit away, so the blend stays within [-0.5, 0.5].
        return 2f * (g0 * f + u * (g1 * (f - 1f) - g0 * f));
    }

    /// <summary>A slope in [-1, 1] for the lattice point <paramref name="i"/> of channel <paramref name="seed"/>.</summary>
    private static float Gradient(int i, int seed)
    {
        uint h = unchecked((uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
