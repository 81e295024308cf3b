namespace Engine;

/// <summary>
/// The engine's general random source (jitter, particles, picks that need not follow the game's seeded sequence).
/// A small xorshift generator, seedable so that headless runs repeat.
/// </summary>
public static class EngineRandom
{
    private const ulong StartState = 0x9E3779B97F4A7C15UL;

    private static ulong _state = StartState;

    public static void InitState(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL | 1UL;

    /// <summary>Back to the sequence a fresh process starts with, so an unseeded world repeats the first one.</summary>
    internal static void ResetForNewWorld() => _state = StartState;

    private static ulong NextBits()
    {
        ulong x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => (NextBits() >> 40) / (float)((1UL << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : min + (int)(NextBits() % (ulong)(max - min));
}

/// <summary>Axes a tween or a jitter leaves alone.</summary>
[Flags]
public enum AxisConstraint
{
    None = 0,
    X = 2,
    Y = 4,
    Z = 8,
    W = 16,
}
