using Engine;

namespace Tessara;

public sealed partial class Effect
{
    /// <summary>
    /// Gives the effect back. Without <see cref="Cache"/> the object is destroyed and the loader's reference on
    /// <see cref="path"/> released. With it the effect is stopped and parked in its address's free list below the
    /// effect root, every callback hooked on it dropped; when that list is already full the effect is destroyed and
    /// its reference released instead. Freeing a parked effect again does nothing.
    /// </summary>
    public void Free()
    {
        EffectManager.RemoveActive(this);
        if (!Cache)
        {
            DestroyAndRelease();
            return;
        }
        if (Cached) return;
        if (!IsAttachedAndAlive())
        {
            ULogger.Error(0, "{0} is areadly free!", name);
            return;
        }
        Stop();
        Cached = true;
        CapList<Effect> list = EffectManager.FreeListOf(path);
        if (list.Count > EffectManager.cacheLimit)
        {
            // A stopped effect left where it was would hold its template's reference with nothing left to free it.
            DestroyAndRelease();
            return;
        }
        transform.Attach(EffectRoot.Instance.transform);
        list.Add(this);
        ClearEvent();
    }

    /// <summary>Destroys the object and gives back the reference its load holds; an object already gone gave its reference back as it went.</summary>
    internal void DestroyAndRelease()
    {
        if (!IsAttachedAndAlive()) return;
        LoaderMgr.DestorySync(gameObject, 0f);
        if (!string.IsNullOrEmpty(path)) LoaderMgr.ReleaseAsset(path);
    }
}
