namespace Engine.Tests.Navigation;

public class StraightPathTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-6f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_L_shaped_corridor_turns_once_at_its_inner_corner()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.LCorridor());

        var (points, flags, refs, corridor, status) = TestMeshes.Path(q, new Vector3(1, 0, 1), new Vector3(9, 0, 9));

        Assert.False(status.Has(NavStatus.PartialResult));
        Assert.Equal(9, corridor.Length);
        Assert.Equal(3, points.Length);
        Near(new Vector3(1, 0, 1), points[0]);
        Near(new Vector3(8, 0, 2), points[1]);
        Near(new Vector3(9, 0, 9), points[2]);
        Assert.Equal(new[] { NavStraightPathFlags.Start, NavStraightPathFlags.None, NavStraightPathFlags.End }, flags);
        Assert.Equal(corridor[0], refs[0]);
        Assert.Equal(corridor[^1], refs[2]);
    }
}
