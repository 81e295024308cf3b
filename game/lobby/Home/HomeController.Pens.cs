using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    /// <summary>The pen origin on a tile: the position of transform row 64 (the mirrored pen takes its x negated).</summary>
    public const uint PenOriginTransform = 64;

    /// <summary>The pen upgrade's effect and sound.</summary>
    public const uint UpgradeEffect = 20, UpgradeSound = 14;

    /// <summary>The start of every tile's name; its index follows.</summary>
    public const string TerrainNamePrefix = "terrain-";

    /// <summary>
    /// Lays out the pens not shown yet and refreshes the levels of the others: two pens to a terrain tile, the second
    /// mirrored, tiles one interval apart along z with the ground object moved on by each. A new pen shows an empty
    /// plot until its template is in; an odd last pen gets an empty plot opposite. <paramref name="callback"/> hears
    /// the last failure's code, or 0, once every new pen has reported.
    /// </summary>
    public void RefreshZooplane(Action<int>? callback)
    {
        float start = Time.realtimeSinceStartup;
        HomeModel model = _homeModel!;
        CapDictionary<eEntityType, ZooPanel>? pens = _allZooPlanes;
        CapList<GameObject>? terrains = _terrains;
        Dictionary<uint, uint>? owned = _commonModel?.BasicData?.ObtainZooPanelWithLevel;
        if (pens is null || terrains is null || owned is null)
        {
            callback?.Invoke((int)LocalCode.FAILED);
            return;
        }
        int n = owned.Count;
        if (n != pens.Count && Table<tGreetTourGroup>.FindItemByID((uint)n) is tGreetTourGroup group) model.CurGreetTourGroupCd = group.cd;
        int split = (int)Math.Max(1u, model.TerrainSplitCount);
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(Math.Max(1, n));
        using (CapList<uint> kinds = CapList<uint>.Alloc(Math.Max(1, n)))
        {
            foreach (uint kind in owned.Keys) kinds.Add(kind);
            Vector3 origin = Table<tTransform>.FindItemByID(PenOriginTransform)?.pos ?? Vector3.zero;
            ZooPanel? last = null;
            for (int i = 0; i < kinds.Count; i++)
            {
                var kind = (eEntityType)kinds[i];
                int t = i / split;
                Vector3 local = origin;
                Transform? tile;
                if (i % split == 0 && terrains.Count < t + 1)
                {
                    tile = NewTerrain(t, model);
                }
                else
                {
                    local.x = -local.x;
                    tile = terrains.Count > 0 ? terrains[^1].transform : null;
                }
                if (pens.TryGetValue(kind, out ZooPanel? pen))
                {
                    pen.RefreshZooPanelLevel();
                }
                else if (tile is not null)
                {
                    pen = ObjectPool<ZooPanel>.Alloc();
                    GameObject? plot = GoPoolMgr.Allocate(model.NotObatinResPath);
                    if (plot is not null)
                    {
                        plot.transform.Attach(tile);
                        plot.transform.localPosition = local;
                    }
                    ZooPanel newPen = pen;
                    Transform penTile = tile;
                    Vector3 penLocal = local;
                    tasks.Add(done => newPen.Initial(kind, penTile, penLocal, code =>
                    {
                        if (code == 0 && plot is not null) GoPoolMgr.Recycle(plot);
                        done(code);
                    }));
                    pens[kind] = pen;
                }
                if (pen is not null) last = pen;
            }
            _lastPen = last;
        }
        AsyncHelper.Parallel(tasks, code =>
        {
            if (code == 0 && IsOpen) PlaceAdditionPlot();
            ULogger.Dbg(0, "刷新动物栏总耗时 Cost :{0}", Time.realtimeSinceStartup - start);
            callback?.Invoke(code);
        }, true);
    }

    private ZooPanel? _lastPen;

    /// <summary>A new tile at the next place along z; the ground object moves on with it.</summary>
    private Transform? NewTerrain(int index, HomeModel model)
    {
        GameObject? tile = GoPoolMgr.Allocate(model.TerrainResPath);
        if (tile is null) return null;
        Transform? sceneRoot = SceneMgr.CurSceneRoot?.transform;
        tile.transform.Attach(sceneRoot);
        tile.name = TerrainNamePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tile.transform.localPosition = _terrainPos;
        Transform? dynamicRoot = SceneMgr.CurSceneRoot?.DynamicObjectRoot?.transform;
        if (dynamicRoot is not null) tile.transform.SetParent(dynamicRoot, true);
        _terrains!.Add(tile);
        float interval = model.TerrainInterval;
        _terrainPos.z += interval;
        if (_terrainTall is not null)
        {
            Vector3 ground = _terrainTall.transform.position;
            ground.z += interval;
            _terrainTall.transform.position = ground;
        }
        return tile.transform;
    }

    /// <summary>The empty plot opposite an odd last pen; then the camera bounds.</summary>
    private void PlaceAdditionPlot()
    {
        ZooPanel? last = _lastPen;
        int split = (int)Math.Max(1u, _homeModel!.TerrainSplitCount);
        bool active = last is not null && _allZooPlanes!.Count % split != 0;
        if (!EngineObject.Alive(_additionNotObtainGo))
        {
            _additionNotObtainGo = GoPoolMgr.Allocate(_homeModel.NotObatinResPath);
            _additionNotObtainGo?.transform.Attach(SceneMgr.CurSceneRoot?.transform);
        }
        GameObject? plot = _additionNotObtainGo;
        if (plot is null) return;
        plot.SetActive(active);
        if (active && last!.gameObject is GameObject pen && pen.transform.parent is Transform tile)
        {
            Vector3 local = pen.transform.localPosition;
            local.x = -local.x;
            plot.transform.position = tile.TransformPoint(local);
        }
        RefreshZooBounds();
    }

    /// <summary>
    /// Buys the selected pen's next level with coins: the effect plays on the pen, the level is saved, the coins are
    /// spent, the pens refresh and then the sound plays and the panel shows the new figures. The coins and the top
    /// level are checked again first, so a button enabled by mistake never spends coins the player does not have.
    /// </summary>
    public void ZooPanelUpgrade(UIEventAdaptor? adaptor, PointerEventData? data)
    {
        ZooPanel? pen = SelectedPen();
        ZooPlaneData? figures = pen?.Data;
        PlayerBasicData? basics = _commonModel?.BasicData;
        if (pen is null || figures is null || basics is null) return;
        uint level = figures.level;
        uint[]? costs = figures.unlockCurrencys;
        if (costs is null || level + 1 >= costs.Length)
        {
            ULogger.Error(0, "the pen of {0} is at its top level {1}; nothing is bought", figures.EntityType, level);
            return;
        }
        uint cost = costs[level + 1];
        double coins = basics.GetItemCount(PlayerBasicData.CoinItemId);
        if (cost > coins)
        {
            ULogger.Error(0, "the pen of {0} costs {1} coins to upgrade and the player has {2}; nothing is bought", figures.EntityType, cost, coins);
            return;
        }
        string? effect = Table<tEffectRes>.FindItemByID(UpgradeEffect)?.path;
        if (!string.IsNullOrEmpty(effect))
        {
            EffectManager.CreateEffect(effect, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, true, true, true, e =>
            {
                if (pen.HasObject) e.transform.Attach(pen.gameObject!.transform);
                else e.Free();
            });
        }
        eEntityType kind = figures.EntityType;
        basics.ObtainZooPanelWithLevel[(uint)kind] = level + 1;
        basics.AddItemCount(PlayerBasicData.CoinItemId, -(double)cost);
        RefreshCurrency();
        AnalyticsMgr.Event("ZooPanelUpgrade", 0, new Dictionary<string, object?> { ["animalType"] = (int)kind, ["upgradeLevel"] = level });
        RefreshZooplane(_ =>
        {
            AudioManagerExtensions.PlaySound(UpgradeSound, AudioChannel.SceneEffect, 1, null);
            OpenZooPlaneDetailPanel();
        });
    }
}
