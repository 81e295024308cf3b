/*
 * Runs the build over an editable copy of the repository's tables and checks the problems it logs.
 * The constructor fills a TableSources scratch tree; a test then changes the JSON through Edit,
 * EditRow or RemoveRow, and Problems builds the tree and returns the log as lines. xUnit makes a
 * new instance for each test case, so an edit never reaches another case, but within a test the
 * edits add up from one build to the next.
 */
using ContentBuilder;
using Newtonsoft.Json.Linq;

namespace Content.Tests;

/// <summary>
/// The checks over the whole table set, on a copy of the shipped tables, texts and paths: each test breaks one rule of
/// one row and the build names the table, the row and the field. The copy lists every asset folder as pending, since
/// it builds no assets.
/// </summary>
public sealed class TableSetCheckTests : IDisposable
{
    private readonly TableSources _tree = new();

    public TableSetCheckTests()
    {
        string work = TableSources.RepositoryWorkDir;
        foreach (string file in Directory.GetFiles(Path.Combine(work, "Table"), "*.json")) _tree.Add("Table/" + Path.GetFileName(file), File.ReadAllText(file));
        // TableSources.Add creates no folders. This call makes both Data and Data/TweenPaths, so
        // it must come before the files are added.
        Directory.CreateDirectory(Path.Combine(_tree.Source, "Data", "TweenPaths"));
        _tree.Add("Data/LanguageData.json", File.ReadAllText(Path.Combine(work, "Data", "LanguageData.json")));
        foreach (string file in Directory.GetFiles(Path.Combine(work, "Data", "TweenPaths"), "*.json")) _tree.Add("Data/TweenPaths/" + Path.GetFileName(file), File.ReadAllText(file));
        SetPending("Appearence/", "Sound/", "Effect/", "Scenes/", "UI/", "AI/");
    }

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Replaces the shipped pending list with a single entry. An address ending in a slash covers
    /// what lies below it: with these folders listed, a path under Music/ is still reported as not
    /// shipped.
    /// </summary>
    private void SetPending(params string[] addresses) =>
        Edit("TableSet", set => set["pending"] = new JArray(new JObject { ["maker"] = "everyone", ["addresses"] = new JArray(addresses) }));

    /// <summary>
    /// Reads, changes and rewrites the whole source file in the scratch tree; the repository's own
    /// file stays as it is. The table is named without folder or extension.
    /// </summary>
    private void Edit(string table, Action<JObject> edit)
    {
        string path = Path.Combine(_tree.Source, "Table", table + ".json");
        JObject source = JObject.Parse(File.ReadAllText(path));
        edit(source);
        File.WriteAllText(path, source.ToString());
    }

    /// <summary>
    /// Single throws unless exactly one row has the id, so a test whose row has left the shipped
    /// table stops here instead of editing nothing.
    /// </summary>
    private void EditRow(string table, uint id, Action<JObject> edit) =>
        Edit(table, source => edit((JObject)((JArray)source["rows"]!).Single(r => (uint)r["id"]! == id)));

    private void RemoveRow(string table, uint id) =>
        Edit(table, source => ((JArray)source["rows"]!).Single(r => (uint)r["id"]! == id).Remove());

    /// <summary>
    /// Drops the failure count, so a caller has to look for its message. Trim also removes the
    /// carriage return that Windows line ends leave after the split.
    /// </summary>
    private string[] Problems()
    {
        (_, string log) = _tree.Build();
        return log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToArray();
    }

    /// <summary>
    /// The baseline for the other tests: with the copy building clean, a problem they find comes
    /// from their own edit. The log serves as the failure message.
    /// </summary>
    [Fact]
    public void The_shipped_set_holds_together()
    {
        (int failures, string log) = _tree.Build();
        Assert.True(failures == 0, log);
    }

