/*
 * Drives the static SceneItemMgr through whole item lives in a simulated arena and checks what is
 * shown, waiting, free and due to come back. A test first calls InitCurSceneItems, which gives
 * items their spots and queues them; running the host's frames then loads templates and puts items
 * on show. FreeSceneItem plays the animal that eats an item, DropItem adds one at a given place
 * outside the match's spots, and ClearAll ends the arena. The manager and the tables are shared
 * static state, so edits to rows and the order of calls matter within a test. Waits count frames,
 * 60 to a second.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>The arena's pick-ups: placement on spots, one shown a frame, picking, coming back, crumbs, nearest items, bad data and the clear.</summary>
public class SceneItemMgrTests : BattleTest
{
    /// <summary>The first arena's match row: its items and spots.</summary>
    private static tPvpFight Match => Table<tPvpFight>.FindItemByID(1)!;

    /// <summary>
    /// Makes a placement from a position alone, unrotated and at unit scale. The row is not looked
    /// up in the table, so a drop at this place takes none of the match's spots.
    /// </summary>
    private static tTransform Spot(Vector3 at) => new() { pos = at, eul = Vector3.zero, scale = Vector3.one };

    /// <summary>
    /// Copies the keys into a list, so a test can free an item while it still holds the result.
    /// Several tests take index 0 as the item shown first.
    /// </summary>
    private static List<GameObject> Shown() => SceneItemMgr.Shown.Keys.ToList();

    [Fact]
    public void The_match_places_its_items_on_distinct_legal_spots_under_the_scenes_item_root_one_a_frame()
    {
        LoadScene("Arena1");
        SceneItemMgr.InitCurSceneItems(Match.sceneItems, Match.sceneItemTrans);
        int items = Match.sceneItems!.Length;
        Assert.Equal(items, SceneItemMgr.WaitingCount);
        // Spots are taken when the items are queued, not when they appear: before a single frame
        // has run, the free ones are already the spots less the items.
        Assert.Equal(Match.sceneItemTrans!.Length - items, SceneItemMgr.FreeSpotCount);

        // Samples the shown count each time the condition is checked, then compares neighbours:
        // samples 0, 1, 1, 2 give steps 1, 0, 1. A step of 2 would mean two items came in
        // together, and a negative one that an item vanished.
        var counts = new List<int>();
        Host.RunUntil(() =>
        {
            counts.Add(SceneItemMgr.ShownCount);
            return SceneItemMgr.WaitingCount == 0;
        }, 600, "every item is shown");
        AssertThat("never more than one new item a frame", counts.Zip(counts.Skip(1), (a, b) => b - a).All(d => d is 0 or 1));

        GameObject root = SceneMgr.CurSceneRoot!.SceneItemRoot!;
        HeightMap map = SceneMgr.CurHeightMap!;
        // A set drops duplicates, so two items on the same spot would leave fewer positions than
        // items in the count below.
        var positions = new HashSet<Vector3>();
        foreach (GameObject item in Shown())
        {
            Assert.Same(root.transform, item.transform.parent);
            AssertThat($"{item.name} stands on legal ground", map.IsLegalArea(item.transform.position));
            AssertThat($"{item.name}'s trigger is on its root, on the Trigger layer", item.layer == LayerDefine.Trigger && item.GetComponent<SphereCollider>() is { isTrigger: true });
            positions.Add(item.transform.position);
        }
        Assert.Equal(items, positions.Count);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Twenty_drops_at_once_are_shown_over_twenty_frames_in_drop_order()
    {
        // Shows and frees one apple first so that its template is loaded before the drops;
        // otherwise loading time would break the count of one per frame. The freed apple is due
        // back only after 15 s, far beyond the 20 frames measured.
        SceneItemMgr.InitCurSceneItems(new uint[] { 11 }, new uint[] { 2101 });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 300, "the apple's pool loads");
        SceneItemMgr.FreeSceneItem(Shown()[0]);
        // The x coordinate carries the drop's number, 0 to 19, so the order of showing can be read
        // back from the positions.
        for (int i = 0; i < 20; i++) SceneItemMgr.DropItem(11, Spot(new Vector3(i, 0, 5)), false);
        var order = new List<float>();
        for (int f = 0; f < 20; f++)
        {
            int before = SceneItemMgr.ShownCount;
            Host.RunFrame();
            Assert.Equal(before + 1, SceneItemMgr.ShownCount);
        }
        foreach (GameObject item in Shown()) order.Add(item.transform.position.x);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (float)i), order);
    }

    [Fact]
    public void A_picked_food_comes_back_after_its_refresh_time_on_a_free_spot_and_a_crumb_of_the_same_id_does_not()
    {
        uint[] spots = { 2101, 2102, 2103 };
        SceneItemMgr.InitCurSceneItems(new uint[] { 12 }, spots);
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 300, "the watermelon shows");
        GameObject melon = Shown()[0];
        Assert.Equal(12u, SceneItemMgr.GetSceneItemCfg(melon));

        // Eating gives the spot back at once, so all 3 are free, while the return is only
        // scheduled: nothing shown, 3 free spots, 1 pending.
        Step("it is eaten", () => SceneItemMgr.FreeSceneItem(melon));
        Assert.Equal((0, 3, 1), (SceneItemMgr.ShownCount, SceneItemMgr.FreeSpotCount, SceneItemMgr.PendingComeBacks));

        Step("a crumb of the same id falls and is eaten", () =>
        {
            // The last argument says whether the dropped item comes back once eaten; false makes
            // it a crumb that is gone for good. Sharing id 12 with the placed melon shows that
            // this is kept per instance and not per id.
            SceneItemMgr.DropItem(12, Spot(new Vector3(1, 0, 1)), false);
            Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 10, "the crumb shows");
            SceneItemMgr.FreeSceneItem(Shown()[0]);
        });
        AssertThat("the crumb's place is no free spot and it schedules nothing", SceneItemMgr.FreeSpotCount == 3 && SceneItemMgr.PendingComeBacks == 1);

        // Stops at 29 s, just short of the melon's 30 s, to catch an early return; the next wait
        // allows 2 s more, which spans the due moment.
        Host.RunFrames(60 * 29);
        Assert.Equal(0, SceneItemMgr.ShownCount);
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 120, "the watermelon comes back after 30 s");
        Vector3 back = Shown()[0].transform.position;
        // Any of the three spots will do, since all were free when the melon returned. It then
        // holds one of them, which leaves 2.
        AssertThat("on one of the match's spots", spots.Any(id => Table<tTransform>.FindItemByID(id)!.pos == back));
        Assert.Equal(2, SceneItemMgr.FreeSpotCount);
    }

    [Fact]
    public void An_item_that_is_never_used_up_stays_for_the_next_animal()
    {
        // A refresh time of 0 marks an item that eating does not use up. The row is changed before
        // the items are placed.
        Table<tSceneItem>.FindItemByID(11)!.refreshTime = 0;
        SceneItemMgr.InitCurSceneItems(new uint[] { 11 }, new uint[] { 2101 });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 300, "the apple shows");
        GameObject apple = Shown()[0];
        SceneItemMgr.FreeSceneItem(apple);
        // The second call proves that the first left the apple registered: it still answers with
        // its id, stays shown and has no return scheduled.
        SceneItemMgr.FreeSceneItem(apple);
        Assert.Equal(11u, SceneItemMgr.GetSceneItemCfg(apple));
        Assert.Equal((1, 0), (SceneItemMgr.ShownCount, SceneItemMgr.PendingComeBacks));
    }

    [Fact]
    public void A_spot_off_legal_ground_is_logged_and_repaired_in_its_row()
    {
        // Ground is illegal in columns below 50 and legal from there on; moving the spot to x =
        // -12 puts it on the illegal side. Both must be set before the items are placed, as that
        // is when spots are checked.
        SceneMgr.CurHeightMap = FlatGround((col, row) => col < 50 ? MapDataFlag.NULL : MapDataFlag.LEGAL);
        tTransform row = Table<tTransform>.FindItemByID(2101)!;
        row.pos = new Vector3(-12, 0, 0);
        SceneItemMgr.InitCurSceneItems(new uint[] { 11 }, new uint[] { 2101 });
        Assert.Contains("场景道具表:11使用的位置表:2101的位置不合法，请检查！", Log.Errors);
        // The repair is written into the table row itself, so the same row object is read again
        // here. The bound is 7.5 in a straight line, which admits a point 5 off along both x and z
        // (about 7.07).
        AssertThat("the row now holds a legal point within 5 of where it was", SceneMgr.CurHeightMap.IsLegalArea(row.pos) && (row.pos - new Vector3(-12, 0, 0)).magnitude <= 5f * 1.5f);
    }

    [Fact]
    public void Items_beyond_the_free_spots_are_logged_and_left_out_and_a_come_back_waits_for_a_spot()
    {
        // Two apples share one spot: the first takes it, the second is reported and dropped from
        // the queue, so just one ever shows here.
        SceneItemMgr.InitCurSceneItems(new uint[] { 11, 11 }, new uint[] { 2101 });
        Assert.Contains("场景道具表:11没有空闲的位置可放，比赛的位置比道具少", Log.Errors);
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 300, "one apple shows");
        GameObject placed = Shown()[0];

        Step("an apple dropped elsewhere that comes back is eaten: its place is no spot of the match", () =>
        {
            // True makes this drop come back after being eaten, though its own place is not handed
            // to the match as a free spot.
            SceneItemMgr.DropItem(11, Spot(new Vector3(3, 0, 3)), true);
            Host.RunUntil(() => SceneItemMgr.ShownCount == 2, 10, "the dropped apple shows");
            SceneItemMgr.FreeSceneItem(Shown().Single(o => o != placed));
        });
        // 16 s carry the dropped apple past its 15 s. The placed apple still holds the only spot,
        // so the return is put off for another 15 s and stays pending.
        Host.RunFrames(60 * 16);
        AssertThat("due, it finds no free spot and waits another 15 s", SceneItemMgr.PendingComeBacks == 1 && SceneItemMgr.ShownCount == 1);

        // Eating the placed apple schedules its own return too, but later: counted from the drop
        // being eaten, the waiting apple tries again at about 30 s and the placed one at about 31
        // s. The waiting one therefore gets the spot.
        Step("the placed apple is eaten, freeing its spot", () => SceneItemMgr.FreeSceneItem(placed));
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 60 * 16, "the waiting apple takes the spot");
        Assert.Equal(Table<tTransform>.FindItemByID(2101)!.pos, Shown()[0].transform.position);
    }

    [Fact]
    public void An_item_whose_template_cannot_load_is_named_once_and_lets_its_spot_go()
    {
        // Breaks the template that item 11 uses, before anything asks for it. Both apples fail on
        // the one path, yet a single error is expected; the watermelon loads from another row and
        // still shows.
        Table<tSceneDynamicSource>.FindItemByID(211)!.path = "Scenes/Items/Nowhere.prefab";
        SceneItemMgr.InitCurSceneItems(new uint[] { 11, 11, 12 }, new uint[] { 2101, 2102, 2103 });
        Host.RunUntil(() => SceneItemMgr.WaitingCount == 0, 300, "nothing waits for ever");
        Assert.Equal(1, SceneItemMgr.ShownCount);
        Assert.Single(Log.Errors, l => l.StartsWith("场景道具表:11的模板Scenes/Items/Nowhere.prefab加载失败", StringComparison.Ordinal));
        // Each failed apple gives its spot back, so of 3 spots only the watermelon's stays taken.
        Assert.Equal(2, SceneItemMgr.FreeSpotCount);

        Table<tSceneDynamicSource>.FindItemByID(212)!.path = "";
        SceneItemMgr.DropItem(20, Spot(Vector3.zero), false);
        Table<tSceneItem>.FindItemByID(20)!.sourceId = 212;
        SceneItemMgr.DropItem(19, Spot(Vector3.zero), false);
        Table<tSceneItem>.FindItemByID(19)!.sourceId = 9999;
        SceneItemMgr.DropItem(18, Spot(Vector3.zero), false);
        Table<tSceneItem>.FindItemByID(18)!.sourceId = 9999;
        SceneItemMgr.DropItem(18, Spot(Vector3.zero), false);
    }

    [Fact]
    public void Objects_that_are_no_items_on_show_are_named_by_their_path()
    {
        SceneItemMgr.InitCurSceneItems(Array.Empty<uint>(), Array.Empty<uint>());
        var stray = new GameObject("Stray");
        new GameObject("Child").transform.SetParent(stray.transform);
        // An unknown object yields id 0 and an error rather than an exception. The logged path
        // runs from the topmost parent down, hence Stray/Child.
        Assert.Equal(0u, SceneItemMgr.GetSceneItemCfg(stray.transform.GetChild(0).gameObject));
        SceneItemMgr.FreeSceneItem(stray);
        Assert.Equal(new[]
        {
            "获取场景道具所修改的属性失败，传递的Object非场景道具实例对象，请技术检查！实例路径:Stray/Child",
            "释放场景道具失败，传递的Object非场景道具实例对象，请技术检查！实例路径:Stray",
        }, Log.Errors);
    }

    [Fact]
    public void The_nearest_item_of_a_kind_within_reach_and_the_first_near_enough_one_at_once()
    {
        SceneItemMgr.InitCurSceneItems(Array.Empty<uint>(), Array.Empty<uint>());
        var asker = new GameObject("Asker");
        // With nothing on show the search gives null.
        Assert.Null(SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Fattening, 1000, 0));
        // Dropped out of order of distance, with 9 first, so that the nearest and the first found
        // are different items. The acceleration item at 1 is closer than all three and must be
        // passed over when fattening is asked for.
        foreach (float x in new[] { 9f, 4f, 6f }) SceneItemMgr.DropItem(11, Spot(new Vector3(x, 0, 0)), false);
        SceneItemMgr.DropItem(21, Spot(new Vector3(1, 0, 0)), false);
        Host.RunUntil(() => SceneItemMgr.ShownCount == 4, 300, "the items show");

        // Both limits are squared distances. The apple at 4 counts as 16, so a reach of 9 finds
        // nothing. A near-enough limit of 100 accepts the first apple, at 9 (81), without looking
        // further, while a limit of 0 makes the search compare them all and return the one at 4.
        Assert.Equal(4f, SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Fattening, 1000, 0)!.transform.position.x);
        Assert.Equal(9f, SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Fattening, 1000, 100)!.transform.position.x);
        Assert.Null(SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Fattening, 9, 0));
        Assert.Equal(1f, SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Acceleration, 1000, 0)!.transform.position.x);
        Assert.Null(SceneItemMgr.FindNearestSceneItem(asker, eSceneItemType.Common, 1000, 0));
    }

    [Fact]
    public void The_clear_destroys_every_item_cancels_come_backs_and_lets_a_late_template_go()
    {
        SceneItemMgr.InitCurSceneItems(new uint[] { 14, 12 }, new uint[] { 2101, 2102, 2103 });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 2, 300, "meat and watermelon show");
        GameObject meat = Shown()[0];
        // Leaves one of each kind of unfinished work for the clear: a return scheduled by the
        // eaten meat, and a banana dropped with no frame run since, so it is still waiting.
        SceneItemMgr.FreeSceneItem(meat);
        SceneItemMgr.DropItem(16, Spot(Vector3.zero), false);

        SceneItemMgr.ClearAll();
        // Gives a forgotten return or a late template 31 s to turn up before the counts are read.
        Host.RunFrames(60 * 31);
        Assert.Equal((0, 0, 0), (SceneItemMgr.ShownCount, SceneItemMgr.WaitingCount, SceneItemMgr.PendingComeBacks));
        AssertThat("no item instance is left in the world", GameObject.Find("Meat") is null && GameObject.Find("Watermelon") is null && GameObject.Find("Banana") is null);
        // After the clear a drop is ignored without an error until items are set up again, so
        // nothing is queued.
        SceneItemMgr.DropItem(14, Spot(Vector3.zero), false);
        Assert.Equal(0, SceneItemMgr.WaitingCount);
        Assert.Empty(Log.Errors);
    }
}
