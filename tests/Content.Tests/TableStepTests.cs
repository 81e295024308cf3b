/*
 * Tests how JSON table sources become the binary tables that the game loads. Most tests write a
 * small source into a TableSources tree, build it, and check the log or the shipped bytes. One
 * builds the repository's real tables and reads them back through the game's TableParser, with
 * ParseOnWorkers driving the host until the callback arrives. The helpers at the end assemble a
 * BSON document by hand, so the expected layout does not depend on the code under test.
 */
using System.Buffers.Binary;
using System.Text;
using ContentBuilder;
using Engine;
using Tessara;
using TestSupport;

namespace Content.Tests;

public class TableStepTests : HostTest
{
    private readonly TableSources _tree = new();

    public TableStepTests() => JsonConverters.RegisterDefaults();

    public override void Dispose()
    {
        _tree.Dispose();
        base.Dispose();
    }

#pragma warning disable IDE1006 // Row classes are named after their tables.
    /// <summary>
    /// Row type for reading the shipped item table back; the parser fills fields by column name, so
    /// the names must match the source. A field that the row leaves out keeps its default, as the
    /// null mark of item 1 shows.
    /// </summary>
    public sealed class tItem
    {
        public uint id;
        public uint name;
        public uint type;
        public uint quality;
        public uint expand;
        public string? icon;
        public string? sceneDropPath;
        public uint desc;
        public string? mark;
    }

    public sealed class tTransform
    {
        public uint id;
        public Vector3 pos;
        public Vector3 eul;
        public Vector3 scale;
    }
#pragma warning restore IDE1006

    /// <summary>
    /// The target of the parse, whose member names must match those in the shipped document. Indexs
    /// goes from column name to value to the ids of the rows with that value; Table goes from id to
    /// row.
    /// </summary>
    public sealed class TableData<T>
    {
        public Dictionary<string, Dictionary<long, List<uint>>>? Indexs;
        public List<T>? ItemArrays;
        public Dictionary<uint, T>? Table;
    }

    private TableData<T> ParseOnWorkers<T>(string name, byte[] bytes)
    {
        // Marks that the callback has not run yet; the wait below ends when the code changes. Zero
        // is the success code.
        int code = -1;
        object? data = null;
        TableParser.ParseTable(typeof(T), new TextAsset(name, bytes), typeof(TableData<T>), (c, d) => { code = c; data = d; });
        // The result arrives through the callback, so the host has to be run until then. The text
        // names the parse being waited for.
        Host.RunUntil(() => code != -1, 2_000_000, "the parse of " + name);
        Assert.Equal(0, code);
        return Assert.IsType<TableData<T>>(data);
    }

    [Fact]
    public void The_shipped_table_sources_build_and_the_game_reads_them_with_their_indexes()
    {
        var log = new StringWriter();
        string outDir = Path.Combine(_tree.Root, "shipped");
        // Reads the repository's sources in place and writes only below the scratch folder, which
        // Dispose removes.
        int failures = Build.Run(TableSources.RepositoryWorkDir, outDir, Path.Combine(_tree.Root, "raw"), Build.DefaultSteps(), log);

        Assert.True(failures == 0, log.ToString());
        string tables = Path.Combine(outDir, "Table");
        // The exact number of shipped tables, to be raised or lowered when a table is added or
        // removed.
        Assert.Equal(22, Directory.GetFiles(tables).Length);

        TableData<tItem> items = ParseOnWorkers<tItem>("tItem", File.ReadAllBytes(Path.Combine(tables, "tItem.bytes")));
        Assert.Equal(new uint[] { 1, 2, 30, 31 }, items.Table!.Keys.Take(4));
        // Items of type 3 are 101 to 113, 201 to 213, 251 and 254. The order counts as well: the
        // index has to list the ids in this sequence.
        Assert.Equal(Enumerable.Range(101, 13).Concat(Enumerable.Range(201, 13)).Concat(new[] { 251, 254 }).Select(i => (uint)i), items.Indexs!["type"][3]);
        Assert.Equal(new uint[] { 201 }, items.Indexs["expand"][101]);
        Assert.Equal(new uint[] { 30, 101 }, items.Indexs["expand"][1]);
        Assert.Equal(("1|100|300", "icon_gift_small"), (items.Table[351].mark, items.Table[351].icon));
        Assert.Null(items.Table[1].mark);

        TableData<tTransform> places = ParseOnWorkers<tTransform>("tTransform", File.ReadAllBytes(Path.Combine(tables, "tTransform.bytes")));
        Assert.Equal((new Vector3(-8f, 0, 0), Vector3.zero, Vector3.one), (places.Table![64].pos, places.Table[64].eul, places.Table[64].scale));
    }

