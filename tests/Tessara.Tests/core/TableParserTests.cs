/*
 * Tests how TableParser turns table bytes into typed rows and how it shares the work among its
 * worker threads. Parse submits a file and returns a Result that the callback fills in, and
 * WaitFor pumps host frames until that has happened, since worker results are delivered on the
 * main thread. Other tests look at each worker's load, the bytes charged to it, to check how files
 * are assigned and released. The parser and the JSON default settings are static, so tests reset
 * or restore what they change.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using static Tessara.Tests.core.TableFixtures;

namespace Tessara.Tests.core;

public class TableParserTests : FrameworkTest
{
    public TableParserTests()
    {
        JsonConverters.RegisterDefaults();
        // Four workers is what the tests comparing Loads() with four zeros rely on.
        TableParser.ResetForNewWorld(4);
    }

    public override void Dispose()
    {
        TableParser.ResetForNewWorld();
        base.Dispose();
    }

    /// <summary>
    /// Collects what the callback reported. Code starts at -1 so that a callback that never came
    /// cannot be taken for success, which is 0.
    /// </summary>
    private sealed class Result
    {
        public int Calls;
        public int Code = -1;
        public object? Data;
        public int Thread;
    }

    /// <summary>
    /// Returns as soon as the file is submitted. With workers on, the Result is still blank then
    /// and needs WaitFor; with workers off it is already filled in.
    /// </summary>
    private static Result Parse(string name, byte[] bytes, Type? dataType = null)
    {
        var r = new Result();
        TableParser.ParseTable(typeof(tRow), new TextAsset(name, bytes), dataType ?? typeof(TableData<tRow>), (code, data) =>
        {
            r.Calls++;
            r.Code = code;
            r.Data = data;
            r.Thread = Environment.CurrentManagedThreadId;
        });
        return r;
    }

    // Frames are cheap and the workers run beside them, so the bound is generous: it only turns a lost callback into a failure.
    private void WaitFor(params Result[] results) => Host.RunUntil(() => results.All(r => r.Calls > 0), MaxFrames, "every parse to call back");

    internal const int MaxFrames = 2_000_000;

    /// <summary>
    /// Takes a snapshot in worker order, with volatile reads because the loads belong to state
    /// shared with running threads.
    /// </summary>
    private static int[] Loads() => TableParser.WorkThread.Select(t => Volatile.Read(ref t.load)).ToArray();

    /// <summary>
    /// In the first case workers 1 and 3 are both idle and 1 wins by coming first. In the second,
    /// workers 1 and 2 tie at 10 and the earlier wins. In the third nobody is idle, so the load of
    /// 1 at index 3 is the least.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 0, 50, 0 }, 1)]
    [InlineData(new[] { 30, 10, 10 }, 1)]
    [InlineData(new[] { 5, 3, 4, 1 }, 3)]
    [InlineData(new[] { 0, 0 }, 0)]
    public void A_file_goes_to_the_first_idle_worker_else_the_least_loaded_earliest_one(int[] loads, int expected)
    {
        TableParser.ResetForNewWorld(loads.Length);
        for (int i = 0; i < loads.Length; i++) TableParser.WorkThread[i].load = loads[i];

        Assert.Equal(expected, TableParser.LightestLoadThread(25));
        // Choosing a worker also charges it: in the third case worker 3 goes from 1 to 26. The
        // next choice thus already sees this file's size.
        Assert.Equal(loads[expected] + 25, TableParser.WorkThread[expected].load);
    }

    [Fact]
    public void A_table_reads_back_on_the_main_thread_with_rows_in_file_order_its_index_and_every_value()
    {
        int main = Environment.CurrentManagedThreadId;
        Result r = Parse("tRow", SampleBytes());
        // Even a finished parse must not call back yet, because no host frame has run since the
        // submission.
        Assert.Equal(0, r.Calls);
        WaitFor(r);

        Assert.Equal((1, 0, main), (r.Calls, r.Code, r.Thread));
        var data = Assert.IsType<TableData<tRow>>(r.Data);
        // A Dictionary that has had no removals enumerates in insertion order, so comparing the
        // keys as a sequence checks the file order as well.
        Assert.Equal(new uint[] { 5, 1, 4_000_000_000, 2, 3 }, data.Table!.Keys);
        Assert.Null(data.ItemArrays);
        Dictionary<long, List<uint>> byType = data.Indexs!["type"];
        // Index keys appear in the order the rows first use them: row 5 brings type 3, row 1
        // brings type 1 and row 2 brings type 2.
        Assert.Equal(new long[] { 3, 1, 2 }, byType.Keys);
        Assert.Equal(new uint[] { 5, 4_000_000_000 }, byType[3]);
        Assert.Equal(new uint[] { 1, 3 }, byType[1]);

        tRow five = data.Table[5], one = data.Table[1], big = data.Table[4_000_000_000];
        Assert.Equal((-7, "五", new Vector3(1, 2, 3)), (five.intValue, five.strValue, five.pos));
        Assert.Equal(new uint[] { 1, 4_000_000_000 }, five.ids);
        Assert.Equal((0.1, 0.1f, true), (one.doubleValue, one.floatValue, one.boolValue));
        Assert.True(one.rot == Quaternion.Euler(0, 90, 0));
        Assert.True(five.rot == Quaternion.identity, "a field the row leaves out keeps the class default");
        Assert.Equal((4_000_000_000u, new Color32(1, 2, 3, 255)), (big.id, big.tint));
        Assert.Equal(new[] { new[] { 1, 2 }, new[] { 3, 4 } }, big.pairs);
        Assert.Equal(new[] { 9, 8, 7 }, data.Table[2].intArrValue);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Loads());
    }

    [Fact]
    public void One_worker_delivers_its_results_in_submission_order_and_gives_the_bytes_back()
    {
        // Order is only checked for a single worker, where all five files wait in the same queue.
        TableParser.ResetForNewWorld(1);
        var order = new List<int>();
        // The large table takes far longer to parse than the sample, so a small file overtaking a
        // big one would show up in the order.
        byte[] big = TableFile.Write(Enumerable.Range(1, 3000).Select(i => Row((uint)i, ("id", (uint)i), ("type", (uint)(i % 7)), ("strValue", new string('x', 40)))).ToList(), new[] { "type" });
        byte[] small = SampleBytes();
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            // A failed parse records -1, so the comparison below checks success as well as order.
            TableParser.ParseTable(typeof(tRow), new TextAsset("t" + i, i % 2 == 0 ? big : small), typeof(TableData<tRow>), (code, _) => order.Add(code == 0 ? n : -1));
        }
        // Files 0, 2 and 4 are big, 1 and 3 small. No frame has run yet, so all their bytes must
        // still be charged at this point.
        Assert.Equal(3 * big.Length + 2 * small.Length, TableParser.WorkThread[0].load);

        Host.RunUntil(() => order.Count == 5, MaxFrames, "five results");
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
        Assert.Equal(0, TableParser.WorkThread[0].load);
    }

    [Fact]
    public void Workers_made_ahead_on_a_helper_thread_are_the_ones_the_first_file_gets_and_parse_it()
    {
        TableParser.ResetForNewWorld();
        TableParser.PrepareWorkers();
        // The second call must leave the existing workers alone; the count below would reveal a
        // doubled set.
        TableParser.PrepareWorkers();
        List<TableParser.ThreadAndLoad> workers = TableParser.WorkThread;
        Assert.Equal(TableParser.ProcessorCount, workers.Count);
        Assert.All(workers, w => Assert.False(w.thread.IsStopped));
        Assert.NotEqual(Environment.CurrentManagedThreadId, workers[0].thread.Thread.ManagedThreadId);

        Result r = Parse("tRow", SampleBytes());
        WaitFor(r);
        Assert.Equal(0, r.Code);
        Assert.NotNull(r.Data);
        // The parse must have used the prepared list and not replaced it with a new one.
        Assert.Same(workers, TableParser.WorkThread);

        // A reset forgets them (stopped) whether or not they were made ahead; the next use makes its own.
        TableParser.ResetForNewWorld();
        Assert.All(workers, w => Assert.True(w.thread.IsStopped));
        Assert.NotSame(workers, TableParser.WorkThread);
    }

    [Fact]
    public void After_a_parse_ends_its_worker_counts_as_idle_again()
    {
        // With the other three at load 1, worker 0 is the only idle one and receives the file.
        for (int i = 1; i < 4; i++) TableParser.WorkThread[i].load = 1;
        Result r = Parse("tRow", SampleBytes());
        WaitFor(r);

        // Had the file's bytes stayed charged, worker 0 would now be the busiest.
        Assert.Equal(0, TableParser.LightestLoadThread(10));
    }

    [Fact]
    public void An_empty_file_reports_success_without_data_and_logs_that_it_has_no_rows()
    {
        ULogger.Dbg(0, "start");
        ULogger.LogLv = ULogger.LogLevel.LOG;
        Result r = Parse("tRow", Array.Empty<byte>());
        WaitFor(r);

        Assert.Equal((0, (object?)null), (r.Code, r.Data));
        // The expected text is the parser's Chinese information line saying that table tRow has no
        // configuration.
        Assert.Contains("配置表转换:配置表tRow无配置", Log.Infos);
    }

    /// <summary>
    /// Each case holds a label, the damaged bytes and a fragment that the logged error must
    /// contain, so a file failing for another reason is noticed.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        byte[] good = SampleBytes();
        byte[] flipped = (byte[])good.Clone();
        flipped[4] = 0x13; // the first element's type becomes one no table holds
        byte[] wrongType = TableFile.Write(new[] { Row(1, ("id", 1u), ("intValue", "seven")) }, Array.Empty<string>());
        byte[] badKey = TableFile.Write(new[] { Row(1, ("id", 1u)) }, Array.Empty<string>());
        // Finds the key of the only row: the search starts 6 bytes after "Table" and its
        // terminator begin, then looks for the text "1" with its closing zero. Starting there
        // avoids an earlier match outside the row map.
        int at = IndexOf(badKey, "1\0"u8.ToArray(), IndexOf(badKey, "Table\0"u8.ToArray(), 0) + 6);
        badKey[at] = (byte)'x';
        return new()
        {
            { "truncated", good[..(good.Length / 2)], "only " + good.Length / 2 + " bytes are there (truncated)" },
            { "garbage", "definitely not a table"u8.ToArray(), "bytes long" },
            { "flipped type", flipped, "has type 0x13" },
            { "wrong-typed field", wrongType, "intValue" },
            { "row id that is no number", badKey, "Table" },
        };
    }

    private static int IndexOf(byte[] hay, byte[] needle, int from)
    {
        // The last start tried is hay.Length - needle.Length, so the slice never runs past the
        // end. A missing needle throws, which stops the case from damaging the wrong byte.
        for (int i = from; i <= hay.Length - needle.Length; i++)
        {
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        }
        throw new InvalidOperationException("needle not found");
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_mistyped_file_reports_a_failure_code_and_an_error_that_names_it(string what, byte[] bytes, string reason)
    {
        foreach (bool threads in new[] { true, false })
        {
            // Clears the errors of the threaded round, as Assert.Single below must count this
            // round's line only.
            Log.Clear();
            TableParser.multiThread = threads;
            Result r = Parse("tBroken", bytes);
            WaitFor(r);

            Assert.Equal(((int)LocalCode.EXCEPTION_IN_THREAD, (object?)null, 1), (r.Code, r.Data, r.Calls));
            string error = Assert.Single(Log.Errors);
            Assert.Contains("table file 'tBroken' (tRow", error);
            Assert.True(error.Contains(reason, StringComparison.Ordinal), $"{what}: '{reason}' not in {error}");
        }
        // Failed files must release their load just like good ones.
        Assert.Equal(new[] { 0, 0, 0, 0 }, Loads());
    }

    [Fact]
    public void With_workers_off_the_callback_runs_before_the_call_returns()
    {
        TableParser.multiThread = false;
        Result r = Parse("tRow", SampleBytes());
        Assert.Equal((1, 0), (r.Calls, r.Code));
        Assert.IsType<TableData<tRow>>(r.Data);
    }

    [Fact]
    public void After_StopThread_a_file_is_refused_at_once_and_a_new_worker_takes_files_again()
    {
        TableParser.StopThread();
        Result refused = Parse("tLate", SampleBytes());

        // Checked without WaitFor, since no worker is left to answer later and the refusal has to
        // come inside the call.
        Assert.Equal((1, (int)LocalCode.FAILED), (refused.Calls, refused.Code));
        Assert.Contains(Log.Errors, e => e.Contains("tLate", StringComparison.Ordinal));
        // The stopped workers are still listed, and the refused file was charged to none of them.
        Assert.Equal(new[] { 0, 0, 0, 0 }, Loads());

        TableParser.AppendThread(1);
        Result later = Parse("tRow", SampleBytes());
        WaitFor(later);
        Assert.Equal(0, later.Code);
    }

    [Fact]
    public void A_missing_asset_is_an_argument_failure_not_a_crash()
    {
        int code = -1;
        TableParser.ParseTable(typeof(tRow), null, typeof(TableData<tRow>), (c, _) => code = c);
        Assert.Equal((int)LocalCode.INVALID_ARG, code);
        // There is no asset whose name could be logged, so the error is expected to name the row
        // type.
        Assert.Contains(Log.Errors, e => e.Contains("tRow", StringComparison.Ordinal));
    }

    private sealed class MarkingResolver : AdditionTypeResolver
    {
        public readonly List<Type> Asked = new();

        public override JsonConverter? CreateConverter(Type itemType)
        {
            // Converters may be requested on a worker thread, so the list is guarded.
            lock (Asked) Asked.Add(itemType);
            return new Marker();
        }
    }

    private sealed class Marker : JsonConverter
    {
        public override bool CanConvert(Type objectType) => objectType == typeof(tRow);
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();

        public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            // A converter has to consume the whole value it is given. Skipping moves the reader to
            // the end of the row, so the next row is read from the right place.
            reader.Skip();
            return new tRow { strValue = "marked" };
        }
    }

    [Fact]
    public void A_resolver_that_adds_converters_gets_the_row_type_and_its_converter_reads_the_rows()
    {
        Func<JsonSerializerSettings>? before = JsonConvert.DefaultSettings;
        var resolver = new MarkingResolver();
        try
        {
            // Builds on the earlier settings so that the registered converters stay in force, and
            // swaps only the resolver.
            JsonConvert.DefaultSettings = () => { JsonSerializerSettings s = before!(); s.ContractResolver = resolver; return s; };
            Result r = Parse("tRow", SampleBytes());
            WaitFor(r);
            // Five rows produce a single request, so the resolver is asked once per parse, for the
            // row type and not for the container.
            Assert.Equal(new[] { typeof(tRow) }, resolver.Asked);
            Assert.All(((TableData<tRow>)r.Data!).Table!.Values, row => Assert.Equal("marked", row.strValue));
        }
        finally
        {
            // These defaults are shared by the whole process, so they are put back even when an
            // assertion fails.
            JsonConvert.DefaultSettings = before;
        }
    }
}
