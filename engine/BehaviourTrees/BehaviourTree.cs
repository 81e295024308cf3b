namespace Engine;

/// <summary>
/// Runs a <see cref="BehaviourTreeAsset"/> on its object: it makes the asset's task objects, ticks the tree from its
/// root once a frame while running, keeps the tree's shared variables by name and passes tree events to the handlers
/// tasks register.
/// </summary>
/// <remarks>
/// <para>Options: <see cref="startWhenEnabled"/> starts the tree whenever the component becomes enabled;
/// <see cref="pauseWhenDisabled"/> pauses it (keeping every running task where it is) instead of stopping it when
/// the component or <see cref="DisableTree"/> turns it off; <see cref="restartWhenComplete"/> runs the tree again
/// from its root when the root answers, on the next frame; <see cref="resetValuesOnRestart"/> puts every task
/// parameter and every variable the file declares back to the file's values whenever the tree restarts.</para>
/// <para>A tree is ticked at most once a frame, and no loop inside it (a repeater, until-failure, the restart itself)
/// runs a child twice in one frame, so no tree spins. Restarting or stopping from inside a tick ends that tick at
/// once; pausing lets it finish. A task hook that throws is reported and counts as failure. A frame allocates
/// nothing. Main thread only.</para>
/// </remarks>
public sealed partial class BehaviourTree : Behaviour
{
    private enum RunState
    {
        Stopped,
        Running,
        Paused,
    }

    private enum Pending
    {
        None,
        Restart,
        Stop,
    }

    private BehaviourTreeAsset? _asset;
    private TreeTask[] _tasks = Array.Empty<TreeTask>();
    private SharedVariable[] _declared = Array.Empty<SharedVariable>();
    private bool _made;
    private RunState _state;
    private bool _pausedByComponent;
    private bool _ticking;
    private bool _abort;
    private bool _pauseAfterTick;
    private Pending _pending;
    private int _lastTickFrame = -1;

    /// <summary>Starts the tree whenever the component becomes enabled (and the tree is not running).</summary>
    public bool startWhenEnabled { get; set; } = true;

    /// <summary>Turning the tree off pauses it where it is instead of stopping it.</summary>
    public bool pauseWhenDisabled { get; set; }

    /// <summary>When the root answers, the tree runs again from its root on the next frame.</summary>
    public bool restartWhenComplete { get; set; }

    /// <summary>A restart puts task parameters and declared variables back to the values of the tree file.</summary>
    public bool resetValuesOnRestart { get; set; }

    /// <summary>
    /// The tree to run. Giving another stops the current one (its running tasks end) and drops its task objects and
    /// event handlers; the new tree's tasks are made when it starts.
    /// </summary>
    public BehaviourTreeAsset? externalTree
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            if (_ticking) throw new InvalidOperationException($"behaviour tree on '{name}': the tree cannot be replaced from inside its own tick");
            Halt();
            Unmake();
            _asset = value;
            ExecutionStatus = TreeStatus.Inactive;
        }
    }

    /// <summary>Running while the tree runs or is paused; otherwise what the root last answered (inactive before the first answer).</summary>
    public TreeStatus ExecutionStatus { get; private set; }

    /// <summary>True while the tree runs (paused or not).</summary>
    public bool IsRunning => _state != RunState.Stopped;

    public bool IsPaused => _state == RunState.Paused;

    /// <summary>How many times the root has answered since the component was made.</summary>
    public int CompletedRuns { get; private set; }

    /// <summary>Raised each time the root answers, with the answer (before a restart).</summary>
    public event Action<BehaviourTree, TreeStatus>? completed;

    /// <summary>The task object of node <paramref name="index"/> (the asset's order; 0 is the root), once the tree has started.</summary>
    public TreeTask TaskAt(int index) => _tasks[index];

    /// <summary>How many task objects the tree has made (0 before its first start).</summary>
    public int TaskCount => _tasks.Length;

    /// <summary>Turns the tree on: resumes it when paused, starts it when stopped (enabling the component if needed).</summary>
    public void EnableTree()
    {
        if (!enabled) enabled = true;
        _pauseAfterTick = false;
        if (_state == RunState.Paused) Resume();
        else if (_state == RunState.Stopped) StartTree();
    }

    /// <summary>Turns the tree off: pauses it with <see cref="pauseWhenDisabled"/>, else stops it.</summary>
    public void DisableTree()
    {
        if (_state != RunState.Running) return;
        if (pauseWhenDisabled) Pause();
        else StopTree();
    }

    /// <summary>
    /// Runs the tree from its root: a running or paused tree ends its running tasks first (and resets its values with
    /// <see cref="resetValuesOnRestart"/>). The first tick comes with the component's next update; from inside a tick,
    /// on the next frame.
    /// </summary>
    public void StartTree()
    {
        if (_asset is null)
        {
            EngineLog.Error($"behaviour tree on '{name}': it has no tree to start; give it an externalTree first");
            return;
        }
        if (_ticking)
        {
            _pending = Pending.Restart;
            _abort = true;
            _pauseAfterTick = false;
            return;
        }
        bool restart = _state != RunState.Stopped;
        if (restart) EndAll();
        Make();
        if (restart && resetValuesOnRestart) ResetValues();
        _state = RunState.Running;
        _pausedByComponent = false;
        ExecutionStatus = TreeStatus.Running;
    }

    /// <summary>Stops the tree: every running task ends; <see cref="ExecutionStatus"/> goes back to inactive.</summary>
    public void StopTree()
    {
        if (_state == RunState.Stopped) return;
        if (_ticking)
        {
            _pending = Pending.Stop;
            _abort = true;
            return;
        }
        Halt();
    }

    protected override void OnEnable()
    {
        if (_pausedByComponent)
        {
            // Disabled and enabled again: a pause still waiting for the end of the tick is called off.
            _pauseAfterTick = false;
            _pausedByComponent = false;
            if (_state == RunState.Paused) Resume();
        }
        else if (_state == RunState.Stopped && startWhenEnabled && _asset is not null) StartTree();
    }

    protected override void OnDisable()
    {
        if (_state != RunState.Running) return;
        if (pauseWhenDisabled)
        {
            Pause();
            _pausedByComponent = true;
        }
        else StopTree();
    }

    protected override void OnDestroy()
    {
        Halt();
        Unmake();
    }

    protected override void Update()
    {
        if (_state != RunState.Running) return;
        int frame = Time.frameCount;
        if (frame == _lastTickFrame) return;
        _lastTickFrame = frame;
        Tick();
    }

    private void Pause()
    {
        if (_ticking) _pauseAfterTick = true;
        else _state = RunState.Paused;
    }

    private void Resume()
    {
        _state = RunState.Running;
        _pausedByComponent = false;
    }

    /// <summary>Ends the running tasks and stops, without a word to anyone (asset change, destroy, stop).</summary>
    private void Halt()
    {
        if (_state == RunState.Stopped) return;
        EndAll();
        _state = RunState.Stopped;
        _pausedByComponent = false;
        ExecutionStatus = TreeStatus.Inactive;
    }
}
