namespace Engine;

public sealed partial class BehaviourTree
{
    private void Tick()
    {
        _ticking = true;
        TreeStatus answer;
        try
        {
            answer = RunNode(0);
        }
        finally
        {
            _ticking = false;
        }
        if (_abort)
        {
            _abort = false;
            Pending pending = _pending;
            _pending = Pending.None;
            if (pending == Pending.Stop) Halt();
            else StartTree();
            return;
        }
        if (answer != TreeStatus.Running) Complete(answer);
        if (_pauseAfterTick)
        {
            _pauseAfterTick = false;
            if (_state == RunState.Running) _state = RunState.Paused;
        }
    }

    private void Complete(TreeStatus answer)
    {
        CompletedRuns++;
        ExecutionStatus = answer;
        if (restartWhenComplete)
        {
            // The root and every task below it have ended; the next frame's tick starts the root again.
            if (resetValuesOnRestart) ResetValues();
            ExecutionStatus = TreeStatus.Running;
        }
        else _state = RunState.Stopped;
        completed?.Invoke(this, answer);
    }

    /// <summary>One frame's run of a node: start it if it is not running, update it, end it when it answers.</summary>
    internal TreeStatus RunNode(int index)
    {
        if (_abort) return TreeStatus.Running;
        TreeTask task = _tasks[index];
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            try { task.OnStart(); }
            catch (Exception e) { Threw(task, "start", e); EndNode(index); return TreeStatus.Failure; }
            if (_abort) return TreeStatus.Running;
        }
        TreeStatus s;
        try { s = task.OnUpdate(); }
        catch (Exception e) { Threw(task, "update", e); s = TreeStatus.Failure; }
        if (_abort) return TreeStatus.Running;
        if (s is not (TreeStatus.Success or TreeStatus.Failure or TreeStatus.Running))
        {
            if (!task.ReportedBadStatus)
            {
                task.ReportedBadStatus = true;
                EngineLog.Error($"behaviour tree {Describe(task)}: its update answered {(int)s}, which is not Success, Failure or Running; it counts as Failure");
            }
            s = TreeStatus.Failure;
        }
        if (s != TreeStatus.Running) EndNode(index);
        return s;
    }

    /// <summary>Ends a running node: first every running node below it, deepest first, then the node itself.</summary>
    internal void EndNode(int index)
    {
        TreeTask task = _tasks[index];
        if (!task.IsRunning) return;
        int last = LastBelow(index);
        for (int i = last; i > index; i--) EndOne(_tasks[i]);
        EndOne(task);
    }

    private void EndOne(TreeTask task)
    {
        if (!task.IsRunning) return;
        task.IsRunning = false;
        try { task.OnEnd(); }
        catch (Exception e) { Threw(task, "end", e); }
    }

    /// <summary>The last node index of the subtree of <paramref name="index"/> (nodes are laid out depth first).</summary>
    private int LastBelow(int index)
    {
        TreeNodeData[] nodes = _asset!.Nodes;
        int at = index;
        while (nodes[at].Children.Length > 0) at = nodes[at].Children[^1];
        return at;
    }

    private void EndAll()
    {
        for (int i = _tasks.Length - 1; i >= 0; i--) EndOne(_tasks[i]);
    }

    /// <summary>Makes the asset's task objects and declared variables, once per asset, and wakes the tasks.</summary>
    private void Make()
    {
        if (_made || _asset is null) return;
        _made = true;
        TreeNodeData[] nodes = _asset.Nodes;
        var tasks = new TreeTask[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
        {
            TreeTask t = nodes[i].Entry.Create();
            nodes[i].Entry.CopyParameters(nodes[i].Prototype, t);
            t.Attach(this, i, nodes[i].Id);
            if (t is ParentTask p) p.SetChildren(nodes[i].Children);
            tasks[i] = t;
        }
        _tasks = tasks;
        TreeVariableData[] declared = _asset.Variables;
        var made = new List<SharedVariable>(declared.Length);
        foreach (TreeVariableData d in declared)
        {
            // A variable the game set before the tree started wins over the file's starting value.
            if (_variables.ContainsKey(d.Name)) continue;
            SharedVariable v = d.Create();
            SetVariable(d.Name, v);
            v.Remember();
            made.Add(v);
        }
        _declared = made.ToArray();
        foreach (TreeTask t in tasks)
        {
            try { t.OnAwake(); }
            catch (Exception e) { Threw(t, "awake", e); }
        }
    }

    /// <summary>Drops the task objects, the variables the file declared and every event handler.</summary>
    private void Unmake()
    {
        if (!_made) return;
        _made = false;
        _tasks = Array.Empty<TreeTask>();
        foreach (SharedVariable v in _declared)
        {
            if (_variables.TryGetValue(v.Name, out SharedVariable? held) && ReferenceEquals(held, v)) _variables.Remove(v.Name);
        }
        _declared = Array.Empty<SharedVariable>();
        _events.Clear();
    }

    private void ResetValues()
    {
        TreeNodeData[] nodes = _asset!.Nodes;
        for (int i = 0; i < _tasks.Length; i++) nodes[i].Entry.CopyParameters(nodes[i].Prototype, _tasks[i]);
        for (int i = 0; i < _declared.Length; i++) _declared[i].Restore();
    }

    private void Threw(TreeTask task, string hook, Exception e)
    {
        EngineLog.Error($"behaviour tree {Describe(task)}: its {hook} threw {e.GetType().Name}: {e.Message}; the node counts as failed");
        World.Report(e);
    }

    private string Describe(TreeTask task) => $"'{_asset?.Source}' on '{name}', node \"{task.NodeId}\" ({task.GetType().Name})";
}
