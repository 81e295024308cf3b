namespace TestSupport;

/// <summary>Counts what a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="action"/> allocates on this thread. The count is taken with collections held off: a
    /// collection that another thread sets off in the middle retires this thread's allocation buffer and would show up
    /// as a few kilobytes this code never asked for.
    /// </summary>
    public static long Of(Action action) => Count(action, rewarm: null);

    /// <summary>
    /// As <see cref="Of(Action)"/>, but <paramref name="rewarm"/> runs uncounted after the collection and before the
    /// count. Some runtime caches are held only weakly (a regex keeps its parsed replacement text that way), so the
    /// collection that starts the count empties them, and refilling them would show up as the code's own allocation
    /// although a warm caller pays it only once after each collection.
    /// </summary>
    public static long Of(Action action, Action rewarm) => Count(action, rewarm);

    /// <summary>
    /// Bytes each of <paramref name="steps"/> calls of <paramref name="step"/> (given its index) allocates on this
    /// thread, counted the same way with collections held off for the whole run.
    /// </summary>
    public static long[] PerStep(int steps, Action<int> step)
    {
        var bytes = new long[steps];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        bool held = GC.TryStartNoGCRegion(64L << 20);
        try
        {
            for (int i = 0; i < steps; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                step(i);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        finally
        {
            if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    private static long Count(Action action, Action? rewarm)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        bool held = GC.TryStartNoGCRegion(16L << 20);
        try
        {
            rewarm?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
