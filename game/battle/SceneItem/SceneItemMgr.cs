using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The pick-ups lying in the arena during a match: the match's items placed on randomly drawn free spots, experience
/// crumbs dropped where an animal was hit, one instance pool per item id, at most one waiting item shown per frame,
/// picked items coming back on another free spot after their refresh time, and the nearest item of a kind for the
/// computer-controlled animals. Everything it holds goes at <see cref="ClearAll"/>. Main thread only.
/// </summary>
/// <remarks>
/// Faults the spot and template data can hold are met without stalling or corrupting the match: an item with no free
/// spot left is not placed (a come-back waits another refresh time for one); an item whose template cannot load is
/// logged once and its records let go; a picked crumb's one-off position never joins the free spots, even when its
/// item id is also one of the match's items. A spot whose position is not on legal ground is repaired in its row.
/// </remarks>
public static partial class SceneItemMgr
{
    /// <summary>One placed or waiting item: its row, where it stands, and whether it comes back after being picked.</summary>
    public sealed class SceneItemData
    {
        public tSceneItem? cfg;
        public tTransform? trans;
        public bool autoRefresh;

        public void SetData(tSceneItem itemCfg, tTransform itemTrans, bool refresh)
        {
            cfg = itemCfg;
            trans = itemTrans;
            autoRefresh = refresh;
        }

        /// <summary>Forgets its contents and goes back to the record pool.</summary>
        public void Release()
        {
            cfg = null;
            trans = null;
            autoRefresh = false;
            ObjectPool<SceneItemData>.Free(this);
        }
    }

    /// <summary>The radius spots are repaired within, and the number of samples a repair takes at most.</summary>
    public const float RepairRadius = 5f;
    public const int RepairSamples = 100;

    private static uint[]? _itemIds;
    private static CapList<SceneItemData>? _waitSItems;
    private static CapDictionary<uint, GoPool?>? _sPools;
    private static CapList<tTransform>? _transPools;
    private static CapList<long>? _ticks;
    private static readonly Dictionary<GameObject, SceneItemData> _sObjWithDatas = new(64);
    private static readonly Dictionary<eSceneItemType, List<GameObject>> _sceneItemTypes = new(3);

    // The match's spot rows, so that only they go back to the free spots; and the items whose template failed.
    private static readonly HashSet<tTransform> _matchSpots = new(64);
    private static readonly HashSet<uint> _failedItems = new(8);

    // Bumped at every match start and clear: a template load or a come-back of an earlier match is let go.
    private static int _matchStamp;
    private static bool _hooked;
    private static World? _builtFor;
    private static readonly Action<KelvoAdaptor> _onUpdate = static _ => Update();

    /// <summary>Whether a match's items are set up (between <see cref="InitCurSceneItems"/> and <see cref="ClearAll"/>).</summary>
    public static bool IsSetUp => _sPools is not null;

    /// <summary>Items waiting to be shown.</summary>
    public static int WaitingCount => _waitSItems?.Count ?? 0;

    /// <summary>Items on show.</summary>
    public static int ShownCount => _sObjWithDatas.Count;

    /// <summary>Free spots.</summary>
    public static int FreeSpotCount => _transPools?.Count ?? 0;

    /// <summary>Come-back timers pending.</summary>
    public static int PendingComeBacks => _ticks?.Count ?? 0;

    /// <summary>The items on show, with their records.</summary>
    public static IReadOnlyDictionary<GameObject, SceneItemData> Shown => _sObjWithDatas;

