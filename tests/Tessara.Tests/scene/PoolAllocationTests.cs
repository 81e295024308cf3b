/*
 * Measures that taking pooled instances, parenting them and giving them back allocates no managed
 * memory once warm. The pool is made from a prefab written to a temporary asset root, and the same
 * cycle runs first unmeasured, then a thousand times under measurement.
 */
using Engine;
using TestSupport;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

public class PoolAllocationTests : FrameworkTest
{
    private readonly TempAssetRoot _root = new();

    public override void Dispose()
    {
        base.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Taking_an_instance_showing_it_and_giving_it_back_allocates_nothing_once_warm()
    {
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        _root.Write("UI/Pool/Bubble.prefab", """{ "name": "Bubble", "children": [ { "name": "Label" } ] }""");
        OpenLoaderChannels();
        int? code = null;
        GoPoolMgr.InitPool("UI/Pool/Bubble.prefab", new PoolParam(4, 8), c => code = c);
        Host.RunUntil(() => code is not null, 10, "the pool is made");
        Transform shown = new GameObject("Shown").transform;
        // Allocated once, outside the cycle, so that the array does not count as an allocation of
        // the pool.
        var held = new GameObject[4];
        void Cycle()
        {
            for (int i = 0; i < held.Length; i++)
            {
                held[i] = GoPoolMgr.Allocate("UI/Pool/Bubble.prefab")!;
                held[i].transform.SetParent(shown, false);
            }
            for (int i = 0; i < held.Length; i++) GoPoolMgr.Recycle(held[i]);
        }
        for (int i = 0; i < 10; i++) Cycle();
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++) Cycle();
        });
        Assert.Equal(0, bytes);
        // All four instances are back on the stack, so no cycle kept one or added a fifth.
        Assert.Equal(4, GoPoolMgr.asset2Pool.Values.Single().GameObjStack.Count);
    }
}
