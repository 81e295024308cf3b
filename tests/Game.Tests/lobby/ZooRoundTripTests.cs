using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>
/// Going from the zoo into a match and back gives back everything it took: after ten round trips the loader's
/// reference counts, the instance and record pools, the reactors, timers and the world's objects are where one
/// round trip left them.
/// </summary>
public class ZooRoundTripTests : Game.Tests.battle.MatchFixture
{
    private readonly List<StateCode> _entered = new();

    public ZooRoundTripTests()
    {
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => _entered.Add(((GameStateChangedFinishEvent)e).stateCode));
    }

    /// <summary>The start button, the match's entry, then the way back that the end of a match takes.</summary>
    private void RoundTrip()
    {
        _entered.Clear();
        Click(Home.HomeView!.RightButton!);
        Host.RunUntil(() => _entered.Contains(StateCode.GameWorld) && !Loading.IsOpen, MaxFrames, "the match state has entered and the loading screen is gone");
        Assert.Equal("Arena1", SceneMgr.CurSceneName);
        SceneModel.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
        Host.RunUntil(() => _entered.Contains(StateCode.Lobby) && !Loading.IsOpen && Home.IsOpen && Home.AllZooPlanes is { Count: > 0 } pens && pens.Values.All(p => p.HasObject),
            MaxFrames, "the zoo is back with its pens and the loading screen is gone");
        // Instances destroyed by the exits go at the end of their frame; delayed releases run out.
        Host.RunFrames(10);
    }

    private sealed record Levels(
        SortedDictionary<string, (uint References, uint Instances, int Handles, bool Cached)> Loader,
        string Pools,
        string Reactors,
        int Timers,
        int Updaters,
        int Renderers,
        int ParkedPens,
        int ParkedPenFigures,
        string Hierarchy);

    private Levels Take() => new(
        LoaderMgr.ReferenceTable(),
        string.Join("\n", GoPoolMgr.asset2Pool.Values.Select(p => $"{p.templatePath}").Order(StringComparer.Ordinal)),
        string.Join("\n", EventEmitter.Type2Emitter.Select(kv => $"{kv.Key.Name} {kv.Value.events.Count}").Order(StringComparer.Ordinal)),
        TimerMgr.TickerList.Count,
        Host.World.UpdaterCount,
        Host.World.LiveRendererCount,
        ObjectPool<HomeController.ZooPanel>.CachedCount,
        ObjectPool<ZooPlaneData>.CachedCount,
        HierarchyDump.ToText(Host.World));

    /// <summary>The addresses whose records differ, each with both.</summary>
    private static string[] Differences<TValue>(IDictionary<string, TValue> before, IDictionary<string, TValue> after) =>
        before.Keys.Union(after.Keys).Order(StringComparer.Ordinal)
            .Where(k => !before.TryGetValue(k, out TValue? b) || !after.TryGetValue(k, out TValue? a) || !Equals(a, b))
            .Select(k => $"{k}: {(before.TryGetValue(k, out TValue? b) ? b!.ToString() : "none")} -> {(after.TryGetValue(k, out TValue? a) ? a!.ToString() : "none")}")
            .ToArray();

    [Fact]
    public void Ten_round_trips_leave_the_loader_pools_reactors_and_world_where_one_left_them()
    {
        Step("launch to the zoo", RunToZoo);
        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        Step("the first round trip", RoundTrip);
        Levels one = Take();

        for (int i = 2; i <= 10; i++) Step($"round trip {i}", RoundTrip);
        Levels ten = Take();

        // Every address is pinned whole, the animals' skeletons, skins and state machines included: a world object gives
        // back the references they took when it goes, the match its hold on its kinds' state machines when it ends, and
        // a scene's handle left behind would hold the unloaded scene with all its objects.
        string[] changed = Differences(one.Loader, ten.Loader);
        Assert.True(changed.Length == 0, string.Join("\n", changed));
        Assert.Equal(one.Pools, ten.Pools);
        Assert.Equal(one.Reactors, ten.Reactors);
        Assert.Equal(one.Timers, ten.Timers);
        Assert.Equal(one.Updaters, ten.Updaters);
        Assert.Equal(one.Renderers, ten.Renderers);
        Assert.Equal(one.ParkedPens, ten.ParkedPens);
        Assert.Equal(one.ParkedPenFigures, ten.ParkedPenFigures);
        Assert.Equal(one.Hierarchy, ten.Hierarchy);
        Assert.Empty(Log.Errors);
    }

    /// <summary>Weak handles on the zoo as it stands now: its scene, its root objects and its pens.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (string What, WeakReference Ref)[] HoldWeakly()
    {
        Scene zoo = SceneManager.ActiveScene;
        var held = new List<(string, WeakReference)> { ($"scene {zoo.name}", new WeakReference(zoo)) };
        foreach (GameObject root in zoo.GetRootGameObjects()) held.Add(($"root object {root.name}", new WeakReference(root)));
        foreach (HomeController.ZooPanel pen in Home.AllZooPlanes!.Values)
        {
            if (pen.gameObject is not null) held.Add(($"pen {pen.gameObject.name}", new WeakReference(pen.gameObject)));
        }
        return held.ToArray();
    }

    /// <summary>Weak handles on the arena as the match runs: its scene, its root objects, the animals' world objects and the match screen.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (string What, WeakReference Ref)[] HoldMatchWeakly()
    {
        Scene arena = SceneManager.ActiveScene;
        var held = new List<(string, WeakReference)> { ($"scene {arena.name}", new WeakReference(arena)) };
        foreach (GameObject root in arena.GetRootGameObjects()) held.Add(($"root object {root.name}", new WeakReference(root)));
        foreach (Entity e in GamePlayer.Entities.Values)
        {
            if (e.GetComponent<EntityAppearenceComponent>()?.Appearence is not { } look) continue;
            held.Add(($"world object of {e.EntityName}", new WeakReference(look)));
            held.Add(($"game object of {e.EntityName}", new WeakReference(look.gameObject)));
        }
        held.Add(("the match screen", new WeakReference(Fight.PvpFightView!)));
        held.Add(("the match screen's object", new WeakReference(Fight.PvpFightView!.ViewRoot!)));
        return held.ToArray();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (string What, WeakReference Ref)[] HoldResultWeakly() => new (string, WeakReference)[]
    {
        ("the result screen", new WeakReference(Finish.View!)),
        ("the result screen's object", new WeakReference(Finish.View!.ViewRoot!)),
    };

    private static void CollectFully()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void A_zoo_left_for_a_match_is_collected_once_the_next_zoo_stands()
    {
        Step("launch to the zoo", RunToZoo);
        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        Step("the first round trip", RoundTrip);
        (string What, WeakReference Ref)[] old = HoldWeakly();
        Assert.NotEmpty(old);

        Step("the next round trip", RoundTrip);
        CollectFully();

        string[] alive = old.Where(o => o.Ref.IsAlive).Select(o => o.What).ToArray();
        // On a failure, name the chain of fields that still reaches the old scene, when a static field holds it.
        string holder = alive.Length > 0 && old[0].Ref.Target is object scene ? HeapPathFinder.Find(scene, ("the test", this)) ?? "no static holder" : "";
        Assert.True(alive.Length == 0, $"still reachable: {string.Join(", ", alive)}; held by: {holder}");
    }

    [Fact]
    public void A_match_left_for_the_zoo_is_collected_once_the_next_match_has_come_and_gone()
    {
        RunIntoMatch();
        Fortify();
        Host.RunFrames(30);
        (string What, WeakReference Ref)[] old = HoldMatchWeakly();
        Assert.Contains(old, o => o.What.StartsWith("world object", StringComparison.Ordinal));
        Step("the time runs out", () => Host.RunUntil(() => Finish.IsOpen && Finish.View is { ViewStatus: eViewStatus.Showed }, MatchFrames, "the result screen is up"));
        old = old.Concat(HoldResultWeakly()).ToArray();
        Step("the cup counts up", () => Host.RunUntil(() => !Finish.IsAnimating, 600, "the count-up ends"));
        Step("back to the zoo", () => Click(Finish.View!.BackToHome!));
        Step("the zoo comes back", () => Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen && Home.AllZooPlanes is { Count: > 0 } pens && pens.Values.All(p => p.HasObject), MaxFrames, "the zoo is back"));
        Step("the next round trip", RoundTrip);
        CollectFully();

        (string What, WeakReference Ref)[] alive = old.Where(o => o.Ref.IsAlive).ToArray();
        string holders = string.Join("; ", alive.Take(3).Select(o => $"{o.What} held by {(o.Ref.Target is object t ? HeapPathFinder.Find(t, ("the test", this)) ?? "no static holder" : "nothing")}"));
        Assert.True(alive.Length == 0, $"still reachable: {string.Join(", ", alive.Select(o => o.What))}; {holders}");
    }
}