    /// <summary>
    /// Places the match's items: each on a random free spot of <paramref name="transIds"/> (repaired when its position
    /// is not legal ground, logged), coming back after being picked when its refresh time is above 0; then the
    /// per-frame showing starts. Items beyond the free spots are logged and not placed.
    /// </summary>
    public static void InitCurSceneItems(uint[]? itemIds, uint[]? transIds)
    {
        EnsureWorld();
        if (IsSetUp) ClearAll();
        _matchStamp++;
        _itemIds = itemIds ?? Array.Empty<uint>();
        uint[] spots = transIds ?? Array.Empty<uint>();
        _waitSItems = CapList<SceneItemData>.Alloc(64);
        _transPools = CapList<tTransform>.Alloc(Math.Max(1, spots.Length));
        _sPools = CapDictionary<uint, GoPool?>.Alloc(16);
        // Room for a come-back of every item and as many waiting again for a free spot.
        _ticks = CapList<long>.Alloc(Math.Max(32, 2 * _itemIds.Length));
        _matchSpots.Clear();
        _failedItems.Clear();
        for (int i = 0; i < spots.Length; i++)
        {
            tTransform? row = Table<tTransform>.FindItemByID(spots[i]);
            if (row is null) continue;
            _transPools.Add(row);
            _matchSpots.Add(row);
        }
        for (int i = 0; i < _itemIds.Length; i++)
        {
            uint id = _itemIds[i];
            tSceneItem? cfg = Table<tSceneItem>.FindItemByID(id);
            if (cfg is null)
            {
                ULogger.Error(0, "场景道具表:{0}不存在", id);
                continue;
            }
            tTransform? spot = ObtainRefreshTrans();
            if (spot is null)
            {
                ULogger.Error(0, "场景道具表:{0}没有空闲的位置可放，比赛的位置比道具少", id);
                continue;
            }
            if (!IsLegal(spot))
            {
                ULogger.Error(0, "场景道具表:{0}使用的位置表:{1}的位置不合法，请检查！", id, spot.id);
                Repair(spot);
            }
            DropItem(id, spot, cfg.refreshTime > 0);
        }
        // Each item waits for at most one come-back at a time: their records are made now, not when the items are picked.
        PrepareComeBacks(_itemIds.Length);
        if (!_hooked)
        {
            GlobalAdaptor.Instance.KelvoAdaptor.update += _onUpdate;
            _hooked = true;
        }
    }

    /// <summary>
    /// Ends the match's items: the showing stops, pending come-backs are cancelled, every loaded pool is freed with
    /// every instance (those on show too), records go back to their pool, and a template still loading is let go when
    /// it arrives.
    /// </summary>
    public static void ClearAll()
    {
        EnsureWorld();
        if (_hooked)
        {
            if (GlobalAdaptor.HasInstance) GlobalAdaptor.Instance.KelvoAdaptor.update -= _onUpdate;
            _hooked = false;
        }
        _matchStamp++;
        foreach (KeyValuePair<GameObject, SceneItemData> kv in _sObjWithDatas) kv.Value.Release();
        _sObjWithDatas.Clear();
        foreach (KeyValuePair<eSceneItemType, List<GameObject>> kv in _sceneItemTypes) kv.Value.Clear();
        if (_ticks is not null)
        {
            for (int i = 0; i < _ticks.Count; i++) TimerMgr.CancelTicker(_ticks[i], false);
            _ticks.Dispose();
            _ticks = null;
        }
        if (_sPools is not null)
        {
            foreach (KeyValuePair<uint, GoPool?> kv in _sPools)
            {
                if (kv.Value is null) continue;
                kv.Value.Free(true);
                ObjectPool<GoPool>.Free(kv.Value);
            }
            _sPools.Dispose();
            _sPools = null;
        }
        if (_waitSItems is not null)
        {
            for (int i = 0; i < _waitSItems.Count; i++) _waitSItems[i].Release();
            _waitSItems.Dispose();
            _waitSItems = null;
        }
        _transPools?.Dispose();
        _transPools = null;
        _matchSpots.Clear();
        _failedItems.Clear();
        _itemIds = null;
    }

    /// <summary>A new engine run starts with nothing: what an earlier run left is forgotten (its objects went with it).</summary>
    private static void EnsureWorld()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        _hooked = false;
        _sObjWithDatas.Clear();
        _sceneItemTypes.Clear();
        _waitSItems = null;
        _sPools = null;
        _transPools = null;
        _ticks = null;
        _itemIds = null;
        _matchSpots.Clear();
        _failedItems.Clear();
        _matchStamp++;
    }

    private static bool IsLegal(tTransform spot)
    {
        HeightMap? map = SceneMgr.CurHeightMap;
        return map?.MapData is null || map.IsLegalArea(spot.pos);
    }

    /// <summary>Replaces the spot's position by random grounded points within 5 of it until one is legal (100 at most; the last is kept), in the row itself.</summary>
    private static void Repair(tTransform spot)
    {
        HeightMap? map = SceneMgr.CurHeightMap;
        if (map?.MapData is null) return;
        Vector3 origin = spot.pos;
        for (int i = 0; i < RepairSamples; i++)
        {
            spot.pos = map.SampleRandPosition(origin, RepairRadius);
            if (map.IsLegalArea(spot.pos)) return;
        }
    }

    /// <summary>A random free spot, taken out of the free spots; none when none is free.</summary>
    private static tTransform? ObtainRefreshTrans()
    {
        CapList<tTransform>? free = _transPools;
        if (free is null || free.Count == 0) return null;
        int index = SRandom.Range(0, free.Count);
        tTransform spot = free[index];
        free.RemoveAt(index);
        return spot;
    }
}
