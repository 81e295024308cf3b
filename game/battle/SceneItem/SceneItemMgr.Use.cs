using Engine;
using Tessara;

namespace Game;

public static partial class SceneItemMgr
{
    /// <summary>The item id of an item on show; 0, with an error naming the object's path, for any other object.</summary>
    public static uint GetSceneItemCfg(GameObject? obj)
    {
        if (obj is not null && _sObjWithDatas.TryGetValue(obj, out SceneItemData? r)) return r.cfg?.id ?? 0;
        ULogger.Error(0, "获取场景道具所修改的属性失败，传递的Object非场景道具实例对象，请技术检查！实例路径:{0}", PathOf(obj));
        return 0;
    }

    /// <summary>
    /// A picked item: one that is used up leaves the show (its instance parked, its match spot free again) and, when
    /// it comes back, is dropped again after its refresh time on a random free spot; one with refresh time 0 stays as it is.
    /// </summary>
    public static void FreeSceneItem(GameObject? obj)
    {
        if (obj is null || !_sObjWithDatas.TryGetValue(obj, out SceneItemData? r))
        {
            ULogger.Error(0, "释放场景道具失败，传递的Object非场景道具实例对象，请技术检查！实例路径:{0}", PathOf(obj));
            return;
        }
        tSceneItem cfg = r.cfg!;
        if (cfg.refreshTime == 0) return;
        if (_sPools is not null && _sPools.TryGetValue(cfg.id, out GoPool? pool) && pool is not null) pool.Recycle(obj);
        else LoaderMgr.DestorySync(obj, 0f);
        _sObjWithDatas.Remove(obj);
        GiveSpotBack(r.trans);
        if (_sceneItemTypes.TryGetValue((eSceneItemType)cfg.type, out List<GameObject>? list)) list.Remove(obj);
        if (r.autoRefresh && cfg.refreshTime > 0) ScheduleComeBack(cfg.id, cfg.refreshTime);
        r.Release();
    }

    /// <summary>After <paramref name="seconds"/>, while the match lasts, the item is dropped again on a random free spot; with none free it waits as long again.</summary>
    private static void ScheduleComeBack(uint itemId, float seconds)
    {
        if (_ticks is null) return;
        ComeBack comeBack = _spareComeBacks.Count > 0 ? _spareComeBacks.Pop() : new ComeBack();
        comeBack.ItemId = itemId;
        comeBack.Seconds = seconds;
        comeBack.Stamp = _matchStamp;
        TimeTickInfo tick = TimerMgr.StartTimeTick(seconds, comeBack.OnDue);
        _ticks.Add(tick.TickId);
    }

    /// <summary>A picked item's pending come-back; its ticker end is made once and it is kept for the next one after it ran.</summary>
    private sealed class ComeBack
    {
        public uint ItemId;
        public float Seconds;
        public int Stamp;
        public readonly Action<TickInfoBase> OnDue;

        public ComeBack() => OnDue = Due;

        private void Due(TickInfoBase t)
        {
            uint itemId = ItemId;
            float seconds = Seconds;
            int stamp = Stamp;
            _spareComeBacks.Push(this);
            _ticks?.Remove(t.TickId);
            if (stamp != _matchStamp || !IsSetUp) return;
            tTransform? spot = ObtainRefreshTrans();
            if (spot is null) ScheduleComeBack(itemId, seconds);
            else DropItem(itemId, spot, true);
        }
    }

    private static readonly Stack<ComeBack> _spareComeBacks = new(16);

    private static void PrepareComeBacks(int count)
    {
        while (_spareComeBacks.Count < count) _spareComeBacks.Push(new ComeBack());
    }

    /// <summary>
    /// The item of a kind nearest to <paramref name="self"/> (squared 3D distance, at most <paramref name="maxSqrDis"/>),
    /// the first one closer than <paramref name="fuzzySqrDis"/> winning at once; none when there is none.
    /// </summary>
    public static GameObject? FindNearestSceneItem(GameObject? self, eSceneItemType type, float maxSqrDis, float fuzzySqrDis)
    {
        if (self is null || !_sceneItemTypes.TryGetValue(type, out List<GameObject>? list)) return null;
        Vector3 from = self.transform.position;
        GameObject? best = null;
        float bestSqr = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            GameObject item = list[i];
            if (ReferenceEquals(item, self) || !EngineObject.Alive(item)) continue;
            float d = (item.transform.position - from).sqrMagnitude;
            if (d > maxSqrDis) continue;
            if (d < fuzzySqrDis) return item;
            if (d < bestSqr)
            {
                bestSqr = d;
                best = item;
            }
        }
        return best;
    }

    private static string PathOf(GameObject? obj) => EngineObject.Alive(obj) ? obj!.transform.GetPath() : "null";
}