    /// <summary>
    /// Pairs a faulty source with a part of the message it must cause. Messages count rows from 1
    /// but array elements from 0, so "v"[1] is the second element. The range cases sit just past a
    /// limit or far beyond it: 4294967296 is 2^32, one more than a uint holds, and 1e39 exceeds the
    /// largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadSources() => new()
    {
        { "{\"columns\":{\"v\":\"vector3\"},\"rows\":[]}", "column \"v\" has the unknown type \"vector3\"" },
        { "{\"columns\":{\"id\":\"int\"},\"rows\":[]}", "column \"id\" is the row key and must be \"uint\"" },
        { "{\"columns\":{},\"rows\":[{\"id\":1},{\"id\":1}]}", "row 2 repeats id 1 of row 1" },
        { "{\"columns\":{\"v\":\"int\"},\"rows\":[{\"v\":1}]}", "row 1 has no \"id\"" },
        { "{\"columns\":{\"v\":\"int\"},\"rows\":[{\"id\":1,\"vlaue\":1}]}", "row 1 has the field \"vlaue\", which is not declared" },
        { "{\"columns\":{\"v\":\"int\"},\"rows\":[{\"id\":1,\"v\":\"7\"}]}", "row 1 (id 1), field \"v\" must be a int, found the string \"7\"" },
        { "{\"columns\":{\"v\":\"int\"},\"rows\":[{\"id\":1,\"v\":1.5}]}", "field \"v\" must be a int, found the number 1.5" },
        { "{\"columns\":{\"v\":\"uint\"},\"rows\":[{\"id\":1,\"v\":-1}]}", "field \"v\" is -1, outside the range of a uint" },
        { "{\"columns\":{},\"rows\":[{\"id\":4294967296}]}", "row 1, field \"id\" is 4294967296, outside the range of a uint" },
        { "{\"columns\":{\"v\":\"float\"},\"rows\":[{\"id\":1,\"v\":1e39}]}", "which no float holds" },
        { "{\"columns\":{\"v\":\"bool\"},\"rows\":[{\"id\":1,\"v\":null}]}", "is null; leave the field out" },
        { "{\"columns\":{\"v\":\"int[]\"},\"rows\":[{\"id\":1,\"v\":[1,\"x\"]}]}", "field \"v\"[1] must be a int, found the string \"x\"" },
        { "{\"columns\":{\"p\":\"Vector3\"},\"rows\":[{\"id\":1,\"p\":[1,2]}]}", "field \"p\" is no Vector3: 3-component vector at 'rows[0].p' needs 3 elements, found 2" },
        { "{\"columns\":{\"c\":\"Color32\"},\"rows\":[{\"id\":1,\"c\":[255,0,0]}]}", "must be [r, g, b, a] with four bytes" },
        { "{\"columns\":{\"t\":\"uint\"},\"indexed\":[\"t\"],\"rows\":[{\"id\":1}]}", "row 1 has no value for the indexed column \"t\"" },
        { "{\"columns\":{\"t\":\"string\"},\"indexed\":[\"t\"],\"rows\":[]}", "indexed column \"t\" is a string; only int, uint and long columns can be indexed" },
        { "{\"columns\":{},\"indexed\":[\"t\"],\"rows\":[]}", "indexed column \"t\" is not declared" },
        { "{\"columns\":{},\"index\":[],\"rows\":[]}", "unknown member \"index\"" },
        { "{\"columns\":{},\"rows\":[],\"rows\":[]}", "not valid JSON" },
        { "{\"columns\":{},\"rows\":[{\"id\":1}", "not valid JSON" },
        { "{\"columns\":{}}", "\"rows\" must be an array" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_faulty_source_fails_the_build_naming_the_file_and_the_fault_and_ships_nothing(string source, string fault)
    {
        _tree.Add("Table/tBad.json", source);
        (int failures, string log) = _tree.Build();

        // The tree holds this one source, so there is a single failure and its message opens the
        // log. The missing output shows that a faulty table is not shipped in part.
        Assert.Equal(1, failures);
        Assert.StartsWith("content: Table/tBad.json: table failed: ", log);
        Assert.Contains(fault, log);
        Assert.False(File.Exists(_tree.Shipped("Table/tBad.bytes")));
    }

    [Theory]
    [InlineData("{\"columns\":{\"nme\":\"uint\"},\"rows\":[]}", "column \"nme\" is no field of the game's row class Game.tItem")]
    [InlineData("{\"columns\":{\"type\":\"int\"},\"rows\":[]}", "column \"type\" is declared int, but Game.tItem.type is a UInt32")]
    [InlineData("{\"columns\":{\"mark\":\"string[]\"},\"rows\":[]}", "column \"mark\" is declared string[], but Game.tItem.mark is a String")]
    public void A_table_of_the_game_declares_only_fields_of_its_row_class_with_their_own_types(string source, string fault)
    {
        // The name tItem makes the build compare columns with Game.tItem, not with the row class
        // nested in this test. Names such as tBad or tTiny have no such class to match.
        _tree.Add("Table/tItem.json", source);
        (int failures, string log) = _tree.Build();

        Assert.Equal(1, failures);
        Assert.StartsWith("content: Table/tItem.json: table failed: ", log);
        Assert.Contains(fault, log);
    }

    [Fact]
    public void Faults_in_multi_line_sources_name_their_line()
    {
        _tree.Add("Table/tBad.json", "{\n  \"columns\": { \"v\": \"int\" },\n  \"rows\": [\n    { \"id\": 1 },\n    { \"id\": 2, \"v\": true }\n  ]\n}");
        (_, string log) = _tree.Build();
        Assert.Contains("line 5: row 2 (id 2), field \"v\" must be a int, found true", log);
    }

    [Fact]
    public void Builds_are_byte_for_byte_repeatable_and_the_older_vector_form_ships_in_the_array_form()
    {
        // Both sources share this head and differ only in how "p" is written, as an array or as an
        // object with x, y and z. Equal bytes show that the form leaves no trace, and neither does
        // the table's name.
        const string head = "{\"columns\":{\"p\":\"Vector3\",\"q\":\"Quaternion\",\"k\":\"AnimationCurve\"},\"rows\":[{\"id\":1,\"q\":[1,0,0,0],\"k\":[1,1,0],";
        _tree.Add("Table/tA.json", head + "\"p\":[1,2,3]}]}");
        _tree.Add("Table/tB.json", head + "\"p\":{\"x\":1,\"y\":2,\"z\":3}}]}");
        Assert.Equal(0, _tree.Build().Failures);
        byte[] first = _tree.ShippedBytes("Table/tA.bytes");
        Assert.Equal(first, _tree.ShippedBytes("Table/tB.bytes"));

        // Builds the unchanged tree again and compares with the bytes kept from the first run.
        Assert.Equal(0, _tree.Build().Failures);
        Assert.Equal(first, _tree.ShippedBytes("Table/tA.bytes"));
    }

    [Fact]
    public void Only_flat_json_sources_in_the_table_folder_are_tables()
    {
        var step = new TableStep();
        Assert.True(step.Claims("Table/tItem.json"));
        Assert.False(step.Claims("Table/old/tItem.json"));
        Assert.False(step.Claims("Table/tItem.bytes"));
        Assert.False(step.Claims("Data/tItem.json"));

        _tree.Add("Table/README.md", "# notes");
        // The single failure belongs to this name, which starts with a digit and so cannot name a
        // row class. The README beside it is passed over without a failure and is not shipped.
        _tree.Add("Table/2fast.json", "{\"columns\":{},\"rows\":[]}");
        (int failures, string log) = _tree.Build();
        Assert.Equal(1, failures);
        Assert.Contains("\"2fast\" is no class name", log);
        Assert.False(File.Exists(_tree.Shipped("Table/README.md")));
    }

    // A hand-made BSON document: the layout the game's table reader expects, byte for byte.
    private static byte[] Doc(params byte[][] elements)
    {
        // The leading length counts itself, the elements and the closing zero, which the new array
        // already holds. An empty document is thus five bytes: 05 00 00 00 00.
        byte[] body = elements.SelectMany(e => e).ToArray();
        var d = new byte[4 + body.Length + 1];
        BinaryPrimitives.WriteInt32LittleEndian(d, d.Length);
        body.CopyTo(d, 4);
        return d;
    }

    /// <summary>
    /// An element is its type byte, its name in UTF-8 ended by a zero, and then the value.
    /// </summary>
    private static byte[] El(byte type, string name, byte[] value) => new[] { type }.Concat(Encoding.UTF8.GetBytes(name)).Append((byte)0).Concat(value).ToArray();

    private static byte[] I32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); return b; }

