/*
 * Times TableParser on generated tables. SetUpTables sets the worker count from Cores, then writes
 * 20 tables of 850 rows into memory as TextAssets. ParseTableSet queues them all and runs host
 * frames until the callbacks have brought _pending down to zero. The parser's state is static, so
 * both setup and cleanup reset it.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Bench;

/// <summary>Start-up table parsing: a ~5 MB set of table files on every core against one core.</summary>
[MemoryDiagnoser]
public class TableParseBenchmarks
{
    /// <summary>
    /// Field names match the keys written in SetUpTables; rename both together.
    /// </summary>
    public sealed class Row
    {
        public uint id;
        public uint type;
        public int level;
        public double rate;
        public string? name;
        public string? path;
        public Vector3 pos;
        public Quaternion rot;
        public uint[]? refs;
    }

    public sealed class Data
    {
        public Dictionary<string, Dictionary<long, List<uint>>>? Indexs;
        public List<Row>? ItemArrays;
        public Dictionary<uint, Row>? Table;
    }

    private HeadlessHost _host = null!;
    private TextAsset[] _tables = Array.Empty<TextAsset>();
    /// <summary>
    /// Tables handed over but not yet reported back; the frame loop ends when it reaches zero.
    /// </summary>
    private int _pending;

    /// <summary>"all": one worker per core; "one": a single worker.</summary>
    [Params("all", "one")]
    public string Cores { get; set; } = "all";

    [GlobalSetup]
    public void SetUpTables()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        JsonConverters.RegisterDefaults();
        // Cores is read here, once per parameter value, so the worker count is fixed before any
        // table is queued.
        TableParser.ResetForNewWorld(Cores == "one" ? 1 : TableParser.ProcessorCount);
        // The fixed seed gives both Cores values the same tables, so their times compare like with
        // like.
        var random = new Random(5);
        _tables = new TextAsset[20];
        long total = 0;
        for (int t = 0; t < _tables.Length; t++)
        {
            var rows = new List<TableRow>();
            for (uint id = 1; id <= 850; id++)
            {
                // For example, id 41 gets a path with Model_1 and Skin_2, and refs 41, 42, 43 and
                // 287.
                rows.Add(new TableRow(id, new KeyValuePair<string, object?>[]
                {
                    new("id", id), new("type", (uint)random.Next(12)), new("level", random.Next(100)), new("rate", random.NextDouble()),
                    new("name", "row name " + id), new("path", $"Appearence/Animal/Model_{id % 40}/Prefabs/Model_{id % 40}_Skin_{id % 3}.prefab"),
                    new("pos", new Vector3(random.Next(-50, 50), 0, random.Next(-50, 50))), new("rot", Quaternion.Euler(0, random.Next(360), 0)),
                    new("refs", new uint[] { id, id + 1, id + 2, id * 7 }),
                }));
            }
            byte[] bytes = TableFile.Write(rows, new[] { "type", "level" });
            total += bytes.Length;
            _tables[t] = new TextAsset("tBench" + t, bytes);
        }
        Console.WriteLine($"// table set: {_tables.Length} files, {total / 1e6:F2} MB, {TableParser.WorkThread.Count} worker(s)");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        TableParser.ResetForNewWorld();
        _host.Dispose();
    }

    /// <summary>Hands the whole set to the parser and steps frames until every table has come back on the main thread.</summary>
    [Benchmark]
    public int ParseTableSet()
    {
        // Set to the full count before the first hand-over, so no callback can count down from a
        // stale value.
        _pending = _tables.Length;
        foreach (TextAsset t in _tables)
        {
            TableParser.ParseTable(typeof(Row), t, typeof(Data), (code, _) =>
            {
                // A failed table throws rather than counting down, so a run with missing results
                // cannot pass as a finished one.
                if (code != 0) throw new InvalidOperationException("benchmark table failed: " + code);
                _pending--;
            });
        }
        while (_pending > 0) _host.RunFrame();
        return _pending;
    }
}
