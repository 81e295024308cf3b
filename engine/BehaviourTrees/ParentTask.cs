namespace Engine;

/// <summary>A task with children: composites and decorators run them through <see cref="RunChild"/>.</summary>
public abstract class ParentTask : TreeTask
{
    private int[] _children = Array.Empty<int>();

    private protected ParentTask() { }

    /// <summary>How many children the node has in its tree file.</summary>
    public int ChildCount => _children.Length;

    internal void SetChildren(int[] children) => _children = children;

    /// <summary>
    /// Runs child <paramref name="i"/> for this frame: starts it when it is not running, updates it, and ends it when
    /// it answers. A child is run at most once a frame by its parent's own rules; a tree being restarted or stopped
    /// mid-frame answers <see cref="TreeStatus.Running"/> without running anything.
    /// </summary>
    protected TreeStatus RunChild(int i) => Owner.RunNode(_children[i]);

    /// <summary>The task object of child <paramref name="i"/>.</summary>
    protected TreeTask Child(int i) => Owner.TaskAt(_children[i]);

    /// <summary>Cuts child <paramref name="i"/> short when it is running (its end hook and those of its running children run).</summary>
    protected void EndChild(int i) => Owner.EndNode(_children[i]);
}

/// <summary>A task that runs one or more children in an order of its own.</summary>
public abstract class CompositeTask : ParentTask
{
    public sealed override TreeTaskKind Kind => TreeTaskKind.Composite;
}

/// <summary>A task with exactly one child, whose answer it changes or whose runs it repeats.</summary>
public abstract class DecoratorTask : ParentTask
{
    public sealed override TreeTaskKind Kind => TreeTaskKind.Decorator;

    /// <summary>Runs the one child for this frame (see <see cref="ParentTask.RunChild"/>).</summary>
    protected TreeStatus RunChild() => RunChild(0);
}
