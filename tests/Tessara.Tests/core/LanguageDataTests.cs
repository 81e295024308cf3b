/*
 * Checks how the language table is written, parsed, loaded on demand, reset and refused when
 * damaged. Serve replaces the blocking read with a dictionary of files, and _reads then shows
 * which addresses were fetched and how often. A test calls Serve first, because reading LanTable
 * or calling FindItemByID is what loads the table. LanguageData keeps its state in statics, so the
 * constructor and Dispose both reset it to keep tests apart. Parse reports bad bytes by throwing,
 * while the loading path turns the same fault into one logged error and an empty table.
 */
using Engine;
using Newtonsoft.Json.Bson;
using Newtonsoft.Json.Linq;

namespace Tessara.Tests.core;

public class LanguageDataTests : FrameworkTest
{
    /// <summary>
    /// Holds the addresses in the order they were asked for, repeats included, so its length is the
    /// number of read attempts.
    /// </summary>
    private readonly List<string> _reads = new();

    public LanguageDataTests()
    {
        LanguageData.ResetForNewWorld();
    }

    public override void Dispose()
    {
        // The base teardown runs first, so the reset also wipes whatever that teardown did to the
        // table.
        base.Dispose();
        LanguageData.ResetForNewWorld();
    }

    /// <summary>
    /// Leaves areaID unset. LanguageTextTests builds its tables from these rows too.
    /// </summary>
    internal static LanguageData.tLanguage Row(uint id, string words) => new() { id = id, words = words };

    /// <summary>Serves files from memory through the blocking-read seam and records every read.</summary>
    private void Serve(Dictionary<string, byte[]?> files) =>
        LanguageData.ReadTableBytes = address =>
        {
            // Noted before the lookup, so a read that finds no file counts as well. The dictionary
            // is captured, not copied: a test that changes it later changes what the next read
            // returns.
            _reads.Add(address);
            return files.TryGetValue(address, out byte[]? b) ? b : null;
        };

