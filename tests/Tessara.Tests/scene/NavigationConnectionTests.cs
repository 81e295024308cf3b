/*
 * Exercises switching an off-mesh link off and on, by reference or by a pair of points, and
 * reading polygon outlines, on the small meshes of NavMeshFixtures. A link test loads a mesh, gets
 * the link's reference, switches it, then judges the outcome by the raw polygon flags or, through
 * ListsTo, by how many corner lists a search returns. LinkOf searches across the link, so the
 * tests call it before switching anything off.
 */
using Engine;

namespace Tessara.Tests.scene;

/// <summary>Off-mesh connection switches and polygon outlines.</summary>
public class NavigationConnectionTests : FrameworkTest
{
    private const ushort DEFAULT = (ushort)NAV_FLAG_TYPE.DEFAULT;

    private static Navigation Loaded(byte[] file)
    {
        var nav = new Navigation();
        Assert.True(nav.RefreshData(file));
        return nav;
    }

    /// <summary>
    /// The corridor between the two islands is ground, link, ground, so the link is the middle one
    /// of three polygons. The count is asserted first because polys[1] need not be the link in a
    /// corridor of another length.
    /// </summary>
    private static uint LinkOf(Navigation nav)
    {
        var polys = new uint[8];
        nav.SearchPolygons(new Vector3(1, 0, 1), new Vector3(9, 0, 1), (ushort)NAV_FLAG_TYPE.ALL, polys, out int n);
        Assert.Equal(3, n);
        return polys[1];
    }

    private static int ListsTo(Navigation nav, Vector3 end)
    {
        CapQueue<CapQueue<Vector3>> paths = nav.StartSearch(new Vector3(1, 0, 1), end, DEFAULT, out _)!;
        // The count is read before the loop empties the queue: 1 means the search stayed on its
        // own island, 2 that it crossed the link.
        int n = paths.Count;
        while (paths.Count > 0) paths.Dequeue().Dispose();
        paths.Dispose();
        return n;
    }

    [Fact]
    public void Switching_a_link_off_keeps_searches_on_its_own_island_and_switching_it_on_restores_it()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        uint link = LinkOf(nav);

        Step("switch off", () => nav.SetConnectionEnable(link, false));
        nav.Mesh!.GetPolyFlags(link, out ushort off);
        int listsWhileOff = ListsTo(nav, new Vector3(9, 0, 1));
        Step("switch on", () => nav.SetConnectionEnable(link, true));
        nav.Mesh.GetPolyFlags(link, out ushort on);

        // Off sets the whole high byte and keeps the low one, 0x0001 to 0xFF01; on clears the high
        // byte again.
        Assert.Equal(0xFF01, off);
        Assert.Equal(1, listsWhileOff);
        Assert.Equal(0x0001, on);
        Assert.Equal(2, ListsTo(nav, new Vector3(9, 0, 1)));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Switching_a_user_flight_link_off_and_on_leaves_it_plain_ground()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands(linkFlags: 0x0201));
        uint link = LinkOf(nav);

        nav.SetConnectionEnable(link, false);
        nav.SetConnectionEnable(link, true);

        nav.Mesh!.GetPolyFlags(link, out ushort flags);
        // 0x0201 goes to 0xFF01 and then to 0x0001, so the 0x0200 bit does not survive the round
        // trip.
        Assert.Equal(0x0001, flags);
    }

    [Fact]
    public void Switching_by_points_finds_the_links_on_the_corridor_even_while_they_are_off()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands());
        uint link = LinkOf(nav);

        nav.SetConnectionEnable(new Vector3(1, 0, 1), new Vector3(9, 0, 1), false);
        nav.Mesh!.GetPolyFlags(link, out ushort off);
        nav.SetConnectionEnable(new Vector3(1, 0, 1), new Vector3(9, 0, 1), true);
        nav.Mesh.GetPolyFlags(link, out ushort on);

        Assert.Equal(0xFF01, off);
        Assert.Equal(0x0001, on);
    }

    [Fact]
    public void A_link_without_a_walkable_kind_is_refused_and_a_reference_to_nothing_is_logged()
    {
        Navigation nav = Loaded(NavMeshFixtures.Islands(linkFlags: 0x0200));
        // With flags 0x0200 the low byte is empty, so the reference is built from the tile's
        // connection record, not found by a corridor search.
        uint link = NavMesh.EncodeRef(0, nav.Mesh!.GetTile(0).OffMeshConnections[0].PolyIndex);

        nav.SetConnectionEnable(link, true);
        nav.SetConnectionEnable(0x00FF0000u, false);

        nav.Mesh!.GetPolyFlags(link, out ushort flags);
        Assert.Equal(0x0200, flags);
        Assert.Equal(new[]
        {
            $"Connection flag with ref {link} set not include original,please check on the editor！！！",
            $"Find connection flag with ref {0x00FF0000u} failed:0x80000001",
        }, Log.Errors);
    }

    [Fact]
    public void A_polygon_outline_comes_in_its_order_and_a_short_buffer_or_a_bad_reference_is_logged()
    {
        Navigation nav = Loaded(NavMeshFixtures.OpenGround());
        Assert.True(nav.EndPointIsVaild(Vector3.zero, out NavPoint ground, out _));
        var points = new Vector3[8];

        nav.GetPolygonPoints(ground.PolyRef, points, out int n);
        // The square has four corners and this buffer two slots, so the count comes back 0 rather
        // than a partial outline.
        nav.GetPolygonPoints(ground.PolyRef, new Vector3[2], out int shortCount);
        nav.GetPolygonPoints(99u, points, out int badCount);

        Assert.Equal(NavMeshFixtures.Square(-10, -10, 20, 20), points[..n]);
        Assert.Equal(0, shortCount);
        Assert.Equal(0, badCount);
        Assert.Equal(new[] { "Need 4 result buffer while current 2", "Get poly [99] failed:0x80000001" }, Log.Errors);
    }
}
