namespace Engine;

/// <summary>
/// One node of a running behaviour tree. Each tree makes its own task objects from its asset and keeps them for as
/// long as it keeps that asset, so a task may hold state across runs.
/// </summary>
/// <remarks>
/// Hooks, in the order the tree calls them: <see cref="OnAwake"/> once, when the tree first starts with its asset;
/// then for each run of the node <see cref="OnStart"/>, <see cref="OnUpdate"/> once a frame until it answers
/// <see cref="TreeStatus.Success"/> or <see cref="TreeStatus.Failure"/>, and <see cref="OnEnd"/> (also when the node
/// is cut short: its parent ended, the tree stopped or restarted). Main thread only. Derive from one of the four
/// kinds: <see cref="ActionTask"/>, <see cref="ConditionalTask"/>, <see cref="CompositeTask"/>, <see cref="DecoratorTask"/>.
/// </remarks>
public abstract class TreeTask
{
    private BehaviourTree? _owner;

    private protected TreeTask() { }

    /// <summary>The kind of node this task is.</summary>
    public abstract TreeTaskKind Kind { get; }

    /// <summary>The tree running this task; set before <see cref="OnAwake"/>.</summary>
    public BehaviourTree Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} belongs to no tree yet: tasks are made by a tree when it starts");

    /// <summary>The object the tree runs on.</summary>
    public GameObject gameObject => Owner.gameObject;

    public Transform transform => Owner.transform;

    /// <summary>The node's id in its tree file (what error lines name).</summary>
    public string NodeId { get; internal set; } = string.Empty;

    /// <summary>True from the node's start until its end.</summary>
    public bool IsRunning { get; internal set; }

    internal int Index;
    internal bool ReportedBadStatus;

    internal void Attach(BehaviourTree owner, int index, string nodeId)
    {
        _owner = owner;
        Index = index;
        NodeId = nodeId;
    }

    /// <summary>Once, when the tree first starts with its asset (register tree events here).</summary>
    public virtual void OnAwake() { }

    /// <summary>Each time the node begins a run.</summary>
    public virtual void OnStart() { }

    /// <summary>Once a frame while the node runs: <see cref="TreeStatus.Running"/> to go on, success or failure to end.</summary>
    public abstract TreeStatus OnUpdate();

    /// <summary>When the node's run ends, whether it answered or was cut short.</summary>
    public virtual void OnEnd() { }

    /// <summary>
    /// A reason the parameter values a tree file gave cannot work (a repeat count below 1), or null when they can. The
    /// tree reader asks this of every node and refuses the file with the reason.
    /// </summary>
    public virtual string? CheckParameters() => null;

    public override string ToString() => $"{GetType().Name} '{NodeId}'";
}

/// <summary>A leaf that does something and may take several frames.</summary>
public abstract class ActionTask : TreeTask
{
    public sealed override TreeTaskKind Kind => TreeTaskKind.Action;
}

/// <summary>A leaf that tests something.</summary>
public abstract class ConditionalTask : TreeTask
{
    public sealed override TreeTaskKind Kind => TreeTaskKind.Conditional;
}
