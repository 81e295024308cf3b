using System.Collections;
using Engine;

namespace Tessara;

public static partial class EffectManager
{
    /// <summary>Drops every waiting request; their callbacks are never called. Loads already started still complete.</summary>
    public static void ClearLoadQueue()
    {
        EnsureCreated();
        while (_loadEffectCacheQueue.Count > 0) _loadEffectCacheQueue.Dequeue().Free();
    }

    /// <summary>Destroys every parked effect, giving back the reference each one's load holds, and empties the free cache.</summary>
    public static void ClearPoolCache()
    {
        EnsureCreated();
        foreach (KeyValuePair<string, CapList<Effect>> kv in _freeCache)
        {
            CapList<Effect> list = kv.Value;
            for (int i = 0; i < list.Count; i++)
            {
                if (EngineObject.Alive(list[i])) list[i].DestroyAndRelease();
            }
            list.Dispose();
        }
        _freeCache.Clear();
    }

    /// <summary>
    /// Clears the queue and the free cache, then frees the active effects over as many frames as the budget needs
    /// (effects with the cache flag go to the emptied free cache).
    /// </summary>
    public static void ClearAll()
    {
        ClearLoadQueue();
        ClearPoolCache();
        CoroutineManager.Instance.StartCoroutine(FreeActiveEffects());
    }

    private static bool OverBudget() => TimerMgr.PreFrameCoast >= FrameBudget.Timeout;

    private static IEnumerator FreeActiveEffects()
    {
        if (OverBudget()) yield return null;
        EnsureCreated();
        while (_activateEffects.Count > 0)
        {
            Effect first = _activateEffects[0];
            if (EngineObject.Alive(first)) first.Free();
            // Free takes the effect off the list; an entry it could not reach (gone, or freed already) is taken off here.
            if (_activateEffects.Count > 0 && ReferenceEquals(_activateEffects[0], first)) _activateEffects.RemoveAt(0);
            if (OverBudget()) yield return null;
        }
    }
}
