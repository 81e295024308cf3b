namespace Engine.Tests.Navigation;

/// <summary>An unreachable goal leads the search as close to it as the walk can get.</summary>
public class PathSearchTests
{
    /// <summary>
    /// A bar of squares x 0..20, z 0..2 with one long tooth x 0..2, z 2..12, and an island x 3..5, z 5..7 joined to
    /// nothing. A goal on the island is closest to the tooth's side (2, 6), while the bar's square x 4..6 is entered
    /// at a portal nearer the goal.
    /// </summary>
    private static NavMesh BarWithATooth()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        for (int i = 0; i < 10; i++) b.AddPolygon(0, 0, TestMeshes.Square(2 * i, 0, 2, 2));
        b.AddPolygon(0, 0, TestMeshes.Square(0, 2, 2, 10));
        b.AddPolygon(0, 0, TestMeshes.Square(3, 5, 2, 2));
        return b.Build();
    }

    [Fact]
    public void An_unreachable_goal_leads_to_the_reachable_point_closest_to_it()
    {
        NavMeshQuery q = TestMeshes.Query(BarWithATooth());
        var ext = new Vector3(1.5f, 1.5f, 1.5f);
        Vector3 goal = new(4.2f, 0, 6);
        Assert.True(q.FindNearestPoly(new Vector3(19, 0, 1), ext, TestMeshes.All, out uint start, out Vector3 from).Succeeded);
        Assert.True(q.FindNearestPoly(goal, ext, TestMeshes.All, out uint island, out Vector3 to).Succeeded);
        var corridor = new uint[64];
        NavStatus status = q.FindPath(start, island, from, to, TestMeshes.All, corridor, out int n);

        Assert.True(status.Succeeded && status.Has(NavStatus.PartialResult), status.ToString());
        Assert.True(q.ClosestPointOnPoly(corridor[n - 1], goal, out Vector3 end).Succeeded);
        Assert.True((end - new Vector3(2, 0, 6)).sqrMagnitude < 1e-4f, $"the walk ends at {end}");
    }
}
