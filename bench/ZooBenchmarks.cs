using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Game.Tests;
using Tessara;

namespace Bench;

/// <summary>
/// The zoo and the arena, headless, in the real game started from its start-up behaviour: the start button pressed
/// where it is drawn, the first arena loaded behind the loading screen until the match state has entered and the
/// screen has gone, then the way back to the zoo until its pens stand again. Frames run as fast as the machine
/// allows (each a fixed 1/60 s of game time). After the last run the wall time and frames of each switch are printed,
/// with the managed memory after one round trip and after ten.
/// </summary>
[MemoryDiagnoser]
public class ZooBenchmarks
{
    private const int MaxFrames = 100_000;
    private HeadlessHost? _host;
    private OverlayCatalogue? _catalogue;
    private string? _data;
    private readonly List<StateCode> _entered = new();
    private readonly List<(double Ms, int Frames)> _toArena = new(), _toZoo = new();
    private string _memory = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkServices.ResetForNewWorld();
        _data = Directory.CreateTempSubdirectory("zoo-dash-bench").FullName;
        Application.persistentDataPath = _data;
        _catalogue = new OverlayCatalogue("UI/Atlas/Common_Battle.spriteatlas");
        // A match needs the battle atlas; until it ships the lobby's stands in under its name.
        if (!ShipsBattleAtlas())
        {
            string lobby = File.ReadAllText(Path.Combine(_catalogue.Root, "UI/Atlas/Common_Lobby.spriteatlas"));
            _catalogue.Write("UI/Atlas/Common_Battle.spriteatlas", lobby.Replace("\"name\": \"Common_Lobby\"", "\"name\": \"Common_Battle\"", StringComparison.Ordinal));
        }
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => _entered.Add(((GameStateChangedFinishEvent)e).stateCode));
        _ = new GameObject("Main").AddComponent<Main>();
        RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && PensStand && Launch.IsFinished);

        RoundTrip();
        long afterOne = Settled();
        for (int i = 0; i < 9; i++) RoundTrip();
        long afterTen = Settled();
        _memory = $"managed memory after one round trip {afterOne / 1024.0:F0} KiB, after ten {afterTen / 1024.0:F0} KiB ({(afterTen - afterOne) / 1024.0:+0;-0} KiB)";
        _toArena.Clear();
        _toZoo.Clear();
    }

    private bool ShipsBattleAtlas() => File.Exists(Path.Combine(Application.AssetRoot, "UI/Atlas/Common_Battle.spriteatlas"));

    private static HomeController Home => (HomeController)ModuleManager.Modules[eMODULE_ID.Home];

    private static LoadingController Loading => (LoadingController)ModuleManager.Modules[eMODULE_ID.Loading];

    private static bool PensStand => Home.AllZooPlanes is { Count: > 0 } pens && pens.Values.All(p => p.HasObject);

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private int RunUntil(Func<bool> done)
    {
        int frames = 0;
        while (!done())
        {
            _host!.RunFrame();
            if (++frames > MaxFrames) throw new InvalidOperationException("the switch did not end");
        }
        return frames;
    }

    /// <summary>Presses the start button as a player would: down and up over its centre.</summary>
    private void PressStart()
    {
        var corners = new Vector3[4];
        ((RectTransform)Home.HomeView!.RightButton!.transform).GetWorldCorners(corners);
        _host!.Input.SetPointer(new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f));
        _host.Input.SetKey(KeyCode.Mouse0, true);
        _host.RunFrame();
        _host.Input.SetKey(KeyCode.Mouse0, false);
    }

    [Benchmark]
    public int RoundTrip()
    {
        _entered.Clear();
        var watch = Stopwatch.StartNew();
        PressStart();
        int frames = 1 + RunUntil(() => _entered.Contains(StateCode.GameWorld) && !Loading.IsOpen);
        _toArena.Add((watch.Elapsed.TotalMilliseconds, frames));

        watch.Restart();
        GamePlayer.GetModel<SceneModel>()!.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
        int back = RunUntil(() => _entered.Contains(StateCode.Lobby) && !Loading.IsOpen && Home.IsOpen && PensStand);
        _toZoo.Add((watch.Elapsed.TotalMilliseconds, back));
        return frames + back;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(Summary("zoo to arena", _toArena));
        Console.WriteLine(Summary("arena to zoo", _toZoo));
        Console.WriteLine(_memory);
        _host?.Dispose();
        FrameworkServices.ResetForNewWorld();
        _catalogue?.Dispose();
        if (_data is not null) Directory.Delete(_data, recursive: true);
    }

    private static string Summary(string name, List<(double Ms, int Frames)> runs) => runs.Count == 0 ? $"{name}: no runs" :
        $"{name}: {runs.Count} switches, wall time median {Median(runs.Select(r => r.Ms)):F1} ms (min {runs.Min(r => r.Ms):F1}, max {runs.Max(r => r.Ms):F1}), " +
        $"frames median {Median(runs.Select(r => (double)r.Frames)):F0} ({Median(runs.Select(r => (double)r.Frames)) / 60.0:F2} s of game time at 60 frames a second)";

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
