using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>Queues one asset load; a cached address is served inside this call.</summary>
    public static void LoadAsync(string assetPath, Channel channel, Priority prio, Action<int, EngineObject?> callback, Type? type = null, float timeout = NoTimeout)
    {
        EnsureCreated();
        if (string.IsNullOrEmpty(assetPath))
        {
            callback((int)LocalCode.PATH_NOT_FOUND, null);
            return;
        }
        if (LoaderCaches.TryGetValue(assetPath, out EngineObject? cached))
        {
            if (EngineObject.Alive(cached))
            {
                // A cache hit serves the caller like a load, so it holds a reference the caller's release gives back.
                AssetInfos[assetPath].reference++;
                callback?.Invoke((int)LocalCode.SUCCESS, cached);
                return;
            }
            LoaderCaches.Remove(assetPath);
        }
        WaitingQueue[(int)channel, (int)prio].AddLast(AssetLoadAsyncRequest.Alloc(assetPath, type, timeout, callback));
    }

    /// <summary>Queues a batch; the callback gets one slot per address, in order (empty where an address failed).</summary>
    public static void LoadAsync(string[] assetPaths, Channel channel, Priority prio, Action<int, EngineObject?[]?> callback, Type? type = null, float timeout = NoTimeout)
    {
        EnsureCreated();
        if (assetPaths is null || assetPaths.Length == 0)
        {
            callback?.Invoke((int)LocalCode.PATH_NOT_FOUND, null);
            return;
        }
        WaitingQueue[(int)channel, (int)prio].AddLast(BatchLoadRequest.Alloc(assetPaths, timeout, callback, type));
    }

    /// <summary>Queues an additive scene load by bare name on the scene channel.</summary>
    public static void LoadSceneAsync(string sceneName, Action<int> callback)
    {
        EnsureCreated();
        WaitingQueue[(int)Channel.Scene, (int)Priority.HIGHT_PRIORITY].AddLast(SceneLoadAsyncRequest.Alloc(sceneName, callback));
    }

    /// <summary>
    /// The per-frame pass: channel by channel, priority by priority, each queue from its first request. After a frame
    /// that went over the budget the pass starts nothing and touches no queue, unless requests have been held back
    /// on <see cref="FrameBudget.MaxHeldFrames"/> frames in a row: then it runs as after a short frame, so a
    /// machine slower than the budget still loads (see <see cref="FrameBudget"/>).
    /// </summary>
    public static void CheckWaitingQueues()
    {
        EnsureCreated();
        // The previous frame's cost is one figure for the whole pass, so one test stands for the test before each queue.
        float cost = TimerMgr.PreFrameCoast;
        bool over = cost > FrameBudget.Timeout || float.IsNaN(cost);
        if (over && !AnyWaiting())
        {
            _budget.Idle();
            return;
        }
        if (!_budget.Admits(over)) return;
        for (int c = 0; c < ChannelCount; c++)
        {
            for (int p = 0; p < PriorityCount; p++)
            {
                LinkedList<LoadRequestBase> queue = WaitingQueue[c, p];
                if (queue.Count == 1) continue;
                LinkedListNode<LoadRequestBase>? node = queue.First!.Next;
                while (node is not null)
                {
                    LinkedListNode<LoadRequestBase>? next;
                    try
                    {
                        next = node.Value.Load((Channel)c) ? RemoveQNode(node) : node.Next;
                    }
                    catch (Exception e)
                    {
                        ULogger.Error(0, "LoaderMgr load default exception message :  {0} + \n  stackTrace ： {1} ", e.Message, e.StackTrace);
                        next = RemoveQNode(node);
                        FailThrownRequest(node.Value);
                    }
                    node = next;
                }
            }
        }
    }

    private static bool AnyWaiting()
    {
        for (int c = 0; c < ChannelCount; c++)
        {
            for (int p = 0; p < PriorityCount; p++)
            {
                if (WaitingQueue[c, p].Count > 1) return true;
            }
        }
        return false;
    }

    /// <summary>Frames in a row the waiting requests have been held back by the frame budget.</summary>
    public static int BudgetHeldFrames { get { EnsureCreated(); return _budget.HeldFrames; } }

    private static void CheckWaitingQueues(KelvoAdaptor _) => CheckWaitingQueues();

    /// <summary>Removes a node from its queue and returns the node that followed it.</summary>
    internal static LinkedListNode<LoadRequestBase>? RemoveQNode(LinkedListNode<LoadRequestBase> node)
    {
        LinkedListNode<LoadRequestBase>? next = node.Next;
        node.List?.Remove(node);
        return next;
    }

    /// <summary>A request whose start threw still owes its caller an answer.</summary>
    private static void FailThrownRequest(LoadRequestBase r)
    {
        string what = r.AssetNames is { Count: > 0 } ? string.Join(", ", r.AssetNames) : "?";
        ULogger.Error(0, "LoaderMgr: the load of {0} failed to start and reports FAILED", what);
        switch (r)
        {
            case AssetLoadAsyncRequest a:
                Action<int, EngineObject?>? cb = a.OnLoadFinishCallback;
                a.Free();
                cb?.Invoke((int)LocalCode.FAILED, null);
                break;
            case BatchLoadRequest b:
                Action<int, EngineObject?[]?>? bcb = b.OnLoadFinishCallback;
                b.Free();
                bcb?.Invoke((int)LocalCode.FAILED, null);
                break;
            case SceneLoadAsyncRequest s:
                Action<int>? scb = s.onLoadFinishCallback;
                s.Free();
                scb?.Invoke((int)LocalCode.FAILED);
                break;
        }
    }

    /// <summary>Writes the queue contents to the debug log.</summary>
    public static void LoadWaitingCountLog()
    {
        EnsureCreated();
        for (int c = 0; c < ChannelCount; c++)
        {
            ULogger.Dbg(0, "WaitingCountLog[{0}]", (Channel)c);
            for (int p = 0; p < PriorityCount; p++)
            {
                LinkedList<LoadRequestBase> q = WaitingQueue[c, p];
                if (q.Count <= 1) continue;
                ULogger.Dbg(0, "Priority queue[{0}] WaitingQueue count:{1}!", (Priority)p, q.Count);
                int i = 0;
                for (LinkedListNode<LoadRequestBase>? n = q.First!.Next; n is not null; n = n.Next, i++)
                {
                    string? info = n.Value switch
                    {
                        AssetLoadAsyncRequest a => string.Format("assetname {0}", string.Join(",", a.AssetNames)),
                        BatchLoadRequest b => string.Format("batch load asset count {0}", string.Join(",", b.AssetNames)),
                        SceneLoadAsyncRequest s => string.Format("load scene {0}", string.Join(",", s.AssetNames)),
                        _ => null,
                    };
                    if (info is not null) ULogger.Dbg(0, "Queue req[{1}] info <{2}>!", (Priority)p, i, info);
                }
            }
        }
    }
}
