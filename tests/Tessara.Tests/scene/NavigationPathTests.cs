/*
 * Checks how a straight path becomes a queue of corner lists with a sum of squared leg lengths,
 * and which polygon flags a search will cross. One test feeds AppendPath hand-made corners and
 * flags directly; the others load a fixture mesh and run whole searches over it. Drain turns the
 * returned queues into plain arrays and releases them, so assertions work on copies.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>How searches turn straight paths into corner lists, and which polygons their flags admit.</summary>
public class NavigationPathTests : FrameworkTest
{
    private const NavStraightPathFlags S = NavStraightPathFlags.Start;
    private const NavStraightPathFlags E = NavStraightPathFlags.End;
    private const NavStraightPathFlags L = NavStraightPathFlags.OffMeshConnection;
    private const NavStraightPathFlags N = NavStraightPathFlags.None;

    private static List<Vector3[]> Drain(CapQueue<CapQueue<Vector3>>? paths)
    {
        var lists = new List<Vector3[]>();
        while (paths!.Count > 0)
        {
            CapQueue<Vector3> list = paths.Dequeue();
            // The corners are copied out before the list is disposed, because a disposed list goes
            // back to its pool and may be reused.
            lists.Add(list.ToArray());
            list.Dispose();
        }
        paths.Dispose();
        return lists;
    }

    private static Navigation Loaded(byte[] file)
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(file));
        return nav;
    }

    /// <summary>
    /// Each row gives the corner flags and the expected list lengths. A lone L does not split,
    /// hence 5. In S, L, L, N, E the second L follows another, so corners 0-1 and 2-4 form lists of
    /// 2 and 3. Four L in a row split three times: 2, 1, 1, 2.
    /// </summary>
    public static TheoryData<NavStraightPathFlags[], int[]> Splits => new()
    {
        { new[] { S, N, L, N, E }, new[] { 5 } },
        { new[] { S, L, L, N, E }, new[] { 2, 3 } },
        { new[] { S, L, L, L, L, E }, new[] { 2, 1, 1, 2 } },
        { new[] { S, E }, new[] { 2 } },
        { new[] { S | E }, new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_new_corner_list_begins_at_a_link_corner_that_follows_another(NavStraightPathFlags[] flags, int[] listLengths)
    {
        Vector3[] corners = flags.Select((_, i) => new Vector3(i, 7f, 2 * i)).ToArray();
        CapQueue<CapQueue<Vector3>> paths = CapQueue<CapQueue<Vector3>>.Alloc(8);

        float sum = Navigation.AppendPath(new Vector3(-1, 0, 0), corners, flags, corners.Length, paths);

        List<Vector3[]> lists = Drain(paths);
        Assert.Equal(listLengths, lists.Select(l => l.Length));
        Assert.Equal(corners, lists.SelectMany(l => l));
        // From (-1, 0) to (0, 0), then legs of (1, 2) each: squared 1 + 5 per leg, heights ignored.
        Assert.Equal(1f + 5f * (corners.Length - 1), sum, 4);
    }

    /// <summary>
    /// Apart from the last row, the middle square has the ground bit 0x0001 plus one high bit, and
    /// that high bit decides. ALL admits 0x0100 but not 0x0400, so it is not a mask of every bit.
    /// </summary>
    [Theory]
    [InlineData(0x0101, NAV_FLAG_TYPE.DEFAULT, false)]
    [InlineData(0x0101, NAV_FLAG_TYPE.SCENE_PRESET_FLY, true)]
    [InlineData(0x0101, NAV_FLAG_TYPE.ALL, true)]
    [InlineData(0x0201, NAV_FLAG_TYPE.SCENE_PRESET_FLY, false)]
    [InlineData(0x0201, NAV_FLAG_TYPE.USER_FLY, true)]
    [InlineData(0x0401, NAV_FLAG_TYPE.ALL, false)]
    [InlineData(0x0401, NAV_FLAG_TYPE.INNER_HOURSE, true)]
    [InlineData(0x0801, NAV_FLAG_TYPE.DEFAULT, false)]
    [InlineData(0x0801, NAV_FLAG_TYPE.ON_OBSTACLE, true)]
    [InlineData(0x0001, NAV_FLAG_TYPE.ON_OBSTACLE, true)]
    public void A_special_polygon_is_crossed_only_by_a_search_that_asks_for_its_bit(int middleFlags, NAV_FLAG_TYPE flags, bool crosses)
    {
        Navigation nav = Loaded(NavMeshFixtures.Block((ushort)middleFlags));

        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(0.5f, 0, 3), new Vector3(5.5f, 0, 3), (ushort)flags, out float squared));

        Assert.Single(lists);
        Assert.Equal(crosses ? 2 : 4, lists[0].Length);
        // Straight through is one leg of 5, squared 25. Round the middle square, for instance by
        // (2, 2) and (4, 2), the path has four corners and sums 3.25 + 4 + 3.25 = 10.5, so the
        // smaller sum belongs to the longer way.
        Assert.Equal(crosses, MathF.Abs(squared - 25f) < 1e-3f);
    }

    [Fact]
    public void A_search_over_a_link_returns_the_ground_before_it_and_the_ground_after_it_as_two_lists()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());

        List<Vector3[]> lists = Drain(nav.StartSearch(new Vector3(1, 0, 1), new Vector3(9, 0, 1), (ushort)NAV_FLAG_TYPE.DEFAULT, out float squared));

        Assert.Equal(2, lists.Count);
        Assert.Equal(new[] { new Vector3(1, 0, 1), new Vector3(3, 0, 1) }, lists[0]);
        Assert.Equal(new[] { new Vector3(7, 0, 1), new Vector3(9, 0, 1) }, lists[1]);
        // The hop over the link, from x 3 to x 7, counts as a leg of 4 between two ground legs of
        // 2.
        Assert.Equal(4f + 16f + 4f, squared, 4);
    }

    [Fact]
    public void The_corridor_comes_in_the_callers_buffer_as_far_as_it_holds()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        var polys = new uint[8];
        var two = new uint[2];

        nav.SearchPolygons(new Vector3(1, 0, 1), new Vector3(9, 0, 1), (ushort)NAV_FLAG_TYPE.DEFAULT, polys, out int n);
        nav.SearchPolygons(new Vector3(1, 0, 1), new Vector3(9, 0, 1), (ushort)NAV_FLAG_TYPE.DEFAULT, two, out int cut);

        Assert.Equal(3, n);
        Assert.True(nav.Mesh!.IsOffMeshConnection(polys[1]));
        // The count is what was written, not the corridor's full length of 3, so a caller cannot
        // tell from it alone that the corridor was cut.
        Assert.Equal(2, cut);
        Assert.Equal(polys[..2], two);
    }
}
