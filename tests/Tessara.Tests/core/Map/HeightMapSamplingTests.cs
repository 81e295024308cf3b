/*
 * Checks which nodes SampleRandPosition can return around a point. The choice is random, so Draws
 * calls it thousands of times, turns each result back into a node index and collects the distinct
 * nodes, which the tests compare with a set worked out by hand. The expected sets follow from a
 * window of nodes around the point's cell, a stride through it, a distance limit and the need for
 * ground. Strides of 3, 1 and 6 at node sizes 1, 2 and 0.5 fit 3 / node size, truncated.
 */
using Engine;

namespace Tessara.Tests.core.Map;

public class HeightMapSamplingTests : FrameworkTest
{
    public HeightMapSamplingTests()
    {
        // xUnit builds a new instance for each test, so each one starts from the same random
        // sequence, whatever ran before it.
        EngineRandom.InitState(11);
    }

    /// <summary>The distinct nodes that many draws land on, as (column, row), checking each draw's ground height.</summary>
    private static HashSet<(int, int)> Draws(HeightMap map, Vector3 p, float distance, int n = 3000)
    {
        HeightMapData d = map.MapData!;
        var seen = new HashSet<(int, int)>();
        for (int k = 0; k < n; k++)
        {
            Vector3 got = map.SampleRandPosition(p, distance);
            int i = (int)MathF.Round((got.x - d.origin.x) / d.nodeSize);
            int j = (int)MathF.Round((got.z - d.origin.z) / d.nodeSize);
            Assert.Equal(d.origin.x + d.nodeSize * i, got.x, 4);
            Assert.Equal(d.origin.z + d.nodeSize * j, got.z, 4);
            // Heights are compared exactly: y must be the node's stored height, not an
            // interpolated one.
            Assert.Equal(d.heightData[i, j], got.y);
            seen.Add((i, j));
        }
        return seen;
    }

    /// <summary>
    /// Of the four walked nodes, (2, 2) drops out: it is √18, about 4.24, from (5, 5), beyond 3.5.
    /// The start node itself can be chosen.
    /// </summary>
    [Fact]
    public void At_node_size_1_every_third_node_of_the_window_within_the_distance_can_come_back()
    {
        HeightMap map = new HeightMapFile(12, 12) { OriginX = -6f, OriginZ = -6f }.ToMap();

        // Cell (5, 5); 3.5 / 1 truncates to 3: columns and rows 2 to 7, every third: 2 and 5.
        HashSet<(int, int)> seen = Draws(map, new Vector3(-0.5f, 0f, -0.5f), 3.5f);

        Assert.Equal(new HashSet<(int, int)> { (2, 5), (5, 2), (5, 5) }, seen);
    }

    /// <summary>
    /// Distance counts from the cell's first node, not from the point. Nodes (2, 5) and (8, 5) are
    /// both 6 units away, within 6.5, so only the window's exclusive upper end keeps (8, 5) out.
    /// </summary>
    [Fact]
    public void At_node_size_2_every_node_is_walked_and_the_window_stops_before_its_upper_edge()
    {
        HeightMap map = new HeightMapFile(12, 12, height: 0.5f) { OriginX = -12f, OriginZ = -12f, NodeSize = 2f }.ToMap();

        // Cell (5, 5); 6.5 / 2 truncates to 3: columns and rows 2 to 7; inside when 4((5-i)² + (5-j)²) < 42.25.
        HashSet<(int, int)> seen = Draws(map, new Vector3(-1f, 0f, -1f), 6.5f, 6000);

        var expected = new HashSet<(int, int)>();
        for (int i = 2; i < 8; i++)
        {
            for (int j = 2; j < 8; j++)
            {
                if (4 * ((5 - i) * (5 - i) + (5 - j) * (5 - j)) < 42.25f) expected.Add((i, j));
            }
        }
        Assert.Equal(expected, seen);
        AssertThat("the node three columns below is reachable", seen.Contains((2, 5)));
        AssertThat("the node three columns above is not: the window excludes it", !seen.Contains((8, 5)));
    }

    /// <summary>
    /// Column and row 10 are already 10 nodes away, and the limit is strict, so they drop out. (28,
    /// 28) has 64 + 64 = 128 against 100 and drops out too, while (28, 16) with 80 stays.
    /// </summary>
    [Fact]
    public void At_node_size_half_every_sixth_node_is_walked()
    {
        HeightMap map = new HeightMapFile(40, 40) { OriginX = -10f, OriginZ = -10f, NodeSize = 0.5f }.ToMap();

        // Cell (20, 20); 5 / 0.5 = 10: columns and rows 10 to 29, every sixth: 10, 16, 22, 28.
        HashSet<(int, int)> seen = Draws(map, new Vector3(0.125f, 0f, 0.125f), 5f);

        Assert.Equal(new HashSet<(int, int)> { (16, 16), (16, 22), (16, 28), (22, 16), (22, 22), (22, 28), (28, 16), (28, 22) }, seen);
    }

    /// <summary>
    /// Node (2, 5) stands 4 above its neighbours and no node is flagged legal, yet it can be
    /// chosen: only ground is asked for.
    /// </summary>
    [Fact]
    public void Nodes_without_ground_are_never_chosen_but_illegal_grounded_ones_are()
    {
        var f = new HeightMapFile(12, 12, flag: MapDataFlag.NULL) { OriginX = -6f, OriginZ = -6f };
        f.Heights[5, 5] = float.PositiveInfinity;
        f.Heights[2, 5] = 4f;
        HeightMap map = f.ToMap();

        HashSet<(int, int)> seen = Draws(map, new Vector3(-0.5f, 0f, -0.5f), 3.5f);

        Assert.Equal(new HashSet<(int, int)> { (2, 5), (5, 2) }, seen);
    }

    /// <summary>
    /// A distance of 0.5 truncates to 0 nodes, which leaves no window. The point keeps its y of 9
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -0.5f, 0.5f)] // the window is empty: nothing within reach
    [InlineData(-0.5f, -0.5f, -3f)]
    [InlineData(-0.5f, -0.5f, float.NaN)]
    [InlineData(30f, -0.5f, 3.5f)] // off the grid
    public void With_nothing_to_choose_the_point_comes_back_unchanged(float x, float z, float distance)
    {
        var f = new HeightMapFile(12, 12) { OriginX = -6f, OriginZ = -6f };
        HeightMap map = f.ToMap();
        var p = new Vector3(x, 9f, z);

        Assert.Equal(p, map.SampleRandPosition(p, distance));
    }

    [Fact]
    public void When_every_candidate_lacks_ground_the_point_comes_back_unchanged()
    {
        HeightMap map = new HeightMapFile(12, 12, height: float.PositiveInfinity) { OriginX = -6f, OriginZ = -6f }.ToMap();
        var p = new Vector3(-0.5f, 9f, -0.5f);

        Assert.Equal(p, map.SampleRandPosition(p, 5f));
    }

    /// <summary>
    /// The window must be clamped to the grid before it is walked. It then starts at 0 and stops
    /// before the last node, 11, so indices can only be 0, 3, 6 or 9.
    /// </summary>
    [Fact]
    public void A_huge_distance_walks_the_whole_grid_without_overflowing()
    {
        HeightMap map = new HeightMapFile(12, 12) { OriginX = -6f, OriginZ = -6f }.ToMap();

        HashSet<(int, int)> seen = Draws(map, new Vector3(-0.5f, 0f, -0.5f), float.MaxValue, 500);

        Assert.All(seen, n => Assert.True(n.Item1 < 11 && n.Item2 < 11 && n.Item1 % 3 == 0 && n.Item2 % 3 == 0));
    }
}
