namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>
    /// Every address the loader keeps a record of, with its reference and instance counts, sorted by address: what a
    /// check compares before and after work that should give back all it took.
    /// </summary>
    internal static SortedDictionary<string, (uint References, uint Instances, bool Cached)> ReferenceTable()
    {
        EnsureCreated();
        lock (StateLock)
        {
            var table = new SortedDictionary<string, (uint, uint, bool)>(StringComparer.Ordinal);
            foreach ((string path, AssetInfo info) in AssetInfos) table[path] = (info.reference, info.insRefence, LoaderCaches.ContainsKey(path));
            return table;
        }
    }
}
