using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Game.Tests;
using Tessara;

namespace Bench;

/// <summary>
/// A frame of the zoo, headless, in the real game started from its start-up behaviour, with every animal kind and
/// every look owned: 13 pens and every look walking its path, resting and performing at its waypoints. The frame is
/// the engine's whole step (the game's hooks, the walkers' path tests, the animators, the tweens) with nothing drawn;
/// the drawing is measured by the window's own frame report (README: the zoo with every animal).
/// </summary>
[MemoryDiagnoser]
public class ZooAnimalsBenchmarks
{
    private const int MaxFrames = 100_000;
    private HeadlessHost? _host;
    private OverlayCatalogue? _catalogue;
    private string? _data;

    /// <summary>How many animals walk in the zoo while the frame is measured.</summary>
    public int Animals { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        FrameworkServices.ResetForNewWorld();
        _data = Directory.CreateTempSubdirectory("zoo-dash-bench").FullName;
        Application.persistentDataPath = _data;
        _catalogue = new OverlayCatalogue("UI/Atlas/Common_Battle.spriteatlas");
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is not GameStateChangeStartEvent { oldState: StateCode.Login } || GamePlayer.CommonModel?.BasicData is not PlayerBasicData basics) return;
            foreach (tItem? item in Table<tItem>.FindItemByMatch("type", (long)eItemType.Skin))
            {
                if (item is null || Table<tAppearence>.FindItemByID(item.expand) is not { entityType: >= 1 and <= 13 } look) continue;
                basics.Items[item.id] = 1;
                basics.ObtainZooPanelWithLevel[look.entityType] = 0;
            }
        });
        _ = new GameObject("Main").AddComponent<Main>();
        RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && Launch.IsFinished && Home.AllZooPlanes is { Count: 13 } pens
            && pens.Values.All(p => p.HasObject && p.Animals is { Count: > 0 } a && a.Values.All(v => v.Item2.IsLoadDone)));
        Animals = Home.AllZooPlanes!.Values.Sum(p => p.Animals!.Count);
        // Warm: every walker has met its first waypoints and every wait has started and ended at least once.
        for (int i = 0; i < 1200; i++) _host.RunFrame();
    }

    private static HomeController Home => (HomeController)ModuleManager.Modules[eMODULE_ID.Home];

    private void RunUntil(Func<bool> done)
    {
        int frames = 0;
        while (!done())
        {
            _host!.RunFrame();
            if (++frames > MaxFrames) throw new InvalidOperationException("the zoo did not fill");
        }
    }

    [Benchmark]
    public void FrameOfTheZooWithEveryAnimalWalking() => _host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"the zoo: {Animals} animals walking in {Home.AllZooPlanes?.Count ?? 0} pens");
        _host?.Dispose();
        FrameworkServices.ResetForNewWorld();
        _catalogue?.Dispose();
        if (_data is not null) Directory.Delete(_data, recursive: true);
    }
}