    /// <summary>
    /// The inner using closes the writer before ToArray runs, so nothing is left unflushed. A
    /// MemoryStream still hands out its bytes after it has been closed.
    /// </summary>
    private static byte[] Bson(JObject doc)
    {
        using var stream = new MemoryStream();
        using (var writer = new BsonDataWriter(stream)) doc.WriteTo(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Element 20 stands before 1, id comes last in one row and first in the other, and "note" has
    /// no matching field, so the reader can rely on neither position nor a fixed set of elements.
    /// </summary>
    [Fact]
    public void Rows_are_read_by_the_decimal_element_name_whatever_the_element_order_and_unknown_elements_are_ignored()
    {
        // Written independently of the runtime writer: the layout as another tool would produce it.
        byte[] file = Bson(new JObject
        {
            ["20"] = new JObject { ["words"] = "升级", ["note"] = "x", ["areaID"] = 3, ["id"] = 20 },
            ["1"] = new JObject { ["id"] = 1, ["words"] = "开始游戏", ["areaID"] = 0 },
        });

        Dictionary<uint, LanguageData.tLanguage> table = LanguageData.Parse(file);

        // Sorted because a dictionary promises no key order.
        Assert.Equal(new uint[] { 1, 20 }, table.Keys.Order());
        Assert.Equal("升级", table[20].words);
        Assert.Equal(3, table[20].areaID);
        Assert.Equal(20u, table[20].id);
        Assert.Equal("开始游戏", table[1].words);
    }

    [Fact]
    public void The_writer_and_the_reader_agree_and_the_same_rows_in_any_order_give_the_same_bytes()
    {
        // int.MaxValue is the largest id the writer takes, and the row with empty words must come
        // back as empty text, not be refused as a row without words.
        var rows = new[] { Row(16, "剩余时间:{0}秒"), Row(1, "开始游戏"), Row(int.MaxValue, "最大"), Row(3, "") };

        byte[] a = LanguageData.Write(rows);
        byte[] b = LanguageData.Write(rows.Reverse());

        Assert.Equal(a, b);
        Dictionary<uint, LanguageData.tLanguage> back = LanguageData.Parse(a);
        // Both sides are sorted by id, so only the content is compared and not the order the
        // parser yields.
        Assert.Equal(rows.Select(r => (r.id, r.words)).OrderBy(r => r.id), back.Values.Select(r => (r.id, r.words)).OrderBy(r => r.id));
    }

    /// <summary>
    /// The first value is one above int.MaxValue and the second is uint.MaxValue. Cast to a signed
    /// 32-bit integer they would turn into -2147483648 and -1, so the writer throws rather than
    /// store a different id.
    /// </summary>
    [Theory]
    [InlineData(2147483648u, "above 2147483647")]
    [InlineData(4294967295u, "above 2147483647")]
    public void The_writer_refuses_ids_that_a_BSON_integer_cannot_hold(uint id, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => LanguageData.Write(new[] { Row(id, "x") }));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_writer_refuses_a_repeated_id()
    {
        // The two rows carry different words, so keeping either one would silently lose a text;
        // the writer has to throw.
        var e = Assert.Throws<ArgumentException>(() => LanguageData.Write(new[] { Row(5, "a"), Row(5, "b") }));
        Assert.Contains("5 appears twice", e.Message);
    }

    [Fact]
    public void The_table_is_read_once_on_first_use_and_then_kept()
    {
        Serve(new() { [LanguageData.DefaultPath] = LanguageData.Write(new[] { Row(1, "开始游戏"), Row(2, "设置") }) });

        // Serving a file reads nothing by itself; the first lookup below does.
        Assert.Empty(_reads);
        Assert.Equal("开始游戏", LanguageData.FindItemByID(1)!.words);
        Assert.Equal("设置", LanguageData.FindItemByID(2)!.words);
        Assert.Null(LanguageData.FindItemByID(3));
        Assert.Equal(2, LanguageData.LanTable.Count);

        // Four accesses, one of them for an id the table lacks, cost a single read: an unknown id
        // does not trigger a reload.
        Assert.Equal(new[] { LanguageData.DefaultPath }, _reads);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_missing_file_is_logged_with_its_address_gives_an_empty_table_and_the_next_access_tries_again()
    {
        var files = new Dictionary<string, byte[]?>();
        Serve(files);

        Assert.Null(LanguageData.FindItemByID(1));
        Assert.Empty(LanguageData.LanTable);
        // Two failed accesses came before this, and each may log the same message, so repeats are
        // folded first.
        string error = Assert.Single(Log.Errors.Distinct());
        Assert.Contains("language table Data/LanguageData.bytes is missing or unreadable", error);
        // One read for FindItemByID and one for LanTable, because the empty result of a failed
        // load is not kept.
        Assert.Equal(2, _reads.Count);

        files[LanguageData.DefaultPath] = LanguageData.Write(new[] { Row(1, "开始游戏") });
        Assert.Equal("开始游戏", LanguageData.FindItemByID(1)!.words);
        Assert.Equal("开始游戏", LanguageData.FindItemByID(1)!.words);
        // The third read succeeds and is kept, so the second lookup after it adds none.
        Assert.Equal(3, _reads.Count);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a part of the message expected for it. The
    /// cases run from faults in the whole file (too short, wrong length, misplaced end) to faults
    /// in one row, where the message names the text's id if the row's name could be read. Cutting 7
    /// bytes off leaves the size field as it was, so the message must show both good.Length and
    /// good.Length - 7.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        byte[] good = LanguageData.Write(new[] { Row(1, "开始游戏"), Row(2, "设置") });
        return new()
        {
            { "empty", Array.Empty<byte>(), "0 bytes are too few" },
            { "truncated", good[..^7], $"size field says {good.Length} bytes, but the file has {good.Length - 7}" },
            { "trailing junk", good.Concat(new byte[] { 1, 2, 3 }).ToArray(), "but the file has" },
            { "inner end too early", EarlyEnd(good), "not a language table document" },
            { "name not a number", Bson(new JObject { ["abc"] = new JObject { ["id"] = 1, ["words"] = "x" } }), "not a language table document" },
            { "negative name", Bson(new JObject { ["-1"] = new JObject { ["id"] = 1, ["words"] = "x" } }), "not a language table document" },
            { "row not a document", Bson(new JObject { ["1"] = "开始游戏" }), "not a language table document" },
            { "row null", Bson(new JObject { ["1"] = JValue.CreateNull() }), "text 1 is not a row document" },
            { "id differs from name", Bson(new JObject { ["1"] = new JObject { ["id"] = 2, ["words"] = "x" } }), "text 1 holds a row with the id 2" },
            { "words null", Bson(new JObject { ["1"] = new JObject { ["id"] = 1, ["words"] = JValue.CreateNull() } }), "text 1 has no words" },
            { "words not text", Bson(new JObject { ["1"] = new JObject { ["id"] = 1, ["words"] = new JArray(1, 2) } }), "not a language table document" },
        };
    }

    /// <summary>The same size field, but the root document's end marker comes right after the first row.</summary>
    private static byte[] EarlyEnd(byte[] good)
    {
        // A complete document with one row less than good, so it is shorter and fits into the
        // array below; the bytes after it stay zero.
        byte[] one = LanguageData.Write(new[] { Row(1, "开始游戏") });
        byte[] bytes = new byte[good.Length];
        Array.Copy(one, bytes, one.Length);
        // A BSON document starts with its total length in four bytes. Writing the larger length
        // there gets the file past the size check, so only the bytes left over after the end
        // marker can give it away.
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), good.Length);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_logged_with_its_address_and_why_and_gives_an_empty_table(string what, byte[] file, string reason)
    {
        Serve(new() { [LanguageData.DefaultPath] = file });

        // This access does the loading; the error checked below does not exist before it.
        Assert.Empty(LanguageData.LanTable);

        string error = Assert.Single(Log.Errors);
        Assert.StartsWith("language table Data/LanguageData.bytes is not valid (", error);
        // Uses Assert.True so that a failure prints which case it was and the whole logged
        // message.
        Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: {error}");
        // Parse itself throws on the same bytes, so the loading path is what catches the exception
        // and logs it.
        Assert.Throws<InvalidDataException>(() => LanguageData.Parse(file));
    }

    [Fact]
    public void The_shipped_table_loads_from_the_catalogue_with_the_start_button_text_under_id_1()
    {
        // No Serve here, so the ordinary reader fetches the file.
        Assert.Equal("开始游戏", LanguageData.FindItemByID(1)?.words);
        Assert.All(LanguageData.LanTable, kv => Assert.Equal(kv.Key, kv.Value.id));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Mutated_copies_of_the_shipped_table_load_or_fail_with_a_logged_error_but_never_throw()
    {
        byte[] shipped = File.ReadAllBytes(Path.Combine(Application.AssetRoot, LanguageData.DefaultPath));
        // The fixed seed gives the same 400 mutations on each run, so a failing round can be
        // repeated.
        var random = new Random(1123);
        var files = new Dictionary<string, byte[]?>();
        Serve(files);
        int failed = 0;
        for (int round = 0; round < 400; round++)
        {
            byte[] copy = Mutate(shipped, random);
            files[LanguageData.DefaultPath] = copy;
            // Drops the previous round's table; without it a table that loaded well would be kept
            // and the new copy never read.
            LanguageData.ResetLanguageTable(null);
            // Cleared after the reset and before the access, so errors counted below come from
            // this round's load alone.
            Log.Clear();

            IReadOnlyDictionary<uint, LanguageData.tLanguage> table = LanguageData.LanTable;

            if (Log.Errors.Count == 0)
            {
                // Accepted: a well-formed table whose rows are whole.
                Assert.All(table, kv => Assert.True(kv.Key == kv.Value.id && kv.Value.words is not null, $"round {round}"));
                continue;
            }
            // A refused copy must leave no partial rows and exactly one error. Some copies are
            // accepted, since an edit may only alter a letter in a text or write back the byte
            // that was there.
            failed++;
            Assert.Empty(table);
            string error = Assert.Single(Log.Errors);
            Assert.StartsWith("language table Data/LanguageData.bytes is not valid (", error);
        }
        // Most mutations must be caught, or the test is not exercising the failure path.
        Assert.True(failed > 200, $"only {failed} of 400 mutations were refused");
    }

    /// <summary>
    /// Makes one to three random edits on a copy; source itself is left alone and must hold at
    /// least one byte. The edits overwrite a byte, flip one bit, remove a byte, insert a byte, or
    /// cut off everything from the chosen position.
    /// </summary>
    internal static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        // The upper bound of Next is exclusive, so this yields 1, 2 or 3.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                // Shifting 1 by 0 to 7 picks a single bit; a shift of 3 flips the bit worth 8.
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
            // A cut at position 0 empties the list, and a further edit would then index into
            // nothing. This leaves the loop, unlike the breaks inside the switch.
            if (bytes.Count == 0) break;
        }
        return bytes.ToArray();
    }

    [Fact]
    public void A_reset_switches_to_another_file_and_an_empty_path_reloads_the_current_one()
    {
        var files = new Dictionary<string, byte[]?>
        {
            [LanguageData.DefaultPath] = LanguageData.Write(new[] { Row(1, "开始游戏") }),
            ["Data/LanguageData_en.bytes"] = LanguageData.Write(new[] { Row(1, "Start") }),
        };
        Serve(files);
        Assert.Equal("开始游戏", LanguageData.FindItemByID(1)!.words);

        LanguageData.ResetLanguageTable("Data/LanguageData_en.bytes");
        Assert.Equal("Data/LanguageData_en.bytes", LanguageData.LanguagePath);
        Assert.Equal("Start", LanguageData.FindItemByID(1)!.words);

        // New content under the same address tells a real reload apart from a table that was
        // merely kept.
        files["Data/LanguageData_en.bytes"] = LanguageData.Write(new[] { Row(1, "Play") });
        LanguageData.ResetLanguageTable("");
        Assert.Equal("Data/LanguageData_en.bytes", LanguageData.LanguagePath);
        Assert.Equal("Play", LanguageData.FindItemByID(1)!.words);
        // Three loads, three reads: the lookups between the resets add none, and the empty path
        // read the English file again instead of going back to the default.
        Assert.Equal(new[] { LanguageData.DefaultPath, "Data/LanguageData_en.bytes", "Data/LanguageData_en.bytes" }, _reads);
    }

    [Fact]
    public void A_reset_logs_that_the_table_was_renewed()
    {
        Serve(new() { [LanguageData.DefaultPath] = LanguageData.Write(new[] { Row(1, "开始游戏") }) });
        // This first call makes the logger read its settings now. If that happened later, during
        // the reset, it would put the level back to ERROR and the message looked for below would
        // be dropped.
        ULogger.Dbg(0, "the logger reads its settings on first use and starts at ERROR");
        ULogger.LogLv = ULogger.LogLevel.LOG;

        LanguageData.ResetLanguageTable(null);

        Assert.Contains("语言表已更新", Log.Infos);
    }
}