    private static byte[] F64(double v) { var b = new byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, v); return b; }

    /// <summary>
    /// The length prefix counts the closing zero but not itself, so "a" becomes 02 00 00 00 61 00.
    /// </summary>
    private static byte[] Str(string s) { byte[] u = Encoding.UTF8.GetBytes(s); return I32(u.Length + 1).Concat(u).Append((byte)0).ToArray(); }

    [Fact]
    public void The_shipped_layout_is_Indexs_then_Table_with_decimal_keys_and_rows_in_column_order()
    {
        // The row lists its fields out of order on purpose: the output must put id first and then
        // follow the declared columns name, pos and type.
        _tree.Add("Table/tTiny.json", "{\"columns\":{\"name\":\"string\",\"pos\":\"Vector3\",\"type\":\"uint\"},\"indexed\":[\"type\"],\"rows\":[{\"type\":3,\"pos\":[1,2,3],\"id\":7,\"name\":\"a\"}]}");
        Assert.Equal(0, _tree.Build().Failures);

        // The type bytes are BSON's: 01 double, 02 string, 03 document, 04 array, 10 int32. An
        // array is a document with the keys "0", "1" and so on, so the index entry for type 3
        // holds id 7 under "0". Vector components are written as doubles.
        byte[] expected = Doc(
            El(0x03, "Indexs", Doc(El(0x03, "type", Doc(El(0x04, "3", Doc(El(0x10, "0", I32(7)))))))),
            El(0x03, "Table", Doc(El(0x03, "7", Doc(
                El(0x10, "id", I32(7)),
                El(0x02, "name", Str("a")),
                El(0x04, "pos", Doc(El(0x01, "0", F64(1)), El(0x01, "1", F64(2)), El(0x01, "2", F64(3)))),
                El(0x10, "type", I32(3)))))));
        // Compared as hex text, so that a failure shows the bytes around the first difference.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(_tree.ShippedBytes("Table/tTiny.bytes")));
    }
}
