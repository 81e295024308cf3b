namespace Engine;

/// <summary>What a tree task reports from its update, and what a whole tree last ended with.</summary>
public enum TreeStatus
{
    /// <summary>Not run yet (a tree that has never completed); never a valid answer from an update.</summary>
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}
