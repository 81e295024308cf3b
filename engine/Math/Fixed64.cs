/*
 * Wraps a long that counts steps of 1/4096 and does its arithmetic and comparisons on that integer
 * alone. Sums and differences need no rescaling because both operands share the scale, while
 * products and quotients shift by FractionBits to get back to it. Floating point appears only in
 * the conversions and in ToString.
 */
namespace Engine;

/// <summary>
/// A 64-bit fixed-point number with 12 fraction bits. The battle clock and seeded draws work on its raw value so that
/// steps come out the same on every machine.
/// </summary>
public readonly struct Fixed64 : IEquatable<Fixed64>, IComparable<Fixed64>
{
    public const int FractionBits = 12;
    public const long One = 1L << FractionBits;

    /// <summary>The raw value: the number times 2^12.</summary>
    public readonly long RawValue;

    private Fixed64(long raw) { RawValue = raw; }

    public static Fixed64 FromRaw(long raw) => new(raw);
    /// <summary>
    /// Widens before shifting, since an int shifted by 12 bits would overflow from 524288 up.
    /// </summary>
    public static Fixed64 FromInt(int value) => new((long)value << FractionBits);
    /// <summary>
    /// Rounds to the nearest step: 0.1 scales to 409.6 and is stored as 410.
    /// </summary>
    public static Fixed64 FromFloat(float value) => new((long)MathF.Round(value * One));
    public static Fixed64 FromDouble(double value) => new((long)Math.Round(value * One));

    public float ToFloat() => RawValue / (float)One;
    public double ToDouble() => RawValue / (double)One;

    public static Fixed64 Zero => default;

    public static Fixed64 operator +(Fixed64 a, Fixed64 b) => new(a.RawValue + b.RawValue);
    public static Fixed64 operator -(Fixed64 a, Fixed64 b) => new(a.RawValue - b.RawValue);
    public static Fixed64 operator -(Fixed64 a) => new(-a.RawValue);
    /// <summary>
    /// The raw product has 24 fraction bits and can outgrow a long, hence Int128. 1.5 × 2.5 is 6144
    /// × 10240 &gt;&gt; 12 = 15360, or 3.75; the shift rounds down, for negatives too.
    /// </summary>
    public static Fixed64 operator *(Fixed64 a, Fixed64 b) => new((long)(((Int128)a.RawValue * b.RawValue) >> FractionBits));
    /// <summary>
    /// Shifting the dividend first keeps the fraction: 1 / 3 is 16777216 / 12288 = 1365. The
    /// quotient truncates towards zero, and a zero divisor throws.
    /// </summary>
    public static Fixed64 operator /(Fixed64 a, Fixed64 b) => new((long)(((Int128)a.RawValue << FractionBits) / b.RawValue));
    public static bool operator <(Fixed64 a, Fixed64 b) => a.RawValue < b.RawValue;
    public static bool operator >(Fixed64 a, Fixed64 b) => a.RawValue > b.RawValue;
    public static bool operator <=(Fixed64 a, Fixed64 b) => a.RawValue <= b.RawValue;
    public static bool operator >=(Fixed64 a, Fixed64 b) => a.RawValue >= b.RawValue;
    public static bool operator ==(Fixed64 a, Fixed64 b) => a.RawValue == b.RawValue;
    public static bool operator !=(Fixed64 a, Fixed64 b) => a.RawValue != b.RawValue;

    public int CompareTo(Fixed64 other) => RawValue.CompareTo(other.RawValue);
    public bool Equals(Fixed64 other) => RawValue == other.RawValue;
    public override bool Equals(object? obj) => obj is Fixed64 f && Equals(f);
    public override int GetHashCode() => RawValue.GetHashCode();
    public override string ToString() => ToDouble().ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
}
