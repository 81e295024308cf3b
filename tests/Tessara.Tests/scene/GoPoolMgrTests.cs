/*
 * Checks the registry of object pools against real template loads. InitPool loads a template,
 * makes the asked number of instances and reports a code; Allocate and Recycle then move instances
 * between the pool's stack and its collection of taken objects, and FreePool ends the pool. Pools
 * are stored under a hash of the address, so one test uses two addresses that collide. MakePool is
 * the usual start and waits for the report, because a pool cannot be used while its template
 * loads. Refusals are seen in the log, and destroyed instances a pass after the call.
 */
using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>Marks whether it has woken, to see that parked instances stay asleep under the hidden pool root.</summary>
public sealed class WakeProbe : Behaviour
{
    /// <summary>
    /// Stays 0 until the object is first active in the hierarchy, since Awake is put off until
    /// then.
    /// </summary>
    public int Awakes;

    protected override void Awake() => Awakes++;
}

/// <summary>The pool registry over a private catalogue: making pools, taking and returning instances, freeing pools, and the failures.</summary>
public class GoPoolMgrTests : FrameworkTest
{
    private const string Item = "UI/Pool/Item.prefab";

    // Two addresses whose text hashes are equal.
    private const string Twin = "UI/Pool/Item7054.prefab";
    private const string OtherTwin = "UI/Pool/Item380490.prefab";

    /// <summary>
    /// Made by a field initialiser, which runs before the base constructor, so the asset root is
    /// there when the base class sets up.
    /// </summary>
    private readonly TempAssetRoot _root = new();
    /// <summary>
    /// Codes reported by InitPool in the order they came; 0 is success.
    /// </summary>
    private readonly List<int> _codes = new();

    public GoPoolMgrTests()
    {
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        foreach (string address in new[] { Item, Twin, OtherTwin })
        {
            _root.Write(address, $$"""{ "name": "{{Path.GetFileNameWithoutExtension(address)}}", "components": [ { "class": "Tessara.Tests.scene.WakeProbe" } ] }""");
        }
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        // The base class shuts down first, while the asset files still exist.
        base.Dispose();
        _root.Dispose();
    }

    private void MakePool(string address, int preAlloc, int highWaterLine)
    {
        // Without the clearing, the code of an earlier pool would end the wait below at once.
        _codes.Clear();
        GoPoolMgr.InitPool(address, new PoolParam(preAlloc, highWaterLine), _codes.Add);
        Host.RunUntil(() => _codes.Count > 0, 10, $"the pool of {address} reports");
        Assert.Equal(0, _codes[0]);
    }

    /// <summary>
    /// The key is a hash, so either twin address finds the pool of whichever one has been made.
    /// Call it once the pool exists.
    /// </summary>
    private static GoPool PoolOf(string address) => GoPoolMgr.asset2Pool[GoPool.KeyOf(address)];

    [Fact]
    public void A_pool_hands_out_its_made_instances_the_later_made_first_before_making_another()
    {
        MakePool(Item, preAlloc: 2, highWaterLine: 8);
        GoPool pool = PoolOf(Item);
        Step("the pool's root hangs below the hidden roots", () =>
        {
            Assert.Equal("Pool_Item", pool.SelfPoolRoot!.name);
            Assert.Equal(GoPool.PoolRootName, pool.SelfPoolRoot.transform.parent.name);
            Assert.Same(HierarachyNode.PoolRoot, pool.SelfPoolRoot.transform.parent.parent);
        });
        // The array lists the stack from its top, so made[0] is the later made and the next to be
        // handed out.
        GameObject[] made = pool.GameObjStack.ToArray();
        Assert.Equal(2, made.Length);
        // The instances are active themselves but hang below an inactive root, which keeps Awake
        // from running.
        AssertThat("parked instances are hidden and asleep", made.All(g => !g.activeInHierarchy && g.activeSelf && g.GetComponent<WakeProbe>()!.Awakes == 0));

        // Two instances are parked, so the third request finds the stack empty and has to make
        // one.
        GameObject first = GoPoolMgr.Allocate(Item)!, second = GoPoolMgr.Allocate(Item)!, third = GoPoolMgr.Allocate(Item)!;
        Assert.Same(made[0], first);
        Assert.Same(made[1], second);
        Assert.DoesNotContain(third, made);
        // Even a newly made instance starts below the hidden root, so it is not seen before the
        // caller has placed it.
        Assert.Same(pool.SelfPoolRoot!.transform, third.transform.parent);
        Assert.Equal(new[] { first, second, third }, pool.AllocObjs!);
        Assert.All(new[] { first, second, third }, g => Assert.False(g.GetComponent<GoPool.GoPoolRecord>()!.InPooled));

        Step("shown where the caller puts it, it wakes", () => first.transform.SetParent(null, false));
        Assert.Equal(1, first.GetComponent<WakeProbe>()!.Awakes);
        Step("given back, it is parked and hidden again", () => GoPoolMgr.Recycle(first));
        AssertThat("parked", first.GetComponent<GoPool.GoPoolRecord>()!.InPooled && !first.activeInHierarchy && !pool.AllocObjs!.Contains(first));
        // All the others are taken, so the returned instance is alone on the stack and is the next
        // one out.
        Assert.Same(first, GoPoolMgr.Allocate(Item));
    }

