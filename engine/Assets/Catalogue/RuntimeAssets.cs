namespace Engine;

/// <summary>
/// Textures and sprites made at run time (external files, captures) rather than loaded from the catalogue. Nothing
/// counts their users, so the unused ones are found by looking at what the live scene still shows.
/// </summary>
public static class RuntimeAssets
{
    private static readonly List<WeakReference<EngineObject>> Made = new();
    private static readonly List<Func<World, IEnumerable<EngineObject>>> UserScanners = new();

    /// <summary>Records a runtime asset, so that an unload of unused assets can free it.</summary>
    public static void Register(EngineObject asset)
    {
        lock (Made) Made.Add(new WeakReference<EngineObject>(asset));
    }

    /// <summary>Adds a scan that lists the runtime assets that live components still use (UI images, materials).</summary>
    public static void AddUserScanner(Func<World, IEnumerable<EngineObject>> scanner)
    {
        lock (UserScanners) UserScanners.Add(scanner);
    }

    /// <summary>The number of runtime assets still alive.</summary>
    public static int LiveCount
    {
        get
        {
            lock (Made) return Made.Count(w => w.TryGetTarget(out EngineObject? o) && EngineObject.Alive(o));
        }
    }

    internal static int UnloadUnused(World world)
    {
        var used = new HashSet<EngineObject>();
        Func<World, IEnumerable<EngineObject>>[] scanners;
        lock (UserScanners) scanners = UserScanners.ToArray();
        foreach (Func<World, IEnumerable<EngineObject>> scan in scanners)
        {
            foreach (EngineObject o in scan(world))
            {
                used.Add(o);
                if (o is Sprite s) used.Add(s.texture);
            }
        }
        int freed = 0;
        lock (Made)
        {
            for (int i = Made.Count - 1; i >= 0; i--)
            {
                if (!Made[i].TryGetTarget(out EngineObject? o) || !EngineObject.Alive(o))
                {
                    Made.RemoveAt(i);
                    continue;
                }
                if (used.Contains(o)) continue;
                o.DestroyCore();
                Made.RemoveAt(i);
                freed++;
            }
        }
        return freed;
    }
}
