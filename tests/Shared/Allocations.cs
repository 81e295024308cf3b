namespace TestSupport;

/// <summary>Counts what a piece of code allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="action"/> allocates on this thread. The count is taken with collections held off: a
    /// collection that another thread sets off in the middle retires this thread's allocation buffer and would show up
    /// as a few kilobytes this code never asked for.
    /// </summary>
    public static long Of(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        bool held = GC.TryStartNoGCRegion(16L << 20);
        try
        {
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