    [Fact]
    public void A_ninth_instance_returned_while_eight_are_parked_is_destroyed_with_a_warning()
    {
        // The log level has to let warnings through for the last check to find its message.
        ULogger.LogLv = ULogger.LogLevel.WARN;
        MakePool(Item, preAlloc: 0, highWaterLine: 8);
        var taken = new List<GameObject>();
        // All nine are taken before any is returned; taking and returning by turns would hand out
        // the same instance again and never reach the limit.
        for (int i = 0; i < 9; i++) taken.Add(GoPoolMgr.Allocate(Item)!);
        foreach (GameObject g in taken) GoPoolMgr.Recycle(g);
        GoPool pool = PoolOf(Item);
        Assert.Equal(8, pool.GameObjStack.Count);
        // The ninth leaves the collection of taken objects too, although it is not parked.
        Assert.Empty(pool.AllocObjs!);
        Pass();
        Assert.False(EngineObject.Alive(taken[8]));
        Assert.Contains(Log.Warnings, w => w.Contains($"Gameobject Recycle {taken[8].name} is more than hightWaterLine , do Destory!"));
    }

    [Fact]
    public void An_instance_given_back_twice_is_refused_and_stays_parked_once()
    {
        MakePool(Item, preAlloc: 0, highWaterLine: 8);
        GameObject g = GoPoolMgr.Allocate(Item)!;
        GoPoolMgr.Recycle(g);
        GoPoolMgr.Recycle(g);
        Assert.Contains(Log.Errors, e => e.Contains("is aready to recycle!"));
        Assert.Single(PoolOf(Item).GameObjStack);
        Assert.Same(g, GoPoolMgr.Allocate(Item));
        // A doubled entry on the stack would hand out g again here, to a second owner.
        Assert.NotSame(g, GoPoolMgr.Allocate(Item));
    }

