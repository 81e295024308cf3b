/*
 * Runs the whole query chain over two linked islands and requires that repeated runs allocate
 * nothing; the buffers are created once outside Run and reused.
 */
using TestSupport;

namespace Engine.Tests.Navigation;

public class QueryAllocationTests
{
    [Fact]
    public void Warm_nearest_corridor_and_straight_path_queries_allocate_nothing()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Islands(bidirectional: true));
        var filter = new NavQueryFilter { IncludeFlags = 1, ExcludeFlags = 0xFE00 };
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        var path = new uint[512];
        var pts = new Vector3[512];
        var flags = new NavStraightPathFlags[512];
        var refs = new uint[512];
        int corners = 0;

        void Run()
        {
            q.FindNearestPoly(new Vector3(1, 0, 1), ext, filter, out uint s, out Vector3 sp);
            q.FindNearestPoly(new Vector3(9, 0, 1), ext, filter, out uint e, out Vector3 ep);
            q.FindPath(s, e, sp, ep, filter, path, out int n);
            q.FindStraightPath(sp, ep, path.AsSpan(0, n), pts, flags, refs, out corners);
        }

        // These uncounted runs let one-time costs, such as compiling the methods, happen before
        // the measurement.
        for (int i = 0; i < 10; i++) Run();
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++) Run();
        });

        // Start, two link ends and goal make four corners, which proves the measured runs found
        // the full way and did not fail early.
        Assert.Equal(4, corners);
        Assert.Equal(0, allocated);
    }
}
