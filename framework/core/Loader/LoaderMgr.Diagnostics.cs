namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>
    /// Every address the loader keeps a record of, with its reference, instance and load-handle counts, sorted by address: what a
    /// check compares before and after work that should give back all it took.
    /// </summary>
    internal static SortedDictionary<string, (uint References, uint Instances, int Handles, bool Cached)> ReferenceTable()
    {
        EnsureCreated();
        lock (StateLock)
        {
            var table = new SortedDictionary<string, (uint, uint, int, bool)>(StringComparer.Ordinal);
            foreach ((string path, AssetInfo info) in AssetInfos) table[path] = (info.reference, info.insRefence, info.loadedHandles.Count, LoaderCaches.ContainsKey(path));
            return table;
        }
    }
}
