/*
 * Runs the program's start-up headless, from adding the Main component until the game reaches
 * Login or stays in the Initial state because a task failed or never answered. A test calls Wake
 * once, optionally with changed copies of asset files, then advances frames through Host and reads
 * the outcome from static state such as InitialState.Tasks, GameStateMgr.CurState, Launch and the
 * log. Anything the start-up reads, such as the device model, has to be set before Wake. Wake also
 * hooks a recorder of the progress bar, and Dispose puts back the engine-wide settings that would
 * otherwise leak into the next test.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell;

/// <summary>The Initial state's start-up under the launch view, as the program runs it.</summary>
public class InitialStateTests : GameTest
{
    /// <summary>
    /// Stays null when Wake is called without addresses, hence the conditional call in Dispose.
    /// </summary>
    private OverlayCatalogue? _catalogue;
    private readonly List<float> _bar = new();

    public InitialStateTests() => LogEverything();

    /// <summary>
    /// These engine settings are static and outlive the test object, so they are reset by hand. The
    /// catalogue goes last, which keeps its files in place until the base class has finished its
    /// own clean-up.
    /// </summary>
    public override void Dispose()
    {
        Application.runInBackground = false;
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        Application.targetFrameRate = -1;
        SystemInfo.ResetDeviceModel();
        base.Dispose();
        _catalogue?.Dispose();
    }

    /// <summary>The launch with the shipped catalogue, or with <paramref name="change"/> made to a copy of it first.</summary>
    private void Wake(string[]? addresses = null, Action<OverlayCatalogue>? change = null)
    {
        // The change is applied to a catalogue built from the addresses, so a caller that passes a
        // change must pass addresses too.
        if (addresses is not null)
        {
            _catalogue = new OverlayCatalogue(addresses);
            change?.Invoke(_catalogue);
        }
        // Hooked before Main is added, so that the bar is sampled from the first update on.
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ =>
        {
            float bar = Launch.InitialProgressBar;
            // Keeps a value only when it differs from the last one kept: samples of 0, 0, 0.1,
            // 0.1, 0.3 leave 0, 0.1, 0.3.
            if (_bar.Count == 0 || _bar[^1] != bar) _bar.Add(bar);
        };
        _ = new GameObject("Main").AddComponent<Main>();
    }

    private void RunToLogin() => Host.RunUntil(() => GameStateMgr.CurState is LoginState, TableTest.MaxFrames, "the game reaches Login");

    [Fact]
    public void The_eight_tasks_start_one_a_frame_raise_the_bar_to_10_30_and_60_and_the_game_moves_to_login()
    {
        // A marker value. The check against global row 1 near the end passes only if the start-up
        // has overwritten it.
        StandardDisplayAdapter.RealStrangeWidth = 123f;
        var finished = new List<StateCode>();
        // Registered before the program starts, so an announcement by the very first state would
        // be caught as well.
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e => finished.Add(((GameStateChangedFinishEvent)e).stateCode));
        Step("the program starts", () => Wake());
        RunToLogin();
        Host.RunFrame();

        IReadOnlyList<InitialState.StartupTask> tasks = InitialState.Tasks;
        Assert.Equal(new[] { "SDK", "配置表", "屏蔽字", "核心服务", "飘字", "公共图集", "公共场景", "红点映射表" }, tasks.Select(t => t.Name));
        for (int i = 1; i < tasks.Count; i++)
        {
            // Started is in seconds and a frame lasts 1/60 s, about 0.0167. The 0.001 tolerance
            // rejects two tasks started in the same frame (0) and two started two frames apart
            // (0.033).
            float frame = tasks[i].Started - tasks[i - 1].Started;
            AssertThat($"task {i + 1} started one frame after task {i} ({frame} s)", Math.Abs(frame - 1f / 60f) < 1e-3f);
        }
        AssertThat("every task reported 0", tasks.All(t => t.Reported && t.Code == 0));
        // Zeros are dropped and the floats rounded, leaving the distinct steps in order. An extra
        // stop, or a fall from 0.3 back to 0.1, would add an element and fail the comparison.
        Assert.Equal(new[] { 0.1f, 0.3f, 0.6f }, _bar.Where(b => b > 0f).Select(b => MathF.Round(b, 3)).ToArray());

        string[] lines = Lines.ToArray();
        // A line that is not found gives index -1. The chain below starts at 0 and is strictly
        // rising, so a missing line fails it just as a wrong order does.
        int begin = Array.FindIndex(lines, l => l.StartsWith("初始化状态开始 ", StringComparison.Ordinal));
        int map = Array.IndexOf(lines, "红点ID映射表加载完毕 ");
        int end = Array.FindIndex(lines, l => l.StartsWith("初始化状态结束 ", StringComparison.Ordinal));
        int login = Array.FindIndex(lines, l => l.StartsWith("进入状态Login ", StringComparison.Ordinal));
        AssertThat("start, dot map, end, Login, in that order", 0 <= begin && begin < map && map < end && end < login);

        AssertThat("the services stand", AudioManager.IsInitialized && Controller.UIMgr.IsBuilt && CameraMgr.IsSetUp && GoPoolMgr.PoolExists(HUDMgr.RES_PATH)
            && SceneMgr.CommonScenes is { Count: 0 });
        Assert.Same(Controller.UIMgr.GetUILayerParent(eUILayerType.Scene), BubbleMgr._uiParent);
        AssertThat("the common atlases are in", Controller.AtlasMgr.AtlasIsLoaded("Common_Globa") && Controller.AtlasMgr.AtlasIsLoaded("Item"));
        AssertThat("analytics started on the SDK's channel with the package's key", AnalyticsService.Started && AnalyticsService.Channel == "InnerSDK");
        Assert.Equal(13, ModuleManager.Modules.Count);
        Assert.Equal(60, Application.targetFrameRate);
        AssertThat("no notch: the width comes from the global row 1", StandardDisplayAdapter.RealStrangeWidth == Table<tGlobal>.FindItemByID(1)!.intValue);
        AssertThat("the Initial state never announces a finished entry", !finished.Contains(StateCode.Initial));
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("iPhone14,3", 240)]
    [InlineData("iPhone14,2", 60)]
    [InlineData("Desktop Linux", 60)]
    public void The_frame_rate_is_240_on_the_one_device_with_that_screen_and_60_elsewhere(string device, int rate)
    {
        // Set before Wake because the start-up picks the frame rate from it; Dispose resets the
        // model.
        SystemInfo.deviceModel = device;
        Wake();
        RunToLogin();
        Assert.Equal(rate, Application.targetFrameRate);
    }

    [Theory]
    [InlineData("missing", "")]
    [InlineData("damaged", "not a BSON document")]
    public void A_dot_map_that_cannot_be_read_fails_its_task_names_it_on_the_launch_view_and_the_game_stays(string what, string content)
    {
        // Both cases end in an unreadable map: one deletes the file from the catalogue, the other
        // replaces its content with text that does not parse.
        Wake(new[] { RedPointIDMapFile.Address }, c =>
        {
            if (what == "missing") c.Delete(RedPointIDMapFile.Address);
            else c.Write(RedPointIDMapFile.Address, content);
        });
        // The count is checked first because All is true for an empty list, which would end the
        // wait before the tasks exist.
        Host.RunUntil(() => InitialState.Tasks.Count == 8 && InitialState.Tasks.All(t => t.Reported), 3000, "every task reports");
        // Two more seconds of frames, so that a wrong move to Login would have time to show.
        Host.RunFrames(120);

        AssertThat($"{what}: the game stays in the Initial state with no module", GameStateMgr.CurState is InitialState && ModuleManager.Modules.Count == 0);
        Assert.Contains(Log.Errors, e => e.StartsWith("RedpointIDMap无法读取,无法建立映射表", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.StartsWith("start-up task 8 (红点映射表) failed, code ", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.StartsWith("Enter initial state not complete all tasks ,return code : ", StringComparison.Ordinal));
        string tip = Launch.View!.Tips1!.text;
        // Tasks is zero-based, so index 7 is the eighth task. Its code must appear in upper-case
        // hexadecimal: 26 would read 0x1A.
        AssertThat($"the launch view says which task failed and how: {tip}", Launch.View.Tips1.gameObject.activeSelf && tip.Contains("红点映射表", StringComparison.Ordinal)
            && tip.Contains("第8项", StringComparison.Ordinal) && tip.Contains($"0x{InitialState.Tasks[7].Code:X}", StringComparison.Ordinal));
        AssertThat("the bar stays at 10", MathF.Abs(Launch.InitialProgressBar - 0.1f) < 1e-6f);
    }

    [Fact]
    public void A_task_that_never_answers_is_named_after_the_time_out_instead_of_the_start_up_waiting_in_silence()
    {
        Step("the caption pool is asked for before the start-up, so its task is never answered", () =>
        {
            // The pool is requested right after Main is added, with no frame run by the test in
            // between, so the request is already there when the caption task asks for the same
            // path.
            Wake();
            GoPoolMgr.InitPool(HUDMgr.RES_PATH, new PoolParam(1, 16), null);
        });
        // The frame budget is the time-out at 60 frames a second plus 600 spare frames: 30 s gives
        // 1800 + 600 = 2400.
        Host.RunUntil(() => Log.Errors.Contains("start-up task 5 (飘字) has not answered after 30 s"), (int)(InitialState.TaskTimeoutSeconds * 60) + 600,
            "the start-up names the task that has not answered");
        AssertThat("the launch view names it", Launch.View!.Tips1!.text.Contains("飘字", StringComparison.Ordinal));
        AssertThat("the game has not moved on", GameStateMgr.CurState is InitialState);
    }
}
