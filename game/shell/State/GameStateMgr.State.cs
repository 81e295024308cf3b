using Engine;
using Tessara;

namespace Game;

public static partial class GameStateMgr
{
    /// <summary>
    /// The base of every game state: its code, its transition table and the timings and log lines of entering and
    /// leaving. A subclass's constructor sets <see cref="state"/> and fills the table entries it allows.
    /// </summary>
    public abstract class State
    {
        /// <summary>This state's code.</summary>
        public StateCode state;

        /// <summary>One slot per state code; a filled slot (always this state's own exit) makes that code a legal next state.</summary>
        public readonly Action<State>?[] toNext = new Action<State>?[StateCount];

        /// <summary>Whole seconds since 1970 (local time) when this state entered.</summary>
        public long EnterTime;

        /// <summary>Whole seconds since 1970 (local time) when this state exited.</summary>
        public long ExitTime;

        /// <summary>Makes <paramref name="next"/> a legal next state.</summary>
        protected void Allow(StateCode next) => toNext[(int)next] = Exit;

        /// <summary>Notes the entry time and logs the entry; every override calls this first.</summary>
        public virtual void Enter()
        {
            EnterTime = DateTimeExtensions.NowSeconds();
            ULogger.Log(0, "进入状态{0} {1}", state.ToString(), DateTimeExtensions.ToStringAsDateTime(EnterTime, null));
        }

        /// <summary>Announces that this state's entry work is done and logs how long it took.</summary>
        public virtual void EnterFinish()
        {
            EventCollection.GameStateChangedFinishEvent.stateCode = state;
            EventEmitter.Dispatch(EventCollection.GameStateChangedFinishEvent);
            ULogger.Dbg(0, "进入状态{0}完成,耗时: {1}", state.ToString(), DateTimeExtensions.NowSeconds() - EnterTime);
        }

        /// <summary>
        /// Hands over to <paramref name="nextState"/>: logs the exit, records this code as the last state, announces
        /// the change while this state is still current, then makes the next state current and enters it. An
        /// override does its own clean-up first and calls this at the end.
        /// </summary>
        public virtual void Exit(State nextState)
        {
            ExitTime = DateTimeExtensions.NowSeconds();
            ULogger.Dbg(0, "退出状态 {0} {1},持续时间:{2}", state.ToString(), DateTimeExtensions.ToStringAsDateTime(ExitTime, null), ExitTime - EnterTime);
            LastStateCode = state;
            GameStateChangeStartEvent started = EventCollection.GameStateChangeStartEvent;
            started.oldState = state;
            started.newState = nextState.state;
            using (WorkProbe.Enter("state change event")) EventEmitter.Dispatch(started);
            CurState = nextState;
            using WorkProbe.Scope probe = WorkProbe.Enter("state", nextState.GetType());
            nextState.Enter();
        }
    }
}
