using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>
    /// A blocking load of one asset (settings, templates, shaders, atlases, text assets...). It works before
    /// <see cref="Init"/> and needs no frame. The cache is neither consulted nor filled; a successful load holds one
    /// reference of the address.
    /// </summary>
    public static T? LoadSync<T>(string assetPath) where T : class => LoadSync<T>(assetPath, out _);

    /// <summary>The blocking load, with the reason when it gives nothing.</summary>
    public static T? LoadSync<T>(string assetPath, out string? error) where T : class
    {
        EnsureCreated();
        error = null;
        if (string.IsNullOrEmpty(assetPath))
        {
            error = "empty address";
            return null;
        }
        AssetHandle handle = AssetCatalogue.Current.LoadAssetAsync(LoadSyncRequest.Ins.ProcessResourcePath(assetPath), typeof(T));
        object? result = handle.WaitForCompletion();
        if (handle.Status != AsyncOperationStatus.Succeeded)
        {
            // A failed blocking load gives nothing back, so it holds nothing either.
            error = handle.Error;
            handle.Release();
            return null;
        }
        lock (StateLock) UpdateAssetReference(assetPath, handle);
        return result as T;
    }

    /// <summary>Blocking loads of several assets, in order (null where one is missing).</summary>
    public static T?[] LoadSyncAll<T>(string[] assetPaths) where T : class
    {
        using CapList<T?> results = CapacitiblePool<CapList<T?>>.Alloc(assetPaths.Length);
        foreach (string p in assetPaths) results.Add(LoadSync<T>(p));
        return results.ToArray();
    }

    /// <summary>
    /// Makes an instance of a loaded template under <paramref name="parent"/>. An instance of a template that came
    /// through the asynchronous load is tracked: when it is destroyed some other way than by <see cref="DestorySync"/>,
    /// it gives back one reference of its template's address.
    /// </summary>
    public static GameObject? InstanceSync(EngineObject template, Transform? parent)
    {
        EnsureCreated();
        if (template is not Prefab prefab || !EngineObject.Alive(prefab))
        {
            ULogger.Error(0, "InstanceSync: {0} is not a loaded object template", template?.name ?? "null");
            return null;
        }
        GameObject instance = Instantiator.Instantiate(prefab, parent);
        if (!TemplateHashWithPaths.TryGetValue(prefab.InstanceId, out string? address) || !AssetInfos.TryGetValue(address, out AssetInfo? info))
        {
            return instance;
        }
        instance.AddComponent<InstanceRefenceMonitor>();
        InsWithTemplateHashs[instance.InstanceId] = prefab.InstanceId;
        info.insRefence++;
        return instance;
    }

    /// <summary>Destroys an instance (or any engine object) after <paramref name="delay"/> seconds, forgetting its tracking first.</summary>
    public static void DestorySync(EngineObject? instance, float delay)
    {
        EnsureCreated();
        if (!EngineObject.Alive(instance)) return;
        if (InsWithTemplateHashs.TryGetValue(instance!.InstanceId, out int templateId)
            && TemplateHashWithPaths.TryGetValue(templateId, out string? address)
            && AssetInfos.TryGetValue(address, out AssetInfo? info))
        {
            InsWithTemplateHashs.Remove(instance.InstanceId);
            if (info.insRefence > 0) info.insRefence--;
        }
        EngineObject.Destroy(instance, delay);
    }

    /// <summary>
    /// Destroys an instance made from the template at <paramref name="address"/> and gives back the reference its load
    /// took, exactly once: an instance already gone (destroyed from outside, or with its parent) gave its reference back
    /// as it went, so nothing more is released for it.
    /// </summary>
    public static void DestroyAndRelease(EngineObject? instance, string? address)
    {
        if (!EngineObject.Alive(instance)) return;
        DestorySync(instance, 0f);
        if (!string.IsNullOrEmpty(address)) ReleaseAsset(address);
    }

    /// <summary>Called by an instance's monitor when the instance goes.</summary>
    internal static void OnTrackedInstanceDestroyed(int instanceId)
    {
        if (WaitingQueue is null) return;
        if (!InsWithTemplateHashs.TryGetValue(instanceId, out int templateId)) return;
        if (!TemplateHashWithPaths.TryGetValue(templateId, out string? address) || !AssetInfos.TryGetValue(address, out AssetInfo? info)) return;
        InsWithTemplateHashs.Remove(instanceId);
        if (info.insRefence > 0) info.insRefence--;
        ReleaseAsset(address);
    }

    /// <summary>Sits on each tracked instance and gives back its template's reference when the instance is destroyed.</summary>
    public sealed class InstanceRefenceMonitor : Behaviour
    {
        public int HashCode;

        // Taken at once rather than at start, so an instance destroyed in the frame it was made still releases.
        protected override void Awake() => HashCode = gameObject.InstanceId;

        protected override void Start() => HashCode = gameObject.InstanceId;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(World.Current, _builtFor)) OnTrackedInstanceDestroyed(HashCode);
        }
    }

    /// <summary>Live tracked instances of the address's template.</summary>
    public static uint InstanceReferenceCount(string assetPath)
    {
        EnsureCreated();
        return AssetInfos.TryGetValue(assetPath, out AssetInfo? i) ? i.insRefence : 0;
    }
}