    [Fact]
    public void The_pool_itself_refuses_an_instance_that_is_already_parked_so_it_is_never_handed_out_twice()
    {
        MakePool(Item, preAlloc: 0, highWaterLine: 8);
        GoPool pool = PoolOf(Item);
        // Taken from and returned to the pool itself, past the registry, so that the pool's own
        // guard is what refuses the second return.
        GameObject g = pool.Alloc()!;
        pool.Recycle(g);
        pool.Recycle(g);
        Assert.Single(pool.GameObjStack);
        // With one entry on the stack, the first call gives g and the second makes a new instance;
        // two entries would give g twice.
        Assert.NotSame(pool.Alloc(), pool.Alloc());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Freeing_a_pool_destroys_the_parked_instances_and_the_taken_ones_only_when_asked(bool includeTaken)
    {
        MakePool(Item, preAlloc: 2, highWaterLine: 8);
        GameObject taken = GoPoolMgr.Allocate(Item)!;
        // Moved out from below the pool's root, so its fate depends on includeTaken and not on
        // what becomes of that root.
        taken.transform.SetParent(null, false);
        GameObject parked = PoolOf(Item).GameObjStack.Single();
        // The pool holds one reference for its template, however many instances it has made: here
        // two.
        Assert.Equal(1u, LoaderMgr.GetAssetInfo(Item)!.reference);
        GoPoolMgr.FreePool(Item, includeTaken);
        Pass();
        AssertThat("the pool is gone with its parked instance and its reference", !GoPoolMgr.PoolExists(Item) && !EngineObject.Alive(parked) && LoaderMgr.GetAssetInfo(Item)!.reference == 0);
        Assert.Equal(!includeTaken, EngineObject.Alive(taken));
        if (includeTaken) return;
        // The record stays on the instance after its pool has gone, so having a record does not
        // prove that there is a pool to return to.
        Assert.NotNull(taken.GetComponent<GoPool.GoPoolRecord>());
        Step("giving it back later destroys it as belonging to no pool", () => GoPoolMgr.Recycle(taken));
        Assert.Contains(Log.Errors, e => e.Contains("Rececly Failed!"));
        Pass();
        Assert.False(EngineObject.Alive(taken));
    }

    [Fact]
    public void Asking_while_the_template_loads_finds_no_pool_and_a_second_init_is_dropped_without_a_callback()
    {
        GoPoolMgr.InitPool(Item, new PoolParam(1, 4), _codes.Add);
        // No frame has been stepped, so the first request is still loading; its key in
        // poolInLoading is enough to refuse this one.
        GoPoolMgr.InitPool(Item, new PoolParam(1, 4), _codes.Add);
        Assert.Contains(Log.Errors, e => e.Contains($"GameObject {GoPool.KeyOf(Item)} Pool is aready Inited."));
        Assert.Null(GoPoolMgr.Allocate(Item));
        Assert.Contains(Log.Errors, e => e.Contains($"GameObjectPool {Item} is not inited!"));
        Assert.Contains(GoPool.KeyOf(Item), GoPoolMgr.poolInLoading);
        Host.RunUntil(() => _codes.Count > 0, 10, "the load reports");
        // Frames after the first report would bring a second code if the dropped request had gone
        // on.
        Host.RunFrames(5);
        Assert.Equal(new[] { 0 }, _codes);
        Assert.Empty(GoPoolMgr.poolInLoading);
        Assert.True(GoPoolMgr.PoolExists(Item));
    }

    [Fact]
    public void A_failed_template_load_leaves_no_pool_and_passes_its_code_on()
    {
        GoPoolMgr.InitPool("UI/Pool/Missing.prefab", new PoolParam(1, 4), _codes.Add);
        Host.RunUntil(() => _codes.Count > 0, 10, "the load reports");
        Assert.Equal(new[] { (int)LocalCode.FAILED }, _codes);
        Assert.False(GoPoolMgr.PoolExists("UI/Pool/Missing.prefab"));
        Assert.Contains(Log.Errors, e => e.Contains("Gameobjectpool create failed") && e.Contains("code:FAILED"));
    }

    [Fact]
    public void Of_two_addresses_with_one_hash_the_second_is_refused_and_never_handed_the_first_ones_instances()
    {
        Assert.Equal(GoPool.KeyOf(Twin), GoPool.KeyOf(OtherTwin));
        MakePool(Twin, 1, 4);
        // Twin holds the shared key, so this request is refused although its own address has no
        // pool. The checks after it show that lookups compare the address as well.
        GoPoolMgr.InitPool(OtherTwin, new PoolParam(1, 4), _codes.Add);
        Assert.Contains(Log.Errors, e => e.Contains("Pool is aready Inited."));
        AssertThat("only the first address has a pool", GoPoolMgr.PoolExists(Twin) && !GoPoolMgr.PoolExists(OtherTwin));
        Assert.Null(GoPoolMgr.Allocate(OtherTwin));
        // Freeing by hash alone would end Twin's pool here.
        GoPoolMgr.FreePool(OtherTwin, true);
        Assert.Contains(Log.Errors, e => e.Contains($"GameObjectPool {OtherTwin} is not exists!"));
        Assert.True(GoPoolMgr.PoolExists(Twin));
    }

    [Fact]
    public void A_list_of_pools_reports_once_after_the_last_and_a_listed_twice_address_no_longer_stops_it()
    {
        // Null means that no report has come yet, which a plain 0 could not be told apart from
        // success.
        int? final = null;
        // One good address is listed twice and the last one does not exist. The repeated entry
        // must still be counted off, or the report would never come, and the failure gives the
        // final code.
        GoPoolMgr.InitPool(new[] { Item, Twin, Item, "UI/Pool/Missing.prefab" }, new PoolParam(1, 4), c => final = c);
        Host.RunUntil(() => final is not null, 30, "the list reports");
        Assert.Equal((int)LocalCode.FAILED, final);
        AssertThat("both real pools are made", GoPoolMgr.PoolExists(Item) && GoPoolMgr.PoolExists(Twin));
        // One instance is made in advance, so making the pool again for the repeated address would
        // not go unnoticed if it added another.
        Assert.Single(PoolOf(Item).GameObjStack);
    }

    [Fact]
    public void A_list_of_good_addresses_reports_success()
    {
        int? final = null;
        GoPoolMgr.InitPool(new[] { Item, Twin }, new PoolParam(0, 4), c => final = c);
        Host.RunUntil(() => final is not null, 30, "the list reports");
        Assert.Equal(0, final);
    }

    [Fact]
    public void An_instance_that_never_came_from_a_pool_is_destroyed_on_return()
    {
        // A plain object carries no pool record, so there is no pool to return it to; it is
        // destroyed rather than left in the scene.
        var stray = new GameObject("stray");
        GoPoolMgr.Recycle(stray);
        Pass();
        Assert.False(EngineObject.Alive(stray));
        Assert.Contains(Log.Errors, e => e.Contains("Rececly Failed!") && e.Contains("stray"));
    }
}
