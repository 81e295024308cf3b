/*
 * Checks the height map that baking the Yard scene produces, as the runtime's own HeightMap loads
 * it. The bake runs once and its result is shared, while Map gives each caller a newly loaded map.
 * Two tests probe layout, heights and flags at known spots of the fixture; the last compares the
 * map with the navigation mesh from the same bake.
 */
using Engine;
using Tessara;

namespace Content.Tests;

/// <summary>The yard's baked height map, read by the runtime's height map, against the fixture's geometry and its mesh.</summary>
public class HeightMapBakeTests
{
    /// <summary>
    /// Lazy, so the bake runs on first use and its result then serves all the cases here.
    /// </summary>
    private static readonly Lazy<ContentBuilder.SceneBakeStep.Baked> Yard = new(() => BakeFixture.Bake("Yard"));

    private static HeightMap Map()
    {
        var map = new HeightMap();
        map.Load(Yard.Value.HeightMap);
        return map;
    }

    [Fact]
    public void The_map_is_laid_out_symmetrically_about_the_origin_at_the_node_size()
    {
        HeightMapData d = Map().MapData!;

        Assert.Equal(new Vector3(-20, 0, -20), d.origin);
        Assert.Equal(0.5f, d.nodeSize);
        // Nodes sit on cell corners, so there is one more than there are cells: 40 / 0.5 + 1 = 81.
        Assert.Equal(81, d.nodeCol);
        Assert.Equal(81, d.nodeRow);
        Assert.Equal(40f, d.length);
        Assert.Equal(40f, d.width);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(19.99f, -19.99f, 0f)]
    [InlineData(-12f, -12f, 0.2f)]
    [InlineData(12f, -12f, 0.5f)]
    [InlineData(0f, -15f, 0.05f)]
    public void Ground_heights_are_the_top_faces_of_terrain_and_water(float x, float z, float height)
    {
        Assert.True(Map().GetMapHeight(new Vector3(x, 9, z), out float h));
        Assert.Equal(height, h, 4);
    }

    [Theory]
    [InlineData(0f, 0f, MapDataFlag.LEGAL | MapDataFlag.Battle)]
    [InlineData(15f, 0f, MapDataFlag.LEGAL)]
    [InlineData(0f, -15f, MapDataFlag.LEGAL | MapDataFlag.WATER)]
    [InlineData(5f, 0.5f, MapDataFlag.Battle)]
    [InlineData(-5f, -5f, MapDataFlag.Battle)]
    [InlineData(14f, 17f, MapDataFlag.NULL)]
    [InlineData(14f, 14f, MapDataFlag.LEGAL)]
    [InlineData(-14f, 0f, MapDataFlag.LEGAL | MapDataFlag.REFUGE)]
    [InlineData(0f, 8f, MapDataFlag.LEGAL | MapDataFlag.Battle)]   // under a cloud high above the ground
    [InlineData(0f, 5f, MapDataFlag.LEGAL | MapDataFlag.Battle)]   // where an inactive box would stand
    public void Node_flags_mark_legal_ground_water_refuges_battle_zones_and_obstacles(float x, float z, MapDataFlag flags)
    {
        HeightMapData d = Map().MapData!;
        // The nearest node, column first: x 5 gives (5 + 20) / 0.5 = 50 and z 0.5 gives 41.
        int i = (int)MathF.Round((x - d.origin.x) / d.nodeSize), j = (int)MathF.Round((z - d.origin.z) / d.nodeSize);

        Assert.Equal(flags, d.flagData[i, j]);
    }

    [Fact]
    public void Height_map_and_mesh_agree_on_the_ground_over_every_polygon()
    {
        HeightMap map = Map();
        NavMesh mesh = NavMeshFile.Read(Yard.Value.Navmesh);
        int compared = 0;
        foreach (Vector3 p in SceneBakeTests.SamplePoints(mesh))
        {
            if (!map.GetMapHeight(p, out float h)) continue;
            // Cells across the 0.2 step interpolate between its two heights.
            Assert.True(Math.Abs(h - p.y) <= 0.2f + 1e-4f, $"at {p} the map gives {h}");
            if (Math.Abs(h - p.y) > 1e-4f) continue;
            compared++;
        }
        // Points without a map height or off by a step were skipped above, so this count keeps the
        // test from passing on nothing.
        Assert.True(compared > 1000, $"{compared} exact matches");
    }
}
