/*
 * Checks how the JSON source of game texts becomes the binary table that LanguageData reads at run
 * time. Most tests call the compile step directly and read the result back, either through the
 * runtime parser or as a raw BSON document when the layout itself matters. One test runs the full
 * build on a scratch tree to cover the shipped address, the skipped readme and the logged error.
 * The last feeds in damaged copies of the real source.
 */
using System.Text;
using ContentBuilder;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Linq;
using Tessara;

namespace Content.Tests;

public class LanguageStepTests
{
    private static byte[] Compile(string json) => LanguageStep.Compile(json);

    /// <summary>
    /// Reads the file as plain BSON without LanguageData, so field names, order and types can be
    /// checked apart from what the runtime parser makes of them.
    /// </summary>
    private static JObject RawDocument(byte[] file)
    {
        using var reader = new BsonDataReader(new MemoryStream(file));
        return JObject.Load(reader);
    }

    [Fact]
    public void The_shipped_source_builds_into_a_table_with_every_text_under_its_id()
    {
        string json = Encoding.UTF8.GetString(SourceTree.ReadSource(LanguageStep.SourcePath));
        JObject source = JObject.Parse(json);

        Dictionary<uint, LanguageData.tLanguage> table = LanguageData.Parse(Compile(json));

        // Equal counts together with the lookup of each source id below mean that no row is lost
        // and none is added.
        Assert.Equal(source.Count, table.Count);
        foreach (JProperty p in source.Properties())
        {
            LanguageData.tLanguage row = table[uint.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture)];
            Assert.Equal((string)p.Value!, row.words);
            Assert.Equal(0, row.areaID);
        }
        Assert.Equal("开始游戏", table[1].words);
        Assert.Equal("金币不足！", table[10015].words);
        Assert.Equal("第{0}名", table[1101].words);
    }

    [Fact]
    public void The_file_is_one_document_of_rows_named_by_decimal_id_each_holding_id_words_and_areaID_as_integers_and_text()
    {
        byte[] file = Compile("{ \"20\": \"升级\", \"1\": \"开始游戏\", \"16\": \"剩余时间:{0}秒\" }");

        // A BSON document starts with its own total length as a 32-bit integer. Equality with the
        // file length shows there is one document and nothing after it.
        Assert.Equal(file.Length, BitConverter.ToInt32(file, 0));
        JObject doc = RawDocument(file);
        // The source lists 20, 1, 16; the rows come out in ascending order.
        Assert.Equal(new[] { "1", "16", "20" }, doc.Properties().Select(p => p.Name));
        var row = (JObject)doc["16"]!;
        Assert.Equal(new[] { "id", "words", "areaID" }, row.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Integer, row["id"]!.Type);
        Assert.Equal(16L, (long)row["id"]!);
        Assert.Equal("剩余时间:{0}秒", (string)row["words"]!);
        Assert.Equal(JTokenType.Integer, row["areaID"]!.Type);
        // Element type 0x10 is a 32-bit integer: the id right after the row's name and size.
        int at = IndexOf(file, "16\0"u8.ToArray()) + 3 + 4;
        // The 3 skips the name "16" with its closing zero byte and the 4 skips the row's size,
        // which leaves the type byte of the row's first element. A 64-bit integer would show 0x12
        // here.
        Assert.Equal(0x10, file[at]);
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    [Fact]
    public void The_same_texts_build_the_same_bytes_in_any_source_order()
    {
        // Equal bytes for equal texts mean that reordering the source does not change the shipped
        // file.
        Assert.Equal(Compile("{ \"2\": \"设置\", \"1\": \"开始游戏\" }"), Compile("{ \"1\": \"开始游戏\", \"2\": \"设置\" }"));
    }

    /// <summary>
    /// Ids must be plain decimal: "01" is refused although it would parse as 1. The two large ids
    /// fail differently: 4294967296 does not fit 32 bits at all, while 2147483648 fits unsigned but
    /// exceeds the signed 32-bit integer the row stores. A repeated id is refused too, rather than
    /// letting one text win. Lines are counted from 1.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a JSON object")]
    [InlineData("[\"开始游戏\"]", "not a JSON object")]
    [InlineData("{ \"1\": \"a\", \"1\": \"b\" }", "not a JSON object")]
    [InlineData("{\n \"01\": \"a\" }", "line 2: \"01\" is not a text id")]
    [InlineData("{ \"-1\": \"a\" }", "\"-1\" is not a text id")]
    [InlineData("{ \"abc\": \"a\" }", "\"abc\" is not a text id")]
    [InlineData("{ \"4294967296\": \"a\" }", "\"4294967296\" is not a text id")]
    [InlineData("{ \"2147483648\": \"a\" }", "above 2147483647")]
    [InlineData("{ \"0\": \"a\" }", "0 is not a text id")]
    [InlineData("{\n\n \"3\": 3 }", "line 3: the words of text 3 must be a string")]
    [InlineData("{ \"3\": null }", "the words of text 3 must be a string")]
    [InlineData("{ \"1\": \"a\" } { }", "Additional text encountered after finished reading JSON content")]
    public void A_bad_source_fails_with_what_is_wrong_and_where(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Compile(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Comments_and_an_empty_object_are_accepted()
    {
        Assert.Single(LanguageData.Parse(Compile("// texts\n{ /* start */ \"1\": \"开始游戏\" } // end")));
        Assert.Empty(LanguageData.Parse(Compile("{}")));
    }

    [Fact]
    public void The_build_ships_the_table_under_its_catalogue_address_skips_the_readme_and_reports_a_broken_source()
    {
        using var scratch = new SourceTree.Scratch();
        scratch.Write("Data/LanguageData.json", Encoding.UTF8.GetBytes("\uFEFF{ \"1\": \"开始游戏\" }"));
        scratch.Write("Data/README.md", Encoding.UTF8.GetBytes("# notes"));
        var log = new StringWriter();

        Assert.Equal(0, Build.Run(scratch.Source, scratch.Catalogue, scratch.Raw, Build.DefaultSteps(), log));
        // Lists the whole catalogue, so a shipped readme or a copy of the JSON source would fail
        // the comparison.
        Assert.Equal(new[] { "Data/LanguageData.bytes" }, Directory.EnumerateFiles(scratch.Catalogue, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(scratch.Catalogue, f).Replace('\\', '/')));
        Assert.Equal("开始游戏", LanguageData.Parse(File.ReadAllBytes(Path.Combine(scratch.Catalogue, "Data/LanguageData.bytes")))[1].words);

        // The byte 0xFF cannot occur in UTF-8, so this source fails at decoding, before any JSON
        // is parsed.
        scratch.Write("Data/LanguageData.json", new byte[] { (byte)'{', 0xFF, (byte)'}' });
        Assert.Equal(1, Build.Run(scratch.Source, scratch.Catalogue, scratch.Raw, Build.DefaultSteps(), log));
        Assert.Contains("content: Data/LanguageData.json: language table failed: not UTF-8 text", log.ToString());
    }

    [Fact]
    public void Mutated_copies_of_the_shipped_source_build_or_fail_with_a_clear_error_and_what_builds_reads_back()
    {
        byte[] source = SourceTree.ReadSource(LanguageStep.SourcePath);
        // The fixed seed repeats the same mutations on each run, so a failing round can be
        // reproduced.
        var random = new Random(11230);
        int refused = 0;
        for (int round = 0; round < 300; round++)
        {
            byte[] copy = SourceTree.Mutate(source, random);
            byte[] built;
            try
            {
                // Decoding belongs inside the try, since broken UTF-8 is also refused with
                // InvalidDataException. Any other exception type escapes and fails the test.
                built = LanguageStep.Compile(SourceTextOf(copy));
            }
            catch (InvalidDataException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
                continue;
            }
            Dictionary<uint, LanguageData.tLanguage> table = LanguageData.Parse(built);
            Assert.All(table, kv => Assert.NotEqual(0u, kv.Key));
        }
        // Guards the test itself: if nearly all copies still built, the mutations would hardly
        // exercise the error path.
        Assert.True(refused > 50, $"only {refused} of 300 mutations were refused");
    }

    private static string SourceTextOf(byte[] bytes) => SourceText.Decode(bytes);
}
