namespace Engine;

/// <summary>The four kinds of tree task; a tree file names the kind of every node beside its task.</summary>
public enum TreeTaskKind
{
    /// <summary>A leaf that does something (moves, plays, searches).</summary>
    Action,

    /// <summary>A leaf that tests something and answers at once.</summary>
    Conditional,

    /// <summary>A task with one or more children that it runs in its own order.</summary>
    Composite,

    /// <summary>A task with exactly one child whose answer it changes or repeats.</summary>
    Decorator,
}
