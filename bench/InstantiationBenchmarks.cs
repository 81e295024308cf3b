using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Instantiating the shipped zoo scene, a pen template and the loading view from files already read and prepared
/// (as the import worker leaves them), headless, with their materials, pictures and fonts loaded once beforehand: the
/// main thread's share of a scene load or of a template's loaded callback. The zoo's run includes collecting its still
/// scenery for the merge, as a catalogue scene load does. After the last run the split of the work (create, fields,
/// wake, collect) is printed.
/// </summary>
[MemoryDiagnoser]
public class InstantiationBenchmarks
{
    private HeadlessHost _host = null!;
    private TemplateNode[] _zoo = null!;
    private TemplateAssets _zooAssets = null!;
    private Prefab _pen = null!, _loadingView = null!;
    private AssetHandle _penHandle = null!, _loadingHandle = null!;
    private Engine.Scene? _scene;
    private GameObject? _instance;
    private readonly ProbeClock _clock = new();

    private sealed class ProbeClock : IClock
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        public double RealSeconds => _watch.Elapsed.TotalSeconds;
        public DateTime LocalNow => DateTime.Now;
    }

    private const string ZooFile = "Scenes/Zoo/Zoo.scene";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        _zoo = ReadScene();
        _zooAssets = new TemplateAssets(AssetCatalogue.Current, ZooFile);
        _penHandle = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "Scenes/Zoo/Pens/Pen_Leopard.prefab", typeof(Prefab));
        _pen = (Prefab)_penHandle.WaitForCompletion()!;
        _loadingHandle = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "UI/View/UILoadingView.prefab", typeof(Prefab));
        _loadingView = (Prefab)_loadingHandle.WaitForCompletion()!;
        // The first builds load the assets the fields name; every measured build finds them loaded.
        ZooScene();
        UnloadZoo();
        EngineObject.DestroyImmediate(PenTemplate());
        EngineObject.DestroyImmediate(LoadingView());
    }

    private static TemplateNode[] ReadScene()
    {
        string file = Path.Combine(AssetCatalogue.Current.Root, ZooFile);
        TemplateNode[] roots = TemplateReader.ReadScene(File.ReadAllBytes(file), ZooFile);
        foreach (TemplateNode root in roots) Instantiator.PrepareComponents(root, ZooFile);
        return roots;
    }

    [IterationSetup(Target = nameof(ZooScene))]
    public void PrepareZoo() => _zoo = ReadScene();

    [IterationCleanup(Target = nameof(ZooScene))]
    public void UnloadZoo()
    {
        if (_scene is not null) World.Current!.UnloadScene(_scene);
        _scene = null;
    }

    [IterationCleanup(Targets = new[] { nameof(PenTemplate), nameof(LoadingView) })]
    public void DestroyInstance()
    {
        if (_instance is not null) EngineObject.DestroyImmediate(_instance);
        _instance = null;
    }

    [Benchmark]
    public int ZooScene()
    {
        World world = World.Current!;
        Engine.Scene previous = world.ActiveScene;
        _scene = world.CreateScene("Zoo");
        world.SetActiveScene(_scene);
        foreach (TemplateNode node in _zoo) Instantiator.Build(node, null, _zooAssets, ZooFile, singleUse: true);
        using WorkProbe.Scope batching = WorkProbe.Enter("static batching", "Zoo");
        StaticBatching.Plan plan = StaticBatching.Prepare(_scene);
        using (WorkProbe.Enter("switch off", "Zoo")) plan.SwitchOff();
        world.SetActiveScene(previous);
        return plan.SwitchedOff;
    }

    /// <summary>The import worker's share of the zoo's load: reading and preparing the file (its allocations are what the collections pay for).</summary>
    [Benchmark]
    public TemplateNode[] ReadZoo() => ReadScene();

    [Benchmark]
    public GameObject PenTemplate() => _instance = Instantiator.Instantiate(_pen, null);

    [Benchmark]
    public GameObject LoadingView() => _instance = Instantiator.Instantiate(_loadingView, null);

    [GlobalCleanup]
    public void Cleanup()
    {
        UnloadZoo();
        DestroyInstance();
        // Three more runs with the work marked (marking costs a little, so the measured runs go without).
        WorkProbe.Start(_clock, minSeconds: 0);
        TimeSpan zooPauses = TimeSpan.Zero;
        int zooCollections = 0;
        for (int i = 0; i < 3; i++)
        {
            PrepareZoo();
            TimeSpan pausedBefore = GC.GetTotalPauseDuration();
            int collectionsBefore = GC.CollectionCount(0);
            ZooScene();
            zooPauses += GC.GetTotalPauseDuration() - pausedBefore;
            zooCollections += GC.CollectionCount(0) - collectionsBefore;
            UnloadZoo();
            EngineObject.DestroyImmediate(PenTemplate());
            EngineObject.DestroyImmediate(LoadingView());
        }
        Console.WriteLine("// work by kind over three runs: " + WorkProbe.DescribeTotals(top: 16, minSeconds: 0));
        Console.WriteLine($"// the zoo's three builds: {zooCollections} collections, paused {zooPauses.TotalMilliseconds:F1} ms");
        long before = GC.GetTotalMemory(forceFullCollection: true);
        TemplateNode[] held = ReadScene();
        long after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(held);
        Console.WriteLine($"// the zoo's file as read and prepared holds {(after - before) / 1024.0:F0} KiB until it is built");
        WorkProbe.Stop();
        _penHandle.Release();
        _loadingHandle.Release();
        _zooAssets.ReleaseAll();
        _host.Dispose();
    }
}

/// <summary>Finding and grouping the shipped zoo's still scenery for its merge, as the scene load does on its frame (the scene built once, in the setup).</summary>
public class StillSceneryCollectBenchmarks
{
    private HeadlessHost _host = null!;
    private Engine.Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        const string zoo = "Scenes/Zoo/Zoo.scene";
        TemplateNode[] roots = TemplateReader.ReadScene(File.ReadAllBytes(Path.Combine(AssetCatalogue.Current.Root, zoo)), zoo);
        var assets = new TemplateAssets(AssetCatalogue.Current, zoo);
        _scene = World.Current!.CreateScene("Zoo");
        World.Current.SetActiveScene(_scene);
        foreach (TemplateNode node in roots) Instantiator.Build(node, null, assets, zoo, singleUse: true);
    }

    [Benchmark]
    public int ZooCollect() => StaticBatching.Prepare(_scene).SwitchedOff;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
