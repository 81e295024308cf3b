namespace Engine;

/// <summary>
/// A particle system's own random sequence (xorshift32): seeded per system, so a replay with the same seed emits
/// the same particles in the same places whatever else the game draws at random.
/// </summary>
public struct ParticleRandom
{
    private uint _state;

    /// <summary>A sequence from a seed (any value; 0 is moved off the generator's fixed point).</summary>
    public ParticleRandom(uint seed) { _state = Mix(seed); }

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(uint seed) => _state = Mix(seed);

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>A float in [0, 1) fixed by a number (a particle's own pick for its lifetime curves).</summary>
    public static float Pick(uint seed) => (Mix(seed) >> 8) * (1f / 16777216f);

    private static uint Mix(uint seed)
    {
        // A murmur-style finaliser spreads close seeds apart; the result is never 0, which xorshift cannot leave.
        uint h = seed + 0x9E3779B9u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h == 0 ? 0x6D2B79F5u : h;
    }
}
