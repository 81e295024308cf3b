/*
 * Checks the arena layout file against the shipped height map and navigation mesh of the same
 * scene. The test picks one arena from ScenerySources.Layouts, verifies its counts and ids, loads
 * both binary maps from the asset root, then tests each point against them. The minimum counts
 * come first, so the loops below cannot pass on empty lists.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Tessara.Tests.content;

/// <summary>
/// The arenas' birth points and item spots, as the placement rows take them from the layout file, stand where an
/// animal or an item can be: legal dry ground of the shipped height map, on the shipped navigation mesh.
/// </summary>
public class ShippedArenaLayoutTests : FrameworkTest
{
    /// <summary>
    /// Reads "pos" as x, y, z in that order; a missing or shorter array throws and so fails the
    /// test.
    /// </summary>
    private static Vector3 Pos(JToken point)
    {
        var p = (JArray)point["pos"]!;
        return new Vector3((float)p[0], (float)p[1], (float)p[2]);
    }

    [Theory]
    [InlineData("Arena1", 2)]
    [InlineData("Arena2", 3)]
    [InlineData("Arena3", 4)]
    public void Every_birth_point_and_item_spot_stands_on_legal_dry_ground_that_the_navigation_mesh_covers(string scene, int copyId)
    {
        JObject arena = (JObject)ScenerySources.Layouts["arenas"]!.Single(a => (string?)a["scene"] == scene);
        Assert.Equal(copyId, (int)arena["copyId"]!);
        JToken[] births = arena["birthPoints"]!.ToArray();
        JToken[] spots = arena["itemSpots"]!.ToArray();
        AssertThat("enough birth points for a full match", births.Length >= 12);
        AssertThat("enough item spots for a full match", spots.Length >= 24);
        // Ids must run without gaps in file order: copy 2 has birth points from 2001 and item
        // spots from 2101, so the two ranges stay apart up to 100 birth points.
        Assert.Equal(births.Select((_, i) => copyId * 1000 + 1 + i), births.Select(b => (int)b["id"]!));
        Assert.Equal(spots.Select((_, i) => copyId * 1000 + 101 + i), spots.Select(s => (int)s["id"]!));

        string folder = Path.Combine(Application.AssetRoot, "Scenes", "Arena");
        var heights = new HeightMap();
        heights.Load(File.ReadAllBytes(Path.Combine(folder, scene + "_HeightMap.bytes")));
        var navigation = new Navigation();
        Assert.True(navigation.RefreshData(File.ReadAllBytes(Path.Combine(folder, scene + "_Navmesh.bytes"))));

        foreach (JToken point in births.Concat(spots))
        {
            Vector3 p = Pos(point);
            string what = $"{scene} point {point["id"]} at {p}";
            AssertThat(what + " is legal ground", heights.IsLegalArea(p));
            AssertThat(what + " is dry", !heights.IsFlagArea(p, MapDataFlag.WATER));
            AssertThat(what + " is on the navigation mesh", navigation.EndPointIsVaild(p, out NavPoint on, out _));
            // The mesh point found may lie to the side of the one asked for, so it must be within
            // 0.25 units horizontally; height is left out of the distance.
            AssertThat(what + " is on the mesh where it stands", new Vector2(on.Position.x - p.x, on.Position.z - p.z).magnitude < 0.25f);
        }
        for (int i = 0; i < births.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a point with itself: 12
            // points give 66 pairs.
            for (int j = i + 1; j < births.Length; j++)
            {
                AssertThat($"{scene} birth points {i} and {j} stand apart", Vector3.Distance(Pos(births[i]), Pos(births[j])) >= 6f);
            }
        }
    }
}
