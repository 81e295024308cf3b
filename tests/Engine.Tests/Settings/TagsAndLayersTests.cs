/*
 * Drives the layer, tag and sorting layer table mostly through a real host start, because the host
 * reads the settings file under Application.AssetRoot while it is constructed. HostWithSettings
 * writes the JSON into a temporary catalogue, points the root there and only then creates the
 * host. The static LayerMask and SortingLayer lookups then answer from that host's table. Two
 * tests call the parser directly, where the bytes or the parsed lists matter more than the host.
 */
using Engine;

namespace Engine.Tests.Settings;

/// <summary>The layer table: built-ins, the project's own names loaded at host start, and broken settings files.</summary>
public class TagsAndLayersTests : IDisposable
{
    private readonly string _catalogue = Directory.CreateTempSubdirectory("catalogue").FullName;
    /// <summary>
    /// AssetRoot is static, so the value found before the test is kept here and put back in
    /// Dispose; otherwise later tests would start their hosts on a deleted folder.
    /// </summary>
    private readonly string _savedRoot = Application.AssetRoot;

    public void Dispose()
    {
        Application.AssetRoot = _savedRoot;
        Directory.Delete(_catalogue, recursive: true);
    }

    /// <summary>
    /// The root must be set before the host is constructed, since loading happens at its start.
    /// Passing null writes no file but still points at an existing catalogue folder, which is a
    /// different case from a missing folder.
    /// </summary>
    private HeadlessHost HostWithSettings(string? json)
    {
        if (json is not null)
        {
            Directory.CreateDirectory(Path.Combine(_catalogue, "ProjectSettings"));
            File.WriteAllText(Path.Combine(_catalogue, ProjectSettingsFile.TagsAndLayersAddress), json);
        }
        Application.AssetRoot = _catalogue;
        return new HeadlessHost();
    }

    [Fact]
    public void Without_a_catalogue_only_the_built_in_layers_exist_and_nothing_is_logged()
    {
        // The catalogue folder itself does not exist here, which counts as a project without
        // settings and stays silent. An existing folder that lacks the file is logged instead, as
        // a later test shows.
        Application.AssetRoot = Path.Combine(_catalogue, "missing");
        using var host = new HeadlessHost();

        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(1, LayerMask.NameToLayer("TransparentFX"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(StartupScene.UILayer, LayerMask.NameToLayer("UI"));
        // An unknown name gives -1, and lookup is case-sensitive, so "ui" does not find "UI". In
        // the other direction, an unnamed slot such as 3 and numbers outside 0 to 31 give an empty
        // name rather than an exception.
        Assert.Equal(-1, LayerMask.NameToLayer("Terrain"));
        Assert.Equal(-1, LayerMask.NameToLayer("ui"));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(32));
        Assert.Equal("", LayerMask.LayerToName(-1));
        Assert.Empty(host.Log!.Errors);
    }

    [Fact]
    public void The_host_loads_the_projects_layers_and_tags_at_start()
    {
        using HeadlessHost host = HostWithSettings("""
            {
              "layers": [ { "number": 8, "name": "Terrain" }, { "number": 31, "name": "Temp" } ],
              "tags": ["MainCamera", "MapRoot"]
            }
            """);

        Assert.Equal(8, LayerMask.NameToLayer("Terrain"));
        Assert.Equal(31, LayerMask.NameToLayer("Temp"));
        Assert.Equal("Temp", LayerMask.LayerToName(31));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        // Each known name sets the bit of its layer number, and an unknown one adds nothing. Bit
        // 31 is the sign bit, so this mask is a negative int: -2147483648 + 256 + 32 =
        // -2147483360.
        Assert.Equal((1 << 8) | (1 << 31) | (1 << 5), LayerMask.GetMask("Terrain", "Temp", "UI", "NoSuchLayer"));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.True(host.World.TagsAndLayers.IsTagDefined("MapRoot"));
        // "Untagged" is defined although the file's tag list leaves it out.
        Assert.True(host.World.TagsAndLayers.IsTagDefined("Untagged"));
        Assert.False(host.World.TagsAndLayers.IsTagDefined("Enemy"));
        Assert.Empty(host.Log!.Errors);
    }

    [Fact]
    public void Each_host_starts_from_its_own_catalogue()
    {
        using (HostWithSettings("""{ "layers": [ { "number": 9, "name": "Terrain" } ] }"""))
        {
            Assert.Equal(9, LayerMask.NameToLayer("Terrain"));
        }
        File.Delete(Path.Combine(_catalogue, ProjectSettingsFile.TagsAndLayersAddress));
        using HeadlessHost second = HostWithSettings("""{ "layers": [ { "number": 10, "name": "Water2" } ] }""");
        // The first host's names must not leak into the second: "Terrain" was layer 9 there and is
        // unknown now.
        Assert.Equal(-1, LayerMask.NameToLayer("Terrain"));
        Assert.Equal(10, LayerMask.NameToLayer("Water2"));
    }

    /// <summary>
    /// Each row breaks one rule and names a fragment of the expected message. Built-in names take
    /// part in the duplicate check, so "Water" on layer 8 clashes with the built-in layer 4.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid")]
    [InlineData("""["Terrain"]""", "root must be an object")]
    [InlineData("""{ "layers": [ { "number": 5, "name": "Terrain" } ] }""", "built-in layer \"UI\"")]
    [InlineData("""{ "layers": [ { "number": 32, "name": "Terrain" } ] }""", "outside 0 to 31")]
    [InlineData("""{ "layers": [ { "number": 8, "name": "A" }, { "number": 8, "name": "B" } ] }""", "given twice")]
    [InlineData("""{ "layers": [ { "number": 8, "name": "A" }, { "number": 9, "name": "A" } ] }""", "\"A\" is given twice")]
    [InlineData("""{ "layers": [ { "number": 8, "name": "Water" } ] }""", "\"Water\" is given twice")]
    [InlineData("""{ "layers": [ { "number": 8, "name": " " } ] }""", "empty name")]
    [InlineData("""{ "layers": [ { "number": "8", "name": "A" } ] }""", "integer \"number\"")]
    [InlineData("""{ "tags": "MapRoot" }""", "\"tags\" must be an array")]
    [InlineData("""{ "tags": ["MapRoot", "MapRoot"] }""", "tag \"MapRoot\" is given twice")]
    [InlineData("""{ "sortingLayers": ["Default", "Top", "Top"] }""", "sorting layer \"Top\" is given twice")]
    [InlineData("""{ "sortingLayers": ["Top", "Default"] }""", "sorting layer \"Default\" is given twice")]
    [InlineData("""{ "sortingLayers": [3] }""", "each sorting layer must be a text")]
    public void A_broken_settings_file_is_logged_and_only_the_built_ins_stay(string json, string reason)
    {
        using HeadlessHost host = HostWithSettings(json);

        string error = Assert.Single(host.Log!.Errors);
        Assert.Contains(ProjectSettingsFile.TagsAndLayersAddress, error);
        Assert.Contains(reason, error);
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("A"));
        Assert.Equal(-1, LayerMask.NameToLayer("Terrain"));
        // Loading is all or nothing. In the row that gives layer 8 to "A" and then to "B", the
        // valid first entry is dropped too, and the world holds the shared built-in table itself,
        // not a partly filled copy.
        Assert.Same(TagsAndLayers.BuiltIn, host.World.TagsAndLayers);
    }

