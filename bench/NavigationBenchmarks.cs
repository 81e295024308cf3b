using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Tessara;

namespace Bench;

/// <summary>
/// Path and nearest-polygon searches on an arena-sized mesh: the content tests' arena scene (80 × 80 m, a dozen
/// obstacles, a fence and a pond) baked at setup by the content build's baker. Searches return their pooled corner
/// lists each time, as the movement controller does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavigationBenchmarks
{
    private static readonly Vector3 Ext = new(1.5f, 1.5f, 1.5f);
    private readonly NavQueryFilter _filter = new() { IncludeFlags = 1, ExcludeFlags = 0xFE00 };
    private HeadlessHost _host = null!;
    private Navigation _navigation = null!;
    private NavMeshQuery _query = null!;
    private readonly uint[] _corridor = new uint[Navigation.MaxPathLength];
    private (uint, Vector3, uint, Vector3) _across, _pastTheCrate;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        string root = FindRepository();
        string fixtures = Path.Combine(root, "tests", "Content.Tests", "BakeFixtures");
        TagsAndLayers layers = ProjectSettingsFile.Parse(File.ReadAllBytes(Path.Combine(root, "content", "WorkDir", ProjectSettingsFile.TagsAndLayersAddress)));
        SceneBakeStep.Baked baked = SceneBakeStep.Bake(
            File.ReadAllText(Path.Combine(fixtures, "Arena.scene")), "Arena.scene",
            File.ReadAllText(Path.Combine(fixtures, "Arena.bake.json")), "Arena.bake.json", layers);
        _navigation = new Navigation();
        if (!_navigation.RefreshData(baked.Navmesh)) throw new InvalidOperationException("the arena mesh did not load");
        NavMeshQuery.Create(_navigation.Mesh, NavMeshQuery.DefaultMaxNodes, out NavMeshQuery? q);
        _query = q!;
        _across = Ends(new Vector3(-36, 0, -36), new Vector3(36, 0, 36));
        _pastTheCrate = Ends(new Vector3(0, 0, -14), new Vector3(22, 0, 4));
        for (int i = 0; i < 10; i++) PathAcrossTheArena();
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>A synchronous search from one corner of the arena to the other, round the obstacles; the corner lists go back to their pools.</summary>
    [Benchmark]
    public float PathAcrossTheArena()
    {
        CapQueue<CapQueue<Vector3>> paths = _navigation.StartSearch(new Vector3(-36, 0, -36), new Vector3(36, 0, 36), 1, out float squared)!;
        while (paths.Count > 0) paths.Dequeue().Dispose();
        paths.Dispose();
        return squared;
    }

    /// <summary>A shorter search past the crate and the log, as a follower re-planning towards a nearby target.</summary>
    [Benchmark]
    public float PathPastTheCrate()
    {
        CapQueue<CapQueue<Vector3>> paths = _navigation.StartSearch(new Vector3(0, 0, -14), new Vector3(22, 0, 4), 1, out float squared)!;
        while (paths.Count > 0) paths.Dequeue().Dispose();
        paths.Dispose();
        return squared;
    }

    /// <summary>The polygon corridor alone (no string pulling) from one corner of the arena to the other.</summary>
    [Benchmark]
    public int CorridorAcrossTheArena() => Corridor(_across);

    /// <summary>The polygon corridor alone past the crate and the log: several routes of nearly one length.</summary>
    [Benchmark]
    public int CorridorPastTheCrate() => Corridor(_pastTheCrate);

    private int Corridor((uint Start, Vector3 From, uint End, Vector3 To) search)
    {
        _query.FindPath(search.Start, search.End, search.From, search.To, _filter, _corridor, out int count);
        return count;
    }

    private (uint, Vector3, uint, Vector3) Ends(Vector3 from, Vector3 to)
    {
        if (!_query.FindNearestPoly(from, Ext, _filter, out uint start, out Vector3 a).Succeeded || !_query.FindNearestPoly(to, Ext, _filter, out uint end, out Vector3 b).Succeeded)
        {
            throw new InvalidOperationException($"no ground near {from} or {to}");
        }
        return (start, a, end, b);
    }

    /// <summary>The nearest polygon within the search box of 1.5 round a point.</summary>
    [Benchmark]
    public uint NearestPolygon()
    {
        _query.FindNearestPoly(new Vector3(12.3f, 0.2f, -7.9f), Ext, _filter, out uint r, out _);
        return r;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zoo.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Zoo.slnx above " + AppContext.BaseDirectory);
    }
}
