using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>Records one more reference and the handle of a load started for the address.</summary>
    internal static void UpdateAssetReference(string assetPath, AssetHandle handle)
    {
        EnsureCreated();
        if (!AssetInfos.TryGetValue(assetPath, out AssetInfo? info))
        {
            info = new AssetInfo { assetPath = assetPath, loadedHandles = CapacitiblePool<CapList<AssetHandle>>.Alloc(1) };
            AssetInfos[assetPath] = info;
        }
        info.reference++;
        info.loadedHandles.Add(handle);
    }

    /// <summary>Gives back the reference of a load whose caller got no asset.</summary>
    private static void GiveBackFailedLoad(string assetPath, AssetHandle handle)
    {
        if (!AssetInfos.TryGetValue(assetPath, out AssetInfo? info)) return;
        if (info.reference > 0) info.reference--;
        info.loadedHandles.Remove(handle);
        if (handle.IsValid) handle.Release();
        if (info.reference == 0) Unload(info);
    }

    /// <summary>Gives back one reference; at none the address leaves the cache and its loads are released.</summary>
    public static void ReleaseAsset(string assetPath)
    {
        EnsureCreated();
        if (string.IsNullOrEmpty(assetPath) || !AssetInfos.TryGetValue(assetPath, out AssetInfo? info)) return;
        if (info.reference == 0)
        {
            ULogger.Error(0, "ReleaseAsset {0}: every reference was already given back; the extra release is ignored", assetPath);
            return;
        }
        info.reference--;
        if (info.reference == 0) Unload(info);
    }

    private static void Unload(AssetInfo info)
    {
        LoaderCaches.Remove(info.assetPath);
        // Every load of the address is let go, not only the last one recorded: earlier ones would otherwise never be released.
        for (int i = info.loadedHandles.Count - 1; i >= 0; i--)
        {
            AssetHandle h = info.loadedHandles[i];
            info.loadedHandles.RemoveAt(i);
            // A scene is unloaded by the scene service; its handle is only dropped, or it would hold the unloaded
            // scene, all its objects with it, for as long as the program runs.
            if (h is SceneHandle) continue;
            if (h.IsValid) h.Release();
        }
    }

    /// <summary>Engine-level clean-up: unused runtime assets (<see cref="ClearFlag.UnuseAssets"/>), then a full collection (<see cref="ClearFlag.GC"/>).</summary>
    public static void ClearCache(ClearFlag clearFlag)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("cache clear", clearFlag == ClearFlag.All ? "unused assets and a full collection" : clearFlag.ToString());
        if ((clearFlag & ClearFlag.UnuseAssets) != 0) AssetCatalogue.Current.UnloadUnusedAssets();
        if ((clearFlag & ClearFlag.GC) != 0)
        {
            // A full collection in the background: the memory let go above is given back while the frames go on,
            // instead of the frame waiting for two blocking collections and the finalizers between them (a stall of
            // 50 to 100 ms at the end of the launch and at every scene change).
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
        }
    }
}
