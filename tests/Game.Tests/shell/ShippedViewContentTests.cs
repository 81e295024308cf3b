/*
 * Checks that names which are only resolved at run time agree across the shipped prefabs, atlases
 * and tables. The constructor loads the tables, Instance builds a template under the UI root, and
 * SpritesOf reads an atlas's sprite names straight from its JSON on disk. With these the tests
 * compare child paths, item icons, quality frames and the "atlas:" references written inside
 * prefab files. A renamed child or sprite therefore fails here, with the asset and the name in the
 * message.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Tessara;

namespace Game.Tests.shell;

/// <summary>The shipped templates and atlases of the views, captions and the waiting indicator against what the code looks up.</summary>
public class ShippedViewContentTests : TableTest
{
    public ShippedViewContentTests()
    {
        // Loading goes on over several frames, so the constructor pumps until the last group is
        // in. xUnit creates a new instance for each test case, so this is repeated for every one.
        TableMgr.LoadTable();
        Host.RunUntil(() => TableMgr.tableNLoaded, MaxFrames, "every table group is in");
    }

    private static GameObject Instance(string address)
    {
        // Throws with the address, so a template that does not load is named instead of surfacing
        // later as a null.
        Prefab template = LoaderMgr.LoadSync<Prefab>(address) ?? throw new InvalidOperationException($"{address} does not load");
        return LoaderMgr.InstanceSync(template, HierarachyNode.UiRoot)!;
    }

    private static HashSet<string> SpritesOf(string atlas)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.AssetRoot, "UI/Atlas", atlas + ".spriteatlas")));
        // GetProperty throws when a key is absent, so an atlas with another layout fails the test
        // instead of looking like one without sprites. The ordinal comparison makes the names
        // case-sensitive.
        return doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Each entry is a child path, a colon and a component name. Nothing after the colon, as in
    /// "Content:", means that the child only has to exist.
    /// </summary>
    [Theory]
    [InlineData(Launch.LaunchViewAddress, "Background:Image", "Content:", "Content/Progress:Slider", "Content/Tips1:Text", "Content/Tips2:Text")]
    [InlineData(HUDMgr.RES_PATH, "content:Text")]
    [InlineData("UI/View/UISystemDialogView.prefab", "Panel/Title:Text", "Panel/Content:Text", "Panel/Buttons/Confirm:UIEventAdaptor",
        "Panel/Buttons/Cancel:UIEventAdaptor", "Panel/Buttons/Confirm/Label:Text", "Panel/Buttons/Cancel/Label:Text")]
    public void A_shipped_template_has_every_child_its_code_looks_up(string address, params string[] children)
    {
        GameObject root = Instance(address);
        foreach (string child in children)
        {
            // The colon is required even without a component: "Content:" splits into "Content" and
            // an empty part, which keeps parts[1] valid.
            string[] parts = child.Split(':');
            GameObject? found = root.FindByPath(parts[0]);
            AssertThat($"{address} has {parts[0]}", found is not null);
            if (parts[1].Length > 0) AssertThat($"{address}: {parts[0]} has a {parts[1]}", found!.GetComponent(ComponentTypes.Resolve(parts[1])) is not null);
        }
    }

    [Fact]
    public void Every_item_icon_and_quality_frame_the_tables_name_is_a_sprite_of_its_atlas()
    {
        HashSet<string> items = SpritesOf("Item");
        foreach (tItem item in Table<tItem>.TableValues)
        {
            // An empty icon is refused on its own, so the message names the item whose icon was
            // left out.
            AssertThat($"item {item.id}'s icon \"{item.icon}\" is in the Item atlas", !string.IsNullOrEmpty(item.icon) && items.Contains(item.icon));
        }
        HashSet<string> quality = SpritesOf("Quality");
        // The quality frames are named in the string values of global rows 9 to 11; a frame kept
        // in another row needs this range widened.
        for (uint row = 9; row <= 11; row++)
        {
            string? frame = Table<tGlobal>.FindItemByID(row)!.strValue;
            AssertThat($"global row {row}'s frame \"{frame}\" is in the Quality atlas", frame is not null && quality.Contains(frame));
        }
    }

    [Fact]
    public void Every_late_bound_sprite_a_shipped_template_names_is_in_the_atlas_it_names()
    {
        // The first group stops at the first slash and the second runs to the closing quote, so a
        // sprite name may hold slashes itself: "atlas:A/b/c" gives atlas A and sprite b/c.
        var reference = new Regex("\"atlas:([^/\"]+)/([^\"]+)\"");
        // Caches the names by atlas, so a file that many prefabs refer to is parsed once.
        var atlases = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        int checkedCount = 0;
        foreach (string file in Directory.EnumerateFiles(Application.AssetRoot, "*.prefab", SearchOption.AllDirectories))
        {
            foreach (Match m in reference.Matches(File.ReadAllText(file)))
            {
                string atlas = m.Groups[1].Value, sprite = m.Groups[2].Value;
                if (!atlases.TryGetValue(atlas, out HashSet<string>? sprites))
                {
                    // Asserted before the atlas is read, so a missing one is reported with the
                    // prefab that names it and not as a bare file error.
                    AssertThat($"{Path.GetRelativePath(Application.AssetRoot, file)} names the atlas {atlas}, which ships",
                        File.Exists(Path.Combine(Application.AssetRoot, "UI/Atlas", atlas + ".spriteatlas")));
                    atlases[atlas] = sprites = SpritesOf(atlas);
                }
                AssertThat($"{Path.GetRelativePath(Application.AssetRoot, file)}: {atlas} has the sprite {sprite}", sprites.Contains(sprite));
                checkedCount++;
            }
        }
        // Guards against an empty pass: if the pattern stopped matching, the loops above would
        // assert nothing and still succeed.
        AssertThat("the views and captions were among them", checkedCount > 10 && atlases.ContainsKey("Common_Globa"));
    }
}
