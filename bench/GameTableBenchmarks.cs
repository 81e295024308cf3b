using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Tessara;

namespace Bench;

/// <summary>
/// The game's start-up table loading: every shipped table in its three groups, one after another, each group read in
/// one batch and parsed on the table workers, as the Initial state starts it; on every core against one.
/// </summary>
[MemoryDiagnoser]
public class GameTableLoadBenchmarks
{
    private HeadlessHost _host = null!;
    private string[] _addresses = Array.Empty<string>();

    /// <summary>"all": one worker per core; "one": a single worker.</summary>
    [Params("all", "one")]
    public string Cores { get; set; } = "all";

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        JsonConverters.RegisterDefaults();
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
        _addresses = new[] { TableMgr.NewGroup1(), TableMgr.NewGroup2(), TableMgr.NewGroupN() }
            .SelectMany(g => g.GetTableList()).Select(t => $"{TableMgr.TablePath}/{t.TableFileName}.bytes").ToArray();
        long bytes = _addresses.Sum(a => new FileInfo(Path.Combine(Application.AssetRoot, a)).Length);
        Console.WriteLine($"// shipped tables: {_addresses.Length} files, {bytes / 1024.0:F1} KB");
    }

    [IterationSetup]
    public void Unload()
    {
        // Every table unloaded and every flag down, as for a new world.
        FrameworkServices.ResetForNewWorld();
        TableParser.ResetForNewWorld(Cores == "one" ? 1 : TableParser.ProcessorCount);
        // The batch load keeps its files in the loader's cache; give them back so every run reads them anew.
        foreach (string a in _addresses)
        {
            for (int i = 0; i < 8 && LoaderMgr.IsCached(a); i++) LoaderMgr.ReleaseAsset(a);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        TableParser.ResetForNewWorld();
        _host.Dispose();
    }

    /// <summary>Starts the loading and steps frames until the last group is in.</summary>
    [Benchmark]
    public int LoadAllTables()
    {
        TableMgr.LoadTable();
        int frames = 0;
        while (!TableMgr.tableNLoaded)
        {
            _host.RunFrame();
            frames++;
        }
        return frames;
    }
}

/// <summary>Row lookups the game makes every frame or every click: by id, and by indexed values into a pooled list.</summary>
[MemoryDiagnoser]
public class GameTableLookupBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly Dictionary<string, long> _skinOfLook = new() { ["type"] = (long)eItemType.Skin, ["expand"] = 101 };
    private CapList<uint> _ids = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        JsonConverters.RegisterDefaults();
        byte[] bytes = File.ReadAllBytes(Path.Combine(Application.AssetRoot, TableMgr.TablePath, "tItem.bytes"));
        Table<tItem>.TableData = (TableData<tItem>)TableFile.Parse(bytes, typeof(tItem), typeof(TableData<tItem>), "tItem")!;
        _ids = CapList<uint>.Alloc(16);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _ids.Dispose();
        Table<tItem>.ResetForNewWorld();
        _host.Dispose();
    }

    [Benchmark]
    public uint FindItemByID() => Table<tItem>.FindItemByID(201)!.expand;

    [Benchmark]
    public bool ContainsID() => Table<tItem>.ContainsID(350);

    /// <summary>The skin item of a look: two indexed pairs intersected.</summary>
    [Benchmark]
    public int FindItemIDByMatchTwoPairs()
    {
        _ids.Clear();
        Table<tItem>.FindItemIDByMatch(_skinOfLook, _ids);
        return _ids.Count;
    }

    /// <summary>Every skin item: one indexed pair.</summary>
    [Benchmark]
    public int FindItemIDByMatchOnePair()
    {
        _ids.Clear();
        Table<tItem>.FindItemIDByMatch("type", (long)eItemType.Skin, _ids);
        return _ids.Count;
    }
}
