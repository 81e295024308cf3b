using System.Diagnostics;

namespace Tessara;

/// <summary>
/// Wraps one task of a chain while it runs and makes sure its completion is taken once. Each use hands the task a
/// completion callback of its own, so a late second call from a finished task is recognised and ignored even after
/// this holder has moved on to another task.
/// </summary>
public sealed class AsyncTaskHolder
{
    private static readonly List<AsyncTaskHolder> _holders = new(64);
    private static readonly object _locker = new();

    public Action<Action<int>>? TodoAction;
    public bool TodoActionIsCompleted;
    public int ReturnCode;

    /// <summary>The completion callback the current task receives.</summary>
    public Action<int> FinalAction;

    /// <summary>The runner's callback for the current task.</summary>
    public Action<int>? RealFinalAction;

    private int _use;

    private AsyncTaskHolder()
    {
        FinalAction = OnTodoFinal;
    }

    /// <summary>A holder for one task and the runner callback that its completion goes to.</summary>
    public static AsyncTaskHolder Alloc(Action<Action<int>>? singleTask, Action<int> finial)
    {
        AsyncTaskHolder? h = null;
        lock (_locker)
        {
            int n = _holders.Count;
            if (n > 0)
            {
                h = _holders[n - 1];
                _holders.RemoveAt(n - 1);
            }
        }
        h ??= new AsyncTaskHolder();
        h.TodoAction = singleTask;
        h.RealFinalAction = finial;
        h.TodoActionIsCompleted = false;
        h.ReturnCode = 0;
        int use = ++h._use;
        h.FinalAction = code => h.OnTodoFinal(code, use);
        return h;
    }

    /// <summary>Starts the task; a holder without one reports FAILED at once, so a null entry counts as a failed task.</summary>
    public void Invoke()
    {
        if (TodoAction is not null) TodoAction(FinalAction);
        else FinalAction((int)LocalCode.FAILED);
    }

    /// <summary>The current task's completion.</summary>
    public void OnTodoFinal(int code) => OnTodoFinal(code, _use);

    private void OnTodoFinal(int code, int use)
    {
        if (use != _use || TodoActionIsCompleted)
        {
            ULogger.Error(0, "asyncTask already callbacked before, check your tasks code,make sure that cb is called once!\n{0}", new StackTrace(1, true).CustomToString());
            return;
        }
        ReturnCode = code;
        TodoActionIsCompleted = true;
        Free();
    }

    /// <summary>Reports to the runner, then returns the holder to the pool.</summary>
    public void Free()
    {
        Action<int>? real = RealFinalAction;
        TodoAction = null;
        RealFinalAction = null;
        real?.Invoke(ReturnCode);
        lock (_locker) _holders.Add(this);
    }

    internal static int FreeCount
    {
        get { lock (_locker) return _holders.Count; }
    }
}
