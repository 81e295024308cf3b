namespace Tessara;

/// <summary>A pooled container that knows its capacity level and can be emptied while keeping its storage.</summary>
public interface ICapacitible
{
    int CapacityLevel { get; }

    void Clear();
}

/// <summary>
/// A pooled container type that makes empty containers of its own kind: the pool makes one through its constructor
/// and lets it make the rest, so filling a pool needs no code generated at run time (the start-up fills many pools).
/// </summary>
internal interface ICapacitibleMaker<out T>
{
    T MakeEmpty(int capacity);
}

/// <summary>The pool's bookkeeping on a container: whether it is parked, so that a second dispose is caught.</summary>
internal interface IPoolTracked
{
    bool Parked { get; set; }

    /// <summary>The number of elements, to catch a container that was filled after it was disposed.</summary>
    int TrackedCount { get; }
}

/// <summary>The eight capacity levels every pooled container type shares.</summary>
internal static class CapacityLevels
{
    public static readonly int[] Table = { 8, 32, 128, 256, 1024, 4096, 16384, 32768 };

    /// <summary>The smallest level whose capacity is at least <paramref name="capacity"/>; requests above the top take the top level.</summary>
    public static int LevelOf(int capacity)
    {
        int[] caps = Table;
        if (capacity <= caps[0]) return 0;
        int hi = caps.Length - 1;
        if (caps[hi] < capacity) return hi;
        int lo = 0;
        while (caps[hi] != capacity && hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (caps[mid] < capacity) lo = mid;
            else hi = mid;
        }
        return hi;
    }

    /// <summary>The larger of the request and the capacity of the level that covers it.</summary>
    public static int RealCapacity(int capacity, out int level)
    {
        level = LevelOf(capacity);
        return Math.Max(capacity, Table[level]);
    }
}
