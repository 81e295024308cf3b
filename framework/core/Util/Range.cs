using System.Globalization;

namespace Tessara;

/// <summary>
/// A closed numeric interval whose bounds can each be left out of the test; used to sort values into bands (for
/// example an animal's mass into running-speed bands). Nothing requires <see cref="min"/> ≤ <see cref="max"/>.
/// </summary>
/// <remarks>
/// Equal bounds make equal ranges, and equal ranges hash alike, so a range can serve as a dictionary key. The bounds
/// are fixed at construction for that reason (and so that nobody can move <see cref="Zero"/>).
/// </remarks>
public sealed class Range : IEquatable<Range>
{
    /// <summary>The range (0, 0).</summary>
    public static readonly Range Zero = new(0.0, 0.0);

    /// <summary>The lower bound.</summary>
    public readonly double min;

    /// <summary>The upper bound.</summary>
    public readonly double max;

    public Range(double min, double max)
    {
        this.min = min;
        this.max = max;
    }

    public Range(int min, int max) : this((double)min, (double)max) { }

    public Range(float min, float max) : this((double)min, (double)max) { }

    /// <summary>Bounds read as numbers in the current culture; a text that is not a number fails, naming the text.</summary>
    public Range(string min, string max) : this(ParseBound(min, nameof(min)), ParseBound(max, nameof(max))) { }

    private static double ParseBound(string text, string which)
    {
        ArgumentNullException.ThrowIfNull(text, which);
        const NumberStyles styles = NumberStyles.Float | NumberStyles.AllowThousands;
        if (double.TryParse(text, styles, CultureInfo.CurrentCulture, out double value)) return value;
        throw new FormatException(string.Format(CultureInfo.InvariantCulture,
            "the range's {0} bound \"{1}\" is not a number in the culture {2}", which, text, CultureInfo.CurrentCulture.Name));
    }

    /// <summary>
    /// Whether the value lies in the range, both bounds inclusive: the upper bound is tested only with
    /// <paramref name="haveUpperLimit"/>, the lower only with <paramref name="haveLowerLimit"/>.
    /// </summary>
    public bool InRange(double value, bool haveUpperLimit, bool haveLowerLimit) =>
        (!haveUpperLimit || value <= max) && (!haveLowerLimit || value >= min);

    /// <inheritdoc cref="InRange(double, bool, bool)"/>
    public bool InRange(int value, bool haveUpperLimit, bool haveLowerLimit) => InRange((double)value, haveUpperLimit, haveLowerLimit);

    /// <inheritdoc cref="InRange(double, bool, bool)"/>
    public bool InRange(float value, bool haveUpperLimit, bool haveLowerLimit) => InRange((double)value, haveUpperLimit, haveLowerLimit);

    /// <inheritdoc cref="InRange(double, bool, bool)"/>
    public bool InRange(long value, bool haveUpperLimit, bool haveLowerLimit) => InRange((double)value, haveUpperLimit, haveLowerLimit);

    /// <summary>
    /// The first "digits, one character that is not a digit, digits" in the text, as (first run, second run); null when
    /// there is none, and for a null text. Signs and decimal points are not digits: "1.5-2" reads as (1, 5).
    /// </summary>
    /// <remarks>
    /// Only the ASCII digits 0-9 count, so that every run found is a number. The scan matches what the regular
    /// expression ([0-9]+)[^0-9]([0-9]+) finds, in one pass and without allocating: a match can only start a run of
    /// digits, its separator is the character right after that whole run, and the character after the separator must
    /// be a digit again. A run so long that it is no finite number gives null as well.
    /// </remarks>
    public static Range? Parse(string? value)
    {
        if (value is null) return null;
        ReadOnlySpan<char> text = value;
        int i = 0;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }
            int firstStart = i;
            while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
            int firstEnd = i;
            // text[i] is the separator; it must exist and be followed by a digit.
            if (i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]))
            {
                int secondStart = i + 1;
                int secondEnd = secondStart;
                while (secondEnd < text.Length && char.IsAsciiDigit(text[secondEnd])) secondEnd++;
                double lo = double.Parse(text[firstStart..firstEnd], NumberStyles.None, CultureInfo.InvariantCulture);
                double hi = double.Parse(text[secondStart..secondEnd], NumberStyles.None, CultureInfo.InvariantCulture);
                return double.IsFinite(lo) && double.IsFinite(hi) ? new Range(lo, hi) : null;
            }
            // No match can start inside this run; the separator position is not a digit, so skip past it.
            i++;
        }
        return null;
    }

    /// <summary>Whether both bounds are exactly equal.</summary>
    public bool Equals(Range? other) => other is not null && min == other.min && max == other.max;

    public override bool Equals(object? obj)
    {
        if (obj is null) return false;
        if (ReferenceEquals(this, obj)) return true;
        return obj.GetType() == GetType() && Equals((Range)obj);
    }

    /// <summary>Derived from the bounds, so that equal ranges hash alike.</summary>
    public override int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(Range? a, Range? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.min == b.min && a.max == b.max;
    }

    public static bool operator !=(Range? a, Range? b) => !(a == b);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[{0}, {1}]", min, max);
}
