/*
 * Drives whole scene switches through the start button and the game's state machine, then checks
 * which scene, modules, atlases and log lines result. The constructor's listeners append "finish"
 * and "entered" entries to one shared list, which the tests wait on or compare exactly. Tests that
 * compare it clear it once the zoo is up, so that only the switch under test counts. Most tests
 * first edit a table row or an asset file, and that edit has to fall after the tables are in and
 * before the switch reads it.
 */
using Engine;
using Game.Tests.lobby;
using Tessara;

namespace Game.Tests.shell.Scene;

/// <summary>Scene switches between the zoo and the arenas, the ones that go wrong included.</summary>
public class SceneSwitchTests : ZooFixture
{
    /// <summary>
    /// Holds the events in the order they arrive, so an exact comparison shows both their order and
    /// that no further one came.
    /// </summary>
    private readonly List<string> _seen = new();

    public SceneSwitchTests()
    {
        LogEverything();
        // The number is the event's CopyID and not a scene id: when copy 2 is played on scene 1,
        // the entry still reads "finish 2".
        EventEmitter.Register(typeof(SceneLoadFinish), e => _seen.Add($"finish {((SceneLoadFinish)e).CopyID}"));
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => _seen.Add($"entered {((GameStateChangedFinishEvent)e).stateCode}"));
    }

    /// <summary>From the zoo into the arena row, as the start button asks.</summary>
    private void StartMatch(uint copyId)
    {
        // StartGame takes no argument, so the arena has to be written into the player's data
        // before the call.
        GamePlayer.CommonModel!.BasicData!.UseCopyID = copyId;
        Home.StartGame();
    }

    /// <summary>
    /// Waits for two things, because the state's event alone does not show that the loading screen
    /// has closed. The loop gives up after MaxFrames with the message as its reason.
    /// </summary>
    private void RunUntilEntered(StateCode state) =>
        Host.RunUntil(() => _seen.Contains($"entered {state}") && !Loading.IsOpen, MaxFrames, $"{state} has entered and the loading screen is gone");

    /// <summary>
    /// The last number is how many of the two flags are set: with true and false, only the height
    /// map is asked for, which makes one file.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void A_scene_loads_the_data_files_its_row_asks_for_in_order(bool heightMap, bool navmesh, int files)
    {
        StartGame();
        Host.RunUntil(() => TableMgr.tableNLoaded, MaxFrames, "every table group is in");
        tScene row = Table<tScene>.FindItemByID(2)!;
        row.loadHeightMap = heightMap;
        row.loadNavmesh = navmesh;
        SceneModel.SetNextCopyCfg(2);

        string[]? paths = SceneModel.GetSceneDataPaths();

        // A null result counts as zero files, so a scene that asks for none may give null or an
        // empty array.
        Assert.Equal(files, paths?.Length ?? 0);
        // With both flags set, the height map must be first and the mesh last. With one flag set,
        // index 0 and the last index are the same element, so the same lines serve all four rows.
        if (heightMap) Assert.Equal("Scenes/Arena/Arena1_HeightMap.bytes", paths![0]);
        if (navmesh) Assert.Equal("Scenes/Arena/Arena1_Navmesh.bytes", paths![^1]);
        Assert.Same(Table<tCopy>.FindItemByID(2), SceneModel.CopyCfg);
        Assert.Same(row, SceneModel.SceneCfg);
    }

    [Fact]
    public void A_switch_to_the_scene_already_current_lets_the_new_state_finish_without_reloading()
    {
        RunToZoo();
        // Points arena copy 2 at scene 1, the one the zoo already runs on, so the switch finds its
        // target scene current.
        Table<tCopy>.FindItemByID(2)!.sceneId = 1;
        GameObject zooRoot = SceneMgr.CurSceneRoot!.gameObject;
        _seen.Clear();

        StartMatch(2);
        Host.RunUntil(() => _seen.Contains("entered GameWorld"), 600, "the match state finishes entering");

        Assert.Equal(new[] { "finish 2", "entered GameWorld" }, _seen);
        // The same root object, still alive, rules out a reload that built an identical-looking
        // zoo.
        AssertThat("the zoo was not reloaded", ReferenceEquals(zooRoot, SceneMgr.CurSceneRoot?.gameObject) && EngineObject.Alive(zooRoot));
        AssertThat("no loading screen and no module was exited", !Loading.IsOpen && Home.IsOpen);
        // The arena's match plays on the zoo's ground here: its item spots off the zoo's walkable ground are named, and
        // the zoo's animals, whose home screen the switch keeps open, no longer find the paths the lobby freed.
        Assert.Equal(Array.Empty<string>(), Log.Errors.Where(e => !e.StartsWith("场景道具表:", StringComparison.Ordinal) && !e.StartsWith("加载路径数据失败", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_switch_exits_the_modules_the_new_state_does_not_keep_once_the_loading_screen_shows()
    {
        RunToZoo();
        // Stays null until the loading view first shows, and ??= then keeps that first sample
        // against later showings. If the view never shows, the null fails the check below as well.
        bool? homeOpenWhenShown = null;
        EventEmitter.Register(typeof(OnViewStatusChanged), e =>
        {
            if (e is OnViewStatusChanged { viewId: nameof(UILoadingView), curStatus: eViewStatus.Showed }) homeOpenWhenShown ??= Home.IsOpen;
        });
        // Opens two more lobby modules beside the home screen, so the switch has several to exit.
        ModuleManager.OpenModule(eMODULE_ID.SceneChoice, 0);
        ModuleManager.OpenModule(eMODULE_ID.Store, 0);

        StartMatch(3);
        RunUntilEntered(StateCode.GameWorld);

        Assert.Equal("Arena2", SceneMgr.CurSceneName);
        AssertThat("the lobby's screens stayed until the loading screen covered them", homeOpenWhenShown == true);
        AssertThat("the lobby's modules are closed in the match", !Home.IsOpen && !ModuleManager.Modules[eMODULE_ID.SceneChoice].IsOpen && !ModuleManager.Modules[eMODULE_ID.Store].IsOpen);
        AssertThat("the scene switching module is never opened and stays registered", !ModuleManager.Modules[eMODULE_ID.Scene].IsOpen);

        // The same two modules are opened again inside the match, because the way back treats them
        // differently: Store survives the switch to the lobby and SceneChoice does not.
        ModuleManager.OpenModule(eMODULE_ID.SceneChoice, 0);
        ModuleManager.OpenModule(eMODULE_ID.Store, 0);
        // An "entered Lobby" left over from reaching the zoo would end the wait below at once,
        // before the return has happened.
        _seen.Clear();
        // The way back does not go through the start button, so the test names the next copy
        // itself before asking for the state.
        SceneModel.SetNextCopyCfg(SceneModel.ZooCopyId);
        GameStateMgr.Next(StateCode.Lobby);
        RunUntilEntered(StateCode.Lobby);
        AssertThat("back in the zoo a shop left open stays, the arena choice does not", ModuleManager.Modules[eMODULE_ID.Store].IsOpen && !ModuleManager.Modules[eMODULE_ID.SceneChoice].IsOpen);
        AssertThat("the battle atlas stays, kept under the lobby's key", Controller.AtlasMgr.AtlasIsLoaded("Common_Battle") && Controller.AtlasMgr.AtlasIsLoaded("Common_Lobby"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_arena_without_music_or_data_files_plays_silent_without_a_height_map()
    {
        RunToZoo();
        tCopy arena = Table<tCopy>.FindItemByID(4)!;
        // Takes away the music ids and both data files, so the arena has only its scene left to
        // load. The switch must still finish, with no error logged for what was not asked for.
        arena.bgmID = Array.Empty<uint>();
        tScene scene = Table<tScene>.FindItemByID(arena.sceneId)!;
        scene.loadHeightMap = false;
        scene.loadNavmesh = false;

        StartMatch(4);
        RunUntilEntered(StateCode.GameWorld);

        Assert.Equal("Arena3", SceneMgr.CurSceneName);
        AssertThat("no music plays", AudioManager.PlayingIds(AudioChannel.Background).Count == 0);
        AssertThat("no height map", SceneMgr.CurHeightMap is null);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_arena_whose_scene_is_missing_is_named_in_the_log_and_the_game_goes_back_to_the_zoo()
    {
        RunToZoo();
        Table<tScene>.FindItemByID(2)!.sceneName = "NoSuchArena";
        // The number of listeners before the switch is the baseline. A match state that kept
        // waiting for its scene after the failure would leave the count one higher.
        int reactors = EventEmitter.Type2Emitter[typeof(SceneLoadFinish)].Count;
        _seen.Clear();

        StartMatch(2);
        RunUntilEntered(StateCode.Lobby);

        Assert.Contains(Log.Errors, e => e.StartsWith("场景加载失败，code=", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains("Scenes/Arena/NoSuchArena.scene", StringComparison.Ordinal));
        Assert.Equal("Zoo", SceneMgr.CurSceneName);
        AssertThat("the home screen is back", Home.IsOpen);
        Assert.Equal(eViewStatus.Showed, Home.HomeView?.ViewStatus);
        // There is no "finish 2", since the arena never loads; the only finish belongs to the
        // zoo's own copy, 1.
        Assert.Equal(new[] { "finish 1", "entered Lobby" }, _seen);
        AssertThat("the match state no longer waits for a scene", EventEmitter.Type2Emitter[typeof(SceneLoadFinish)].Count == reactors);
    }

    [Fact]
    public void A_damaged_height_map_costs_only_itself_the_arena_plays_and_the_log_names_it()
    {
        RunToZoo();
        // Only the height map is overwritten, so the scene and its navigation mesh have no reason
        // to fail with it.
        Catalogue.Write("Scenes/Arena/Arena1_HeightMap.bytes", new byte[] { 1, 2, 3, 4, 5, 6, 7 });

        StartMatch(2);
        RunUntilEntered(StateCode.GameWorld);

        Assert.Equal("Arena1", SceneMgr.CurSceneName);
        Assert.Null(SceneMgr.CurHeightMap);
        AssertThat("the navigation mesh still came", SceneMgr.CurNavigation?.HasMesh == true);
        Assert.Contains(Log.Errors, e => e.Contains("Arena1", StringComparison.Ordinal) && e.Contains("height map", StringComparison.Ordinal));
    }

    [Fact]
    public void A_match_whose_atlas_cannot_be_loaded_lets_go_of_the_scene_event_and_goes_back_to_the_zoo()
    {
        RunToZoo();
        // The atlas is deleted only after the zoo is up, so the failure falls into the match's
        // entry and not into the start of the game.
        Catalogue.Delete("UI/Atlas/Common_Battle.spriteatlas");
        int reactors = EventEmitter.Type2Emitter[typeof(SceneLoadFinish)].Count;
        _seen.Clear();

        StartMatch(2);
        RunUntilEntered(StateCode.Lobby);

        Assert.Contains(Log.Errors, e => e.StartsWith("战斗流程状态机进入失败，code=", StringComparison.Ordinal));
        // Unlike the case of the missing scene, the arena's scene does finish here, which gives
        // "finish 2" first. The match state fails to enter, so "entered GameWorld" is absent and
        // the zoo's two entries follow.
        Assert.Equal(new[] { "finish 2", "finish 1", "entered Lobby" }, _seen);
        Assert.Equal("Zoo", SceneMgr.CurSceneName);
        Assert.Equal(reactors, EventEmitter.Type2Emitter[typeof(SceneLoadFinish)].Count);
    }

    [Fact]
    public void A_zoo_that_cannot_be_loaded_is_said_in_the_launch_view_tip()
    {
        // The scene table is in by the time the game leaves the Initial state.
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is GameStateChangeStartEvent { oldState: StateCode.Initial }) Table<tScene>.FindItemByID(1)!.sceneName = "NoSuchZoo";
        });
        StartGame();
        Host.RunUntil(() => Log.Errors.Any(e => e.StartsWith("场景加载失败", StringComparison.Ordinal)), MaxFrames, "the zoo's load fails");
        // The wait ends as soon as the error is logged; the extra frames give the tip time to
        // reach the launch view.
        Host.RunFrames(10);

        // Compares with the looked-up words of the controller's text id, so a reworded language
        // table does not break the test.
        Assert.Equal(SceneController.ZooFailedText.ToWords(), Launch.View!.Tips1!.text);
        AssertThat("the tip shows", Launch.View.Tips1.gameObject.activeSelf);
        AssertThat("the launch view stays up", !Launch.IsFinished);
    }
}
