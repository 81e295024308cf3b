/*
 * Walks one headless game from launch through the zoo and a match back to the zoo, each stage
 * starting where the last one stopped. The constructor's reactors write scene loads and finished
 * state entries into one list. The test compares that list whole and empties it between legs, so a
 * missing, repeated or misplaced event fails the leg it belongs to.
 */
using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>The game's main road, headless: launch, login, the zoo, the start button, a match's scene, and back.</summary>
public class ZooRoadTests : ZooFixture
{
    private readonly List<string> _seen = new();

    /// <summary>
    /// The reactors must be in place before RunToZoo starts the game, or the Login entry would be
    /// missing from the first list.
    /// </summary>
    public ZooRoadTests()
    {
        LogEverything();
        EventEmitter.Register(typeof(SceneLoadStart), e => _seen.Add($"start {((SceneLoadStart)e).CopyID}"));
        EventEmitter.Register(typeof(SceneLoadFinish), e => _seen.Add($"finish {((SceneLoadFinish)e).CopyID}"));
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => _seen.Add($"entered {((GameStateChangedFinishEvent)e).stateCode}"));
    }

    [Fact]
    public void The_game_starts_into_the_zoo_presses_start_plays_the_arena_and_comes_back()
    {
        Step("launch to the zoo", RunToZoo);
        AssertThat("the zoo is the current scene, with its height map and navigation", SceneMgr.CurSceneName == "Zoo" && SceneMgr.CurHeightMap is not null && SceneMgr.CurNavigation is not null);
        AssertThat("the zoo loaded under the launch view, without the loading screen", !Loading.IsOpen && Loading.LoadingView is null);
        Assert.Equal(new[] { "entered Login", "start 1", "finish 1", "entered Lobby" }, _seen);
        UIHomeView view = Home.HomeView!;
        AssertThat("the home view is shown", view.ViewStatus == eViewStatus.Showed);
        AssertThat("the new player's leopard has its pen on the first tile", Home.AllZooPlanes!.Count == 1 && Home.AllZooPlanes[eEntityType.Leopard].HasObject && Home.Terrains!.Count == 1);
        Assert.Equal(100f / 100f, Launch.InitialProgressBar, 3);
        // RunToZoo only waits for at least one such line; this also rules out a second one.
        Assert.Single(AnalyticsLines(), l => l.Contains("\"EnterLobbyFinish\"", StringComparison.Ordinal));
        AssertThat("the lobby's music plays", AudioManager.PlayingIds(AudioChannel.Background).Count == 1);

        // The launch view still covers the zoo here, and a press made before it has gone would not
        // reach the start button.
        Step("the launch screen ends", () => Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes"));
        _seen.Clear();
        Step("press start", () => Click(view.RightButton!));
        AssertThat("the match state entered behind the loading screen", GameStateMgr.CurState is GameWorldState && Loading.IsOpen);
        // CurState is already GameWorldState after the press, so the wait is on the finish event,
        // which comes later.
        Step("the arena loads", () => Host.RunUntil(() => _seen.Contains("entered GameWorld"), MaxFrames, "the match state finishes entering"));
        Assert.Equal("Arena1", SceneMgr.CurSceneName);
        AssertThat("the home screen closed with the zoo", !Home.IsOpen && Home.HomeView is null);
        Assert.Equal(16f, CameraMgr.CurVirtualCamera!.Distance);
        Step("the loading screen fills and closes", () => Host.RunUntil(() => !Loading.IsOpen, 600, "the loading screen closes"));
        Assert.Equal(new[] { "start 2", "finish 2", "entered GameWorld" }, _seen);

        _seen.Clear();
        // The pattern does not match while View is null, so polling can begin before the result
        // screen exists. The limit is 12000 frames.
        Step("the match runs to its end", () => Host.RunUntil(() => ModuleManager.Modules[eMODULE_ID.BattleFinish] is BattleFinishController { View.ViewStatus: eViewStatus.Showed }, 60 * 200, "the result screen is up"));
        Step("the result screen's back button", () => Click(((BattleFinishController)ModuleManager.Modules[eMODULE_ID.BattleFinish]).View!.BackToHome!));
        Step("back to the zoo", () => Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && !Loading.IsOpen, MaxFrames, "the zoo is back and the loading screen gone"));
        Assert.Equal("Zoo", SceneMgr.CurSceneName);
        // The list was emptied before the match ran, so this also shows that no other scene load
        // or state entry happened during it.
        Assert.Equal(new[] { "start 1", "finish 1", "entered Lobby" }, _seen);
        Assert.Equal(StateCode.GameWorld, GameStateMgr.LastStateCode);
        Assert.Empty(RoadErrors);
    }
}
