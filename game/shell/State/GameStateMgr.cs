using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The game's top-level control: exactly one current state, changed only through <see cref="Next"/> and only to a
/// code that the current state's transition table allows. Main thread only; a change may nest inside another.
/// </summary>
public static partial class GameStateMgr
{
    /// <summary>The number of state codes, and so the size of every transition table.</summary>
    public const int StateCount = 4;

    static GameStateMgr() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>The current state; none before <see cref="Init"/>.</summary>
    public static State? CurState { get; private set; }

    /// <summary>The code of the state that exited most recently; <see cref="StateCode.Initial"/> until the first exit.</summary>
    public static StateCode LastStateCode { get; private set; }

    /// <summary>The current state's code.</summary>
    /// <exception cref="InvalidOperationException">Before <see cref="Init"/>.</exception>
    public static StateCode CurStateCode => (CurState ?? throw new InvalidOperationException("the game has no state before GameStateMgr.Init")).state;

    /// <summary>
    /// Creates the Initial state while the application plays. The state enters from its own constructor, before it
    /// becomes current, so anything that reads <see cref="CurState"/> during that entry sees none.
    /// </summary>
    public static bool Init()
    {
        if (Application.isPlaying)
        {
            var initial = new InitialState();
            CurState = initial;
        }
        return true;
    }

    /// <summary>
    /// Requests the state of that code. A request for the current state's own code does nothing. A code outside
    /// <see cref="StateCode"/>, or one the current state's table leaves empty, is refused with an error naming both
    /// codes; nothing is built and nothing changes. Otherwise the new state is built and the current state's exit
    /// hands over to it. Always returns 0.
    /// </summary>
    public static int Next(StateCode state)
    {
        State? cur = CurState;
        if (cur is not null && state == cur.state) return 0;
        bool known = (uint)state < StateCount;
        if (!known) ULogger.Dbg(0, "进入错误的状态！！！！");
        Action<State>? move = known && cur is not null ? cur.toNext[(int)state] : null;
        if (move is null)
        {
            ULogger.Error(0, "GameStateMgr.Next: no move from {0} to {1}; the request is refused", cur is null ? "no state" : cur.state.ToString(), NameOf(state));
            return 0;
        }
        move(Create(state));
        return 0;
    }

    private static State Create(StateCode state) => state switch
    {
        StateCode.Initial => new InitialState(),
        StateCode.Login => new LoginState(),
        StateCode.Lobby => new LobbyState(),
        StateCode.GameWorld => new GameWorldState(),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "no state class for this code"),
    };

    private static string NameOf(StateCode state) => Enum.IsDefined(state) ? state.ToString() : ((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>No state, no last state: a new world starts from its own Initial state.</summary>
    internal static void ResetForNewWorld()
    {
        CurState = null;
        LastStateCode = StateCode.Initial;
    }
}
