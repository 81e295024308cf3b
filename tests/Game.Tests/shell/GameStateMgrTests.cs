/*
 * Drives the state machine from Init through Login to the lobby and a match, and checks it in
 * three ways: the current and last state, the events collected by Watch, and the captured log
 * lines. Reaching Login takes frames, because the Initial state waits for its tables. After that,
 * Next changes the state before it returns, so the tests check straight after the call.
 */
using Engine;

namespace Game.Tests.shell;

public class GameStateMgrTests : TableTest
{
    private readonly List<string> _seen = new();

    /// <summary>
    /// Capture has to start before Init, which writes the Initial state's entry line itself.
    /// </summary>
    public GameStateMgrTests() => LogEverything();

    /// <summary>
    /// The description is built while the event is being dispatched, so it can read the state that
    /// is current at that moment.
    /// </summary>
    private void Watch<T>(Func<T, string> describe) where T : Event =>
        EventEmitter.Register(typeof(T), e => _seen.Add(describe((T)e)));

    /// <summary>Runs the start-up up to the Login state, as the game does once its tables are in.</summary>
    private void StartToLogin()
    {
        GameStateMgr.Init();
        Host.RunUntil(() => GameStateMgr.CurState is LoginState, TableTest.MaxFrames, "the Initial state moves on to Login once its tables are in");
    }

    [Fact]
    public void The_initial_state_enters_inside_init_before_it_becomes_current()
    {
        GameStateMgr.State? currentDuringEntry = new InitialStateProbe().Run(() => GameStateMgr.Init());

        AssertThat("while the Initial state entered, no state was current", currentDuringEntry is null);
        Assert.IsType<InitialState>(GameStateMgr.CurState);
        Assert.Equal(StateCode.Initial, GameStateMgr.CurStateCode);
        Assert.Equal(0.1f, Tessara.Launch.InitialProgressBar, 3);
    }

