using Engine;
using Tessara;

namespace Game;

/// <summary>The game's own start, called by the framework once its launch sequence runs.</summary>
public static class Entry
{
    /// <summary>Keeps the screen awake and the game running in the background, then creates the state machine in its first state.</summary>
    public static void Start()
    {
        ULogger.Dbg(0, "Game启动时间:{0}", TimerMgr.RealtimeSinceStartup);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Application.runInBackground = true;
        // Before the first tree loads: tree files name the game's tasks.
        using (WorkProbe.Enter("tree tasks")) GameTreeTasks.EnsureDefault();
        using WorkProbe.Scope probe = WorkProbe.Enter("state", typeof(InitialState));
        GameStateMgr.Init();
    }
}
