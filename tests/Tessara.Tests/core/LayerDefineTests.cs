/*
 * Checks that the named layers, tags and unit scales agree with the shipped project settings.
 * Layer numbers are looked up in the current world's TagsAndLayers, so a second host with its own
 * settings changes what the same LayerDefine property returns. The theory reads properties by name
 * through reflection, and a separate count catches a property that has no row there.
 */
using System.Reflection;
using Engine;

namespace Tessara.Tests.core;

public class LayerDefineTests : FrameworkTest
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("IgnoreRaycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("ExclusiveUI", 8)]
    [InlineData("Appearence", 9)]
    [InlineData("Attachment", 10)]
    [InlineData("Terrain", 11)]
    [InlineData("RefugeArea", 12)]
    [InlineData("InvisibleArea", 13)]
    [InlineData("Tree", 14)]
    [InlineData("VirtualTerrain", 15)]
    [InlineData("Obstacle", 16)]
    [InlineData("Trigger", 17)]
    [InlineData("Scene", 18)]
    [InlineData("Player", 19)]
    [InlineData("Monster", 20)]
    [InlineData("ModelShow", 21)]
    [InlineData("Mask", 22)]
    [InlineData("CommonScene", 23)]
    [InlineData("Effect", 24)]
    [InlineData("LightLayer", 25)]
    [InlineData("Temp", 26)]
    public void Every_layer_the_program_uses_is_defined_by_the_shipped_project_settings(string property, int number)
    {
        // A property that was renamed or removed gives null here, and the next line then fails the
        // test.
        PropertyInfo p = typeof(LayerDefine).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;

        Assert.Equal(number, (int)p.GetValue(null)!);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_table_holds_exactly_the_24_layers()
    {
        // Matches the 24 rows of the theory above, so adding a layer means adding a row and
        // raising this number.
        Assert.Equal(24, typeof(LayerDefine).GetProperties(BindingFlags.Public | BindingFlags.Static).Length);
    }

    [Fact]
    public void The_shipped_tags_include_the_main_camera_and_the_map_root()
    {
        Assert.True(World.TagsAndLayers.IsTagDefined(TagDefine.MainCamera));
        Assert.True(World.TagsAndLayers.IsTagDefined("MapRoot"));
    }

    [Fact]
    public void A_layer_the_project_does_not_define_reads_minus_1_and_each_world_looks_up_its_own()
    {
        // Read before the second host exists, so a number remembered across worlds would show up
        // as 11 below.
        Assert.Equal(11, LayerDefine.Terrain);

        using var other = new HeadlessHost();
        other.World.TagsAndLayers = TagsAndLayers.Create(new[] { (30, "Terrain") }, Array.Empty<string>());

        Assert.Equal(30, LayerDefine.Terrain);
        Assert.Equal(-1, LayerDefine.Appearence);
        // UI was not in the list given to Create and still reads 5, whereas Appearence, equally
        // unlisted, reads -1.
        Assert.Equal(5, LayerDefine.UI);
    }

    [Fact]
    public void The_scales_turn_stored_integers_into_engine_units()
    {
        // The last argument compares to 6 decimal places, because 0.001 has no exact float form.
        Assert.Equal(1.5f, 1500 * UnitScale.TIME_SCALE, 6);
        Assert.Equal(0.25f, 2500 * UnitScale.PERCENT_SCALE, 6);
        Assert.Equal(2000f, 2 * UnitScale.AMPLIFY_SCALE);
        Assert.Equal(new[] { 0.001f, 0.001f, 0.001f, 0.001f, 0.001f },
            new[] { UnitScale.METER_SCALE, UnitScale.DEGREE_SCALE, UnitScale.SPEED_SCALE, UnitScale.ALPHA_SCALE, UnitScale.ATTENUATE_SCALE });
    }

    [MenuItemPathAttributes("Tools/Layers")]
    private sealed class Marked;

    [Fact]
    public void A_menu_path_attribute_carries_its_path()
    {
        Assert.Equal("Tools/Layers", typeof(Marked).GetCustomAttribute<MenuItemPathAttributes>()!.Path);
    }
}
