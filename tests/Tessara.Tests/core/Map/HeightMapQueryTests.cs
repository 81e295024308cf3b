/*
 * Pins down how HeightMap answers questions about ground: the height at a point, the cell it falls
 * in, whether that cell is legal, and where a point goes when it is not. The tests fill a
 * HeightMapFile with heights and flags, turn it into a map with ToMap and query that; one uses a
 * bare HeightMap without data. Positive infinity as a height marks a node without ground. Nodes
 * are cell corners, so n nodes along an axis make n - 1 cells, and a cell takes its index and
 * flags from its lowest corner.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.core.Map;

public class HeightMapQueryTests : FrameworkTest
{
    /// <summary>A 3 × 3 grid at node size 1 from (-4, -4): one full cell (0, 0) with the given corners, plus a border.</summary>
    private static HeightMap OneCell(float h0, float h1, float h2, float h3, MapDataFlag flag00 = MapDataFlag.LEGAL)
    {
        // Indices are column, then row: h1 lies one node along x from h0, and h2 one node along z.
        // The flag goes on node (0, 0), which decides for the cell.
        var f = new HeightMapFile(3, 3);
        f.Heights[0, 0] = h0;
        f.Heights[1, 0] = h1;
        f.Heights[0, 1] = h2;
        f.Heights[1, 1] = h3;
        f.Flags[0, 0] = flag00;
        return f.ToMap();
    }

    /// <summary>
    /// Second row: the point is 0.25 along x and 0.75 along z, so the height is 0.4 * 0.25 + 0.8 *
    /// 0.75 = 0.7. A corner spread of 1.99 passes and 2 fails, so the limit is exclusive. On
    /// failure the out value is not an interpolated height, so callers must check the result first.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, -3.5f, -3.5f, true, 0.5f)]
    [InlineData(0f, 0.4f, 0.8f, 1.2f, -3.75f, -3.25f, true, 0.7f)]
    [InlineData(0f, 0f, 0f, 1.99f, -3.5f, -3.5f, true, 0.4975f)]
    [InlineData(0f, 0f, 0f, 2f, -3.5f, -3.5f, false, 2f)]
    [InlineData(-1f, 0f, 0f, 0.5f, -3.5f, -3.5f, true, -0.125f)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, -3.5f, -3.5f, false, float.PositiveInfinity)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, -3.5f, -3.5f, false, float.PositiveInfinity)]
    public void Ground_height_is_bilinear_inside_a_walkable_cell_and_fails_on_a_steep_or_holed_cell(
        float h0, float h1, float h2, float h3, float x, float z, bool ok, float expected)
    {
        HeightMap map = OneCell(h0, h1, h2, h3);

        Assert.Equal(ok, map.GetMapHeight(new Vector3(x, 123f, z), out float height));
        Assert.Equal(expected, height, 5);
    }

    /// <summary>
    /// Three nodes from -4 leave cells from -4 up to, but not including, -2. For 1e30 and NaN no
    /// usable index exists, and the query must fail instead of reading outside the arrays.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -3.5f)] // in the last node column: no cell
    [InlineData(-3.5f, -1.99f)] // in the last node row
    [InlineData(-4.01f, -3.5f)] // just before the first column
    [InlineData(1e30f, 0f)]
    [InlineData(float.NaN, float.NaN)]
    public void Off_the_grid_ground_height_fails_with_infinity(float x, float z)
    {
        HeightMap map = OneCell(0f, 0f, 0f, 0f);

        Assert.False(map.GetMapHeight(new Vector3(x, 0f, z), out float height));
        Assert.True(float.IsPositiveInfinity(height));
        Assert.False(map.IsLegalArea(new Vector3(x, 0f, z)));
    }

    /// <summary>
    /// With 4 × 3 nodes the valid cells are columns 0 to 2 and rows 0 to 1. The indices are written
    /// even when the answer is false.
    /// </summary>
    [Fact]
    public void The_cell_of_a_point_is_floored_from_the_origin_and_valid_up_to_the_second_last_node()
    {
        HeightMap map = new HeightMapFile(4, 3).ToMap();

        Assert.True(map.GetAreaIndex(new Vector3(-3.99f, 0f, -2.01f), out int x, out int z));
        Assert.Equal((0, 1), (x, z));
        // The offset is -0.01: flooring gives -1, where truncating toward zero would give 0 and
        // accept the point.
        Assert.False(map.GetAreaIndex(new Vector3(-4.01f, 0f, -3f), out x, out z));
        Assert.Equal((-1, 1), (x, z));
        Assert.True(map.GetAreaIndex(new Vector3(-1.01f, 0f, -3f), out x, out _));
        Assert.Equal(2, x);
        Assert.False(map.GetAreaIndex(new Vector3(-1f, 0f, -3f), out x, out _));
        Assert.Equal(3, x);
    }

    /// <summary>
    /// Without MapData the boolean queries answer false, those that move a point hand it back as it
    /// was, and the random point is the zero vector.
    /// </summary>
    [Fact]
    public void A_map_without_data_answers_every_query_as_off_the_grid()
    {
        var map = new HeightMap();
        var p = new Vector3(1f, 2f, 3f);

        Assert.Equal((2f, 0.1f), (map.WalkableHeight, map.SafeOffset));
        Assert.Null(map.MapData);
        Assert.False(map.GetMapHeight(p, out float h));
        Assert.True(float.IsPositiveInfinity(h));
        Assert.False(map.SamplePosition(ref p));
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
        Assert.False(map.GetAreaIndex(p, out _, out _));
        Assert.False(map.IsLegalArea(p));
        Assert.False(map.IsFlagArea(p, MapDataFlag.NULL));
        Assert.Equal(p, map.GetLegalXzPosition(p));
        Assert.Equal(p, map.SampleRandPosition(p, 5f));
        Assert.Equal(p, map.SnapIntoSceneMap(p, Vector3.one));
        Assert.Equal(Vector3.zero, map.RandomLegalPoinr());
    }

    /// <summary>
    /// Only y is replaced, 9 by 1. Off the grid the ref argument stays untouched and does not pick
    /// up GetMapHeight's infinity.
    /// </summary>
    [Fact]
    public void Sampling_a_position_puts_in_the_ground_height_or_leaves_it_alone()
    {
        HeightMap map = OneCell(1f, 1f, 1f, 1f);
        var on = new Vector3(-3.5f, 9f, -3.5f);
        var off = new Vector3(10f, 9f, 10f);

        Assert.True(map.SamplePosition(ref on));
        Assert.Equal(new Vector3(-3.5f, 1f, -3.5f), on);
        Assert.False(map.SamplePosition(ref off));
        Assert.Equal(new Vector3(10f, 9f, 10f), off);
    }

    /// <summary>
    /// WATER does not rule ground out, but the LEGAL bit must be set, and it cannot rescue a steep
    /// or holed cell.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1.99f, MapDataFlag.LEGAL, true)]
    [InlineData(0f, 0f, 0f, 2f, MapDataFlag.LEGAL, false)]
    [InlineData(0f, 0f, 0f, float.PositiveInfinity, MapDataFlag.LEGAL, false)]
    [InlineData(0f, 0f, 0f, 0f, MapDataFlag.WATER, false)]
    [InlineData(0f, 0f, 0f, 0f, MapDataFlag.LEGAL | MapDataFlag.WATER, true)]
    public void Legal_ground_needs_a_grounded_walkable_cell_whose_first_node_is_flagged_legal(
        float h0, float h1, float h2, float h3, MapDataFlag flag, bool legal)
    {
        HeightMap map = OneCell(h0, h1, h2, h3, flag);

        Assert.Equal(legal, map.IsLegalArea(new Vector3(-3.5f, 0f, -3.5f)));
    }

    /// <summary>
    /// Node (1, 1) is the far corner of cell (0, 0) but the first node of cell (1, 1), so flagging
    /// it makes only the second point legal.
    /// </summary>
    [Fact]
    public void Only_the_first_node_of_a_cell_decides_its_flags()
    {
        var f = new HeightMapFile(3, 3, flag: MapDataFlag.NULL);
        f.Flags[1, 1] = MapDataFlag.LEGAL | MapDataFlag.Battle;
        HeightMap map = f.ToMap();

        Assert.False(map.IsLegalArea(new Vector3(-3.5f, 0f, -3.5f)));
        Assert.True(map.IsLegalArea(new Vector3(-2.5f, 0f, -2.5f)));
    }

    /// <summary>
    /// In the third row the asked bit is there but LEGAL is not, so the answer is false. Asking for
    /// NULL leaves just the legality check.
    /// </summary>
    [Theory]
    [InlineData(MapDataFlag.LEGAL | MapDataFlag.Battle | MapDataFlag.REFUGE, MapDataFlag.Battle | MapDataFlag.REFUGE, true)]
    [InlineData(MapDataFlag.LEGAL | MapDataFlag.Battle, MapDataFlag.Battle | MapDataFlag.REFUGE, false)]
    [InlineData(MapDataFlag.Battle | MapDataFlag.REFUGE, MapDataFlag.Battle, false)]
    [InlineData(MapDataFlag.LEGAL, MapDataFlag.NULL, true)]
    public void A_flag_area_is_legal_ground_carrying_every_asked_bit(MapDataFlag node, MapDataFlag asked, bool expected)
    {
        HeightMap map = OneCell(0f, 0f, 0f, 0f, node);

        Assert.Equal(expected, map.IsFlagArea(new Vector3(-3.5f, 0f, -3.5f), asked));
    }

    /// <summary>
    /// The point keeps its y of 7 and is not dropped to the ground at 0.5.
    /// </summary>
    [Fact]
    public void A_legal_point_is_its_own_legal_position()
    {
        HeightMap map = OneCell(0.5f, 0.5f, 0.5f, 0.5f);
        var p = new Vector3(-3.3f, 7f, -3.6f);

        Assert.Equal(p, map.GetLegalXzPosition(p));
    }

    /// <summary>
    /// Corners from 0 to 3 make the cell too steep. The offset (0.7, 0.4) is nearest to node (1, 0)
    /// at height 0, yet node (0, 0) at 0.5 comes back, because the cell index is floored, not
    /// rounded.
    /// </summary>
    [Fact]
    public void An_illegal_grounded_point_goes_to_its_cells_first_node_at_ground_height()
    {
        HeightMap map = OneCell(0.5f, 0f, 0f, 3f);

        Assert.Equal(new Vector3(-4f, 0.5f, -4f), map.GetLegalXzPosition(new Vector3(-3.3f, 7f, -3.6f)));
    }

    /// <summary>
    /// Indices clamp to nodes 0 to 2, so the last node, at -2, can come back although it starts no
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(-20f, -20f, -4f, -4f)]
    [InlineData(20f, -3.5f, -2f, -4f)]
    [InlineData(-3.5f, 20f, -4f, -2f)]
    public void An_off_grid_point_is_clamped_to_the_nearest_edge_node(float x, float z, float ex, float ez)
    {
        var f = new HeightMapFile(3, 3, flag: MapDataFlag.NULL);
        f.Heights[2, 0] = 0.25f;
        HeightMap map = f.ToMap();

        Vector3 got = map.GetLegalXzPosition(new Vector3(x, 5f, z));

        Assert.Equal(new Vector3(ex, ex == -2f ? 0.25f : 0f, ez), got);
    }

    /// <summary>
    /// The start is cell (1, 1). Columns 1, 2 and 3 are walked in turn from row 1 up, so (2, 3)
    /// wins; going row by row would meet (3, 2) first.
    /// </summary>
    [Fact]
    public void Without_ground_the_search_runs_forward_column_by_column_from_the_start_row()
    {
        var f = new HeightMapFile(4, 4, height: float.PositiveInfinity, flag: MapDataFlag.NULL);
        f.Heights[1, 0] = 1f; // before the start row: never looked at
        f.Heights[0, 3] = 2f; // behind the start column: never looked at
        f.Heights[2, 3] = 3f; // column 2 is reached before column 3
        f.Heights[3, 2] = 4f;
        HeightMap map = f.ToMap();

        Assert.Equal(new Vector3(-2f, 3f, -1f), map.GetLegalXzPosition(new Vector3(-2.5f, 0f, -2.5f)));
    }

    /// <summary>
    /// The start is node (2, 1). The ground at (0, 0) lies behind it and is not found, so y falls
    /// back to 0.
    /// </summary>
    [Fact]
    public void Without_any_ground_ahead_the_start_node_comes_back_at_height_0_not_infinity()
    {
        var f = new HeightMapFile(4, 4, height: float.PositiveInfinity, flag: MapDataFlag.NULL);
        f.Heights[0, 0] = 1f;
        HeightMap map = f.ToMap();

        Assert.Equal(new Vector3(-2f, 0f, -3f), map.GetLegalXzPosition(new Vector3(-1.5f, 0f, -2.5f)));
    }

    /// <summary>
    /// The far edge is the origin negated, 50 for -50, although this grid has only 2 × 2 nodes.
    /// Size 1 in x then allows -49 to 49, size 2 in z allows -28 to 28, and the size's y has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(49.5f, 49f)]
    [InlineData(-49.5f, -49f)]
    [InlineData(-52f, -49f)]
    [InlineData(49f, 49f)]
    [InlineData(-49f, -49f)]
    public void Snapping_keeps_a_position_a_size_away_from_the_maps_edges(float x, float expected)
    {
        var f = new HeightMapFile(2, 2) { OriginX = -50f, OriginZ = -30f };
        HeightMap map = f.ToMap();

        Vector3 got = map.SnapIntoSceneMap(new Vector3(x, 3f, x), new Vector3(1f, 100f, 2f));

        Assert.Equal(expected, got.x);
        Assert.Equal(3f, got.y);
        Assert.Equal(Math.Clamp(x, -28f, 28f), got.z);
    }

    /// <summary>
    /// Column 20 lies at x = 0 and spoils the cells on both sides, x from -0.5 to 0.5. That is a
    /// twentieth of the width, so about 475 of 500 points should be grounded.
    /// </summary>
    [Fact]
    public void A_random_map_point_lies_in_the_extent_at_ground_height_or_0()
    {
        var f = new HeightMapFile(41, 21, height: 0.75f) { OriginX = -10f, OriginZ = -5f, NodeSize = 0.5f };
        for (int j = 0; j < 21; j++) f.Heights[20, j] = float.PositiveInfinity;
        HeightMap map = f.ToMap();
        EngineRandom.InitState(7);
        int grounded = 0;
        for (int n = 0; n < 500; n++)
        {
            Vector3 p = map.RandomLegalPoinr();
            Assert.InRange(p.x, -10f, 10f);
            Assert.InRange(p.z, -5f, 5f);
            bool ok = map.GetMapHeight(p, out float h);
            Assert.Equal(ok ? h : 0f, p.y);
            if (ok) grounded++;
        }
        AssertThat("both grounded and ungrounded points turn up", grounded is > 300 and < 500);
    }

    [Fact]
    public void A_warm_ground_height_query_allocates_nothing()
    {
        HeightMap map = HeightMapFile.Scene().ToMap();
        var p = new Vector3(1.3f, 0f, -2.7f);
        // This first call gets one-time work out of the way before allocations are measured.
        Assert.True(map.GetMapHeight(p, out _));

        float sum = 0f;
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                p.x = -14f + (i % 280) * 0.1f;
                if (map.GetMapHeight(p, out float h)) sum += h;
            }
        });

        Assert.Equal(0, allocated);
        // A non-zero sum proves that the loop reached ground, so the zero above covers successful
        // queries too.
        Assert.NotEqual(0f, sum);
    }
}
