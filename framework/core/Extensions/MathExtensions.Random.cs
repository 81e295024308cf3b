using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tessara;

public static partial class MathExtensions
{
    /// <summary>The generator of the random choices, seeded once per run from the cryptographic source.</summary>
    private static readonly Random _random = new(GetRandomSeed());

    /// <summary>Four bytes of the platform's cryptographic random source as a little-endian signed 32-bit integer.</summary>
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    /// <summary>True with the given chance in percent: 0 or less never, 100 or more always.</summary>
    public static bool ProbabilityBoolean(float truePercentage) => _random.NextDouble() < truePercentage / 100.0;

    /// <summary>
    /// An index drawn with chances proportional to <paramref name="rate"/>; 0 when every rate is 0.
    /// </summary>
    /// <exception cref="OverflowException">The rates add up to more than a signed 32-bit integer holds.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The rates add up to less than 0.</exception>
    public static int ProbabilityRandomRumber(IList<int> rate)
    {
        ArgumentNullException.ThrowIfNull(rate);
        int sum = 0;
        for (int i = 0; i < rate.Count; i++) sum = checked(sum + rate[i]);
        int r = _random.Next(sum);
        int running = 0;
        for (int i = 0; i < rate.Count; i++)
        {
            running += rate[i];
            if (running > r) return i;
        }
        return 0;
    }

    /// <summary>
    /// <paramref name="count"/> distinct indices of <paramref name="weights"/>, heavier ones more likely first: each
    /// index gets its weight plus a uniform draw below the total weight, and the largest keys win, in order.
    /// </summary>
    /// <returns>A new array; null, with an error logged, when the weights are missing, fewer than
    /// <paramref name="count"/>, or the count is negative.</returns>
    /// <exception cref="ArgumentOutOfRangeException">The total weight exceeds the largest signed 32-bit integer.</exception>
    public static int[]? ProbabilityRandomListWithWeight(IList<int>? weights, int count)
    {
        if (weights is null || weights.Count == 0 || weights.Count < count || count < 0)
        {
            ULogger.Error(0, "ProbabilityRandomListWithWeight Args Is Invaild");
            return null;
        }
        if (count == 1 && weights.Count == 1) return new[] { 0 };
        CapList<int> result = CapList<int>.Alloc(count);
        CapList<(int Index, int Key)> keyed = CapList<(int, int)>.Alloc(weights.Count);
        try
        {
            uint total = 0;
            for (int i = 0; i < weights.Count; i++) total = unchecked(total + (uint)weights[i]);
            for (int i = 0; i < weights.Count; i++)
            {
                int draw = total == 0 ? 0 : _random.Next(0, (int)total);
                keyed.Add((i, unchecked(weights[i] + draw)));
            }
            keyed.Sort(static (a, b) => b.Key.CompareTo(a.Key));
            for (int i = 0; i < count; i++) result.Add(keyed[i].Index);
            return result.ToArray();
        }
        finally
        {
            keyed.Dispose();
            result.Dispose();
        }
    }
}
