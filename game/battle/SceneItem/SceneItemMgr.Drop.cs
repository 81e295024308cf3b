using Engine;
using Tessara;

namespace Game;

public static partial class SceneItemMgr
{
    private static readonly PoolParam ItemPoolParam = new(1, 8);

    /// <summary>
    /// Queues an item to be shown at <paramref name="trans"/> (repaired in its row, silently, when it is not legal
    /// ground), loading its template first when this match has not yet; it comes back after being picked when
    /// <paramref name="autoRefresh"/>. Nothing outside a match, nor for an item whose template could not load.
    /// </summary>
    public static void DropItem(uint itemId, tTransform? trans, bool autoRefresh)
    {
        if (_sPools is null || _waitSItems is null || trans is null) return;
        tSceneItem? cfg = Table<tSceneItem>.FindItemByID(itemId);
        if (cfg is null)
        {
            ULogger.Error(0, "场景道具表:{0}不存在", itemId);
            return;
        }
        if (_failedItems.Contains(itemId))
        {
            GiveSpotBack(trans);
            return;
        }
        if (!_sPools.ContainsKey(itemId)) CreatePool(cfg);
        // The template may have failed at once (no row, no address).
        if (_failedItems.Contains(itemId))
        {
            GiveSpotBack(trans);
            return;
        }
        if (!IsLegal(trans)) Repair(trans);
        SceneItemData record = ObjectPool<SceneItemData>.Alloc();
        record.SetData(cfg, trans, autoRefresh);
        _waitSItems.Add(record);
    }

    /// <summary>Starts the template's load into an empty pool entry; the pool is made when it arrives (one made ahead, eight parked at most).</summary>
    private static void CreatePool(tSceneItem cfg)
    {
        uint itemId = cfg.id;
        string? path = Table<tSceneDynamicSource>.FindItemByID(cfg.sourceId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "场景道具表:{0}的模板tSceneDynamicSource:{1}不存在或没有路径，这个道具不会出现", itemId, cfg.sourceId);
            _failedItems.Add(itemId);
            return;
        }
        _sPools![itemId] = null;
        int stamp = _matchStamp;
        LoaderMgr.LoadAsync(path, LoaderMgr.Channel.Scene, LoaderMgr.Priority.LOW_PRIORITY, (code, asset) =>
        {
            if (stamp != _matchStamp || _sPools is null)
            {
                // The match was cleared meanwhile: the template is not wanted any more.
                if (code == 0) LoaderMgr.ReleaseAsset(path);
                return;
            }
            if (code != 0 || asset is not Prefab)
            {
                ULogger.Error(0, "场景道具表:{0}的模板{1}加载失败,错误码:{2}，这个道具不会出现", itemId, path, (LocalCode)code);
                if (code == 0) LoaderMgr.ReleaseAsset(path);
                _sPools.Remove(itemId);
                Fail(itemId);
                return;
            }
            GoPool pool = ObjectPool<GoPool>.Alloc();
            pool.Init(path, asset, ItemPoolParam);
            _sPools[itemId] = pool;
        });
    }

    /// <summary>Marks the item's template as failed and lets its waiting records go (their spots back to the free ones).</summary>
    private static void Fail(uint itemId)
    {
        _failedItems.Add(itemId);
        CapList<SceneItemData>? waiting = _waitSItems;
        if (waiting is null) return;
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            SceneItemData r = waiting[i];
            if (r.cfg?.id != itemId) continue;
            waiting.RemoveAt(i);
            GiveSpotBack(r.trans);
            r.Release();
        }
    }

    /// <summary>A spot of the match goes back to the free spots (once); any other position (a crumb's) is simply dropped.</summary>
    private static void GiveSpotBack(tTransform? spot)
    {
        if (spot is null || _transPools is null || !_matchSpots.Contains(spot) || _transPools.Contains(spot)) return;
        _transPools.Add(spot);
    }

    /// <summary>The per-frame step: the first waiting item whose pool has loaded is shown; at most one a frame.</summary>
    private static void Update()
    {
        CapList<SceneItemData>? waiting = _waitSItems;
        if (waiting is null || waiting.Count == 0 || _sPools is null) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            SceneItemData r = waiting[i];
            if (r.cfg is null || !_sPools.TryGetValue(r.cfg.id, out GoPool? pool) || pool is null) continue;
            ShowSceneItem(i, r, pool);
            return;
        }
    }

    /// <summary>The record leaves the waiting list; an instance of its pool stands at its spot under the scene's item root.</summary>
    private static void ShowSceneItem(int index, SceneItemData r, GoPool pool)
    {
        _waitSItems!.RemoveAt(index);
        GameObject? obj = pool.Alloc();
        if (obj is null)
        {
            GiveSpotBack(r.trans);
            r.Release();
            return;
        }
        GameObject? root = SceneMgr.CurSceneRoot?.SceneItemRoot;
        if (EngineObject.Alive(root)) obj.transform.Attach(root!.transform);
        r.trans!.WriteWorld(obj.transform);
        _sObjWithDatas[obj] = r;
        eSceneItemType kind = (eSceneItemType)r.cfg!.type;
        if (!_sceneItemTypes.TryGetValue(kind, out List<GameObject>? list))
        {
            list = new List<GameObject>(8);
            _sceneItemTypes[kind] = list;
        }
        list.Add(obj);
    }
}
