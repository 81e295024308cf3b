using Engine;

namespace Tessara;

public static partial class EffectManager
{
    /// <summary>A request's load has reported: make its effect below the effect root, or log and tell its failure callback.</summary>
    internal static void OnEffectLoaded(LoadEffectCache request, int code, EngineObject? asset)
    {
        string address = request.assetPath;
        Action<Effect>? done = request.onFinishCallback;
        Action<int>? failed = request.onFailedCallback;
        int layer = request.layer;
        bool cache = request.cache, autoFree = request.autoFree, autoStop = request.autoStop;
        request.Free();

        bool rootPresent = EffectRoot.HasInstance;
        if (code != (int)LocalCode.SUCCESS || !rootPresent)
        {
            int reported = rootPresent ? code : (int)LocalCode.CANCELED;
            if (!(rootPresent && code == (int)LocalCode.TIMEOUT))
            {
                ULogger.Error(0, "effect load error:{0}", reported);
                ULogger.Error(0, "the effect {0} is not shown", address);
            }
            // Loaded with nowhere to go: the load's reference goes back rather than being held by nothing.
            if (code == (int)LocalCode.SUCCESS) LoaderMgr.ReleaseAsset(address);
            failed?.Invoke(reported);
            return;
        }

        GameObject? go = Build(asset, address, out string? problem);
        if (go is null)
        {
            ULogger.Error(0, "effect load error:{0}", (int)LocalCode.ASSET_READ_FATAL);
            ULogger.Error(0, "the effect {0} is not shown: {1}", address, problem);
            LoaderMgr.ReleaseAsset(address);
            failed?.Invoke((int)LocalCode.ASSET_READ_FATAL);
            return;
        }
        if (go.layer != layer) go.SetLayerRecursive(layer, null);
        Effect effect = go.AddComponent<Effect>();
        effect.path = address;
        effect.Init(cache, autoFree, autoStop);
        EnsureCreated();
        _activateEffects.Add(effect);
        done?.Invoke(effect);
    }

    private static GameObject? Build(EngineObject? asset, string address, out string? problem)
    {
        problem = null;
        if (asset is not Prefab prefab)
        {
            problem = $"the asset is a {asset?.GetType().Name ?? "nothing"}, not an object template";
            return null;
        }
        try
        {
            return LoaderMgr.InstanceSync(prefab, EffectRoot.Instance.transform);
        }
        catch (TemplateException e)
        {
            // A template that names a field or asset that does not exist is refused with its message, not thrown into the loader.
            problem = e.Message;
            return null;
        }
    }
}
