/*
 * Checks the parts of Navigation that depend on threads and pooling: searches run by the shared
 * worker, queues taken from and returned to their pools, and a mesh replaced while another thread
 * searches it. Whoever receives a result owns its queues and hands them back through Release, also
 * inside a callback. Pool counts and allocation figures are read only after warm-up searches,
 * since the first searches may have to fill the pools.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.scene;

/// <summary>The asynchronous search, pooled results, allocation and publication of a refreshed mesh.</summary>
public class NavigationThreadTests : FrameworkTest
{
    private const ushort DEFAULT = (ushort)NAV_FLAG_TYPE.DEFAULT;

    public override void Dispose()
    {
        // The worker is static and would outlive this test, so it is stopped before the base class
        // tears down the framework.
        Navigation.workerThread.Stop();
        base.Dispose();
    }

    private static Navigation Loaded(byte[] file)
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(file));
        return nav;
    }

    /// <summary>
    /// Each inner list is disposed as it leaves the outer queue, then the outer queue itself.
    /// Disposing the outer one alone would not show the inner lists returning to their pool, which
    /// the pool test counts.
    /// </summary>
    private static void Release(CapQueue<CapQueue<Vector3>> paths)
    {
        while (paths.Count > 0) paths.Dequeue().Dispose();
        paths.Dispose();
    }

    [Fact]
    public void An_asynchronous_search_reports_on_the_main_thread_what_a_synchronous_one_returns()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        int main = Environment.CurrentManagedThreadId;
        CapQueue<CapQueue<Vector3>> sync = nav.StartSearch(new Vector3(1, 0, 1), new Vector3(9, 0, 1), DEFAULT, out float syncSum)!;
        // Copied before the release, as the pooled lists may be handed to the very searches they
        // are compared with.
        var expected = sync.Select(l => l.ToArray()).ToList();
        Release(sync);
        var reports = new List<(float Sum, List<Vector3[]> Lists, bool OnMain)>();

        Step("start two searches", () =>
        {
            for (int i = 0; i < 2; i++)
            {
                nav.StartSearch(new Vector3(1, 0, 1), new Vector3(9, 0, 1), DEFAULT, (sum, paths) =>
                {
                    // Results are copied before Release for the same reason. The list has no lock,
                    // which is sound only while callbacks arrive on the main thread, and OnMain
                    // records whether they did.
                    reports.Add((sum, paths!.Select(l => l.ToArray()).ToList(), Environment.CurrentManagedThreadId == main));
                    Release(paths!);
                });
            }
        });
        // Stepping frames delivers the callbacks, and the high limit leaves the worker real time
        // to finish.
        Host.RunUntil(() => reports.Count == 2, maxFrames: 2_000_000, because: "both searches report back");

        Assert.All(reports, r =>
        {
            Assert.True(r.OnMain);
            Assert.Equal(syncSum, r.Sum);
            Assert.Equal(expected, r.Lists);
        });
    }

    [Fact]
    public void Searches_take_their_queues_from_the_pools_and_give_them_back_when_released()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        // One search is made and released first, so the counts below start from pools that already
        // hold queues.
        Release(nav.StartSearch(new Vector3(1, 0, 1), new Vector3(9, 0, 1), DEFAULT, out _)!);
        int outerParked = CapacitiblePool<CapQueue<CapQueue<Vector3>>>.ParkedCount(0);
        int innerParked = CapacitiblePool<CapQueue<Vector3>>.ParkedCount(0);

        CapQueue<CapQueue<Vector3>> paths = nav.StartSearch(new Vector3(1, 0, 1), new Vector3(9, 0, 1), DEFAULT, out _)!;
        int outerWhileHeld = CapacitiblePool<CapQueue<CapQueue<Vector3>>>.ParkedCount(0);
        int innerWhileHeld = CapacitiblePool<CapQueue<Vector3>>.ParkedCount(0);
        Release(paths);

        Assert.Equal(outerParked - 1, outerWhileHeld);
        // Holding the result takes one outer queue and two inner lists, one for the ground on each
        // side of the link. Releasing it must restore both counts exactly.
        Assert.Equal(innerParked - 2, innerWhileHeld);
        Assert.Equal(outerParked, CapacitiblePool<CapQueue<CapQueue<Vector3>>>.ParkedCount(0));
        Assert.Equal(innerParked, CapacitiblePool<CapQueue<Vector3>>.ParkedCount(0));
        Assert.InRange(outerParked, 4, 16);
    }

    [Fact]
    public void Warm_synchronous_searches_allocate_nothing()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        var from = new Vector3(1, 0, 1);
        var to = new Vector3(9, 0, 1);
        // Twenty rounds let pools and buffers reach their working size before allocation is
        // measured.
        for (int i = 0; i < 20; i++) Release(nav.StartSearch(from, to, DEFAULT, out _)!);

        float sum = 0f;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                CapQueue<CapQueue<Vector3>> paths = nav.StartSearch(from, to, DEFAULT, out float s)!;
                sum += s;
                Release(paths);
            }
        });

        // Each search sums 4 + 16 + 4 = 24, so 500 give 12000, which shows that the measured loop
        // did real searches.
        Assert.Equal(500 * 24f, sum, 1);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Searches_during_refreshes_on_another_thread_see_no_mesh_or_a_whole_one()
    {
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());
        byte[] file = NavMeshFixtures.OpenGround();
        using var stop = new CancellationTokenSource();
        var refresher = new Thread(() =>
        {
            while (!stop.IsCancellationRequested) nav.RefreshData(file);
        });
        refresher.Start();
        int whole = 0, none = 0;
        try
        {
            // At least 3000 searches, and on until one has met a whole mesh: a busy machine can leave the refresher
            // between its clear and its publish for a long stretch, which is no fault of the mesh.
            for (int i = 0; i < 3000 || (whole == 0 && i < 3_000_000); i++)
            {
                CapQueue<CapQueue<Vector3>>? paths = nav.StartSearch(new Vector3(0, 0, 0), new Vector3(3, 0, 4), DEFAULT, out float s);
                if (paths is null)
                {
                    none++;
                    continue;
                }
                // The straight way from (0, 0) to (3, 4) sums 9 + 16 = 25; a half-published mesh
                // would be expected to give something else.
                Assert.Equal(25f, s, 3);
                Release(paths);
                whole++;
            }
        }
        finally
        {
            // Cancelling comes before joining, or the join would wait for ever. Both stand in the
            // finally block so that a failed assertion does not leave the refresher running.
            stop.Cancel();
            refresher.Join();
        }
        Assert.True(whole + none >= 3000);
        Assert.True(whole > 0, "some search met a whole mesh");
    }
}
