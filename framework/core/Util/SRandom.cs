using Engine;

namespace Tessara;

/// <summary>
/// The program's seeded pseudo-random generator. Every call draws from one shared sequence, so a run is reproducible
/// from its seed. Main thread only: the state has no lock.
/// </summary>
public static class SRandom
{
    private static ulong _randSeed = 1;

    /// <summary>Draws through the int32 range form.</summary>
    public static int Count { get; private set; }

    public static void SetRandomSeed(uint seed) => _randSeed = seed;

    /// <summary>The next raw draw: the state becomes state × 1103515245 + 12345 (mod 2^64); the result is bits 16 to 47.</summary>
    public static uint Next()
    {
        _randSeed = unchecked(_randSeed * 1103515245UL + 12345UL);
        return (uint)(_randSeed >> 16);
    }

    public static uint Next(uint max) => Next() % max;

    public static int Next(int max) => (int)((long)Next() % max);

    /// <summary>A value in [min, max). An empty range gives <paramref name="min"/> without drawing.</summary>
    public static uint Range(uint min, uint max)
    {
        if (min > max) throw new ArgumentOutOfRangeException("minValue", string.Format("'{0}' cannot be greater than {1}.", min, max));
        return min == max ? min : min + Next(max - min);
    }

    /// <summary>A value in [min, max), counted in <see cref="Count"/>. An empty range gives <paramref name="min"/> without drawing.</summary>
    public static int Range(int min, int max)
    {
        Count++;
        if (min > max) throw new ArgumentOutOfRangeException("min", string.Format("'{0}' cannot be greater than {1}.", min, max));
        return min == max ? min : min + Next(max - min);
    }

    /// <summary>
    /// A value in [min, max) in raw units, the raw width taken modulo 2^32. A width that is a multiple of 2^32 names
    /// an empty range and gives <paramref name="min"/> without drawing.
    /// </summary>
    public static Fixed64 Range(Fixed64 min, Fixed64 max)
    {
        if (min > max) throw new ArgumentOutOfRangeException("min", string.Format("'{0}' cannot be greater than {1}.", min, max));
        uint d = unchecked((uint)(max.RawValue - min.RawValue));
        return d == 0 ? min : Fixed64.FromRaw(min.RawValue + Next(d));
    }

    /// <summary>
    /// A copy of <paramref name="v"/> whose unlocked axes are jittered by up to <paramref name="threshold"/>, drawn from
    /// the engine's general random source (the seeded sequence is not used).
    /// </summary>
    public static Vector3 Range(Vector3 v, float threshold, AxisConstraint lockFlags)
    {
        if ((lockFlags & AxisConstraint.X) == 0) v.x = EngineRandom.Range(v.x - threshold, v.x + threshold);
        if ((lockFlags & AxisConstraint.Y) == 0) v.y = EngineRandom.Range(v.y - threshold, v.y + threshold);
        if ((lockFlags & AxisConstraint.Z) == 0) v.z = EngineRandom.Range(v.z - threshold, v.z + threshold);
        return v;
    }

    /// <summary>Back to the sequence a fresh process starts with (seed 1, nothing drawn); a seed given afterwards still applies.</summary>
    internal static void ResetForNewWorld()
    {
        _randSeed = 1;
        Count = 0;
    }
}
