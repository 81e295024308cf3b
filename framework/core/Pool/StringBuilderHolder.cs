/*
 * Wraps a StringBuilder so that CapacitiblePool can lend it out by size. The constructor fixes the
 * level from the requested capacity and sizes the builder to match, callers append, and Dispose
 * hands the holder to the pool's Free. Take the text with ToString before disposing.
 */
using System.Text;

namespace Tessara;

/// <summary>A pooled text builder. Take it with <c>CapacitiblePool&lt;StringBuilderHolder&gt;.Alloc(n)</c> and dispose it once.</summary>
public sealed class StringBuilderHolder : ICapacitible, IPoolTracked, ICapacitibleMaker<StringBuilderHolder>, IDisposable
{
    public readonly StringBuilder builder;

    internal StringBuilderHolder(int capacity)
    {
        CapacityLevel = CapacityLevels.LevelOf(capacity);
        // The level's table entry is a floor: a smaller request is raised to it, a larger one
        // keeps its size going into RealCapacity.
        builder = new StringBuilder(RealCapacity(Math.Max(capacity, CapacityLevels.Table[CapacityLevel])));
    }

    public int CapacityLevel { get; }

    StringBuilderHolder ICapacitibleMaker<StringBuilderHolder>.MakeEmpty(int capacity) => new(capacity);

    bool IPoolTracked.Parked { get; set; }
    int IPoolTracked.TrackedCount => builder.Length;

    public int Capacity
    {
        get => builder.Capacity;
        // StringBuilder throws if this is below the current text length; CapacityLevel keeps its
        // constructed value.
        set => builder.Capacity = value;
    }

    public static int RealCapacity(int capacity) => CapacityLevels.RealCapacity(capacity, out _);

    /// <summary>Appends the formatted text and returns everything appended so far.</summary>
    public string AppendFormat(string format, params object?[] args)
    {
        builder.AppendFormat(format, args);
        return builder.ToString();
    }

    public StringBuilderHolder Append(string? val)
    {
        builder.Append(val);
        return this;
    }

    public StringBuilderHolder Append(char c)
    {
        builder.Append(c);
        return this;
    }

    public StringBuilderHolder AppendLine(string? val)
    {
        builder.AppendLine(val);
        return this;
    }

    /// <summary>
    /// Returns the holder for chaining, unlike AppendFormat; literal braces in val must be doubled.
    /// </summary>
    public StringBuilderHolder AppendFormatWithNewLine(string val, params object?[] args)
    {
        builder.AppendFormat(val, args);
        builder.AppendLine();
        return this;
    }

    public void Clear() => builder.Clear();

    public override string ToString() => builder.ToString();

    public void Dispose() => CapacitiblePool<StringBuilderHolder>.Free(this);
}