    [Fact]
    public void Initial_to_login_logs_the_exit_announces_the_change_while_initial_is_current_then_enters_login()
    {
        // Registered before Init, so the single entry expected below also shows that entering
        // Initial announces no change.
        Watch<GameStateChangeStartEvent>(e => $"start {e.oldState}->{e.newState} while {GameStateMgr.CurState?.state}");
        GameStateMgr.Init();
        Step("frames until the start-up is done", () => Host.RunUntil(() => GameStateMgr.CurState is not InitialState, TableTest.MaxFrames, "the move to Login"));

        Assert.IsType<LoginState>(GameStateMgr.CurState);
        Assert.Equal(StateCode.Initial, GameStateMgr.LastStateCode);
        Assert.Equal(new[] { "start Initial->Login while Initial" }, _seen);
        // Keeps only the lines for entering and leaving a state: Initial entered, Initial left,
        // Login entered.
        string[] lines = Lines.Where(l => l.StartsWith("进入状态", StringComparison.Ordinal) || l.StartsWith("退出状态", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("进入状态Initial 12/01/2026 12:00:00", lines[0]);
        // Minutes, seconds and duration are left open, as they depend on how long the start-up
        // runs.
        Assert.Matches(@"^退出状态 Initial 12/01/2026 12:\d\d:\d\d,持续时间:\d+$", lines[1]);
        Assert.StartsWith("进入状态Login ", lines[2]);
    }

    [Fact]
    public void A_request_for_the_current_state_builds_nothing_announces_nothing_and_logs_nothing()
    {
        StartToLogin();
        GameStateMgr.State login = GameStateMgr.CurState!;
        Watch<GameStateChangeStartEvent>(e => "start");
        // Counted after the start-up, so the comparison below covers only what the repeated
        // request writes.
        int lines = Lines.Count;

        Assert.Equal(0, GameStateMgr.Next(StateCode.Login));

        Assert.Same(login, GameStateMgr.CurState);
        Assert.Empty(_seen);
        Assert.Equal(lines, Lines.Count);
    }

    /// <summary>
    /// Login leads to neither GameWorld nor Initial, although both are real codes. The two cast
    /// numbers stand for no code and must produce an extra log line as well as the error.
    /// </summary>
    [Theory]
    [InlineData(StateCode.GameWorld, false)]
    [InlineData(StateCode.Initial, false)]
    [InlineData((StateCode)7, true)]
    [InlineData((StateCode)(-1), true)]
    public void A_request_outside_the_table_is_refused_with_an_error_naming_both_codes(StateCode asked, bool outsideTheCodes)
    {
        StartToLogin();
        GameStateMgr.State login = GameStateMgr.CurState!;
        Watch<GameStateChangeStartEvent>(e => "start");

        // A refused request returns 0 just like one for the current state; only the logged error
        // tells them apart.
        Assert.Equal(0, GameStateMgr.Next(asked));

        Assert.Same(login, GameStateMgr.CurState);
        Assert.Equal(StateCode.Initial, GameStateMgr.LastStateCode);
        Assert.Empty(_seen);
        string error = Assert.Single(Log.Errors);
        Assert.Contains("Login", error);
        // A defined code is expected by name and any other by number, so 7 is looked for as "7".
        Assert.Contains(Enum.IsDefined(asked) ? asked.ToString() : ((int)asked).ToString(), error);
        Assert.Equal(outsideTheCodes, Lines.Contains("进入错误的状态！！！！"));
    }

    [Fact]
    public void Lobby_to_a_match_and_back_remembers_the_state_left_each_time()
    {
        StartToLogin();
        GameStateMgr.Next(StateCode.Lobby);
        Assert.IsType<LobbyState>(GameStateMgr.CurState);

        GameStateMgr.Next(StateCode.GameWorld);
        AssertThat("the match runs with Lobby as the state left", GameStateMgr.CurState is GameWorldState && GameStateMgr.LastStateCode == StateCode.Lobby);

        GameStateMgr.Next(StateCode.Lobby);
        AssertThat("back in the lobby with GameWorld as the state left", GameStateMgr.CurState is LobbyState && GameStateMgr.LastStateCode == StateCode.GameWorld);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_finished_entry_announces_itself_and_a_reactor_may_move_on_before_it_returns()
    {
        StartToLogin();
        EventEmitter.Register(typeof(GameStateChangedFinishEvent), e =>
        {
            _seen.Add($"finished {((GameStateChangedFinishEvent)e).stateCode}");
            // The reactor hears every state's finish, so the check limits the move to the one made
            // from Login.
            if (GameStateMgr.CurState is LoginState) GameStateMgr.Next(StateCode.Lobby);
        });

        GameStateMgr.CurState!.EnterFinish();

        Assert.Equal(new[] { "finished Login" }, _seen);
        Assert.IsType<LobbyState>(GameStateMgr.CurState);
        // The whole move to the lobby ran inside the login's finish, before its own line.
        string[] last = Lines.Where(IsStateLine).TakeLast(3).ToArray();
        Assert.StartsWith("退出状态 Login ", last[0]);
        Assert.StartsWith("进入状态Lobby ", last[1]);
        // Login writes its own finish line after the reactors return, even though Lobby is current
        // by then.
        Assert.Equal("进入状态Login完成,耗时: 0", last[2]);
    }

    /// <summary>The state machine's own lines: a state entered, finished entering, or left.</summary>
    private static bool IsStateLine(string line) => line.StartsWith("进入状态", StringComparison.Ordinal) || line.StartsWith("退出状态", StringComparison.Ordinal);

    /// <summary>Sees which state is current at the moment the Initial state writes its entry line.</summary>
    private sealed class InitialStateProbe : ILogSink
    {
        /// <summary>
        /// Null can mean that no state was current or that nothing was recorded; _seen tells the
        /// two apart.
        /// </summary>
        private GameStateMgr.State? _current;
        private bool _seen;

        public void Write(LogKind kind, string text)
        {
            // Only the first match counts. The line for a finished entry begins the same way and
            // could otherwise overwrite the result with a later state.
            if (_seen || !text.StartsWith("进入状态Initial", StringComparison.Ordinal)) return;
            _seen = true;
            _current = GameStateMgr.CurState;
        }

        public GameStateMgr.State? Run(Action action)
        {
            EngineLog.AddSink(this);
            try { action(); }
            finally { EngineLog.RemoveSink(this); }
            // Without this check, an entry line that was never written would leave null and pass
            // for "no state was current".
            Assert.True(_seen, "the Initial state wrote its entry line");
            return _current;
        }
    }
}
