using Engine;

namespace Tessara;

/// <summary>
/// One queued effect request: the address and the settings the effect will be made with, and who hears of it. Taken
/// from and given back to the object pool; <see cref="Free"/> resets it.
/// </summary>
public sealed class LoadEffectCache
{
    private Action<int, EngineObject?>? _onLoaded;

    /// <summary>The effect template's address.</summary>
    public string assetPath = string.Empty;

    /// <summary>The layer the effect is put on.</summary>
    public int layer;

    /// <summary>The load's priority on the effect channel.</summary>
    public LoaderMgr.Priority priority;

    /// <summary>Whether the effect is parked for reuse when freed.</summary>
    public bool cache;

    /// <summary>Whether the effect frees itself (rather than only stopping) once finished.</summary>
    public bool autoFree;

    /// <summary>Whether the effect checks every frame if it has finished.</summary>
    public bool autoStop = true;

    /// <summary>Hears the new effect.</summary>
    public Action<Effect>? onFinishCallback;

    /// <summary>Hears the failure code when no effect can be made for the request.</summary>
    public Action<int>? onFailedCallback;

    /// <summary>The loader's completion for this record, made once per record so a load allocates no new delegate.</summary>
    internal Action<int, EngineObject?> OnLoaded => _onLoaded ??= (code, asset) => EffectManager.OnEffectLoaded(this, code, asset);

    /// <summary>A record from the pool.</summary>
    public static LoadEffectCache Alloc() => ObjectPool<LoadEffectCache>.Alloc();

    /// <summary>Clears the record (its callbacks included) and gives it back to the pool.</summary>
    public void Free()
    {
        assetPath = string.Empty;
        layer = 0;
        priority = LoaderMgr.Priority.CODE;
        cache = false;
        autoFree = false;
        autoStop = true;
        onFinishCallback = null;
        onFailedCallback = null;
        ObjectPool<LoadEffectCache>.Free(this);
    }
}