    /// <summary>
    /// Each entry holds the table, the id of the row to change, the edit as field=value, and a part
    /// of the expected log line. The problem may name something other than the edited row: giving
    /// tCareer row 100 the id 40 is reported as row 40, and changing tPvpFight row 4 is reported
    /// for arena 3.
    /// </summary>
    public static TheoryData<string, uint, string, string> BrokenRows() => new()
    {
        { "tItem", 101, "expand=99", "Table/tItem.json: row 101, field \"expand\": the skin's look 99 has no tAppearence row" },
        { "tItem", 31, "expand=14", "Table/tItem.json: row 31, field \"expand\": 14 is no animal kind (1 to 13)" },
        { "tItem", 351, "mark=1|300|100", "Table/tItem.json: row 351, field \"mark\": the least count 300 is above the most 100" },
        { "tItem", 30, "name=99999", "Table/tItem.json: row 30, field \"name\": the text 99999 is not in Data/LanguageData.json" },
        { "tCopy", 3, "sceneId=1", "Table/tCopy.json: row 3, field \"sceneId\": the arena's scene \"Zoo\" is the zoo's" },
        { "tPvpFight", 4, "cupCount=5", "Table/tPvpFight.json: arena 3 has no match row with cupCount 0" },
        { "tPvpFight", 1, "enemyBrithPoints=[2001]", "Table/tPvpFight.json: row 1, field \"enemyBrithPoints\": 1 birth points for 11 entities" },
        { "tPvpFight", 1, "sceneItemTrans=[2101]", "Table/tPvpFight.json: row 1, field \"sceneItemTrans\": 1 spots for 24 scene items" },
        { "tPvpFight", 2, "behaviorTrees=[1,2,9]", "Table/tPvpFight.json: row 2, field \"behaviorTrees[2]\": tBehaviorTree has no row 9" },
        { "tSceneItem", 4, "propertys=[[10,0]]", "Table/tSceneItem.json: row 4, field \"propertys\": a crumb needs an EXP amount of at least 1" },
        { "tSceneItem", 21, "propertys=[[0,3]]", "Table/tSceneItem.json: row 21, field \"propertys[0]\": 0 is a maximum or no property" },
        { "tGlobal", 7, "intValue=0", "Table/tGlobal.json: row 7, field \"intValue\": is 0;" },
        { "tGlobal", 16, "intValue=-5", "Table/tGlobal.json: row 16, field \"intValue\": is -5;" },
        { "tSkinAuxiliary", 1, "moveAudios=[311,312,313]", "Table/tSkinAuxiliary.json: row 1, field \"moveAudios\": holds 3 entries" },
        { "tSkinAuxiliary", 101, "tweenPathId=4242", "Table/tSkinAuxiliary.json: row 101, field \"tweenPathId\": the path 4242 is not in Data/TweenPathData.bytes" },
        { "tEntity", 2, "propertys=[10,6,100,2,1,0,7,5,0,2,0,5000]", "Table/tEntity.json: row 2, field \"propertys\": MASS is 2, but its EXP 0 gives mass 1" },
        { "tEntity", 3, "propertys=[10,6,0,1,1,0,7,5,0,2,0,5000]", "Table/tEntity.json: row 3, field \"propertys\": MASS_MAX must be above 0" },
        { "tZooPlane", 1, "unlockCurrencys=[0]", "Table/tZooPlane.json: row 1, field \"unlockCurrencys\": holds 1 entries; a pen needs at least two" },
        { "tCareer", 100, "id=40", "Table/tCareer.json: row 40, field \"id\": the steps must ascend in file order, and 40 comes after 50" },
        { "tName", 3, "name=", "Table/tName.json: row 3, field \"name\": is empty" },
        { "tAudioRes", 12, "path=Sound/../Ui/open.wav", "Table/tAudioRes.json: row 12, field \"path\": \"Sound/../Ui/open.wav\" is no catalogue address" },
        { "tAudioRes", 12, "path=Music/open.wav", "Table/tAudioRes.json: row 12, field \"path\": \"Music/open.wav\" is not shipped, and no maker lists it as pending" },
        { "tGuideGroup", 101, "nextId=77", "Table/tGuideGroup.json: row 101, field \"nextId\": tGuideGroup has no row 77" },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void A_broken_row_fails_the_build_naming_the_table_the_row_and_the_field(string table, uint row, string edit, string problem)
    {
        // Splits at the first equals sign. A value that starts with a bracket becomes an array, a
        // whole number becomes a JSON number, and the rest stays text, so "name=" sets an empty
        // string. A string column cannot be given digits this way, since they would turn into a
        // number.
        string field = edit[..edit.IndexOf('=')], value = edit[(edit.IndexOf('=') + 1)..];
        EditRow(table, row, r => r[field] = value.StartsWith('[') ? JArray.Parse(value) : long.TryParse(value, out long n) ? n : value);

        string[] problems = Problems();

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // Table problems must name a source file, including those that the edit causes elsewhere.
        Assert.All(problems.Where(p => p.StartsWith("content: Table/", StringComparison.Ordinal)), p => Assert.Contains(".json", p));
    }

    /// <summary>
    /// Here the fault is the row's absence, so the message speaks of the table as a whole. Removing
    /// row 14 from tSignIn leaves 13 rows, which no longer make full weeks of seven.
    /// </summary>
    [Theory]
    [InlineData("tGreetTourGroup", 13u, "Table/tGreetTourGroup.json: no row 13")]
    [InlineData("tSignIn", 14u, "Table/tSignIn.json: holds 13 rows; the sign-in shows weeks of seven")]
    [InlineData("tSceneItem", 13u, "Table/tSceneItem.json: row 13 (the super-revive bonus) is missing")]
    [InlineData("tAudioRes", 203u, "Table/tAudioRes.json: row 203 (a sound the game plays by id) is missing")]
    [InlineData("tEntity", 15u, "Table/tEntity.json: kind NPC_EATEN has no row")]
    public void A_missing_row_the_game_needs_fails_the_build(string table, uint row, string problem)
    {
        RemoveRow(table, row);
        Assert.Contains(Problems(), p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pending_address_that_has_shipped_or_that_no_row_names_fails_until_it_is_deleted_from_the_list()
    {
        // Added beside the entry from the constructor, which has to stay so that the other assets
        // still count as pending. One address is about to exist in the catalogue; the other is
        // used by no row.
        Edit("TableSet", set => ((JArray)set["pending"]!).Add(new JObject { ["maker"] = "views", ["addresses"] = new JArray("Effect/UI/Waiting.prefab", "Effect/UI/Nothing.prefab") }));
        // This tree builds no assets, so the file is put into the catalogue by hand before the
        // build. Its content is only a placeholder.
        string shipped = _tree.Shipped("Effect/UI/Waiting.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
        File.WriteAllText(shipped, "{}");

        string[] problems = Problems();

        Assert.Contains(problems, p => p.Contains("Table/TableSet.json: \"Effect/UI/Waiting.prefab\" (views) is shipped now: delete it from \"pending\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Table/TableSet.json: the pending address \"Effect/UI/Nothing.prefab\" (views) is named by no row: delete it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_left_out_of_the_set_and_a_set_table_without_a_source_both_fail()
    {
        Edit("TableSet", set => ((JArray)set["tables"]!).Single(t => (string)t! == "tName").Remove());
        Assert.Contains(Problems(), p => p.Contains("Table/tName.json: the table tName is not in Table/TableSet.json", StringComparison.Ordinal));

        // Puts the name back before the source is deleted, so the second build sees a listed table
        // without a file and not the first fault again.
        Edit("TableSet", set => ((JArray)set["tables"]!).Add("tName"));
        File.Delete(Path.Combine(_tree.Source, "Table", "tName.json"));
        Assert.Contains(Problems(), p => p.Contains("the table tName has no source Table/tName.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Birth_points_and_item_spots_must_stand_on_legal_ground_of_the_arenas_baked_height_map()
    {
        // The map comes from the test's own assets and is placed in the catalogue, because this
        // tree does not build it.
        string map = Path.Combine(AppContext.BaseDirectory, "Assets", "WorkDir", "Scenes", "Arena", "Arena1_HeightMap.bytes");
        string shipped = _tree.Shipped("Scenes/Arena/Arena1_HeightMap.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
        File.Copy(map, shipped);
        // With the map in place the shipped placements must pass; only then do the moves below
        // explain the problems found afterwards.
        Assert.DoesNotContain(Problems(), p => p.Contains("legal ground", StringComparison.Ordinal));

        // Placement 2003 is the third birth point of row 1 and 2105 its fifth item spot, hence the
        // indexes 2 and 4 in the messages. The expected texts leave out the printed position.
        EditRow("tTransform", 2003, r => r["pos"] = new JArray(400, 0, 400));
        EditRow("tTransform", 2105, r => r["pos"] = new JArray(-400, 0, 0));
        string[] problems = Problems();

        Assert.Contains(problems, p => p.StartsWith("content: Table/tPvpFight.json: row 1, field \"enemyBrithPoints[2]\": the placement 2003 at ", StringComparison.Ordinal) && p.EndsWith("is not legal ground of Arena1's height map", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("content: Table/tPvpFight.json: row 1, field \"sceneItemTrans[4]\": the placement 2105 at ", StringComparison.Ordinal));
    }
}
