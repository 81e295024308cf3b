namespace Tessara;

/// <summary>A comparison of a value with a target, both signed 64-bit integers: value OP target.</summary>
public enum OpType
{
    Equal = 0,
    NotEqual = 1,
    LargerThan = 2,
    SmallThan = 3,
    LargerThanOrEqual = 4,
    SmallThanOrEqual = 5,
}

public static class OpTypeExtensions
{
    /// <summary>Whether <paramref name="value"/> <paramref name="op"/> <paramref name="target"/> holds; an operator outside the list never holds.</summary>
    public static bool Compare(this OpType op, long value, long target) => op switch
    {
        OpType.Equal => value == target,
        OpType.NotEqual => value != target,
        OpType.LargerThan => value > target,
        OpType.SmallThan => value < target,
        OpType.LargerThanOrEqual => value >= target,
        OpType.SmallThanOrEqual => value <= target,
        _ => false,
    };
}