    [Fact]
    public void A_catalogue_without_the_settings_file_is_logged()
    {
        using HeadlessHost host = HostWithSettings(null);

        Assert.Contains(host.Log!.Errors, e => e.Contains(ProjectSettingsFile.TagsAndLayersAddress) && e.Contains("could not be read"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // A u8 literal carries no byte order mark, so the three UTF-8 mark bytes are put in front
        // by hand.
        byte[] body = "{ \"layers\": [ { \"number\": 8, \"name\": \"Terrain\" } ] }"u8.ToArray();
        TagsAndLayers t = ProjectSettingsFile.Parse([0xEF, 0xBB, 0xBF, .. body]);
        Assert.Equal(8, t.NameToLayer("Terrain"));
    }

    [Fact]
    public void Sorting_layers_keep_their_order_after_the_built_in_first_one_which_may_be_left_out()
    {
        TagsAndLayers named = ProjectSettingsFile.Parse("""{ "sortingLayers": ["Default", "Back", "Front"] }"""u8);
        TagsAndLayers short_ = ProjectSettingsFile.Parse("""{ "sortingLayers": ["Back", "Front"] }"""u8);
        Assert.Equal(new[] { "Default", "Back", "Front" }, named.SortingLayers);
        Assert.Equal(named.SortingLayers, short_.SortingLayers);
        Assert.Equal(new[] { "Default" }, TagsAndLayers.BuiltIn.SortingLayers);
        using HeadlessHost host = HostWithSettings("""{ "sortingLayers": ["Back", "Front"] }""");
        // A sorting layer's id is its position in the list: Default 0, Back 1, Front 2. Index 3 is
        // one past the end and gives -1.
        Assert.Equal(3, SortingLayer.layerCount);
        Assert.Equal(2, SortingLayer.NameToID("Front"));
        Assert.Equal("Back", SortingLayer.IDToName(1));
        Assert.Equal(-1, SortingLayer.IdAt(3));
    }
}
