namespace Engine.Tests.Navigation;

public class FilterTests
{
    /// <summary>Masks the way a search with flags f sets them: include f's low byte, exclude the high bits f lacks.</summary>
    private static NavQueryFilter For(ushort f) => new() { IncludeFlags = (ushort)(f & 0x00FF), ExcludeFlags = (ushort)(~f & 0xFF00) };

    [Theory]
    [InlineData(0x0001, 0x0001, true)]   // plain ground, DEFAULT
    [InlineData(0x0101, 0x0001, false)]  // preset flight zone is special: DEFAULT stays out
    [InlineData(0x0101, 0x0101, true)]   // SCENE_PRESET_FLY asks for it
    [InlineData(0x0001, 0x0101, true)]   // and may still walk plain ground
    [InlineData(0x0201, 0x0101, false)]  // but not a user flight zone
    [InlineData(0x0801, 0x0801, true)]   // ON_OBSTACLE
    [InlineData(0x0801, 0x0001, false)]
    [InlineData(0x0101, 0x0801, false)]
    [InlineData(0x0002, 0x0001, false)]  // no walkable kind in common
    [InlineData(0x0002, 0x03FF, true)]   // ALL: any low bit, preset and user flight
    [InlineData(0x0401, 0x03FF, false)]  // ALL does not enter houses
    [InlineData(0xFF01, 0x03FF, false)]  // a switched-off connection is out of every search
    [InlineData(0xFF01, 0xFFFF, true)]   // except one that asks for every bit
    public void A_polygon_passes_when_it_shares_a_requested_kind_and_carries_no_unrequested_special_bit(int polyFlags, int searchFlags, bool passes)
    {
        Assert.Equal(passes, For((ushort)searchFlags).PassFilter((ushort)polyFlags));
    }

    [Fact]
    public void A_special_middle_square_is_walked_round_by_default_and_crossed_when_the_search_asks_for_it()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Ring(middleFlags: 0x0101));
        var from = new Vector3(0.5f, 0, 3);
        var to = new Vector3(5.5f, 0, 3);

        var around = TestMeshes.Path(q, from, to, For(0x0001));
        var through = TestMeshes.Path(q, from, to, For(0x0101));

        Assert.Equal(4, around.Points.Length);
        Assert.Equal(2, through.Points.Length);
        q.Mesh.GetPolyFlags(through.Corridor[1], out ushort middle);
        Assert.Equal(0x0101, middle);
        Assert.DoesNotContain(through.Corridor[1], around.Corridor);
    }

    [Fact]
    public void Nearest_polygon_skips_polygons_the_filter_refuses()
    {
        NavMeshQuery q = TestMeshes.Query(TestMeshes.Ring(middleFlags: 0x0801));
        var centre = new Vector3(3, 0, 3);

        Assert.True(q.FindNearestPoly(centre, new Vector3(1.5f, 1.5f, 1.5f), For(0x0801), out uint onTop, out Vector3 p1).Succeeded);
        Assert.True(q.FindNearestPoly(centre, new Vector3(1.5f, 1.5f, 1.5f), For(0x0001), out uint beside, out Vector3 p2).Succeeded);

        Assert.NotEqual(onTop, beside);
        Assert.Equal(centre, p1);
        Assert.Equal(1f, MathF.Sqrt((p2 - centre).sqrMagnitude), 4);
    }

    [Fact]
    public void Area_costs_turn_a_search_away_from_expensive_ground()
    {
        var b = new NavMeshBuilder(TestMeshes.OneTile());
        b.AddPolygon(0, 0, TestMeshes.Square(0, 0, 2, 2));
        uint mud = b.AddPolygon(0, 0, TestMeshes.Square(2, 0, 2, 2), area: 3);
        b.AddPolygon(0, 0, TestMeshes.Square(4, 0, 2, 2));
        for (int i = 0; i < 3; i++) b.AddPolygon(0, 0, TestMeshes.Square(2 * i, 2, 2, 2));
        NavMeshQuery q = TestMeshes.Query(b.Build());
        var from = new Vector3(1, 0, 0.5f);
        var to = new Vector3(5, 0, 0.5f);
        var costly = new NavQueryFilter();
        costly.SetAreaCost(3, 20f);

        Assert.Contains(mud, TestMeshes.Path(q, from, to).Corridor);
        Assert.DoesNotContain(mud, TestMeshes.Path(q, from, to, costly).Corridor);
        Assert.Throws<ArgumentOutOfRangeException>(() => costly.SetAreaCost(3, 0.5f));
    }
}
