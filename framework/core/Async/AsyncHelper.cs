using Engine;

namespace Tessara;

/// <summary>
/// Runs lists of callback tasks. A task receives a completion callback and must call it exactly once with a
/// <see cref="LocalCode"/>. The runner owns the list it is given: it clears each entry as it starts that task and
/// disposes the list at the end, so a pooled <see cref="CapList{T}"/> goes back to its pool.
/// </summary>
public static class AsyncHelper
{
    /// <summary>The base of both chain runners; runners are pooled per type and used on the main thread only.</summary>
    public abstract class TaskerBase
    {
        public static readonly Dictionary<Type, Stack<TaskerBase>> CachePool = new()
        {
            [typeof(Waterfaller)] = new Stack<TaskerBase>(256),
            [typeof(Paralleler)] = new Stack<TaskerBase>(256),
        };

        protected readonly Action<int> oneCallBack;
        protected readonly Action<TickInfoBase?> timeCall;
        protected IList<Action<Action<int>>?>? tasks;
        protected bool finalExe;
        protected Action<int>? final;
        protected int taskIndex;
        protected int returnCode;
        protected bool forceAsync = true;

        protected TaskerBase()
        {
            oneCallBack = OnTaskCompleted;
            timeCall = Step;
        }

        protected abstract void OnTaskCompleted(int code);

        protected abstract void Step(TickInfoBase? ticker);

        internal static T Alloc<T>() where T : TaskerBase, new()
        {
            Stack<TaskerBase> stack = CachePool[typeof(T)];
            return stack.Count > 0 ? (T)stack.Pop() : new T();
        }

        /// <summary>Disposes the task list if it is disposable and pushes the runner back on its stack.</summary>
        protected void Free()
        {
            if (tasks is IDisposable d) d.Dispose();
            tasks = null;
            CachePool[GetType()].Push(this);
        }

        protected void StartNext()
        {
            Action<Action<int>>? task = tasks![taskIndex];
            using WorkProbe.Scope probe = task is null ? default : WorkProbe.Enter("task", task);
            AsyncTaskHolder holder = AsyncTaskHolder.Alloc(task, oneCallBack);
            tasks[taskIndex] = null;
            taskIndex++;
            holder.Invoke();
        }

        protected void RunFinal()
        {
            Action<int>? f = final;
            int code = returnCode;
            finalExe = true;
            final = null;
            Free();
            f?.Invoke(code);
        }

        protected void ScheduleStep(int frames) => TimerMgr.StartFrameTick(frames, timeCall);

        protected static void LogLateCompletion() =>
            ULogger.Error(0, new InvalidOperationException("final already called before, check your tasks code,make sure that cb is called once!"));
    }

    /// <summary>Runs tasks one after another and stops at the first non-zero code.</summary>
    public sealed class Waterfaller : TaskerBase
    {
        internal void Run(IList<Action<Action<int>>?> list, Action<int>? onFinal, bool async)
        {
            tasks = list;
            final = onFinal;
            forceAsync = async;
            finalExe = false;
            taskIndex = 0;
            returnCode = 0;
            OnTaskCompleted(0);
        }

        protected override void OnTaskCompleted(int code)
        {
            if (finalExe)
            {
                LogLateCompletion();
                return;
            }
            returnCode = code;
            if (forceAsync) ScheduleStep(1);
            else Step(null);
        }

        protected override void Step(TickInfoBase? ticker)
        {
            if (returnCode == 0 && taskIndex < tasks!.Count)
            {
                StartNext();
                return;
            }
            RunFinal();
        }
    }

    /// <summary>Starts every task and reports the last non-zero code once all have completed.</summary>
    public sealed class Paralleler : TaskerBase
    {
        private int isCompletedTasks;

        internal void Run(IList<Action<Action<int>>?> list, Action<int>? onFinal, bool async)
        {
            tasks = list;
            final = onFinal;
            forceAsync = async;
            finalExe = false;
            taskIndex = 0;
            returnCode = 0;
            isCompletedTasks = 0;
            int count = list.Count;
            if (count == 0)
            {
                ScheduleStep(1);
                return;
            }
            for (int k = 1; k <= count; k++)
            {
                if (forceAsync) ScheduleStep(k);
                else Step(null);
            }
        }

        protected override void OnTaskCompleted(int code)
        {
            if (finalExe)
            {
                LogLateCompletion();
                return;
            }
            isCompletedTasks++;
            if (code != 0) returnCode = code;
            if (isCompletedTasks == tasks!.Count)
            {
                finalExe = true;
                ScheduleStep(1);
            }
        }

        protected override void Step(TickInfoBase? ticker)
        {
            if (taskIndex < tasks!.Count)
            {
                StartNext();
                return;
            }
            RunFinal();
        }
    }

    /// <summary>Runs the tasks one after another, stepping over frames while the engine is playing and inline otherwise.</summary>
    /// <returns>Always 0; the result comes through <paramref name="final"/>.</returns>
    public static int Waterfall(IList<Action<Action<int>>?> tasks, Action<int>? final) =>
        Waterfall(tasks, final, Application.isPlaying);

    public static int Waterfall(IList<Action<Action<int>>?> tasks, Action<int>? final, bool forceAsync)
    {
        TaskerBase.Alloc<Waterfaller>().Run(tasks, final, forceAsync);
        return 0;
    }

    /// <summary>Starts the tasks (one per frame when <paramref name="forceAsync"/>, else all at once); the final comes one frame step after the last completion.</summary>
    public static int Parallel(IList<Action<Action<int>>?> tasks, Action<int>? final, bool forceAsync)
    {
        TaskerBase.Alloc<Paralleler>().Run(tasks, final, forceAsync);
        return 0;
    }
}
